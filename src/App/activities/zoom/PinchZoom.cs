/*
 * Zooms a picture by scaling a pivot object it is parented to, so the point the pivot stands on
 * stays still while the rest grows or shrinks around it. Start builds that parenting and records
 * the rest position; without a pivot, Update does nothing. Each Update tries a two-finger drag
 * first, which also runs the pinch step and ends the frame; otherwise it handles the double tap,
 * the pinch and the wheel. Pinch and wheel both go through scaleFromPosition, which moves the
 * pivot before scaling, and position limits come from ClampToScreen.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Zoom;

/// <summary>
/// On a flat picture: two fingers spread or pinch it in steps of <see cref="scale_factor"/> around
/// the point between them and drag it within limits that grow with the zoom; a double tap, or
/// letting go below normal size, puts it back. It scales through the pivot parent "DRAW". At a desk
/// the mouse wheel zooms around the pointer (Ctrl + drag is the two fingers).
/// </summary>
public class PinchZoom : Script
{
    public const string PivotName = "DRAW";

    /// <summary>Scale change per wheel notch.</summary>
    public const float WheelStep = 0.25f;

    /// <summary>
    /// Keyed weakly by engine, so the entry does not keep an engine alive; the box makes the vector
    /// a reference the table can hold and starts as the zero vector.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, StrongBox<Vector3>> PrevPos = new();

    private readonly float scale_factor = 0.07f;
    private readonly float MAXSCALE = 6.0f;
    /// <summary>
    /// Only a pinch gets below 1, and only until a finger lifts; the wheel stops at 1.
    /// </summary>
    private readonly float MIN_SCALE = 0.6f;
    private bool isMousePressed;
    private Vector2 prevDist;
    private Vector2 curDist;
    private Vector2 midPoint;
    private Vector2 ScreenSize;
    private Vector3 originalPos;
    /// <summary>
    /// Null when Start finds no pivot. The other methods dereference it unchecked and rely on
    /// Update returning first.
    /// </summary>
    private SceneObject? parentObject;

    /// <summary>The pivot used last, shared by every PinchZoom of the running app.</summary>
    private Vector3 prevPos
    {
        get => PrevPos.GetOrCreateValue(Engine).Value;
        set => PrevPos.GetOrCreateValue(Engine).Value = value;
    }

    public float Scale_Factor => scale_factor;

    public float MaxScale => MAXSCALE;

    public float MinScale => MIN_SCALE;

    /// <summary>The world x and y of the screen's top-right corner.</summary>
    public Vector2 Screen_Size => ScreenSize;

    public Vector3 OriginalPosition => originalPos;

    public SceneObject? Pivot => parentObject;

    protected override void Start()
    {
        var p = Transform;
        parentObject = Engine.Find(PivotName);
        if (parentObject == null)
        {
            Engine.Log.Warning($"{Object.Name}: PinchZoom finds no \"{PivotName}\"; it does not zoom");
            return;
        }

        // The pivot joins the picture's old parent before the picture goes under the pivot, so the
        // picture keeps its place in the hierarchy. Both moves keep world poses, so nothing jumps
        // on screen.
        var d = parentObject.Transform;
        TouchZoom.SetParentKeepingWorld(d, p.Parent);
        var at = p.Position;
        d.Position = new Vector3(-at.X, -at.Y, at.Z);
        TouchZoom.SetParentKeepingWorld(p, d);
        if (Camera.Main(Engine) is { } camera)
        {
            var corner = camera.ScreenToWorld(new Vector3(Engine.Screen.Width, Engine.Screen.Height, 0));
            ScreenSize = new Vector2(corner.X, corner.Y);
        }

        originalPos = p.Position;
        isMousePressed = false;
    }

    protected override void Update()
    {
        if (parentObject == null)
        {
            return;
        }

        var input = Engine.Input;
        var drag = true;
        if (input.PointerDown)
        {
            isMousePressed = true;
        }
        else if (input.PointerUp)
        {
            isMousePressed = false;
            drag = false;
        }
        else if (!isMousePressed)
        {
            drag = false;
        }

        // A handled drag has already run checkForMultiTouch; returning here keeps one frame from
        // taking two zoom steps.
        if (drag && TwoFingerDrag(input))
        {
            return;
        }

        if (input.TouchCount == 1 && input.GetTouch(0) is { Phase: TouchPhase.Began, TapCount: 2 })
        {
            Reset();
        }

        checkForMultiTouch();
        Wheel(input);
    }

    /// <summary>
    /// Moves the picture by the first finger's movement alone, then lets the same frame zoom.
    /// Returns false, having changed nothing, unless two fingers are down, the first has moved and
    /// at least one axis is above the minimum scale.
    /// </summary>
    private bool TwoFingerDrag(Input input)
    {
        var d = parentObject!.Transform.LocalScale;
        if (input.TouchCount != 2 || input.GetTouch(0).Phase != TouchPhase.Moved || !(d.X > MIN_SCALE || d.Y > MIN_SCALE))
        {
            return false;
        }

        // The picture follows the finger: its movement in pixels becomes world units of the view.
        var move = input.GetTouch(0).DeltaPosition * WorldPerPixel();
        var p = Transform.Position;
        var (x, y) = ClampToScreen(p.X + move.X, p.Y + move.Y);
        Transform.Position = new Vector3(x, y, p.Z);
        checkForMultiTouch();
        return true;
    }

    private void checkForMultiTouch()
    {
        var input = Engine.Input;
        if (input.TouchCount != 2)
        {
            return;
        }

        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        var d = parentObject!.Transform.LocalScale;
        if (t0.Phase == TouchPhase.Moved && t1.Phase == TouchPhase.Moved)
        {
            var mid = (t0.Position + t1.Position) / 2;
            var world = Camera.Main(Engine)?.ScreenToWorld(new Vector3(mid, 0)) ?? Vector3.Zero;
            midPoint = new Vector2(world.X, world.Y);
            curDist = TouchZoom.Current(t0, t1);
            prevDist = TouchZoom.Previous(t0, t1);
            // Only the sign counts: however fast the fingers spread, a frame changes the scale by
            // one step. The last step is cut at the limit, so 5.95 + 0.07 becomes 6, not 6.02.
            var change = curDist.Length() - prevDist.Length();
            var pivot = new Vector3(midPoint, 0);
            if (change > 0 && d.X < MAXSCALE && d.Y < MAXSCALE)
            {
                scaleFromPosition(new Vector3(MathF.Min(d.X + scale_factor, MAXSCALE), MathF.Min(d.Y + scale_factor, MAXSCALE), 1), pivot);
            }
            else if (change < 0 && d.X > MIN_SCALE && d.Y > MIN_SCALE)
            {
                scaleFromPosition(new Vector3(MathF.Max(d.X - scale_factor, MIN_SCALE), MathF.Max(d.Y - scale_factor, MIN_SCALE), 1), pivot);
            }
        }
        else if (t0.Phase is TouchPhase.Ended or TouchPhase.Canceled || t1.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (d.X < 1 || d.Y < 1)
            {
                Reset();
            }
            else
            {
                ClampPosition();
            }
        }
    }

    // A desk has no pinch: each notch of the wheel zooms around the pointer, never below normal size.
    private void Wheel(Input input)
    {
        var notches = input.GetAxis(Input.ScrollWheelAxis);
        if (notches == 0 || Camera.Main(Engine) is not { } camera)
        {
            return;
        }

        var d = parentObject!.Transform.LocalScale;
        // One notch up from 1 gives 1.25. The lower bound of 1 also means a notch lifts a picture
        // pinched below normal size to at least 1.
        var sx = TouchZoom.Clamp(d.X + (notches * WheelStep), 1, MAXSCALE);
        var sy = TouchZoom.Clamp(d.Y + (notches * WheelStep), 1, MAXSCALE);
        var at = camera.ScreenToWorld(new Vector3(input.PointerPosition, 0));
        scaleFromPosition(new Vector3(sx, sy, 1), new Vector3(at.X, at.Y, 0));
        ClampPosition();
    }

    private void scaleFromPosition(Vector3 scale, Vector3 fromPos)
    {
        var d = parentObject!.Transform;
        var p = Transform;
        // Moving the pivot carries the picture along, so its local position is shifted back by the
        // same distance divided by the scale. With an unscaled parent, a pivot moved 3 units at
        // scale 2 shifts the picture by -1.5 locally, which is -3 in the world and cancels the
        // move.
        if (fromPos != prevPos)
        {
            var oldPivot = d.Position;
            d.Position = fromPos;
            var newPivot = d.Position;
            var s = d.LocalScale;
            var local = p.LocalPosition;
            p.LocalPosition = new Vector3(local.X - ((newPivot.X - oldPivot.X) / s.X), local.Y - ((newPivot.Y - oldPivot.Y) / s.Y), p.Position.Z);
        }

        d.LocalScale = scale;
        prevPos = fromPos;
    }

    private void Reset()
    {
        var d = parentObject!.Transform;
        d.LocalScale = Vector3.One;
        d.Position = new Vector3(-originalPos.X, -originalPos.Y, originalPos.Z);
        // Set last, because scaling and moving the pivot both move the picture under it.
        Transform.Position = originalPos;
    }

    private void ClampPosition()
    {
        var p = Transform.Position;
        var (x, y) = ClampToScreen(p.X, p.Y);
        Transform.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// Keeps a position within the screen's half size times the zoom beyond 1, measured from the
    /// world origin. With a half width of 5 and scale 1.5 the limit is 2.5, so x = 4 becomes 2.5;
    /// at scale 1 the limit is 0 and the picture is centred there.
    /// </summary>
    private (float X, float Y) ClampToScreen(float x, float y)
    {
        var d = parentObject!.Transform.LocalScale;
        var limitX = ScreenSize.X * (d.X - 1);
        var limitY = ScreenSize.Y * (d.Y - 1);
        if (x > limitX)
        {
            x = limitX;
        }

        if (x < -limitX)
        {
            x = -limitX;
        }

        if (y > limitY)
        {
            y = limitY;
        }

        if (y < -limitY)
        {
            y = -limitY;
        }

        return (x, y);
    }

    /// <summary>
    /// Without a main camera, a pixel counts as one world unit.
    /// </summary>
    private Vector2 WorldPerPixel() => Camera.Main(Engine) is { } camera ? TouchZoom.WorldPerPixel(camera) : Vector2.One;
}
