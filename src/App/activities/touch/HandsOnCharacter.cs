using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Lets the child handle a lesson's character once its page has played: the character's
/// <see cref="Selectable"/> (which its gesture scripts require) is selected while a free finger
/// that went down on its collider is down, once its controller has rested in
/// <see cref="ReadyState"/> with no parameter set for <see cref="SettleSeconds"/>; it hears of the
/// router's free fingers from their down to their up. So a drag or a
/// twist moves the character it began on, not every character on the page. Every piece of the
/// model gets a <see cref="meshtocollide"/> of its own mesh, so a finger takes the character
/// where the model is, not the box around it, and the pieces follow its pose. A tap on the ready
/// character plays <see cref="TapState"/> (a stretch and wave) and its own sound (a giggle), if it has one.
/// When the lesson hides the character (the page is lost) it is put back on its spot, in its own
/// pose and size, so a page found again starts where the book has it.
/// </summary>
public sealed class HandsOnCharacter : Script
{
    /// <summary>The state the character rests in between its page's animations.</summary>
    public string ReadyState = "Idle";

    public float SettleSeconds = 1f;

    /// <summary>The state a tap plays; it returns to <see cref="ReadyState"/> at its end.</summary>
    public string TapState = "Stretch";

    /// <summary>A tap is a finger lifted this soon after it went down and this near to where it did.</summary>
    public const double TapSeconds = 0.35;

    public const float TapSlop = 12f;

    private Selectable? _selectable;
    private AnimationController? _controller;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;
    private float _rested;
    private bool _ready;
    private Renderer? _firstPiece;
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) _handledFrom;
    /// <summary>The free fingers down, each with whether it went down on this character and whether another was down beside it.</summary>
    private readonly List<(int Id, bool Mine, double Since, float Travel, bool Crowded)> _fingers = [];

    /// <summary>Before any lesson shows or hides the model, so its colliders are switched with it.</summary>
    protected override void Awake()
    {
        foreach (var piece in Object.GetPartsInChildren<Renderer>())
        {
            // A piece whose mesh the content lacks has nothing to be hit by (the library names the missing file).
            if (piece.Mesh.Length > 0 && Engine.Assets.Mesh(piece.Mesh) != null && piece.GetPart<Collider>() == null && piece.GetPart<meshtocollide>() == null)
            {
                piece.Object.AddPart(new meshtocollide { meshToCollide = piece.Mesh });
            }
        }
    }

    protected override void Start()
    {
        _selectable = GetPart<Selectable>() ?? Object.AddPart(new Selectable());
        _controller = GetPart<AnimationController>();
        _position = Transform.LocalPosition;
        _rotation = Transform.LocalRotation;
        _scale = Transform.LocalScale;

        // The router's free fingers, each from its down to its up, so even a tap between two frames is seen.
        Engine.Service<PointerRouter>().ListenToUnowned(this);
    }

    protected override void Update()
    {
        if (_selectable == null || _controller == null)
        {
            return;
        }

        if (!_controller.Enabled)
        {
            _rested = 0;
            _ready = false;
            _selectable.Deselect();
            Transform.LocalPosition = _position;
            Transform.LocalRotation = _rotation;
            Transform.LocalScale = _scale;
            return;
        }

        _rested = _controller.CurrentState == ReadyState && !AnyParameterSet() ? _rested + (float)Time.DeltaTime : 0;
        var ready = _rested >= SettleSeconds && Shown();
        if (ready && !_ready)
        {
            TraceWhereItStands("ready");
        }

        _ready = ready;
        var held = ready && AnyFingerOnMe();
        if (held && !_selectable.IsSelected)
        {
            _handledFrom = (Transform.LocalPosition, Transform.LocalRotation, Transform.LocalScale);
        }
        else if (!held && _selectable.IsSelected)
        {
            Handled();
        }

        if (held)
        {
            _selectable.Select();
        }
        else
        {
            _selectable.Deselect();
        }
    }

    /// <summary>When the fingers let go: how far the child moved, turned and sized the character, if at all.</summary>
    private void Handled()
    {
        var (position, rotation, scale) = _handledFrom;
        var moved = Vector3.Distance(position, Transform.LocalPosition);
        var turn = Quaternion.Normalize(Quaternion.Inverse(rotation) * Transform.LocalRotation);
        var turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        var sized = scale.X == 0 ? 1f : Transform.LocalScale.X / scale.X;
        if (moved < 1e-4f && turned < 0.5f && MathF.Abs(sized - 1) < 0.005f)
        {
            return;
        }

        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Object.Name} was handled: turned {turned:0}°, sized {sized:0.00}×, moved {moved:0.000}"));
        TraceWhereItStands("handled");
    }

    /// <summary>
    /// For the playback trace: the screen point (pixels from the top-left) of the middle of the
    /// character's pieces, where a finger finds him; nothing for a character out of view.
    /// </summary>
    private void TraceWhereItStands(string moment)
    {
        if (!Engine.Trace.Enabled || Camera.Main(Engine) is not { } camera)
        {
            return;
        }

        var sum = Vector3.Zero;
        var count = 0;
        foreach (var piece in Object.GetPartsInChildren<Renderer>())
        {
            sum += piece.Transform.Position;
            count++;
        }

        var s = camera.WorldToScreen(count == 0 ? Transform.Position : sum / count);
        var screen = Engine.Screen;
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > screen.Width || s.Y > screen.Height)
        {
            return;
        }

        Engine.Trace.Record(TraceKind.Hands, Object, moment, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s.X:0} {Engine.Screen.Height - s.Y:0}"));
    }

    /// <summary>A free finger goes down: it is this character's when the nearest collider under it is one of his pieces.</summary>
    protected override void OnPointerDown(PointerEvent pointer)
    {
        var crowded = Engine.Service<PointerRouter>().Fingers.Count > 1;
        var mine = _ready && pointer.Collider is { IsActiveAndEnabled: true } collider && IsPieceOfMine(collider);
        _fingers.Add((pointer.FingerId, mine, Time.Time, 0f, crowded));
        if (crowded)
        {
            for (var i = 0; i < _fingers.Count; i++)
            {
                _fingers[i] = _fingers[i] with { Crowded = true };
            }
        }
    }

    protected override void OnPointerDrag(PointerEvent pointer)
    {
        var i = IndexOf(pointer.FingerId);
        if (i >= 0)
        {
            _fingers[i] = _fingers[i] with { Travel = MathF.Max(_fingers[i].Travel, Vector2.Distance(pointer.Position, pointer.PressPosition)) };
        }
    }

    /// <summary>A tap is a lone finger lifted soon and near where it went down; a finger of a two-finger gesture is none, even the one that stayed still.</summary>
    protected override void OnPointerUp(PointerEvent pointer)
    {
        var i = IndexOf(pointer.FingerId);
        if (i < 0)
        {
            return;
        }

        var f = _fingers[i];
        _fingers.RemoveAt(i);
        var travel = MathF.Max(f.Travel, Vector2.Distance(pointer.Position, pointer.PressPosition));
        if (f.Mine && _ready && !f.Crowded && !pointer.Canceled && Time.Time - f.Since <= TapSeconds && travel <= TapSlop)
        {
            Tapped();
        }
    }

    private bool AnyFingerOnMe()
    {
        foreach (var f in _fingers)
        {
            if (f.Mine)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void Tapped()
    {
        if (_controller!.Definition?.FindState(TapState) != null)
        {
            _controller.Play(TapState);
            Log.Info($"{Object.Name} plays {TapState} for a tap");
        }

        GetPart<AudioSource>()?.Play();
    }

    /// <summary>
    /// Whether the lesson shows the model now: it hides one by switching its renderers off, or
    /// keeps it shrunk to nothing until its rise.
    /// </summary>
    private bool Shown()
    {
        _firstPiece ??= GetPart<Renderer>() ?? Object.GetPartsInChildren<Renderer>().FirstOrDefault();
        return (_firstPiece?.Enabled ?? true) && Transform.LossyScale.Y > 1e-4f;
    }

    private bool IsPieceOfMine(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyParameterSet()
    {
        var parameters = _controller!.Definition?.Parameters;
        if (parameters == null)
        {
            return false;
        }

        foreach (var p in parameters)
        {
            if (_controller.GetBool(p))
            {
                return true;
            }
        }

        return false;
    }
}
