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
internal sealed partial class SceneRenderer : IDisposable
{
    // Small meshes are batched: their draw call costs more than their vertices. A large one (a costume
    // piece of thousands of vertices) is cheaper drawn from its own buffers than placed on the CPU each frame.
    private const int BatchedVertices = 1200;

    private static readonly Color NoCameraBackground = new(0.53f, 0.81f, 0.92f);

    private readonly Engine _engine;
    private readonly CameraSystem _cameras;
    private readonly ParticleDrawer _particles;
    private readonly GpuAssets _assets;
    private readonly ToyShader _litShader;
    private readonly ToyShader _plainShader;
    private ToyShader _shader;
    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private int _drawn;
    private Scene? _drawnScene;
    private long _drawnFrame = -1;
    private readonly CameraBackground _background = new();
    private readonly List<(Renderer Renderer, TofiAR.Platform.Mesh? Mesh, float Pixels)> _opaque = [];
    private readonly List<(Renderer Renderer, float Depth)> _transparent = [];
    private readonly List<(SpriteRenderer Sprite, float Depth)> _sprites = [];
    private readonly MeshBatch _batch = new();
    private readonly MeshBatch _closed = new();
    private readonly FacingParts _facing = new();
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly PrimitiveDetail _detail;
    private readonly PartList<Renderer> _renderers;
    private readonly Vector4[] _planes = new Vector4[6];
    private Material _material;
    private Material _unlit;
    private Matrix4x4 _viewProjection;
    private float _pixelsPerUnit;
    private bool _orthographic;

    public SceneRenderer(Engine engine, GpuAssets assets)
    {
        _engine = engine;
        _assets = assets;
        _cameras = engine.Service<CameraSystem>();
        _particles = new ParticleDrawer(engine, assets);
        _detail = new PrimitiveDetail(engine.Assets);
        _renderers = engine.Service<RendererList>().Renderers;
        _litShader = new ToyShader(rim: true);
        _plainShader = new ToyShader(rim: false);
        _shader = _litShader;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _unlit = Raylib.LoadMaterialDefault();
    }

    /// <summary>What the quality level in force draws.</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.Of(3);

    public void Apply(RenderQuality quality)
    {
        Quality = quality;
        _shader = quality.Rim ? _litShader : _plainShader;
        _material.Shader = _shader.Shader;
        _particles.Share = quality.ParticleShare;
    }

    /// <summary>The picture behind AR scenes, when a camera is in use.</summary>
    public ICameraFeed? Feed { get; set; }

    /// <summary>On the loading thread: what the scene's first frame would otherwise make while drawing.</summary>
    public void Prepare(Scene scene) => _detail.Prepare(scene, mesh => _facing.Of(mesh));

    /// <summary>Shows the camera picture even in scenes without image targets (benchmarks, checks).</summary>
    public bool AlwaysShowFeed { get; set; }

    /// <summary>Meshes drawn in the last frame, for the benchmark and the trace.</summary>
    public int DrawnMeshes { get; private set; }

    public int DrawnParticles { get; private set; }

    public int DrawnTriangles { get; private set; }

    /// <summary>Draw calls the meshes took in the last frame (batched ones share a call).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>
    /// Needs a frame that has already arrived, so Draw may use Feed and its intrinsics without
    /// further null checks.
    /// </summary>
    public bool IsArView => Feed?.Latest != null && (AlwaysShowFeed || _engine.Tracker.Targets.Count > 0);

    /// <summary>
    /// Draws the 3D picture into the window, or at another resolution into a picture of its own that is then
    /// stretched over the window: smaller costs less to fill, larger smooths the edges.
    /// </summary>
    /// <remarks>
    /// The software renderer must finish a picture before it can be stretched, and waiting for it in the
    /// middle of the frame costs the lower levels more than the pixels they save. Below the window's
    /// size the 3D picture is therefore drawn into one of two pictures and the other, finished while the
    /// last frame was shown, is stretched: the view is one frame behind, except in the first frame of a
    /// scene, a size or a level, which shows what it drew.
    /// </remarks>
    public void Draw(int width, int height)
    {
        var scale = Quality.RenderScale;
        if (scale == 1f)
        {
            DrawWorld(width, height);
            return;
        }

        var (w, h) = (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
        var behind = scale < 1f;
        // What the other picture holds is the last frame's only if it was drawn then, in this scene.
        var frame = _engine.Clock.FrameCount;
        var fresh = Fit(ref _targets[0], w, h) | (behind && Fit(ref _targets[1], w, h))
            | !ReferenceEquals(_drawnScene, _engine.ActiveScene) | _drawnFrame != frame - 1;
        if (!behind && _targets[1].Id != 0)
        {
            Raylib.UnloadRenderTexture(_targets[1]);
            _targets[1] = default;
        }

        _drawnScene = _engine.ActiveScene;
        _drawnFrame = frame;
        var into = behind ? _targets[_drawn++ % 2] : _targets[0];
        var shown = behind && !fresh ? _targets[_drawn % 2] : into;
        Raylib.BeginTextureMode(into);
        DrawWorld(w, h);
        Raylib.EndTextureMode();

        // Copied as it is, not blended: its see-through pixels (under particles) are no holes in the picture.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Makes the picture anew at this size if it has another; true when it did.</summary>
    private static bool Fit(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h)
        {
            return false;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void DrawWorld(int width, int height)
    {
        DrawnMeshes = 0;
        DrawnParticles = 0;
        MeshDrawCalls = 0;
        DrawnTriangles = 0;
        var cameras = _cameras.Active();
        var main = _cameras.Main ?? cameras.LastOrDefault();
        var ar = IsArView && main is not { ShowsCameraPicture: false };
        Raylib.ClearBackground(Colors.ToRaylib(cameras.Count > 0 ? cameras[0].Background : NoCameraBackground));
        if (ar)
        {
            _background.Draw(Feed!, width, height);
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (i > 0)
            {
                // A later camera draws over the earlier picture but not behind its depths.
                Rlgl.DrawRenderBatchActive();
                NativeGl.ClearDepth();
            }

            var throughLens = ar && camera == main;
            var projection = throughLens
                ? GlMath.FromIntrinsics(Feed!.Intrinsics, width, height, camera.NearClipPlane, camera.FarClipPlane)
                : Projection(camera, width / (float)height);

            // The engine finds under a finger what is drawn there (taps on models, gestures, traces),
            // in its screen's pixels whatever size the picture is drawn at.
            camera.Lens = throughLens ? GlMath.Lens(Feed!.Intrinsics, camera.PixelWidth, camera.PixelHeight) : null;
            DrawFrom(camera, projection, height);
        }
    }

    public static Matrix4x4 Projection(Camera camera, float aspect) => camera.Orthographic
        ? GlMath.Orthographic(camera.OrthographicSize, aspect, camera.NearClipPlane, camera.FarClipPlane)
        : GlMath.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);

    private void DrawFrom(Camera camera, Matrix4x4 projection, int height)
    {
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = GlMath.View(position, rotation);
        // The 3D mode keeps the 2D matrices on its stack; ours replace what it set up.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _shader.SetViewPosition(GlMath.ToWindowWorld(position));

        SetUpCulling(view, projection, height, camera.Orthographic);
        CollectRenderers(position, camera.Transform.Forward);
        DrawCollected();
        _particles.Draw(rotation);
        DrawnParticles += _particles.DrawnParticles;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>The opaque meshes (small ones batched), then those seen through and the flat pictures, which leave depth writing off.</summary>
    private void DrawCollected()
    {
        _closed.Begin();
        _batch.Begin();
        foreach (var (r, mesh, pixels) in _opaque)
        {
            var drawn = mesh == null || r is SkinnedRenderer ? mesh : _detail.For(mesh, pixels, Quality.DetailTolerancePixels);
            if (IsBatched(r, drawn))
            {
                AddToBatch(drawn, r);
                DrawnTriangles += drawn.TriangleCount;
                DrawnMeshes++;
            }
            else
            {
                DrawRenderer(r, _material, drawn);
            }
        }

        SetMaterial(_material, Color.White, null);
        // The engine's space is mirrored for OpenGL, which turns faces seen from outside clockwise:
        // OpenGL's front faces are the ones culled.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _closed.Draw(_material);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        _batch.Draw(_material);
        MeshDrawCalls += _closed.DrawCalls + _batch.DrawCalls;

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
    }

    private static bool IsBatched(Renderer r, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] TofiAR.Platform.Mesh? drawn) =>
        drawn != null && r is not SkinnedRenderer && r.SharedTexture == null && r.Texture.Length == 0 && drawn.Vertices.Length <= BatchedVertices;

    /// <summary>The view's six planes, for skipping what lies outside it or is smaller than a pixel.</summary>
    private void SetUpCulling(Matrix4x4 view, Matrix4x4 projection, int height, bool orthographic)
    {
        // Column-form matrices: a point's clip position is (projection × view) × point.
        var m = projection * view;
        Vector4 Row(int i) => new(m[i, 0], m[i, 1], m[i, 2], m[i, 3]);
        var (x, y, z, w) = (Row(0), Row(1), Row(2), Row(3));
        _planes[0] = w + x;
        _planes[1] = w - x;
        _planes[2] = w + y;
        _planes[3] = w - y;
        _planes[4] = w + z;
        _planes[5] = w - z;
        for (var i = 0; i < _planes.Length; i++)
        {
            _planes[i] /= new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
        }

        _viewProjection = m;
        _orthographic = orthographic;
        _pixelsPerUnit = projection.M22 * height / 2f;
    }

    /// <summary>
    /// False for a mesh wholly outside the view, or so far or so small that it covers less than a
    /// quarter of a pixel (such as the models of pages not in view, shrunk away until they rise).
    /// </summary>
    private bool InView(Renderer r, TofiAR.Platform.Mesh mesh, out float radiusPixels)
    {
        radiusPixels = float.MaxValue;
        var toWindow = r.Transform.LocalToWorld * GlMath.MirrorZ;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2f, toWindow);
        var scale = MathF.Max(new Vector3(toWindow.M11, toWindow.M12, toWindow.M13).Length(),
            MathF.Max(new Vector3(toWindow.M21, toWindow.M22, toWindow.M23).Length(), new Vector3(toWindow.M31, toWindow.M32, toWindow.M33).Length()));
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2f * scale;
        foreach (var plane in _planes)
        {
            if ((plane.X * centre.X) + (plane.Y * centre.Y) + (plane.Z * centre.Z) + plane.W < -radius)
            {
                return false;
            }
        }

        var depth = _orthographic ? 1f : (_viewProjection.M41 * centre.X) + (_viewProjection.M42 * centre.Y) + (_viewProjection.M43 * centre.Z) + _viewProjection.M44;
        if (depth > radius)
        {
            radiusPixels = radius * _pixelsPerUnit / depth;
        }

        return radiusPixels >= 0.25f;
    }

    private void CollectRenderers(Vector3 eye, Vector3 forward)
    {
        _opaque.Clear();
        _transparent.Clear();
        _sprites.Clear();
        foreach (var r in _renderers.Snapshot())
        {
            if (r == null || !r.IsActiveAndEnabled || (r.Mesh.Length == 0 && r.SharedMesh == null))
            {
                continue;
            }

            var mesh = r.ResolveMesh(_engine.Assets);
            var pixels = float.MaxValue;
            if (mesh != null && !InView(r, mesh, out pixels))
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
                _opaque.Add((r, mesh, pixels));
            }
        }

        _transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        _sprites.Sort(static (a, b) => a.Sprite.SortingOrder != b.Sprite.SortingOrder ? a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder) : b.Depth.CompareTo(a.Depth));
    }

    /// <summary>
    /// A batched mesh's closed part goes with those drawn with back faces culled, the rest with those
    /// drawn from both sides; a mirrored object turns its faces inside out, so it is drawn from both.
    /// </summary>
    private void AddToBatch(TofiAR.Platform.Mesh mesh, Renderer r)
    {
        var place = r.Transform.LocalToWorld;
        var (closed, open) = _facing.Of(mesh);
        if (closed == null || place.GetDeterminant() <= 0)
        {
            _batch.Add(mesh, place, r.Tint);
            return;
        }

        _closed.Add(closed, place, r.Tint);
        if (open != null)
        {
            _batch.Add(open, place, r.Tint);
        }
    }

    private void DrawRenderer(Renderer r) => DrawRenderer(r, _material);

    private void DrawRenderer(Renderer r, Material material, TofiAR.Platform.Mesh? detail = null)
    {
        var mesh = detail ?? r.ResolveMesh(_engine.Assets);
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

        var texture = r.SharedTexture ?? (r.Texture.Length > 0 ? _engine.Assets.Texture(r.Texture) : null);
        if (texture == null && r.Texture.Length > 0)
        {
            _engine.Log.Once($"texture:{r.Texture}", LogLevel.Warning, $"Renderer on '{r.Transform.Path}': no texture named '{r.Texture}'");
        }

        SetMaterial(material, r.Tint, texture);
        Raylib.DrawMesh(gpu, material, GlMath.Model(r.Transform.LocalToWorld));
        DrawnMeshes++;
        DrawnTriangles += mesh.TriangleCount;
        MeshDrawCalls++;
    }

    private unsafe void SetMaterial(Material material, Color tint, TofiAR.Platform.Image? texture)
    {
        var map = material.Maps + (int)MaterialMapIndex.Albedo;
        map->Color = Colors.ToRaylib(tint);
        map->Texture = texture != null ? _assets.Texture(texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // Several renderers may share a mesh with different weights, so each sends its own shape just
    // before it draws; a shape the copy already holds (weights unchanged since) is not sent again.
    private System.Numerics.Vector3[] _deformed = [];

    private void Deform(TofiAR.Platform.Mesh mesh, SkinnedRenderer skinned)
    {
        if (_assets.HoldsShape(mesh, skinned, skinned.WeightsVersion))
        {
            return;
        }

        if (_deformed.Length < mesh.Vertices.Length)
        {
            _deformed = new System.Numerics.Vector3[mesh.Vertices.Length];
        }

        var into = _deformed.AsSpan(0, mesh.Vertices.Length);
        mesh.Deform(skinned.BlendShapeWeights, into);
        _assets.UpdateVertices(mesh, into, skinned, skinned.WeightsVersion);
    }

    public void Dispose()
    {
        _background.Dispose();
        _batch.Dispose();
        _closed.Dispose();
        DisposeWarmUp();
        _litShader.Dispose();
        _plainShader.Dispose();
        foreach (var target in _targets)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
    }
}
