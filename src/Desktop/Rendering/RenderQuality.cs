using Raylib_cs;

namespace TofiAR.Desktop;

/// <summary>
/// What one of the engine's quality levels draws: the 3D picture's resolution against the window's
/// (above 1 it is drawn larger and scaled down, which smooths its edges), whether the rim light and
/// highlight are lit, the share of particles drawn, how far the outline of a small round part or
/// costume piece may stray (in the 3D picture's pixels), which picks their coarser copies, and how
/// pictures are filtered. The buttons and text are always drawn at full size.
/// </summary>
internal sealed record RenderQuality(float RenderScale, bool Rim, float ParticleShare, float DetailTolerancePixels, TextureFilter Filter)
{
    /// <summary>The six levels, lowest first: "Very Low", "Low", "Medium", "High", "Very High", "Ultra".</summary>
    public static readonly RenderQuality[] Levels =
    [
        new(0.5f, false, 0.25f, 2.0f, TextureFilter.Bilinear),
        new(0.67f, false, 0.5f, 1.25f, TextureFilter.Bilinear),
        new(0.83f, true, 0.75f, 0.8f, TextureFilter.Bilinear),
        new(1f, true, 1f, 0.5f, TextureFilter.Bilinear),
        new(1.5f, true, 1f, 0.35f, TextureFilter.Trilinear),
        new(2f, true, 1f, 0.25f, TextureFilter.Trilinear),
    ];

    /// <summary>The settings of a level; levels past either end of the table take the nearest end.</summary>
    public static RenderQuality Of(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
