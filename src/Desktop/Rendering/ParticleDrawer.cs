/*
 * Turns each active effect's particles into textured quads through the immediate-mode batch. Draw
 * computes the camera's right and up axes once, then brackets each effect's quads between Begin,
 * which selects picture and blending, and End, which flushes them. WarmUp takes the same route
 * with a single quad of no area. Both leave alpha blending and depth writing switched on for
 * whatever is drawn next.
 */
using System.Numerics;
using Raylib_cs;
using TofiAR.Platform;
using PlatformImage = TofiAR.Platform.Image;

namespace TofiAR.Desktop;

/// <summary>
/// Draws live particles as quads that face the camera, with the effect's texture or a soft dot,
/// blended over the scene or, for twinkles, adding light. They test depth but do not write it.
/// </summary>
internal sealed class ParticleDrawer
{
    private const int DotSize = 64;

    private readonly Engine _engine;
    private readonly GpuAssets _assets;
    private readonly PlatformImage _dot = SoftDot(DotSize);

    public ParticleDrawer(Engine engine, GpuAssets assets)
    {
        _engine = engine;
        _assets = assets;
    }

    public int DrawnParticles { get; private set; }

    /// <summary>The share of each effect's particles drawn, evenly spread (the quality level's budget).</summary>
    public float Share { get; set; } = 1f;

    public void Draw(Quaternion cameraRotation)
    {
        DrawnParticles = 0;
        // The axes are rotated in the engine's space and then converted, as the particle centres
        // are, so the quads are built wholly in window space.
        var right = GlMath.ToWindowWorld(Vector3.Transform(Vector3.UnitX, cameraRotation));
        var up = GlMath.ToWindowWorld(Vector3.Transform(Vector3.UnitY, cameraRotation));
        Rlgl.DisableDepthMask();
        foreach (var effect in _engine.Service<ParticleSystem>().Effects)
        {
            if (effect == null || !effect.IsActiveAndEnabled || effect.ParticleCount == 0 || effect.Definition is not { } def)
            {
                continue;
            }

            // Local effects store positions relative to their object and follow it; the others
            // already hold world positions.
            var local = def.Local ? effect.Transform.LocalToWorld : Matrix4x4.Identity;
            Begin(def);
            var budget = 0f;
            foreach (ref readonly var p in effect.Particles)
            {
                // The budget gains Share per particle and one is drawn when it reaches 1: at 0.25
                // the fourth, eighth and so on are drawn, at 1 all, at 0 none. It restarts for
                // each effect.
                budget += Share;
                if (budget < 1f)
                {
                    continue;
                }

                budget -= 1f;
                var centre = GlMath.ToWindowWorld(def.Local ? Vector3.Transform(p.Position, local) : p.Position);
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                var half = p.Size / 2f;
                // Rotation turns the two axes within the camera's plane, so the quad still faces
                // the camera. At 90 degrees r points along up and u along minus right, each half
                // the particle's size long.
                var r = ((right * cos) + (up * sin)) * half;
                var u = ((up * cos) - (right * sin)) * half;
                var c = Colors.ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r + u, 0, 0);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                DrawnParticles++;
            }

            End();
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Makes an effect's picture and draws one particle of it where the view in force puts the origin.</summary>
    public void WarmUp(EffectDefinition def)
    {
        Rlgl.DisableDepthMask();
        Begin(def);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(Vector3.Zero, 0, 0);
        Corner(Vector3.Zero, 0, 1);
        Corner(Vector3.Zero, 1, 1);
        Corner(Vector3.Zero, 1, 0);
        End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private void Begin(EffectDefinition def)
    {
        var picture = def.Texture.Length > 0 ? _engine.Assets.Texture(def.Texture) : null;
        // An effect without a texture name, or whose picture is not found, uses the soft dot.
        var texture = _assets.Texture(picture ?? _dot);
        // Vertices already batched are drawn before the blend mode changes beneath them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(def.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void End()
    {
        Rlgl.End();
        // Flushing here draws the quads while this effect's blending and the disabled depth mask
        // still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A white disc that fades to clear at its rim.</summary>
    internal static PlatformImage SoftDot(int size)
    {
        var image = new PlatformImage(size, size);
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the radius: for size 64 the centre is
                // 31.5 and the radius 32. Corner pixels exceed 1 and are clamped to clear.
                var d = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre))) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                // The smoothstep curve flattens the fade at centre and rim; halfway out, a = 0.5
                // gives 0.5 and an alpha byte of 127.
                image.SetPixel(x, y, 255, 255, 255, (byte)(a * a * (3 - (2 * a)) * 255));
            }
        }

        return image;
    }
}
