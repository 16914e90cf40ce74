namespace TofiAR.Platform;

/// <summary>
/// Sends the primary pointer's down, drag and up to the scripts on the collider under it: the
/// nearest hit of a ray from the main camera. Drag goes to the pressed object every frame the
/// pointer stays held, and up goes to it wherever the pointer is released.
/// </summary>
public sealed class PointerDispatch
{
    private readonly Engine _engine;
    private Collider? _pressed;

    public PointerDispatch(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Input, Dispatch);
    }

    /// <summary>The collider the held pointer went down on, or null.</summary>
    public Collider? Pressed => _pressed;

    private void Dispatch()
    {
        var input = _engine.Input;
        if (input.PointerDown)
        {
            _pressed = null;
            var camera = Camera.Main(_engine);
            if (camera != null && _engine.Service<PhysicsSystem>().Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit, camera.FarClipPlane))
            {
                _pressed = hit.Collider;
                Deliver(_pressed, Moment.Down);
            }
        }
        else if (input.PointerHeld && _pressed != null)
        {
            Deliver(_pressed, Moment.Drag);
        }

        if (input.PointerUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            Deliver(pressed, Moment.Up);
        }
    }

    private enum Moment
    {
        Down,
        Drag,
        Up,
    }

    private void Deliver(Collider target, Moment moment)
    {
        if (target.Object.IsDestroyed)
        {
            return;
        }

        var parts = target.Object.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Script s || !s.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (moment)
                {
                    case Moment.Down:
                        s.OnPointerDown();
                        break;
                    case Moment.Drag:
                        s.OnPointerDrag();
                        break;
                    default:
                        s.OnPointerUp();
                        break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportScriptError(s, $"OnPointer{moment}", e);
            }
        }
    }
}
