/*
 * Runs one emitter on a fixed array of particle structs and exposes the living ones as a span for
 * drawing. Attaching registers it with the particle system, and starting it sizes the array,
 * reseeds the random source, rewinds the cycle clock and fires the bursts due at once. After that,
 * each Advance moves and ages the living particles before emitting new ones. Simulation and
 * emission share the live count, so a death frees room for a birth in the same step. Emission can
 * end while simulation goes on, which lets the last particles fade out.
 */
using System.Numerics;

namespace TofiAR.Platform;

/// <summary>
/// A particle effect on its object, simulated on the CPU in game time. Play, clear and stop act on
/// child effects too. After <see cref="StopEmitting"/> live particles live out their lifetime.
/// </summary>
public class ParticleEffect : Part
{
    private Particle[] _particles = [];
    /// <summary>
    /// The living particles fill slots 0 to _count - 1; what lies beyond is stale and gets
    /// overwritten.
    /// </summary>
    private int _count;
    private EffectDefinition? _definition;
    private SeededRandom _random;
    private float _cycleTime;
    /// <summary>
    /// Fraction of a particle owed from earlier steps, below 1 between steps for a rate of 0 or
    /// more, so low rates still emit at high frame rates.
    /// </summary>
    private float _emitDebt;
    private int _nextBurst;
    /// <summary>
    /// The active state last seen, compared in Advance to notice the object being switched on.
    /// </summary>
    private bool _wasActive;

    /// <summary>The effect definition's name in the content folder.</summary>
    public string Effect = "";

    /// <summary>
    /// Applies each time the effect turns active, not only the first time.
    /// </summary>
    public bool PlayOnAwake;

    /// <summary>Overrides the definition's seed when not 0.</summary>
    public int Seed;

    /// <summary>
    /// Sizes, speeds and gravity follow the object's scale (a local effect's motion already does), so
    /// an effect made for one scene serves a miniature of it; off, the definition's world units hold.
    /// </summary>
    public bool ScaleWithObject;

    public virtual bool IsEmitting { get; protected set; }

    /// <summary>Emitting, or with particles still alive, here or in a child effect.</summary>
    public bool IsAlive
    {
        get
        {
            foreach (var e in Object.GetPartsInChildren<ParticleEffect>())
            {
                if (e.IsEmitting || e._count > 0)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Live particles of this effect alone.</summary>
    public int ParticleCount => _count;

    /// <summary>
    /// A view of the live array, not a copy: read it before the next step, which may move particles
    /// between slots.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The definition in use: set by code, or found by <see cref="Effect"/>.</summary>
    public EffectDefinition? Definition
    {
        get
        {
            if (_definition == null && Effect.Length > 0 && Object.Engine is { } engine)
            {
                // While the name stays unknown nothing is cached, so each read looks again; the
                // log key keeps the warning to one.
                _definition = engine.Assets.Effect(Effect);
                if (_definition == null)
                {
                    engine.Log.Once($"fx:{Transform.Path}:{Effect}", LogLevel.Warning, $"ParticleEffect on '{Transform.Path}' names unknown effect '{Effect}'");
                }
            }

            return _definition;
        }
        set
        {
            // Drops the living particles, which were born under the old definition. Capacity, seed
            // and cycle clock follow the new one only at the next Begin. Setting null makes the
            // next read look up Effect again.
            _definition = value;
            _count = 0;
        }
    }

    /// <summary>Starts emitting, child effects included.</summary>
    public virtual void Play()
    {
        Object.Engine?.Trace.Record(TraceKind.Particles, Object, Effect);
        foreach (var e in Object.GetPartsInChildren<ParticleEffect>())
        {
            e.Begin();
        }
    }

    /// <summary>Removes every live particle at once, child effects included.</summary>
    public virtual void Clear()
    {
        foreach (var e in Object.GetPartsInChildren<ParticleEffect>())
        {
            e._count = 0;
        }
    }

    /// <summary>Stops emitting; live particles live out their lifetime.</summary>
    public virtual void StopEmitting()
    {
        foreach (var e in Object.GetPartsInChildren<ParticleEffect>())
        {
            e.IsEmitting = false;
        }
    }

    /// <summary>One step of game time: emits, moves, ages and ends particles.</summary>
    internal void Advance(float dt)
    {
        var active = IsActiveAndEnabled;
        if (active != _wasActive)
        {
            _wasActive = active;
            if (active && PlayOnAwake)
            {
                Begin();
            }
        }

        // Placed after the activation check, so a step of zero time can still start the effect.
        // While inactive, particles freeze rather than age.
        if (!active || dt <= 0)
        {
            return;
        }

        var def = Definition;
        if (def == null)
        {
            return;
        }

        // Moving comes first so that particles born in this step are first shown at their birth
        // position with age 0.
        Simulate(def, dt);
        if (IsEmitting)
        {
            Emit(def, dt);
        }
    }

    protected internal override void OnAttachedToEngine(Engine engine)
    {
        engine.Service<ParticleSystem>().Register(this);
        // Recorded here so the first Advance does not see a change and begin a second time.
        _wasActive = IsActiveAndEnabled;
        if (_wasActive && PlayOnAwake)
        {
            Begin();
        }
    }

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<ParticleSystem>()?.Unregister(this);

    private void Begin()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        // An effect the library does not know emits nothing but still reports emitting until stopped.
        IsEmitting = true;
        var def = Definition;
        if (def == null)
        {
            return;
        }

        // Living particles survive a replay and count against the new capacity; shrinking cuts off
        // those in the highest slots.
        if (_particles.Length != def.MaxParticles)
        {
            Array.Resize(ref _particles, def.MaxParticles);
            _count = Math.Min(_count, def.MaxParticles);
        }

        _random = new SeededRandom(Seed != 0 ? Seed : def.Seed);
        _cycleTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        IsEmitting = true;
        // Bursts at time 0 appear with the play, not a frame later.
        Emit(def, 0);
    }

    private void Simulate(EffectDefinition def, float dt)
    {
        var g = (def.Gravity.Length == 3 ? new Vector3(def.Gravity[0], def.Gravity[1], def.Gravity[2]) : Vector3.Zero) * (def.Local ? 1f : Scale());
        // Raising to the power dt makes drag independent of the frame rate: with Drag 0.5, two
        // steps of 0.5 s keep 0.707 each, together the same 0.5 as one step of 1 s.
        var keep = def.Drag >= 1f ? 1f : MathF.Pow(MathF.Max(def.Drag, 0f), dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last living particle fills the gap, and i stays put so that one is processed
                // too. Slot order is therefore not birth order.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + (g * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var life = p.LifeFraction;
            p.Size = p.StartSize * Curve(def.SizeOverLife, life);
            p.Color = def.ColorOverLife.Count == 0 ? p.StartColor : Multiply(p.StartColor, ColorCurve(def.ColorOverLife, life));
            i++;
        }
    }

    private void Emit(EffectDefinition def, float dt)
    {
        _cycleTime += dt;
        _emitDebt += def.Rate * dt;
        // With Rate 10 and steps of 0.0625 s, the debt is 0.625 and nothing is born; the next step
        // reaches 1.25, one is born and 0.25 carries over.
        var n = (int)_emitDebt;
        _emitDebt -= n;
        var bursts = def.Bursts;
        // Stops at the first burst not yet due, so bursts must be sorted by time.
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycleTime)
        {
            n += bursts[_nextBurst].Count;
            _nextBurst++;
        }

        if (n > 0)
        {
            var world = Transform.LocalToWorld;
            var scale = Scale();
            // Births that find the array full are dropped, not postponed, since their debt is
            // already paid.
            for (var k = 0; k < n && _count < _particles.Length; k++)
            {
                Spawn(def, world, scale);
            }
        }

        if (_cycleTime >= def.Duration)
        {
            if (def.Loop)
            {
                // Subtracting keeps the overshoot, so cycles do not drift: 1.03 with Duration 1
                // continues at 0.03. Bursts at time 0 of the new cycle fire on the next step.
                _cycleTime -= def.Duration;
                _nextBurst = 0;
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    private float Scale()
    {
        if (!ScaleWithObject)
        {
            return 1f;
        }

        // One factor for all axes, mirrored ones included: a scale of (2, -2, 5) gives 3.
        var s = Vector3.Abs(Transform.LossyScale);
        return (s.X + s.Y + s.Z) / 3f;
    }

    /// <summary>
    /// Needs a free slot, which Emit checks. The order of random draws is part of what a seed
    /// produces, so adding or moving one changes existing effects.
    /// </summary>
    private void Spawn(EffectDefinition def, Matrix4x4 world, float scale)
    {
        Vector3 local;
        Vector3 direction;
        switch (def.Shape)
        {
            case EmitterShape.Sphere:
                direction = _random.OnSphere();
                // The cube root fills the volume evenly: a draw of 0.125 lands at half the radius,
                // which encloses an eighth of the sphere.
                local = direction * def.Radius * MathF.Cbrt(_random.Next());
                break;
            case EmitterShape.Point:
                direction = _random.OnSphere();
                local = Vector3.Zero;
                break;
            default:
                {
                    var spread = def.Angle * MathF.PI / 180f * MathF.Sqrt(_random.Next());
                    var around = _random.Next() * 2f * MathF.PI;
                    var (ss, sc) = MathF.SinCos(spread);
                    var (asin, acos) = MathF.SinCos(around);
                    direction = new Vector3(ss * acos, sc, ss * asin);
                    // The square root spreads births evenly over the base disc. Sharing the angle
                    // with the direction makes each particle lean outwards from where it starts.
                    var r = def.Radius * MathF.Sqrt(_random.Next());
                    local = new Vector3(r * acos, 0, r * asin);
                    break;
                }
        }

        ref var p = ref _particles[_count++];
        p.Position = def.Local ? local : Vector3.Transform(local, world);
        // Normalizing strips the object's scale from the direction, so only the scale argument
        // affects world speed.
        p.Velocity = (def.Local ? direction : Vector3.Normalize(Vector3.TransformNormal(direction, world)) * scale) * _random.Range(def.Speed);
        p.Age = 0;
        p.Lifetime = _random.Range(def.Lifetime);
        p.StartSize = _random.Range(def.Size) * scale;
        p.Size = p.StartSize * Curve(def.SizeOverLife, 0);
        var c = def.Colors[def.Colors.Count == 1 ? 0 : Math.Min((int)(_random.Next() * def.Colors.Count), def.Colors.Count - 1)];
        p.StartColor = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        p.Color = def.ColorOverLife.Count == 0 ? p.StartColor : Multiply(p.StartColor, ColorCurve(def.ColorOverLife, 0));
        p.Spin = _random.Range(def.Spin);
        p.Rotation = _random.Next() * 360f;
    }

    /// <summary>
    /// Holds the first and last values outside the keys, and gives the neutral factor 1 without
    /// keys. Keys [0, 1] and [1, 0] at t 0.25 give 0.75.
    /// </summary>
    private static float Curve(List<float[]> keys, float t)
    {
        if (keys.Count == 0)
        {
            return 1f;
        }

        if (t <= keys[0][0])
        {
            return keys[0][1];
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i][0])
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b[0] - a[0];
                return span <= 0 ? b[1] : a[1] + ((b[1] - a[1]) * (t - a[0]) / span);
            }
        }

        return keys[^1][1];
    }

    /// <summary>
    /// Needs at least one key; both callers test for an empty list first.
    /// </summary>
    private static Color ColorCurve(List<float[]> keys, float t)
    {
        if (t <= keys[0][0])
        {
            return At(keys[0]);
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i][0])
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b[0] - a[0];
                return span <= 0 ? At(b) : Color.Lerp(At(a), At(b), (t - a[0]) / span);
            }
        }

        return At(keys[^1]);

        static Color At(float[] k) => new(k[1], k[2], k[3], k[4]);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
