using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A shape that takes part in hit tests and trigger contacts.</summary>
public abstract class Collider : Part
{
    private static int _nextId;

    public bool IsTrigger;

    public Vector3 Center;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Where a ray first meets the shape: the distance along the ray and the surface normal.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The point of the shape nearest to a world point; the point itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point, out bool inside, out Vector3 outward);

    /// <summary>
    /// A quick test before <see cref="ClosestPoint"/>: false only when no part of the shape can lie
    /// within <paramref name="distance"/> of the point.
    /// </summary>
    public virtual bool MayReach(Vector3 point, float distance) => true;

    /// <summary>The texture coordinate where a ray first meets the shape, for shapes made of a mesh that has them.</summary>
    public virtual bool TextureCoordAt(Ray ray, float maxDistance, out Vector2 uv)
    {
        uv = default;
        return false;
    }

    protected internal override void OnAttachedToEngine(Engine engine) => engine.Service<PhysicsSystem>().Register(this);

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<PhysicsSystem>()?.Unregister(this);

    /// <summary>Runs a ray through a shape given in the object's own space, scale and rotation included.</summary>
    protected bool RaycastLocal(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var world = Transform.LocalToWorld;
        distance = 0;
        normal = default;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!HitLocal(o, d, out var t, out var localNormal) || t < 0 || t > maxDistance)
        {
            return false;
        }

        distance = t;
        // Normals go back through the inverse transpose so scaled shapes keep them perpendicular.
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }

    /// <summary>A ray in the object's own space against the shape; t is along the (unnormalised) direction.</summary>
    protected virtual bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        return false;
    }
}

public class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        RaycastLocal(ray, maxDistance, out distance, out normal);

    public override Vector3 ClosestPoint(Vector3 point, out bool inside, out Vector3 outward) =>
        Geometry.ClosestOnBox(WorldBox(), point, out inside, out outward);

    internal OrientedBox WorldBox() => OrientedBox.Of(Transform, Center, Size);

    protected override bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 n) =>
        Geometry.RayBox(o, d, Center - (Size / 2), Center + (Size / 2), out t, out n);
}

public class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var (c, r) = WorldSphere();
        normal = default;
        if (!Geometry.RaySphere(ray.Origin, ray.Direction, c, r, out distance) || distance > maxDistance)
        {
            return false;
        }

        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point, out bool inside, out Vector3 outward)
    {
        var (c, r) = WorldSphere();
        var d = point - c;
        var len = d.Length();
        inside = len < r;
        outward = len > 1e-6f ? d / len : Vector3.UnitY;
        return inside ? point : c + (outward * r);
    }

    internal (Vector3 Centre, float Radius) WorldSphere()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return (Vector3.Transform(Center, Transform.LocalToWorld), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A collider shaped by a mesh's triangles.</summary>
public class MeshCollider : Collider
{
    /// <summary>The mesh asset's name, used when no mesh is held directly.</summary>
    public string Mesh = "";

    /// <summary>The mesh the collider is built from; wins over <see cref="Mesh"/>.</summary>
    public Mesh? SharedMesh { get; set; }

    public Mesh? ResolveMesh()
    {
        if (SharedMesh == null && Mesh.Length > 0)
        {
            SharedMesh = Object.Engine?.Assets.Mesh(Mesh);
        }

        return SharedMesh;
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        return ResolveMesh() != null && RaycastLocal(ray, maxDistance, out distance, out normal);
    }

    protected override bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 n) => Geometry.RayMesh(SharedMesh!, o, d, out t, out n);

    public override bool TextureCoordAt(Ray ray, float maxDistance, out Vector2 uv)
    {
        uv = default;
        var mesh = ResolveMesh();
        if (mesh == null || !Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
        {
            return false;
        }

        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        return Geometry.RayMesh(mesh, o, d, out var t, out _, out uv) && t <= maxDistance;
    }

    /// <summary>Against the sphere round the mesh's bounds, so a mover far from a model's collider walks none of its triangles.</summary>
    public override bool MayReach(Vector3 point, float distance)
    {
        var mesh = ResolveMesh();
        if (mesh == null)
        {
            return false;
        }

        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, Transform.LocalToWorld);
        var s = Vector3.Abs(Transform.LossyScale);
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2 * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return Vector3.Distance(point, centre) - radius <= distance;
    }

    public override Vector3 ClosestPoint(Vector3 point, out bool inside, out Vector3 outward)
    {
        var mesh = ResolveMesh();
        inside = false;
        outward = Vector3.UnitY;
        if (mesh == null)
        {
            return Transform.Position;
        }

        var world = Transform.LocalToWorld;
        var best = Transform.Position;
        var bestDistance = float.MaxValue;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[idx[i]], world);
            var b = Vector3.Transform(mesh.Vertices[idx[i + 1]], world);
            var c = Vector3.Transform(mesh.Vertices[idx[i + 2]], world);
            var q = Geometry.ClosestOnTriangle(point, a, b, c);
            var dist = Vector3.DistanceSquared(point, q);
            if (dist < bestDistance)
            {
                bestDistance = dist;
                best = q;
                var n = Vector3.Cross(b - a, c - a);
                outward = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }

        // Straight behind the nearest face is inside, so a fast fall through a floor comes back
        // up; beyond the mesh's edge is outside, so a character can walk off it.
        var d = point - best;
        var along = Vector3.Dot(d, outward);
        inside = along < 0 && (d - (outward * along)).LengthSquared() < 1e-8f;
        return inside ? point : best;
    }
}

/// <summary>
/// A flat box in the x/y plane for 2D contacts (puzzle pieces and slots). 2D colliders have no
/// solid response: every overlap of a body's collider with another is a trigger contact.
/// </summary>
public class BoxCollider2D : Collider
{
    public Vector2 Size = Vector2.One;

    public override bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        RaycastLocal(ray, maxDistance, out distance, out normal);

    public override Vector3 ClosestPoint(Vector3 point, out bool inside, out Vector3 outward) =>
        Geometry.ClosestOnBox(OrientedBox.Of(Transform, Center, new Vector3(Size, 0f)), point, out inside, out outward);

    /// <summary>The four corners in world x/y, counter-clockwise.</summary>
    internal void WorldCorners(Span<Vector2> into)
    {
        var m = Transform.LocalToWorld;
        var h = Size / 2;
        into[0] = Flat(Vector3.Transform(new Vector3(Center.X - h.X, Center.Y - h.Y, Center.Z), m));
        into[1] = Flat(Vector3.Transform(new Vector3(Center.X + h.X, Center.Y - h.Y, Center.Z), m));
        into[2] = Flat(Vector3.Transform(new Vector3(Center.X + h.X, Center.Y + h.Y, Center.Z), m));
        into[3] = Flat(Vector3.Transform(new Vector3(Center.X - h.X, Center.Y + h.Y, Center.Z), m));

        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    }

    // A 2D box is hit through its face, as a slab thin in z.
    protected override bool HitLocal(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        var h = new Vector3(Size / 2, 1e-4f);
        return Geometry.RayBox(o, d, Center - h, Center + h, out t, out n);
    }
}

/// <summary>Makes a 2D collider's object a moving body, so its contacts raise trigger moments.</summary>
public class Body2D : Part
{
    public bool Kinematic = true;
}
