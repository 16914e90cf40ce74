using System.Numerics;

namespace TofiAR.Platform;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by displacements: it stops at solid colliders, slides along them
/// and knows whether it stands on something. Its trigger contacts raise OnTriggerEnter.
/// </summary>
public class CharacterController : Collider
{
    private const int MaxPushes = 4;

    public float Radius = 0.5f;

    /// <summary>End to end, half-spheres included.</summary>
    public float Height = 2f;

    /// <summary>Steepest ground, in degrees, that still counts as standing.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Contacts this close count as touching, so a character resting on the floor is grounded.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Tallest ledge, in world units, that a grounded character walks up onto instead of stopping at.</summary>
    public float StepOffset = 0.3f;

    public bool IsGrounded { get; private set; }

    /// <summary>How far it goes between two positions in the playback trace.</summary>
    public const float TraceStep = 1f;

    private Vector3? _traced;

    public CollisionFlags LastFlags { get; private set; }

    /// <summary>World units per second of the last move.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by a displacement, resolving contacts on the way; returns which sides touched. A
    /// grounded character stopped by a ledge no taller than <see cref="StepOffset"/> steps up onto it.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var engine = Object.Engine;
        var start = Transform.Position;
        var physics = engine?.GetService<PhysicsSystem>();
        var wasGrounded = IsGrounded;
        var flags = Sweep(physics, motion);
        var across = new Vector3(motion.X, 0, motion.Z);
        if (physics != null && wasGrounded && StepOffset > 0 && (flags & CollisionFlags.Sides) != 0 && across.LengthSquared() > 1e-12f)
        {
            TryStep(physics, start, motion, across, ref flags);
        }

        IsGrounded = (flags & CollisionFlags.Below) != 0;
        LastFlags = flags;
        TracePosition(engine);
        var dt = engine?.Clock.DeltaTime ?? 0;
        Velocity = dt > 0 ? (Transform.Position - start) / (float)dt : Vector3.Zero;
        return flags;
    }

    // The plain move: in pieces no longer than half the radius, each pushed out of what it entered.
    private CollisionFlags Sweep(PhysicsSystem? physics, Vector3 motion)
    {
        var flags = CollisionFlags.None;
        var length = motion.Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(Radius * 0.5f, 1e-3f)));
        var step = motion / steps;
        for (var i = 0; i < steps; i++)
        {
            Transform.Position += step;
            if (physics != null)
            {
                flags |= Resolve(physics);
            }
        }

        // Touching without pressing still counts, so standing still on the floor stays grounded.
        if (physics != null && (flags & CollisionFlags.Below) == 0)
        {
            flags |= Resolve(physics, pushOnly: false);
        }

        return flags;
    }

    // A ledge just ahead whose top is no higher than the step: lift onto its height, then go on
    // across and settle. Kept when it gets further than the plain move did.
    private void TryStep(PhysicsSystem physics, Vector3 start, Vector3 motion, Vector3 across, ref CollisionFlags flags)
    {
        var way = Vector3.Normalize(across);
        var feet = start + Center - (Vector3.UnitY * (Height / 2));
        var probe = feet + (way * (Radius + across.Length() + SkinWidth)) + (Vector3.UnitY * (StepOffset + SkinWidth));
        if (!GroundBelow(physics, probe, StepOffset + SkinWidth, out var top))
        {
            return;
        }

        var rise = top - feet.Y;
        if (rise <= SkinWidth || rise > StepOffset + SkinWidth)
        {
            return;
        }

        var plain = Transform.Position;
        var plainFlags = flags;
        var plainProgress = Vector3.Dot(plain - start, across);
        Transform.Position = start;
        var up = Sweep(physics, Vector3.UnitY * (rise + SkinWidth));
        var side = (up & CollisionFlags.Above) != 0 ? CollisionFlags.Above : Sweep(physics, across);
        var down = Sweep(physics, new Vector3(0, MathF.Min(motion.Y, 0) - SkinWidth, 0));
        if ((side & CollisionFlags.Above) == 0 && Vector3.Dot(Transform.Position - start, across) > plainProgress + 1e-5f)
        {
            flags = (side & CollisionFlags.Sides) | down | CollisionFlags.Below;
            return;
        }

        Transform.Position = plain;
        flags = plainFlags;
    }

    // The highest walkable solid surface a downward ray from a point meets within a distance.
    private bool GroundBelow(PhysicsSystem physics, Vector3 from, float length, out float height)
    {
        var groundCos = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        var ray = new Ray(from, -Vector3.UnitY);
        var best = float.MaxValue;
        var solids = physics.Solids;
        for (var i = 0; i < solids.Count; i++)
        {
            var other = solids[i];
            if (other == null || other == this || other.IsTrigger || !other.IsActiveAndEnabled || other is BoxCollider2D or CharacterController || IsOwn(other))
            {
                continue;
            }

            if (!other.Raycast(ray, length, out var d, out var n))
            {
                continue;
            }

            // Starting inside a shape means the ledge rises above the step.
            other.ClosestPoint(from, out var inside, out _);
            if (d <= 1e-4f || inside)
            {
                height = 0;
                return false;
            }

            if (d < best && n.Y >= groundCos)
            {
                best = d;
            }
        }

        height = from.Y - best;
        return best < float.MaxValue;
    }

    /// <summary>Moves at a horizontal speed for this frame with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = (float)(Object.Engine?.Clock.DeltaTime ?? 0);
        var fall = IsGrounded ? -0.1f : Velocity.Y - (9.81f * dt);
        Move(new Vector3(speed.X, fall, speed.Z) * dt);
        return IsGrounded;
    }

    /// <summary>The capsule's axis in world space: the centres of its bottom and top half-spheres.</summary>
    public (Vector3 Bottom, Vector3 Top) Segment()
    {
        var c = Transform.Position + Center;
        var half = MathF.Max(0f, (Height / 2) - Radius);
        return (c - (Vector3.UnitY * half), c + (Vector3.UnitY * half));
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var (bottom, top) = Segment();
        distance = float.MaxValue;
        normal = default;
        var hit = false;
        foreach (var s in Samples(bottom, top))
        {
            if (Geometry.RaySphere(ray.Origin, ray.Direction, s, Radius, out var t) && t <= maxDistance && t < distance)
            {
                distance = t;
                normal = Vector3.Normalize(ray.GetPoint(t) - s);
                hit = true;
            }
        }

        return hit;
    }

    public override Vector3 ClosestPoint(Vector3 point, out bool inside, out Vector3 outward)
    {
        var (bottom, top) = Segment();
        var axis = top - bottom;
        var f = axis.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - bottom, axis) / axis.LengthSquared(), 0f, 1f);
        var core = bottom + (axis * f);
        var d = point - core;
        var len = d.Length();
        inside = len < Radius;
        outward = len > 1e-6f ? d / len : Vector3.UnitY;
        return inside ? point : core + (outward * Radius);
    }

    /// <summary>Whether the capsule overlaps another collider.</summary>
    internal bool Overlaps(Collider other)
    {
        var (bottom, top) = Segment();
        if (!other.MayReach((bottom + top) / 2, Radius + (Vector3.Distance(bottom, top) / 2)))
        {
            return false;
        }

        foreach (var s in Samples(bottom, top))
        {
            var q = other.ClosestPoint(s, out var inside, out _);
            if (inside || Vector3.DistanceSquared(q, s) < Radius * Radius)
            {
                return true;
            }
        }

        return false;
    }

    private CollisionFlags Resolve(PhysicsSystem physics, bool pushOnly = true)
    {
        var flags = CollisionFlags.None;
        var groundCos = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        for (var pass = 0; pass < MaxPushes; pass++)
        {
            var pushed = false;
            var solids = physics.Solids;
            for (var i = 0; i < solids.Count; i++)
            {
                var other = solids[i];
                if (other == null || other == this || other.IsTrigger || !other.IsActiveAndEnabled || other is BoxCollider2D || IsOwn(other))
                {
                    continue;
                }

                var (bottom, top) = Segment();
                var reach = pushOnly ? Radius : Radius + SkinWidth;
                if (!other.MayReach((bottom + top) / 2, reach + (Vector3.Distance(bottom, top) / 2)))
                {
                    continue;
                }

                foreach (var s in Samples(bottom, top))
                {
                    var q = other.ClosestPoint(s, out var inside, out var outward);
                    var d = s - q;
                    var dist = inside ? 0f : d.Length();
                    if (dist >= reach)
                    {
                        continue;
                    }

                    var normal = inside || dist < 1e-6f ? outward : d / dist;
                    var depth = inside ? Radius + DepthInside(other, s, outward) : Radius - dist;
                    if (depth > 0)
                    {
                        Transform.Position += normal * depth;
                        pushed = true;
                    }

                    flags |= normal.Y >= groundCos ? CollisionFlags.Below : normal.Y <= -groundCos ? CollisionFlags.Above : CollisionFlags.Sides;
                    break;
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        return flags;
    }

    private void TracePosition(Engine? engine)
    {
        if (engine is not { Trace.Enabled: true })
        {
            return;
        }

        var p = Transform.Position;
        if (_traced is { } last && Vector3.Distance(last, p) < TraceStep)
        {
            return;
        }

        _traced = p;
        engine.Trace.Record(TraceKind.Position, Object, "position", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:0.00} {p.Y:0.00} {p.Z:0.00}"));
    }

    // A collider on the character's own object or below it (a model's touch collider) is part of it, not in its way.
    private bool IsOwn(Collider other)
    {
        for (var t = other.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }

        return false;
    }

    // How far inside a shape a point is along the way out.
    private static float DepthInside(Collider other, Vector3 p, Vector3 outward)
    {
        var probe = p + (outward * 1000f);
        var q = other.ClosestPoint(probe, out _, out _);
        return MathF.Max(0f, Vector3.Dot(q - p, outward));
    }

    // The spheres that stand in for the capsule: both ends and enough between them.
    private SampleSet Samples(Vector3 bottom, Vector3 top) => new(bottom, top, Radius);

    private readonly struct SampleSet(Vector3 bottom, Vector3 top, float radius)
    {
        public Enumerator GetEnumerator() => new(bottom, top, Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(bottom, top) / MathF.Max(radius, 1e-3f))));

        public struct Enumerator(Vector3 bottom, Vector3 top, int segments)
        {
            private int _i = -1;

            public readonly Vector3 Current => Vector3.Lerp(bottom, top, (float)_i / segments);

            public bool MoveNext() => ++_i <= segments;
        }
    }
}
