/*
 * Tracks the registered colliders, turns their overlaps into script calls during the engine's
 * physics phase, and answers ray queries on demand. Step first drops the null slots left by
 * Unregister, then runs Step2D and Step3D. Both swap this step's pair table with the last one,
 * refill it and compare the two by Key, which is the same for a pair in either order. Deliver
 * makes the script calls and reports exceptions, so one failing script does not stop the others.
 */
using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A ray's nearest hit: the collider, the distance along the ray, the point and the surface normal.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal);

/// <summary>
/// The colliders that exist. Each physics step it raises 2D trigger stay and exit between a
/// body's 2D box and the boxes it overlaps, and 3D trigger enter between character controllers
/// and trigger colliders. Rays find the nearest collider.
/// </summary>
public sealed class PhysicsSystem
{
    private readonly PartList<Collider> _colliders = new();
    /// <summary>
    /// Unregister blanks a slot instead of removing it, so indexes stay valid if a script drops a
    /// collider while a step is looping.
    /// </summary>
    private readonly List<BoxCollider2D?> _boxes2D = [];
    private readonly List<CharacterController?> _characters = [];
    private readonly Engine _engine;
    /// <summary>
    /// Each pair of tables trades places every step, which reuses their storage.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> _contacts2D = [];
    private Dictionary<long, (Collider A, Collider B)> _previous2D = [];
    private Dictionary<long, (Collider A, Collider B)> _triggers3D = [];
    private Dictionary<long, (Collider A, Collider B)> _previous3D = [];

    public PhysicsSystem(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Physics, Step);
    }

    public int Count => _colliders.Count;

    internal List<Collider?> Solids => _colliders.Snapshot();

    /// <summary>The nearest enabled collider on an active object along a ray (unit direction), triggers included.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        // MaxValue doubles as the mark for no hit. Distances within 1e-5 count as a tie, so a
        // solid at 2.000005 still replaces a trigger at 2; between two of the same kind, the
        // earlier one stays.
        var best = float.MaxValue;
        var list = _colliders.Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // At the same distance a solid collider wins over a trigger (a piece over its slot).
            if (c.Raycast(ray, maxDistance, out var d, out var n) && (d < best - 1e-5f || (d <= best + 1e-5f && hit.Collider is { IsTrigger: true } && !c.IsTrigger)))
            {
                best = d;
                hit = new RaycastHit(c, d, ray.GetPoint(d), n);
            }
        }

        return best < float.MaxValue;
    }

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        if (c is BoxCollider2D b)
        {
            _boxes2D.Add(b);
        }
        else if (c is CharacterController cc)
        {
            _characters.Add(cc);
        }
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        if (c is BoxCollider2D b && _boxes2D.IndexOf(b) is var i and >= 0)
        {
            _boxes2D[i] = null;
        }
        else if (c is CharacterController cc && _characters.IndexOf(cc) is var k and >= 0)
        {
            _characters[k] = null;
        }
    }

    private void Step()
    {
        // No loop is running over these lists yet, so this is the point where slots can be removed
        // and indexes may shift.
        _boxes2D.RemoveAll(static b => b == null);
        _characters.RemoveAll(static c => c == null);
        Step2D();
        Step3D();
    }

    private void Step2D()
    {
        (_previous2D, _contacts2D) = (_contacts2D, _previous2D);
        // After the swap this table holds the pairs from two steps ago; last step's pairs are in
        // _previous2D and must survive until the exits are sent.
        _contacts2D.Clear();
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        var count = _boxes2D.Count;
        for (var i = 0; i < count; i++)
        {
            var body = _boxes2D[i];
            // Only a box with an active Body2D on its object starts a pair, so two boxes without
            // bodies never make contact.
            if (body == null || !body.IsActiveAndEnabled || body.Object.GetPart<Body2D>() is not { IsActiveAndEnabled: true })
            {
                continue;
            }

            body.WorldCorners(a);
            for (var j = 0; j < count; j++)
            {
                var other = _boxes2D[j];
                if (other == null || other == body || other.Object == body.Object || !other.IsActiveAndEnabled)
                {
                    continue;
                }

                var key = Key(body, other);
                // When both boxes have bodies, the pair comes up once from each side; the shared
                // key stops a second test.
                if (_contacts2D.ContainsKey(key))
                {
                    continue;
                }

                other.WorldCorners(b);
                if (Geometry.QuadsOverlap(a, b))
                {
                    _contacts2D[key] = (body, other);
                }
            }
        }

        // Calls start only when the table is complete, so a script that moves something cannot
        // change which pairs this step finds.
        foreach (var (_, (x, y)) in _contacts2D)
        {
            Deliver(Moment.Stay2D, x, y);
            Deliver(Moment.Stay2D, y, x);
        }

        // A pair also ends when one of its boxes was disabled or unregistered, since it then fails
        // to enter the new table.
        foreach (var (key, (x, y)) in _previous2D)
        {
            if (!_contacts2D.ContainsKey(key))
            {
                Deliver(Moment.Exit2D, x, y);
                Deliver(Moment.Exit2D, y, x);
            }
        }
    }

    /// <summary>
    /// Only the start of a contact is announced. A pair must be missing for at least one step
    /// before it can enter again.
    /// </summary>
    private void Step3D()
    {
        (_previous3D, _triggers3D) = (_triggers3D, _previous3D);
        _triggers3D.Clear();
        var list = _colliders.Snapshot();
        for (var i = 0; i < _characters.Count; i++)
        {
            var cc = _characters[i];
            if (cc == null || !cc.IsActiveAndEnabled)
            {
                continue;
            }

            for (var j = 0; j < list.Count; j++)
            {
                var other = list[j];
                if (other == null || other == cc || !other.IsTrigger || other is BoxCollider2D || !other.IsActiveAndEnabled)
                {
                    continue;
                }

                if (cc.Overlaps(other))
                {
                    var key = Key(cc, other);
                    // The pair is recorded even when it is not new; otherwise the next step would
                    // take a lasting overlap for a fresh one.
                    _triggers3D[key] = (cc, other);
                    if (!_previous3D.ContainsKey(key))
                    {
                        Deliver(Moment.Enter3D, other, cc);
                        Deliver(Moment.Enter3D, cc, other);
                    }
                }
            }
        }
    }

    private enum Moment
    {
        Stay2D,
        Exit2D,
        Enter3D,
    }

    // Each script on the collider's object hears of the contact with the other collider.
    private void Deliver(Moment moment, Collider self, Collider other)
    {
        // A script called earlier in the same step may have destroyed this object.
        if (self.Object.IsDestroyed)
        {
            return;
        }

        var parts = self.Object.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Script s || !s.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (moment)
                {
                    case Moment.Stay2D:
                        s.OnTriggerStay2D(other);
                        break;
                    case Moment.Exit2D:
                        s.OnTriggerExit2D(other);
                        break;
                    default:
                        s.OnTriggerEnter(other);
                        break;
                }
            }
            catch (Exception e)
            {
                // The loop goes on to the next part after the report.
                _engine.ReportScriptError(s, moment.ToString(), e);
            }
        }
    }

    /// <summary>
    /// The smaller id fills the upper 32 bits, so ids 7 and 3 give (3 &lt;&lt; 32) | 7 =
    /// 12884901895 in either order. The uint cast keeps sign bits of the lower half out of the
    /// upper one.
    /// </summary>
    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
