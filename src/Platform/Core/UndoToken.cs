namespace TofiAR.Platform;

/// <summary>Undoes a registration when disposed, once however often it is disposed.</summary>
internal sealed class UndoToken(Action undo) : IDisposable
{
    private Action? _undo = undo;

    public void Dispose()
    {
        _undo?.Invoke();
        _undo = null;
    }
}
