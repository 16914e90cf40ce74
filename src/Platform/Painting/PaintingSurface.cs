using System.Numerics;
using System.Runtime.InteropServices;

namespace TofiAR.Platform;

/// <summary>
/// The painting component on a coloring picture (a flat picture with a mesh collider): the finger
/// paints with the tool chosen in <see cref="Tools"/>, the line drawing <see cref="LineArt"/> stays
/// on top, and the work is kept under the app's data folder a moment after each change and when
/// the picture goes, so it is there again after a restart.
/// </summary>
public class PaintingSurface : Script
{
    /// <summary>Seconds without a change before the work is written.</summary>
    public const double KeepAfterSeconds = 1.0;

    /// <summary>A tap that moves further than this (screen pixels) is a drag, not a fill.</summary>
    public const float TapSlop = 24f;

    /// <summary>The line drawing's texture name.</summary>
    public string LineArt = "";

    /// <summary>The name the work is kept under; the object's name when empty.</summary>
    public string WorkName = "";

    public PaintingTools? Tools;

    private PaintCanvas? _canvas;
    private PaintingStore? _store;
    private int _keptVersion;
    private double _changedAt;
    private bool _stroking;
    private bool _zooming;
    private int? _finger;
    private Task? _writing;

    public PaintCanvas? Canvas => _canvas;

    public string Name => WorkName.Length > 0 ? WorkName : Object.Name;

    protected internal override void Awake() => Tools?.Register(this);

    protected internal override void Start() => Open();

    /// <summary>Writes the work on a worker once it has not changed for <see cref="KeepAfterSeconds"/>; called every frame by the tools, shown or not.</summary>
    public void KeepIfIdle()
    {
        if (_canvas is { } canvas && canvas.Version != _keptVersion && !_stroking && Engine.Clock.Time - _changedAt >= KeepAfterSeconds && _writing is not { IsCompleted: false })
        {
            // Encoding a whole picture takes longer than a frame: the copy is taken here, written on a worker.
            var version = canvas.Version;
            var copy = PaintImage(canvas);
            var store = Store;
            var name = Name;
            _keptVersion = version;
            _writing = Task.Run(() => store.WriteWork(name, version, copy));
        }
    }

    protected internal override void OnDestroy()
    {
        Keep();
        Tools?.Unregister(this);
    }

    /// <summary>Decodes the drawing and the kept work the first time the picture is shown.</summary>
    public PaintCanvas? Open()
    {
        if (_canvas != null)
        {
            return _canvas;
        }

        var art = LineArt.Length > 0 ? Engine.Assets.Texture(LineArt) : null;
        if (art == null)
        {
            Engine.Log.Warning($"{Object.Name}: PaintingSurface.LineArt '{LineArt}' is no picture; nothing to paint on");
            return null;
        }

        _canvas = new PaintCanvas(art);
        if (Store.LoadWork(Name, art.Width, art.Height) is { } kept)
        {
            _canvas.Load(kept);
        }

        _keptVersion = _canvas.Version;
        if (GetPart<Renderer>() is { } renderer)
        {
            renderer.SharedTexture = _canvas.Picture;
        }

        return _canvas;
    }

    /// <summary>Writes the work now if it changed since it was last kept.</summary>
    public void Keep()
    {
        if (_canvas is { } canvas && canvas.Version != _keptVersion)
        {
            _canvas.EndStroke();
            _keptVersion = canvas.Version;
            Store.WriteWork(Name, canvas.Version, PaintImage(canvas));
        }
    }

    protected internal override void OnPointerDown(PointerEvent pointer)
    {
        if (_finger != null)
        {
            // A second finger: the child is zooming, not painting.
            StopPainting();
            return;
        }

        _finger = pointer.FingerId;
        _zooming = Engine.Input.TouchCount > 1 || Tools is { Paused: true };
        if (_zooming || Open() is not { } canvas || Tools == null || PixelOf(pointer) is not { } at)
        {
            return;
        }

        if (Tools.Tool != PaintTool.Fill)
        {
            canvas.BeginStroke(at, Tools.ToolColor, Tools.BrushRadius);
            _stroking = true;
        }
    }

    protected internal override void OnPointerDrag(PointerEvent pointer)
    {
        if (pointer.FingerId != _finger || _zooming || _canvas is not { } canvas)
        {
            return;
        }

        if (Engine.Input.TouchCount > 1)
        {
            StopPainting();
            return;
        }

        if (_stroking && PixelOf(pointer) is { } at)
        {
            canvas.StrokeTo(at);
        }
    }

    protected internal override void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.FingerId != _finger)
        {
            return;
        }

        _finger = null;
        if (_canvas is not { } canvas || _zooming || pointer.Canceled)
        {
            StopPainting();
            _zooming = false;
            return;
        }

        if (_stroking)
        {
            canvas.EndStroke();
            _stroking = false;
            Changed();
        }
        else if (Tools?.Tool == PaintTool.Fill && Vector2.Distance(pointer.Position, pointer.PressPosition) <= TapSlop
            && PixelOf(pointer) is { } at && canvas.Fill((int)at.X, (int)at.Y, Tools.ToolColor))
        {
            Changed();
        }
    }

    private void StopPainting()
    {
        _canvas?.CancelStroke();
        _stroking = false;
        _zooming = true;
    }

    /// <summary>Notes a change made through the tools (undo, redo, clear).</summary>
    public void Changed() => _changedAt = Engine.Clock.Time;

    private PaintingStore Store => _store ??= new PaintingStore(Engine.Folders, Engine.Log, Engine.LocalClock);

    public PaintingStore PaintingStore => Store;

    private Vector2? PixelOf(PointerEvent pointer)
    {
        if (pointer.TextureCoord is not { } uv || _canvas is not { } canvas)
        {
            return null;
        }

        return new Vector2(uv.X * canvas.Width, (1 - uv.Y) * canvas.Height);
    }

    private static Image PaintImage(PaintCanvas canvas)
    {
        var image = new Image(canvas.Width, canvas.Height);
        MemoryMarshal.Cast<uint, byte>(canvas.Paint).CopyTo(image.Pixels);
        return image;
    }
}
