using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>What the window's devices said since the last frame, positions already from the bottom-left.</summary>
public sealed class InputSnapshot
{
    public Vector2 Mouse;

    public bool MouseHeld;

    /// <summary>
    /// The left button's presses and releases since the last frame, in order, positions from the
    /// bottom-left; empty when the window reports only <see cref="MouseHeld"/>.
    /// </summary>
    public List<MouseEdge> MouseEdges { get; } = [];

    public float Wheel;

    public bool Ctrl;

    public bool Shift;

    /// <summary>Keys held now (platform keys; unmapped keys appear as <see cref="Key.Other"/>).</summary>
    public HashSet<Key> Held { get; } = [];

    /// <summary>Keys whose press arrived since the last frame, however short (a tap shorter than a frame still counts).</summary>
    public HashSet<Key> Pressed { get; } = [];

    /// <summary>Real touch points of a touch screen, by id; finger 0 stays the mouse's.</summary>
    public List<(int Id, Vector2 Position)> Touches { get; } = [];

    /// <summary>The gamepad's left stick, y up, zero when none is plugged in.</summary>
    public Vector2 Stick;
}
