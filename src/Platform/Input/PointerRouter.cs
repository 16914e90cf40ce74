using System.Numerics;

namespace TofiAR.Platform;

/// <summary>Who a finger belongs to from its down to its up.</summary>
public enum FingerOwnerKind
{
    /// <summary>Nobody: the listeners for unowned fingers (gesture recognisers) get it.</summary>
    None,

    /// <summary>A button of the immediate-mode GUI, which handles it in its own pass.</summary>
    Overlay,

    /// <summary>A canvas element: a button (with its click rules) or an element with pointer moments.</summary>
    Ui,

    /// <summary>The script that claimed the area it went down in (a joystick).</summary>
    Area,

    /// <summary>The scripts on the world collider it went down on.</summary>
    World,
}

/// <summary>A finger that is down now and the one owner it has until it lifts.</summary>
public sealed class Finger
{
    public int Id { get; private set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; private set; }

    /// <summary>Movement in this frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public FingerOwnerKind OwnerKind { get; internal set; }

    /// <summary>The object whose scripts get the finger's moments (for an area claim, the claiming script's object).</summary>
    public SceneObject? Owner { get; internal set; }

    /// <summary>The finger went down over the UI.</summary>
    public bool StartedOverUi { get; internal set; }

    /// <summary>1 for a single tap, 2 for the second of a double tap, and so on.</summary>
    public int TapCount { get; internal set; }

    /// <summary>The world collider it went down on, also when no script there takes it.</summary>
    public Collider? Collider { get; internal set; }

    internal RectArea? Rect { get; set; }

    internal Button? Button { get; set; }

    internal Script? Claimer { get; set; }

    internal float PressDistance { get; set; }

    internal Vector2 LastDelivered { get; set; }

    internal Vector2 FrameStart { get; set; }

    internal bool WentDownThisFrame { get; set; }

    internal void Reset(int id, Vector2 position)
    {
        Id = id;
        Position = PressPosition = LastDelivered = FrameStart = position;
        Delta = Vector2.Zero;
        OwnerKind = FingerOwnerKind.None;
        Owner = null;
        StartedOverUi = false;
        TapCount = 1;
        Collider = null;
        Rect = null;
        Button = null;
        Claimer = null;
        PressDistance = 0;
        WentDownThisFrame = true;
    }
}

/// <summary>
/// Gives every finger one owner, chosen once when it goes down and kept until it lifts. The
/// order of the hit test: a button of the immediate-mode GUI drawn last frame; the canvas element
/// that takes the finger (<see cref="UiSystem.HitAt"/>: a button, or an element whose scripts have
/// pointer moments); an area claimed by a script (<see cref="ClaimArea(Script, RectArea)"/>); a
/// plain picture, which keeps the finger from the world and leaves it unowned; the nearest world
/// collider hit through the main camera, when scripts on its object have pointer moments. The
/// owner gets <see cref="Script.OnPointerDown"/>, then <see cref="Script.OnPointerDrag"/> on every
/// later frame the finger stays down, then <see cref="Script.OnPointerUp"/>; a button also clicks
/// when the finger lifts over it. Fingers nobody owns go to the scripts that asked for them
/// (<see cref="ListenToUnowned"/>). It reads the frame's finger stream (<see cref="Input.FingerEvents"/>)
/// in the input phase, so a press and a release between two frames still click.
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine _engine;
    private readonly List<Finger> _fingers = [];
    private readonly Stack<Finger> _spare = new();
    private readonly List<Subscription> _listeners = [];
    private readonly List<Subscription> _claims = [];
    private readonly List<Button> _heldButtons = [];

    public PointerRouter(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Input, Route);
    }

    private enum Moment
    {
        Down,
        Drag,
        Up,
    }

    /// <summary>The fingers down now, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>The finger with this id while it is down, or null.</summary>
    public Finger? FindFinger(int id)
    {
        foreach (var f in _fingers)
        {
            if (f.Id == id)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>
    /// Sends the listener's pointer moments for every finger that goes down where nothing owns it;
    /// it ends with the listener's object or when the token is disposed.
    /// </summary>
    public IDisposable ListenToUnowned(Script listener) => Add(_listeners, new Subscription(listener, null, null));

    /// <summary>
    /// Gives the claiming script every finger that goes down inside the rectangle (while it is shown
    /// and the script is enabled), unless a button or UI element there takes it first.
    /// </summary>
    public IDisposable ClaimArea(Script owner, RectArea area) => Add(_claims, new Subscription(owner, area, null));

    /// <summary>The same for an area given as a test of screen points (pixels from the bottom-left).</summary>
    public IDisposable ClaimArea(Script owner, Func<Vector2, bool> contains) => Add(_claims, new Subscription(owner, null, contains));

    /// <summary>Whether a screen point is over the UI: a canvas's picture, button or element, or a GUI button.</summary>
    public bool IsOverUi(Vector2 point) => _engine.Service<Gui>().ButtonAt(point) || _engine.Service<UiSystem>().HitAt(point).Top != null;

    /// <summary>Whether an enabled script on the object has pointer moments.</summary>
    internal static bool TakesPointer(SceneObject o)
    {
        var parts = o.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i] is Script { Enabled: true } s && (s.Moments & MomentSet.Pointer) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static IDisposable Add(List<Subscription> list, Subscription s)
    {
        list.Add(s);
        return s;
    }

    private void Route()
    {
        _listeners.RemoveAll(static s => s.Dead);
        _claims.RemoveAll(static s => s.Dead);
        foreach (var f in _fingers)
        {
            f.FrameStart = f.Position;
            f.WentDownThisFrame = false;
        }

        var events = _engine.Input.FingerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var finger = FindFinger(e.FingerId);
            switch (e.Action)
            {
                case FingerAction.Down:
                    if (finger != null)
                    {
                        // The host never said the old touch ended: it is taken away, not released.
                        Lift(finger, finger.Position, canceled: true);
                    }

                    GoDown(e.FingerId, e.Position, e.TapCount);
                    break;
                case FingerAction.Move when finger != null:
                    finger.Position = e.Position;
                    break;
                case FingerAction.Up or FingerAction.Cancel when finger != null:
                    Lift(finger, e.Position, e.Action == FingerAction.Cancel);
                    break;
            }
        }

        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            f.Delta = f.Position - f.FrameStart;
            if (!f.WentDownThisFrame)
            {
                Deliver(f, Moment.Drag, canceled: false);
            }
        }

        MarkHeldButtons();
    }

    private void GoDown(int id, Vector2 position, int tapCount)
    {
        var f = _spare.Count > 0 ? _spare.Pop() : new Finger();
        f.Reset(id, position);
        f.TapCount = tapCount;
        _fingers.Add(f);
        if (_engine.Service<Gui>().ButtonAt(position))
        {
            f.OwnerKind = FingerOwnerKind.Overlay;
            f.StartedOverUi = true;
            return;
        }

        var ui = _engine.Service<UiSystem>().HitAt(position);
        f.StartedOverUi = ui.Top != null;
        if (ui.Owner != null)
        {
            f.OwnerKind = FingerOwnerKind.Ui;
            f.Owner = ui.Owner;
            f.Button = ui.Button;
            f.Rect = ui.Owner.GetPart<RectArea>() ?? ui.Top;
        }
        else if (ClaimAt(position) is { } claim)
        {
            f.OwnerKind = FingerOwnerKind.Area;
            f.Claimer = claim.Script;
            f.Owner = claim.Script.Object;
            f.Rect = claim.Area;
        }
        else if (ui.Top != null)
        {
            f.Rect = ui.Top;
        }
        else if (Camera.Main(_engine) is { } camera &&
                 _engine.Service<PhysicsSystem>().Raycast(camera.ScreenPointToRay(position), out var hit, camera.FarClipPlane))
        {
            f.Collider = hit.Collider;
            f.PressDistance = hit.Distance;
            if (TakesPointer(hit.Collider.Object))
            {
                f.OwnerKind = FingerOwnerKind.World;
                f.Owner = hit.Collider.Object;
            }
        }

        Deliver(f, Moment.Down, canceled: false);
    }

    private Subscription? ClaimAt(Vector2 position)
    {
        foreach (var c in _claims)
        {
            if (!c.Dead && c.Script.IsActiveAndEnabled && c.Contains(position, _engine.Screen))
            {
                return c;
            }
        }

        return null;
    }

    private void Lift(Finger f, Vector2 position, bool canceled)
    {
        f.Position = position;
        f.Delta = position - f.FrameStart;
        Deliver(f, Moment.Up, canceled);
        _fingers.Remove(f);
        if (!canceled && f.Button != null && _engine.Service<UiSystem>().ButtonAt(position) == f.Button)
        {
            f.Button.Press();
        }

        _spare.Push(f);
    }

    private void MarkHeldButtons()
    {
        foreach (var b in _heldButtons)
        {
            b.IsHeld = false;
        }

        _heldButtons.Clear();
        foreach (var f in _fingers)
        {
            if (f.Button != null && _engine.Service<UiSystem>().ButtonAt(f.Position) == f.Button)
            {
                f.Button.IsHeld = true;
                _heldButtons.Add(f.Button);
            }
        }
    }

    private PointerEvent EventFor(Finger f, bool canceled)
    {
        var camera = Camera.Main(_engine);
        var ray = camera?.ScreenPointToRay(f.Position) ?? default;
        var over = false;
        var point = Vector3.Zero;
        Vector2? uv = null;
        if (f.Collider != null && camera != null)
        {
            var far = camera.FarClipPlane;
            if (f.Collider.Raycast(ray, far, out var distance, out _))
            {
                over = true;
                point = ray.GetPoint(distance);
                uv = f.Collider.TextureCoordAt(ray, far, out var t) ? t : null;
            }
            else
            {
                point = ray.GetPoint(f.PressDistance);
            }
        }
        else if (f.Rect != null)
        {
            var r = f.Rect.ScreenRect(_engine.Screen);
            over = r.Contains(f.Position) && f.Rect.IsShown;
            if (over && r.Width > 0 && r.Height > 0)
            {
                uv = (f.Position - r.Min) / new Vector2(r.Width, r.Height);
            }
        }

        var e = new PointerEvent
        {
            FingerId = f.Id,
            Position = f.Position,
            Delta = f.Position - f.LastDelivered,
            PressPosition = f.PressPosition,
            Ray = ray,
            OverTarget = over,
            WorldPoint = point,
            Collider = f.Collider,
            Rect = f.Rect,
            TextureCoord = uv,
            StartedOverUi = f.StartedOverUi,
            TapCount = f.TapCount,
            Canceled = canceled,
        };
        f.LastDelivered = f.Position;
        return e;
    }

    private void Deliver(Finger f, Moment moment, bool canceled)
    {
        switch (f.OwnerKind)
        {
            case FingerOwnerKind.Overlay:
                return;
            case FingerOwnerKind.Ui or FingerOwnerKind.World:
                if (f.Owner is { IsDestroyed: false } owner)
                {
                    var e = EventFor(f, canceled);
                    var parts = owner.Parts;
                    for (var i = 0; i < parts.Count; i++)
                    {
                        if (parts[i] is Script s && (s.Moments & MomentSet.Pointer) != 0)
                        {
                            Call(s, moment, e);
                        }
                    }
                }

                return;
            case FingerOwnerKind.Area:
                Call(f.Claimer!, moment, EventFor(f, canceled));
                return;
            default:
                if (_listeners.Count > 0)
                {
                    var e = EventFor(f, canceled);
                    var count = _listeners.Count;
                    for (var i = 0; i < count; i++)
                    {
                        if (!_listeners[i].Dead)
                        {
                            Call(_listeners[i].Script, moment, e);
                        }
                    }
                }

                return;
        }
    }

    private void Call(Script s, Moment moment, PointerEvent e)
    {
        if (!s.IsActiveAndEnabled)
        {
            return;
        }

        try
        {
            switch (moment)
            {
                case Moment.Down:
                    s.OnPointerDown(e);
                    break;
                case Moment.Drag:
                    s.OnPointerDrag(e);
                    break;
                default:
                    s.OnPointerUp(e);
                    break;
            }
        }
        catch (Exception ex)
        {
            _engine.ReportScriptError(s, $"OnPointer{moment}", ex);
        }
    }

    private sealed class Subscription(Script script, RectArea? area, Func<Vector2, bool>? contains) : IDisposable
    {
        public Script Script { get; } = script;

        public RectArea? Area { get; } = area;

        public bool Dead => _removed || Script.Object.IsDestroyed;

        private bool _removed;

        public bool Contains(Vector2 point, Screen screen) =>
            Area != null ? Area.IsActiveAndEnabled && Area.IsShown && Area.ScreenRect(screen).Contains(point) : contains!(point);

        public void Dispose() => _removed = true;
    }
}
