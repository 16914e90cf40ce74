using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// The particle effects. Sizes are world units of the scene that uses them: the AR effects are
/// made for a book page about 0.2 wide (the lesson scenes measure in metres), the garden's for a
/// character about one unit tall.
/// </summary>
public static class Effects
{
    private static readonly List<float[]> Confetti =
    [
        [1f, 0.36f, 0.42f, 1f], [1f, 0.78f, 0.25f, 1f], [0.36f, 0.78f, 0.45f, 1f], [0.33f, 0.62f, 1f, 1f], [0.76f, 0.5f, 1f, 1f], [1f, 0.55f, 0.8f, 1f],
    ];

    public static IEnumerable<EffectDefinition> All()
    {
        // A field of soft dots rising off the page while it is being recognised.
        yield return new EffectDefinition
        {
            Name = "Particle_System_DOT",
            Duration = 1f,
            Loop = true,
            MaxParticles = 300,
            Rate = 70,
            Lifetime = [0.9f, 1.6f],
            Speed = [0.02f, 0.05f],
            Size = [0.003f, 0.007f],
            Gravity = [0, 0.015f, 0],
            Drag = 0.9f,
            Shape = EmitterShape.Cone,
            Angle = 12,
            Radius = 0.11f,
            Colors = [[1f, 1f, 1f, 0.9f], [0.7f, 0.92f, 1f, 0.9f], [1f, 0.95f, 0.7f, 0.9f]],
            SizeOverLife = [[0, 0.3f], [0.3f, 1f], [1, 0.6f]],
            ColorOverLife = [[0, 1, 1, 1, 0], [0.25f, 1, 1, 1, 1], [0.7f, 1, 1, 1, 0.8f], [1, 1, 1, 1, 0]],
            Seed = 11,
        };

        // Sparkles that swell and fade around the page, adding light.
        yield return new EffectDefinition
        {
            Name = "Particle_System_TWINKLE",
            Duration = 1f,
            Loop = true,
            MaxParticles = 120,
            Rate = 28,
            Lifetime = [0.5f, 1.0f],
            Speed = [0.005f, 0.02f],
            Size = [0.006f, 0.014f],
            Spin = [-90, 90],
            Shape = EmitterShape.Sphere,
            Radius = 0.1f,
            Colors = [[1f, 0.95f, 0.6f, 1f], [1f, 1f, 1f, 1f], [0.75f, 0.9f, 1f, 1f]],
            SizeOverLife = [[0, 0], [0.25f, 1f], [0.5f, 0.35f], [0.75f, 1f], [1, 0]],
            ColorOverLife = [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0.2f]],
            Additive = true,
            Seed = 12,
        };

        // The finish of the prayer quiz: one burst over the page, falling and fluttering.
        yield return new EffectDefinition
        {
            Name = "Confetti_VFX_3D",
            Duration = 3f,
            MaxParticles = 300,
            Bursts = [new Burst { Time = 0, Count = 140 }, new Burst { Time = 0.25f, Count = 60 }],
            Lifetime = [1.8f, 2.8f],
            Speed = [0.35f, 0.7f],
            Size = [0.005f, 0.009f],
            Spin = [-360, 360],
            Gravity = [0, -0.45f, 0],
            Drag = 0.35f,
            Shape = EmitterShape.Cone,
            Angle = 38,
            Radius = 0.02f,
            Colors = Confetti,
            ColorOverLife = [[0, 1, 1, 1, 1], [0.8f, 1, 1, 1, 1], [1, 1, 1, 1, 0]],
            Seed = 13,
        };

        // The garden's and the puzzle's finish: a bigger burst for a scene measured in character heights.
        yield return new EffectDefinition
        {
            Name = "Confetti_VFX",
            Duration = 3f,
            MaxParticles = 400,
            Bursts = [new Burst { Time = 0, Count = 180 }, new Burst { Time = 0.3f, Count = 80 }],
            Lifetime = [2f, 3f],
            Speed = [3f, 5.5f],
            Size = [0.05f, 0.09f],
            Spin = [-360, 360],
            Gravity = [0, -4f, 0],
            Drag = 0.3f,
            Shape = EmitterShape.Cone,
            Angle = 40,
            Radius = 0.2f,
            Colors = Confetti,
            ColorOverLife = [[0, 1, 1, 1, 1], [0.8f, 1, 1, 1, 1], [1, 1, 1, 1, 0]],
            Seed = 14,
        };

        // The pop of a puzzle piece landing in its slot: a quick ring of bright dots.
        yield return new EffectDefinition
        {
            Name = "Pop_VFX",
            Duration = 0.5f,
            MaxParticles = 40,
            Bursts = [new Burst { Time = 0, Count = 18 }],
            Lifetime = [0.25f, 0.45f],
            Speed = [0.8f, 1.4f],
            Size = [0.05f, 0.09f],
            Drag = 0.05f,
            Shape = EmitterShape.Point,
            Colors = [[1f, 0.9f, 0.4f, 1f], [1f, 1f, 1f, 1f], [1f, 0.6f, 0.75f, 1f]],
            SizeOverLife = [[0, 1f], [1, 0.1f]],
            ColorOverLife = [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]],
            Additive = true,
            Seed = 15,
        };

        // Little puffs at the feet while a character walks in the garden.
        yield return new EffectDefinition
        {
            Name = "Debu_Jalan",
            Duration = 1f,
            Loop = true,
            MaxParticles = 60,
            Rate = 14,
            Lifetime = [0.5f, 0.9f],
            Speed = [0.1f, 0.3f],
            Size = [0.05f, 0.09f],
            Gravity = [0, 0.15f, 0],
            Drag = 0.4f,
            Shape = EmitterShape.Cone,
            Angle = 65,
            Radius = 0.08f,
            Colors = [[0.82f, 0.74f, 0.6f, 0.55f], [0.76f, 0.69f, 0.56f, 0.5f]],
            SizeOverLife = [[0, 0.5f], [1, 1.6f]],
            ColorOverLife = [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]],
            Seed = 16,
        };
    }
}
