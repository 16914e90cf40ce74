namespace TofiAR.Platform;

/// <summary>
/// Undo and redo of a paint layer: each step keeps the rectangle it changed as it was, run-length
/// coded (a child's paint is mostly flat colour, so a step of the whole picture stays small).
/// </summary>
public sealed class PaintHistory
{
    /// <summary>Steps kept; the oldest goes first.</summary>
    public const int Depth = 30;

    private readonly LinkedList<Step> _undo = new();
    private readonly Stack<Step> _redo = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public int UndoCount => _undo.Count;

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }

    /// <summary>Records a step: <paramref name="before"/> holds the layer as it was; a new step ends every redo.</summary>
    public void Push(PixelRect rect, uint[] before, int width)
    {
        _undo.AddLast(new Step(rect, Encode(before, width, rect)));
        if (_undo.Count > Depth)
        {
            _undo.RemoveFirst();
        }

        _redo.Clear();
    }

    /// <summary>Puts the last step back in both layers; returns the rectangle changed, or null.</summary>
    public PixelRect? Undo(uint[] layer, uint[] committed, int width)
    {
        if (_undo.Last is not { } node)
        {
            return null;
        }

        _undo.RemoveLast();
        var step = node.Value;
        _redo.Push(new Step(step.Rect, Encode(layer, width, step.Rect)));
        Decode(step.Runs, layer, committed, width, step.Rect);
        return step.Rect;
    }

    public PixelRect? Redo(uint[] layer, uint[] committed, int width)
    {
        if (!_redo.TryPop(out var step))
        {
            return null;
        }

        _undo.AddLast(new Step(step.Rect, Encode(layer, width, step.Rect)));
        Decode(step.Runs, layer, committed, width, step.Rect);
        return step.Rect;
    }

    private static uint[] Encode(uint[] layer, int width, PixelRect r)
    {
        var runs = new List<uint>();
        var value = layer[(r.Y0 * width) + r.X0];
        uint length = 0;
        for (var y = r.Y0; y <= r.Y1; y++)
        {
            var row = y * width;
            for (var x = r.X0; x <= r.X1; x++)
            {
                var v = layer[row + x];
                if (v != value)
                {
                    runs.Add(length);
                    runs.Add(value);
                    value = v;
                    length = 0;
                }

                length++;
            }
        }

        runs.Add(length);
        runs.Add(value);
        return [.. runs];
    }

    private static void Decode(uint[] runs, uint[] layer, uint[] committed, int width, PixelRect r)
    {
        var run = 0;
        var left = runs[0];
        for (var y = r.Y0; y <= r.Y1; y++)
        {
            var row = y * width;
            for (var x = r.X0; x <= r.X1; x++)
            {
                while (left == 0)
                {
                    run += 2;
                    left = runs[run];
                }

                layer[row + x] = committed[row + x] = runs[run + 1];
                left--;
            }
        }
    }

    private readonly record struct Step(PixelRect Rect, uint[] Runs);
}

/// <summary>A rectangle of pixels, both corners included.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static PixelRect? Union(PixelRect? a, PixelRect b) =>
        a is { } r ? new PixelRect(Math.Min(r.X0, b.X0), Math.Min(r.Y0, b.Y0), Math.Max(r.X1, b.X1), Math.Max(r.Y1, b.Y1)) : b;
}
