/*
 * Exercises particle effects from their JSON text, through ReadEffect, to the live particles they
 * emit. The Effect helper registers the text with a fresh host and adds a part that names it, but
 * nothing is emitted until a test calls Play. The host then advances in frames of 0.05 s, so
 * counts and ages can be worked out from the rate, bursts and lifetimes. The last tests cover a
 * name with no effect behind it and text that must be refused.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

public class ParticleTests
{
    /// <summary>
    /// The fixed lifetime of 1 s makes counts predictable: 20 from the burst at time 0 plus 100 a
    /// second, until the first ones die.
    /// </summary>
    private const string Confetti = """
        {
          "name": "Confetti", "duration": 1, "loop": true, "maxParticles": 500,
          "rate": 100, "bursts": [ { "time": 0, "count": 20 } ],
          "lifetime": [1, 1], "speed": [1, 3], "size": [0.1, 0.2], "gravity": [0, -9.8, 0],
          "colorOverLife": [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]], "sizeOverLife": [[0, 1], [1, 0.5]],
          "texture": "spark", "additive": true, "seed": 3
        }
        """;

    private static (HeadlessHost Host, ParticleEffect Effect) Effect(string json = Confetti)
    {
        var host = new HeadlessHost(frameDelta: 0.05);
        // The part below finds the effect by the name "Confetti", so JSON passed in place of the
        // default must keep that name.
        host.Engine.Assets.AddEffect(ContentLibrary.ReadEffect(json, "test"));
        var fx = host.Engine.CreateObject("Confetti").AddPart(new ParticleEffect { Effect = "Confetti" });
        return (host, fx);
    }

    [Fact]
    public void Clear_empties_at_once_while_stop_emitting_lets_particles_fade_out()
    {
        var (host, fx) = Effect();
        fx.Play();
        // Play itself emits the burst at time 0, before any frame has run.
        Assert.Equal(20, fx.ParticleCount);
        host.RunFor(0.5);
        // Half a second adds about 50 to the burst of 20 and nothing has reached the age of 1 s,
        // so about 70 are alive.
        Assert.InRange(fx.ParticleCount, 60, 75);

        fx.StopEmitting();
        var before = fx.ParticleCount;
        host.Step();
        Assert.False(fx.IsEmitting);
        Assert.InRange(fx.ParticleCount, 1, before);
        Assert.True(fx.IsAlive);
        var fading = fx.Particles[0].Color.A;
        Assert.InRange(fading, 0f, 0.99f);
        // Slightly more than a full lifetime, so that even the last particle emitted has died.
        host.RunFor(1.01);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);

        fx.Play();
        host.RunFor(0.3);
        Assert.True(fx.ParticleCount > 0);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        // Clear removes the particles only; emission goes on.
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var (hostA, a) = Effect();
        var (hostB, b) = Effect();
        a.Play();
        b.Play();
        hostA.RunFor(0.7);
        hostB.RunFor(0.7);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());

        var (hostC, c) = Effect();
        // This overrides the seed 3 from the JSON and has to be set before Play emits the burst.
        c.Seed = 99;
        c.Play();
        hostC.RunFor(0.7);
        Assert.NotEqual(a.Particles[0].Velocity, c.Particles[0].Velocity);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_age_through_their_curves()
    {
        var (host, fx) = Effect();
        fx.Play();
        host.Step();
        var p = fx.Particles[0];
        host.RunFor(0.5);
        // The particle is found again by its start values, not by index. Lifetimes are all 1 here,
        // so the start size is what tells particles apart.
        var later = fx.Particles.ToArray().First(q => q.StartSize == p.StartSize && q.Lifetime == p.Lifetime);
        Assert.True(later.Velocity.Y < p.Velocity.Y);
        Assert.True(later.Size < p.Size);
        Assert.True(later.Color.A < p.Color.A);
    }

    [Fact]
    public void Play_clear_and_stop_reach_child_effects_and_a_one_cycle_effect_ends_by_itself()
    {
        var (host, parent) = Effect("""{ "name": "Confetti", "duration": 0.5, "bursts": [ { "time": 0, "count": 5 } ], "lifetime": [2, 2] }""");
        var child = parent.Object.AddChild("Sparks").AddPart(new ParticleEffect { Effect = "Confetti" });

        parent.Play();
        Assert.Equal(5, child.ParticleCount);
        // 0.6 s is past the 0.5 s duration but short of the 2 s lifetime, so emission is over
        // while the particles still live.
        host.RunFor(0.6);
        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        Assert.True(parent.IsAlive);

        parent.Play();
        parent.StopEmitting();
        Assert.False(child.IsEmitting);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive);
    }

    [Fact]
    public void Particles_start_at_the_effects_world_position()
    {
        // Zero speed, a point shape and no gravity keep each particle where it was born, so
        // positions can be compared exactly.
        var (host, fx) = Effect("""{ "name": "Confetti", "bursts": [ { "time": 0, "count": 10 } ], "speed": [0, 0], "shape": "point" }""");
        fx.Transform.Position = new Vector3(3, 4, 5);
        fx.Play();
        host.Step();
        foreach (var p in fx.Particles)
        {
            Assert.Equal(new Vector3(3, 4, 5), p.Position);
        }
    }

    [Fact]
    public void An_unknown_effect_emits_nothing_but_reports_emitting_until_stopped()
    {
        var host = new HeadlessHost();
        var fx = host.Engine.CreateObject("Sparks").AddPart(new ParticleEffect { Effect = "Nope" });
        fx.Play();
        host.RunFor(1);
        Assert.True(fx.IsEmitting);
        Assert.Equal(0, fx.ParticleCount);
        fx.StopEmitting();
        Assert.False(fx.IsAlive);
        Assert.Single(host.Engine.Log.Texts, t => t.Contains("unknown effect 'Nope'"));
    }

    /// <summary>
    /// Each case breaks one rule: a lifetime that may be 0, a range with its ends swapped, two
    /// numbers where gravity takes three, a colour key of three numbers instead of five, bursts out
    /// of time order, and text in place of a number.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "lifetime": [0, 1] }""", "lifetime")]
    [InlineData("""{ "name": "x", "speed": [3, 1] }""", "speed")]
    [InlineData("""{ "name": "x", "gravity": [0, 1] }""", "gravity")]
    [InlineData("""{ "name": "x", "colorOverLife": [[0, 1, 1]] }""", "colorOverLife")]
    [InlineData("""{ "name": "x", "bursts": [ { "time": 1, "count": 1 }, { "time": 0, "count": 1 } ] }""", "bursts")]
    [InlineData("""{ "name": "x", "rate": "many" }""", "rate")]
    public void Malformed_effect_files_fail_naming_the_field(string json, string field)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentLibrary.ReadEffect(json, "bad.effect.json"));
        Assert.Contains(field, e.Message);
    }
}
