using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

internal sealed partial class SceneRenderer
{
    // Radii in pixels at which the coarser copies of a round part or a costume piece are drawn.
    private static readonly float[] CopyRadii = [4096, 1024, 512, 256, 128, 64, 32, 16, 8, 4, 2];

    private RenderTexture2D _warmTarget;

    /// <summary>
    /// The steps that draw what a scene about to open shows once, the way its frames will draw it, each
    /// piece on one point: its pictures and meshes uploaded, the batch's buffers made and the programs of
    /// each kind of draw compiled for the picture the level in force draws into.
    /// </summary>
    public IEnumerable<string> WarmUp(WarmUpPlan plan)
    {
        foreach (var picture in plan.Meshes.Select(Picture).Concat(plan.Sprites.Select(Picture)).OfType<TofiAR.Platform.Image>().Distinct())
        {
            _assets.Texture(picture);
            yield return "picture";
        }

        if ((plan.ShowsCameraPicture || AlwaysShowFeed) && Feed?.Latest != null)
        {
            OnePointDraws(world: false, () => _background.Draw(Feed, 0, 0));
            yield return "camera picture";
        }

        // The small opaque meshes in one go, as a frame batches them; then each other opaque mesh and
        // each coarser copy of it drawn on its own, the meshes seen through and the flat pictures.
        var batched = new List<(Renderer, TofiAR.Platform.Mesh?, float)>();
        var alone = new List<(Renderer, TofiAR.Platform.Mesh?, float)>();
        var seeThrough = new List<Renderer>();
        var copies = new HashSet<TofiAR.Platform.Mesh>();
        foreach (var r in plan.Meshes)
        {
            if (r.ResolveMesh(_engine.Assets) is not { } mesh)
            {
                continue;
            }

            if (r.Tint.A < 0.999f)
            {
                seeThrough.Add(r);
                continue;
            }

            var inBatch = false;
            foreach (var radius in CopyRadii)
            {
                var drawn = r is SkinnedRenderer ? mesh : _detail.For(mesh, radius, Quality.DetailTolerancePixels);
                if (!IsBatched(r, drawn))
                {
                    if (copies.Add(drawn))
                    {
                        alone.Add((r, mesh, radius));
                    }
                }
                else if (!inBatch)
                {
                    batched.Add((r, mesh, radius));
                    inBatch = true;
                }
            }
        }

        // One mesh first, which has the programs compiled, then all, which fill the batch's buffers:
        // two steps of about half as long as the one would be.
        OnePointDraws(world: true, () => Collected(batched.Take(1).ToList(), [], []));
        yield return "batch program";
        OnePointDraws(world: true, () => Collected(batched, [], []));
        yield return "batch";
        foreach (var piece in alone)
        {
            OnePointDraws(world: true, () => Collected([piece], [], []));
            yield return "mesh";
        }

        foreach (var r in seeThrough)
        {
            OnePointDraws(world: true, () => Collected([], [(r, 0f)], []));
            yield return "mesh seen through";
        }

        foreach (var sprite in plan.Sprites)
        {
            OnePointDraws(world: true, () => Collected([], [], [(sprite, 0f)]));
            yield return "flat picture";
        }

        foreach (var effect in plan.Effects)
        {
            if (_engine.Assets.Effect(effect.Effect) is { } definition)
            {
                OnePointDraws(world: true, () => _particles.WarmUp(definition));
                yield return "effect";
            }
        }
    }

    private TofiAR.Platform.Image? Picture(Renderer r) => r.SharedTexture ?? (r.Texture.Length > 0 ? _engine.Assets.Texture(r.Texture) : null);

    /// <summary>Draws the collected pieces as a frame does (the counters of the last frame kept).</summary>
    private void Collected(List<(Renderer, TofiAR.Platform.Mesh?, float)> opaque, List<(Renderer, float)> transparent, List<(SpriteRenderer, float)> sprites)
    {
        var counters = (DrawnMeshes, DrawnTriangles, MeshDrawCalls);
        _opaque.Clear();
        _opaque.AddRange(opaque);
        _transparent.Clear();
        _transparent.AddRange(transparent);
        _sprites.Clear();
        _sprites.AddRange(sprites);
        DrawCollected();
        (DrawnMeshes, DrawnTriangles, MeshDrawCalls) = counters;
        _opaque.Clear();
        _transparent.Clear();
        _sprites.Clear();
    }

    /// <summary>
    /// Draws on one point into a picture of the kind the level in force draws the world into: the
    /// window at the window's size, else a small picture of the same format as the level's own; in
    /// the world's state (depth tested, both sides drawn) or, for the camera picture, flat.
    /// </summary>
    private void OnePointDraws(bool world, Action draw)
    {
        var own = Quality.RenderScale != 1f;
        if (own)
        {
            if (_warmTarget.Id == 0)
            {
                _warmTarget = Raylib.LoadRenderTexture(16, 16);
            }

            Raylib.BeginTextureMode(_warmTarget);
        }

        if (world)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
        }

        try
        {
            OnePointDraw.Run(draw);
        }
        finally
        {
            if (world)
            {
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableDepthTest();
            }

            if (own)
            {
                Raylib.EndTextureMode();
            }
        }
    }

    private void DisposeWarmUp()
    {
        if (_warmTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_warmTarget);
            _warmTarget = default;
        }
    }
}
