using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// What the owner of a finger is told when it goes down, on each drag and when it lifts. Screen
/// positions are pixels from the bottom-left.
/// </summary>
public readonly record struct PointerEvent
{
    /// <summary>0 is the mouse (or the first touch); the host's emulated second finger is 1; further touches follow.</summary>
    public int FingerId { get; init; }

    public Vector2 Position { get; init; }

    /// <summary>Movement since the last event this finger's owner was given.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>The ray from the main camera through <see cref="Position"/>; default when there is no main camera.</summary>
    public Ray Ray { get; init; }

    /// <summary>The finger is over what it went down on: its collider, or its UI rectangle.</summary>
    public bool OverTarget { get; init; }

    /// <summary>
    /// Where the ray meets the collider the finger went down on; off the collider, the point of the
    /// ray as far from the camera as the first hit was (so a dragged object can follow at its depth).
    /// </summary>
    public Vector3 WorldPoint { get; init; }

    /// <summary>The world collider the finger went down on, if it went down on one.</summary>
    public Collider? Collider { get; init; }

    /// <summary>The UI rectangle the finger belongs to (its element's, or the claimed area's), if any.</summary>
    public RectArea? Rect { get; init; }

    /// <summary>
    /// The texture coordinate under the finger, (0, 0) at the bottom-left: from the mesh of a mesh
    /// collider, or across a UI rectangle; null over other shapes and off the target.
    /// </summary>
    public Vector2? TextureCoord { get; init; }

    /// <summary>The finger went down over the UI (a button, picture or UI element).</summary>
    public bool StartedOverUi { get; init; }

    /// <summary>1 for a single tap, 2 when the finger went down as the second of a double tap, and so on.</summary>
    public int TapCount { get; init; }

    /// <summary>On an up: the system took the finger away (no click follows).</summary>
    public bool Canceled { get; init; }
}
