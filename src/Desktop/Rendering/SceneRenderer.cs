using System.Numerics;
using Raylib_cs;
using TofiAR.Platform;
using Camera = TofiAR.Platform.Camera;
using Color = TofiAR.Platform.Color;

namespace TofiAR.Desktop;

/// <summary>
/// Draws the 3D world of the engine's live objects: each enabled camera in depth order, the
/// camera picture behind AR scenes, lit meshes, then the camera-facing particles.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCameraBackground = new(0.53f, 0.81f, 0.92f);

    private readonly Engine _engine;
    private readonly CameraSystem _cameras;
    private readonly ParticleDrawer _particles;
    private readonly GpuAssets _assets;
    private readonly ToyShader _shader;
    private readonly CameraBackground _background = new();
    private readonly List<Renderer> _opaque = [];
    private readonly List<(Renderer Renderer, float Depth)> _transparent = [];
    private readonly List<(SpriteRenderer Sprite, float Depth)> _sprites = [];
    private Material _material;
    private Material _unlit;

    public SceneRenderer(Engine engine, GpuAssets assets)
    {
        _engine = engine;
        _assets = assets;
        _cameras = engine.Service<CameraSystem>();
        _particles = new ParticleDrawer(engine, assets);
        _shader = new ToyShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _unlit = Raylib.LoadMaterialDefault();
    }

    /// <summary>The picture behind AR scenes, when a camera is in use.</summary>
    public ICameraFeed? Feed { get; set; }

    /// <summary>Shows the camera picture even in scenes without image targets (benchmarks, checks).</summary>
    public bool AlwaysShowFeed { get; set; }

    /// <summary>Meshes drawn in the last frame, for the benchmark and the trace.</summary>
    public int DrawnMeshes { get; private set; }

    public int DrawnParticles { get; private set; }

    public bool IsArView => Feed?.Latest != null && (AlwaysShowFeed || _engine.Tracker.Targets.Count > 0);

    public void Draw(int width, int height)
    {
        DrawnMeshes = 0;
        DrawnParticles = 0;
        var cameras = _cameras.Active();
        var ar = IsArView;
        Raylib.ClearBackground(Colors.ToRaylib(cameras.Count > 0 ? cameras[0].Background : NoCameraBackground));
        if (ar)
        {
            _background.Draw(Feed!, width, height);
        }

        var main = _cameras.Main ?? cameras.LastOrDefault();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (i > 0)
            {
                // A later camera draws over the earlier picture but not behind its depths.
                Rlgl.DrawRenderBatchActive();
                NativeGl.ClearDepth();
            }

            var projection = ar && camera == main
                ? GlMath.FromIntrinsics(Feed!.Intrinsics, width, height, camera.NearClipPlane, camera.FarClipPlane)
                : Projection(camera, width / (float)height);
            DrawFrom(camera, projection);
        }
    }

    public static Matrix4x4 Projection(Camera camera, float aspect) => camera.Orthographic
        ? GlMath.Orthographic(camera.OrthographicSize, aspect, camera.NearClipPlane, camera.FarClipPlane)
        : GlMath.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);

    private void DrawFrom(Camera camera, Matrix4x4 projection)
    {
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        // The 3D mode keeps the 2D matrices on its stack; ours replace what it set up.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(GlMath.View(position, rotation));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _shader.SetViewPosition(GlMath.ToWindowWorld(position));

        CollectRenderers(position, camera.Transform.Forward);
        foreach (var r in _opaque)
        {
            DrawRenderer(r);
        }

        Rlgl.DisableDepthMask();
        foreach (var (r, _) in _transparent)
        {
            DrawRenderer(r);
        }

        // Flat pictures write no depth, so among themselves their sorting order decides (a held
        // puzzle piece on top); the lit world's depths still hide what lies behind it.
        foreach (var (sprite, _) in _sprites)
        {
            DrawRenderer(sprite, _unlit);
        }

        _particles.Draw(rotation);
        DrawnParticles += _particles.DrawnParticles;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void CollectRenderers(Vector3 eye, Vector3 forward)
    {
        _opaque.Clear();
        _transparent.Clear();
        _sprites.Clear();
        foreach (var r in _engine.FindParts<Renderer>())
        {
            if (!r.IsActiveAndEnabled || (r.Mesh.Length == 0 && r.SharedMesh == null))
            {
                continue;
            }

            if (r is SpriteRenderer sprite)
            {
                _sprites.Add((sprite, Vector3.Dot(r.Transform.Position - eye, forward)));
            }
            else if (r.Tint.A < 0.999f)
            {
                _transparent.Add((r, Vector3.Dot(r.Transform.Position - eye, forward)));
            }
            else
            {
                _opaque.Add(r);
            }
        }

        _transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        _sprites.Sort(static (a, b) => a.Sprite.SortingOrder != b.Sprite.SortingOrder ? a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder) : b.Depth.CompareTo(a.Depth));
    }

    private void DrawRenderer(Renderer r) => DrawRenderer(r, _material);

    private unsafe void DrawRenderer(Renderer r, Material material)
    {
        var mesh = r.ResolveMesh(_engine.Assets);
        if (mesh == null)
        {
            _engine.Log.Once($"mesh:{r.Mesh}", LogLevel.Warning, $"Renderer on '{r.Transform.Path}': no mesh named '{r.Mesh}'; it draws nothing");
            return;
        }

        var gpu = _assets.Mesh(mesh);
        if (r is SkinnedRenderer skinned && mesh.BlendShapes.Count > 0)
        {
            Deform(mesh, skinned);
        }

        var map = material.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = Colors.ToRaylib(r.Tint);
        var texture = r.SharedTexture ?? (r.Texture.Length > 0 ? _engine.Assets.Texture(r.Texture) : null);
        if (texture == null && r.Texture.Length > 0)
        {
            _engine.Log.Once($"texture:{r.Texture}", LogLevel.Warning, $"Renderer on '{r.Transform.Path}': no texture named '{r.Texture}'");
        }

        map->Texture = texture != null ? _assets.Texture(texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawMesh(gpu, material, GlMath.Model(r.Transform.LocalToWorld));
        DrawnMeshes++;
    }

    // Several renderers may share a mesh with different weights, so each sends its own shape just before it draws.
    private System.Numerics.Vector3[] _deformed = [];

    private void Deform(TofiAR.Platform.Mesh mesh, SkinnedRenderer skinned)
    {
        if (_deformed.Length < mesh.Vertices.Length)
        {
            _deformed = new System.Numerics.Vector3[mesh.Vertices.Length];
        }

        var into = _deformed.AsSpan(0, mesh.Vertices.Length);
        mesh.Deform(skinned.BlendShapeWeights, into);
        _assets.UpdateVertices(mesh, into);
    }

    public void Dispose()
    {
        _background.Dispose();
        _shader.Dispose();
    }
}
