using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Lets the child handle a lesson's character once its page has played: the character's
/// <see cref="Selectable"/> (which its gesture scripts require) is selected while a free finger
/// that went down on its collider is down, once its controller has rested in
/// <see cref="ReadyState"/> with no parameter set for <see cref="SettleSeconds"/>. So a drag or a
/// twist moves the character it began on, not every character on the page.
/// When the lesson hides the character (the page is lost) it is put back on its spot, in its own
/// pose and size, so a page found again starts where the book has it.
/// </summary>
public sealed class HandsOnCharacter : Script
{
    /// <summary>The state the character rests in between its page's animations.</summary>
    public string ReadyState = "Idle";

    public float SettleSeconds = 1f;

    private Selectable? _selectable;
    private AnimationController? _controller;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;
    private float _rested;
    private readonly List<(int Id, bool Mine)> _judged = [];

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
        if (_rested >= SettleSeconds && PressedOn())
        {
            _selectable.Select();
        }
        else
        {
            _selectable.Deselect();
        }
    }

    /// <summary>
    /// Whether a finger nobody owns went down on this character's collider and is still down. Each
    /// finger is judged once, when first seen, as the character moves away from where it went down.
    /// </summary>
    private bool PressedOn()
    {
        var fingers = Engine.Service<PointerRouter>().Fingers;
        for (var i = _judged.Count - 1; i >= 0; i--)
        {
            if (Find(fingers, _judged[i].Id) < 0)
            {
                _judged.RemoveAt(i);
            }
        }

        var collider = GetPart<Collider>();
        var camera = Camera.Main(Engine);
        var mine = false;
        foreach (var f in fingers)
        {
            var known = -1;
            for (var i = 0; i < _judged.Count; i++)
            {
                known = _judged[i].Id == f.Id ? i : known;
            }

            if (known < 0)
            {
                var hit = f.OwnerKind == FingerOwnerKind.None && collider is { Enabled: true } && camera != null
                    && collider.Raycast(camera.ScreenPointToRay(f.PressPosition), camera.FarClipPlane, out _, out _);
                _judged.Add((f.Id, hit));
                mine |= hit;
            }
            else
            {
                mine |= _judged[known].Mine;
            }
        }

        return mine;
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
