/*
 * Answers ray, closest-point and overlap questions for boxes, spheres, triangles and meshes, with
 * no stored state. The ray tests write the hit as a multiple of the direction d, so it is a true
 * distance only when d has unit length. RayMesh first rejects by bounds through RayBox, then runs
 * RayTriangle on each index triple and keeps the nearest hit. ClosestOnBox works in the frame of
 * an OrientedBox, while the other tests expect their inputs to share one space already.
 */
using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A box turned in space: its centre, rotation and half sizes along its own axes.</summary>
internal readonly record struct OrientedBox(Vector3 Centre, Quaternion Rotation, Vector3 Half)
{
    /// <summary>
    /// A mirrored scale would give negative half sizes, which the clamp in ClosestOnBox cannot use,
    /// so the product is made absolute: size 2 under scale -3 gives half size 3.
    /// </summary>
    public static OrientedBox Of(Transform t, Vector3 centre, Vector3 size) =>
        new(Vector3.Transform(centre, t.LocalToWorld), t.Rotation, Vector3.Abs(size * t.LossyScale) / 2);
}

/// <summary>Ray and closest-point tests for the collider shapes.</summary>
internal static class Geometry
{
    /// <summary>Slab test of a ray against an axis-aligned box; t at the entry (or 0 from inside).</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        normal = default;
        // Stays -1 when no axis limits the entry, as with a zero direction inside the box; normal
        // is then left zero.
        var entryAxis = -1;
        var entrySign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            // A ray parallel to this pair of faces never crosses them, so the division is skipped
            // and the origin itself must lie between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    t = 0;
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            // Entering by the min face gives a normal of -1; a swap means the ray comes from the
            // max side. For a slab from 1 to 3, origin 5 and da -1 give t1 = 4 and t2 = 2, swapped
            // to 2 and 4 with sign +1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                entryAxis = axis;
                entrySign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            // The ray leaves one slab before it enters another, so it is never inside all three at
            // once.
            if (tMin > tMax)
            {
                t = 0;
                return false;
            }
        }

        if (tMax < 0)
        {
            t = 0;
            return false;
        }

        // From inside, tMin is negative and t becomes 0, while normal is still that of the face
        // behind the origin.
        t = MathF.Max(tMin, 0f);
        if (entryAxis >= 0)
        {
            var n = Vector3.Zero;
            n[entryAxis] = entrySign;
            normal = n;
        }

        return true;
    }

    /// <summary>A ray (unit direction) against a sphere; the first distance in front of the origin.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - (r * r);
        t = 0;
        // The origin is outside and the ray points away from the centre, so both roots would be
        // negative.
        if (cc > 0 && b > 0)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0)
        {
            return false;
        }

        // The smaller root of t² + 2bt + cc = 0. From 5 units before the centre of a unit sphere,
        // b = -5, cc = 24 and disc = 1 give t = 4. From inside, the root is negative and becomes
        // 0.
        t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        return true;
    }

    /// <summary>Möller–Trumbore, both faces; t along d.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t) =>
        RayTriangle(o, d, a, b, c, out t, out _);

    /// <summary>Möller–Trumbore, both faces; t along d, and the weights of b and c at the hit point.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector2 weights)
    {
        t = 0;
        weights = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // The ray is parallel to the plane or the triangle has no area. Comparing the absolute
        // value keeps hits on the back face, where det has the other sign.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        weights = new Vector2(u, v);
        // A triangle behind the origin still fills t and weights, so the result must be checked
        // before they are used.
        return t >= 0;
    }

    /// <summary>The nearest triangle a ray meets, after a bounds check.</summary>
    public static bool RayMesh(Mesh mesh, Vector3 o, Vector3 d, out float t, out Vector3 normal) =>
        RayMesh(mesh, o, d, out t, out normal, out _);

    /// <summary>The nearest triangle a ray meets, and the texture coordinate there (interpolated from its corners).</summary>
    public static bool RayMesh(Mesh mesh, Vector3 o, Vector3 d, out float t, out Vector3 normal, out Vector2 uv)
    {
        t = float.MaxValue;
        normal = default;
        uv = default;
        // A flat mesh has bounds of no thickness, where rounding could lose a hit; the pad gives
        // the box some depth.
        var pad = new Vector3(1e-4f);
        if (!RayBox(o, d, mesh.BoundsMin - pad, mesh.BoundsMax + pad, out _, out _))
        {
            return false;
        }

        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var hit = false;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            // The strict comparison keeps the earlier triangle when two are equally near.
            if (RayTriangle(o, d, a, b, c, out var ti, out var w) && ti < t)
            {
                t = ti;
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // The winding decides which way n points, so it is turned to face the ray's
                // origin.
                normal = Vector3.Dot(n, d) > 0 ? -n : n;
                var uvs = mesh.Uvs;
                uv = (uvs[idx[i]] * (1 - w.X - w.Y)) + (uvs[idx[i + 1]] * w.X) + (uvs[idx[i + 2]] * w.Y);
                hit = true;
            }
        }

        return hit;
    }

    /// <summary>
    /// Outside or inside, outward is a unit vector in world space. A point inside, or exactly on
    /// the surface, is returned as it came, so the caller must use inside to tell the cases apart.
    /// </summary>
    public static Vector3 ClosestOnBox(OrientedBox box, Vector3 p, out bool inside, out Vector3 outward)
    {
        var inverse = Quaternion.Inverse(box.Rotation);
        var local = Vector3.Transform(p - box.Centre, inverse);
        var h = box.Half;
        var clamped = Vector3.Clamp(local, -h, h);
        // Exact comparison works because clamping leaves components already in range unchanged.
        inside = clamped == local;
        if (!inside)
        {
            outward = Vector3.Transform(Vector3.Normalize(local - clamped), box.Rotation);
            return box.Centre + Vector3.Transform(clamped, box.Rotation);
        }

        // Inside: the nearest face is the way out.
        var gaps = h - Vector3.Abs(local);
        // Equal gaps go to X before Y before Z, so a corner case has one stable answer.
        var axis = gaps.X <= gaps.Y && gaps.X <= gaps.Z ? 0 : gaps.Y <= gaps.Z ? 1 : 2;
        var n = Vector3.Zero;
        n[axis] = local[axis] >= 0 ? 1f : -1f;
        outward = Vector3.Transform(n, box.Rotation);
        return p;
    }

    /// <summary>Ericson's closest point on a triangle.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            return b;
        }

        // vc, vb and va are unscaled weights of c, b and a; one that is not positive puts the
        // point beyond the opposite edge.
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            // With ab 4 long and the point level with 1 along it, d1 = 4 and d3 = -12, so the
            // fraction is 4 / 16 = 0.25.
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    /// <summary>Separating-axis test of two convex quads given counter-clockwise.</summary>
    public static bool QuadsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !Separated(a, b) && !Separated(b, a);

    /// <summary>
    /// Tries only the normals of edges, so QuadsOverlap must call it both ways round. Axes need no
    /// unit length, as both shapes are projected on the same one.
    /// </summary>
    private static bool Separated(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        for (var i = 0; i < edges.Length; i++)
        {
            var e = edges[(i + 1) % edges.Length] - edges[i];
            var axis = new Vector2(-e.Y, e.X);
            // A repeated corner gives a zero axis, on which everything projects to 0 and would
            // count as touching, hence separated.
            if (axis.LengthSquared() < 1e-12f)
            {
                continue;
            }

            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in edges)
            {
                var d = Vector2.Dot(axis, p);
                minA = MathF.Min(minA, d);
                maxA = MathF.Max(maxA, d);
            }

            foreach (var p in other)
            {
                var d = Vector2.Dot(axis, p);
                minB = MathF.Min(minB, d);
                maxB = MathF.Max(maxB, d);
            }

            // Touching edges do not count as overlap.
            if (maxA <= minB || maxB <= minA)
            {
                return true;
            }
        }

        return false;
    }
}
