using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Lets the child handle a lesson's character once its page has played: the character's
/// <see cref="Selectable"/> (which its gesture scripts require) is selected while a free finger
/// that went down on its collider is down, once its controller has rested in
/// <see cref="ReadyState"/> with no parameter set for <see cref="SettleSeconds"/>. So a drag or a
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
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) _handledFrom;
    /// <summary>The fingers seen, each with whether it went down on this character and whether another was down beside it.</summary>
    private readonly List<(int Id, bool Mine, double Since, float Travel, bool Crowded)> _judged = [];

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
            _selectable.Deselect();
            Transform.LocalPosition = _position;
            Transform.LocalRotation = _rotation;
            Transform.LocalScale = _scale;
            return;
        }

        _rested = _controller.CurrentState == ReadyState && !AnyParameterSet() ? _rested + (float)Time.DeltaTime : 0;
        var ready = _rested >= SettleSeconds;
        if (ready && !_ready)
        {
            TraceWhereItStands("ready");
        }

        _ready = ready;
        var held = ready && PressedOn();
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
    /// character's pieces, where a finger finds him.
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
        Engine.Trace.Record(TraceKind.Hands, Object, moment, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s.X:0} {Engine.Screen.Height - s.Y:0}"));
    }

    /// <summary>
    /// Whether a finger nobody owns went down on a piece of this character, nearest under it, and is still down. Each
    /// finger is judged once, when first seen, as the character moves away from where it went down.
    /// </summary>
    private bool PressedOn()
    {
        var fingers = Engine.Service<PointerRouter>().Fingers;
        for (var i = _judged.Count - 1; i >= 0; i--)
        {
            var j = _judged[i];
            var at = Find(fingers, j.Id);
            if (at >= 0)
            {
                _judged[i] = j with
                {
                    Travel = MathF.Max(j.Travel, Vector2.Distance(fingers[at].Position, fingers[at].PressPosition)),
                    Crowded = j.Crowded || fingers.Count > 1,
                };
                continue;
            }

            // A finger of a two-finger gesture is no tap, even the one that stayed still.
            _judged.RemoveAt(i);
            if (j.Mine && !j.Crowded && Time.Time - j.Since <= TapSeconds && j.Travel <= TapSlop)
            {
                Tapped();
            }
        }

        var mine = false;
        for (var fi = 0; fi < fingers.Count; fi++)
        {
            var f = fingers[fi];
            var known = -1;
            for (var i = 0; i < _judged.Count; i++)
            {
                known = _judged[i].Id == f.Id ? i : known;
            }

            if (known < 0)
            {
                // The router's nearest collider under the press, so of two characters in line only the front one is taken.
                var hit = f.OwnerKind == FingerOwnerKind.None && f.Collider is { IsActiveAndEnabled: true } && IsPieceOfMine(f.Collider);
                _judged.Add((f.Id, hit, Time.Time, 0f, fingers.Count > 1));
                mine |= hit;
            }
            else
            {
                mine |= _judged[known].Mine;
            }
        }

        return mine;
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

    private static int Find(IReadOnlyList<Finger> fingers, int id)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
            {
                return i;
            }
        }

        return -1;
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
