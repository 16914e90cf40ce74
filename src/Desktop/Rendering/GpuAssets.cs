using System.Runtime.CompilerServices;
using Raylib_cs;
using PlatformImage = TofiAR.Platform.Image;
using PlatformMesh = TofiAR.Platform.Mesh;

namespace TofiAR.Desktop;

/// <summary>
/// The graphics card's copies of the engine's meshes and pictures, made the first time each is
/// drawn and kept while the engine's object lives.
/// </summary>
internal sealed class GpuAssets : IDisposable
{
    private readonly ConditionalWeakTable<PlatformMesh, GpuMesh> _meshes = new();
    private readonly ConditionalWeakTable<PlatformImage, GpuTexture> _textures = new();
    private readonly List<Raylib_cs.Mesh> _allMeshes = [];
    private readonly List<Texture2D> _allTextures = [];
    private TextureFilter _filter = TextureFilter.Bilinear;

    private sealed class GpuMesh(Raylib_cs.Mesh mesh)
    {
        public Raylib_cs.Mesh Mesh = mesh;

        /// <summary>Whose shape the copy holds now, and at which change of its weights.</summary>
        public object? ShapeOwner;
        public int ShapeVersion;

        /// <summary>Corner positions of a copy with one vertex per corner, kept between sends.</summary>
        public System.Numerics.Vector3[]? Corners;
    }

    private sealed class GpuTexture(Texture2D texture, int version)
    {
        public Texture2D Texture = texture;
        public int Version = version;
    }

    /// <summary>How pictures are filtered; trilinear also gives them their smaller copies (mipmaps).</summary>
    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (value == _filter)
            {
                return;
            }

            _filter = value;
            foreach (var (_, gpu) in _textures)
            {
                ApplyFilter(ref gpu.Texture);
            }
        }
    }

    private void ApplyFilter(ref Texture2D texture)
    {
        if (_filter == TextureFilter.Trilinear && texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        Raylib.SetTextureFilter(texture, _filter);
    }

    /// <summary>
    /// The returned struct is a copy, but its pointers and buffer ids are shared, so later vertex
    /// updates show through handles given out earlier.
    /// </summary>
    public Raylib_cs.Mesh Mesh(PlatformMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(Upload(mesh));
            _meshes.Add(mesh, gpu);
            _allMeshes.Add(gpu.Mesh);
        }

        return gpu.Mesh;
    }

    public Texture2D Texture(PlatformImage image)
    {
        if (!_textures.TryGetValue(image, out var gpu))
        {
            gpu = new GpuTexture(Upload(image), image.Version);
            ApplyFilter(ref gpu.Texture);
            _textures.Add(image, gpu);
            _allTextures.Add(gpu.Texture);
            // A picture read from a file is drawn from this copy from now on; its own pixels come back should anyone read them.
            image.LetGoOfPixels();
        }
        else if (gpu.Version != image.Version)
        {
            // A painted or captured picture changed in place: same size, new pixels.
            Raylib.UpdateTexture(gpu.Texture, (ReadOnlySpan<byte>)image.Pixels);
            if (gpu.Texture.Mipmaps > 1)
            {
                Raylib.GenTextureMipmaps(ref gpu.Texture);
            }

            gpu.Version = image.Version;
        }

        return gpu.Texture;
    }

    /// <summary>Lets go of a picture's copy; it is made again should the picture be drawn after all.</summary>
    public void Forget(PlatformImage image)
    {
        if (_textures.TryGetValue(image, out var gpu))
        {
            _textures.Remove(image);
            _allTextures.RemoveAll(t => t.Id == gpu.Texture.Id);
            Raylib.UnloadTexture(gpu.Texture);
        }
    }

    /// <summary>
    /// Whether the copy of a mesh already holds the shape this owner (a renderer) last sent at this
    /// change of its weights; renderers that share a mesh send their own shape before they draw.
    /// </summary>
    public bool HoldsShape(PlatformMesh mesh, object owner, int version) =>
        _meshes.TryGetValue(mesh, out var gpu) && ReferenceEquals(gpu.ShapeOwner, owner) && gpu.ShapeVersion == version;

    /// <summary>Sends new vertex positions of a deformed mesh (blend shapes) to its copy.</summary>
    public void UpdateVertices(PlatformMesh mesh, ReadOnlySpan<System.Numerics.Vector3> vertices, object owner, int version)
    {
        var copy = Mesh(mesh);
        _meshes.TryGetValue(mesh, out var gpu);
        gpu!.ShapeOwner = owner;
        gpu.ShapeVersion = version;
        if (copy.IndexCountIsVertexCount(mesh))
        {
            var corners = gpu.Corners ??= new System.Numerics.Vector3[mesh.Indices.Length];
            for (var i = 0; i < corners.Length; i++)
            {
                corners[i] = vertices[mesh.Indices[i]];
            }

            Raylib.UpdateMeshBuffer(copy, 0, (ReadOnlySpan<System.Numerics.Vector3>)corners, 0);
            return;
        }

        Raylib.UpdateMeshBuffer(copy, 0, vertices, 0);
    }

    /// <summary>
    /// The result is not recorded in the lists, so a direct caller has to unload the texture
    /// itself. The pixels need pinning only during the load, which copies them to the graphics
    /// card.
    /// </summary>
    public static unsafe Texture2D Upload(PlatformImage image)
    {
        fixed (byte* pixels = image.Pixels)
        {
            var raylibImage = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(raylibImage);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// Copies a mesh into the window library's layout: 16-bit indices when they suffice, else one
    /// vertex per corner. Texture rows go top first there, so v is turned over.
    /// </summary>
    private static Raylib_cs.Mesh Upload(PlatformMesh source)
    {
        // A mesh of 65,535 vertices still keeps its indices; one of 65,536 is expanded to a vertex
        // per corner. MeshLayout tests the same limit, so the two must change together.
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        var count = indexed ? source.Vertices.Length : source.Indices.Length;
        var mesh = new Raylib_cs.Mesh(count, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : source.Indices[i];
            vertices[i] = source.Vertices[v];
            normals[i] = source.Normals[v];
            uvs[i] = new System.Numerics.Vector2(source.Uvs[v].X, 1f - source.Uvs[v].Y);
            colors[i] = Colors.ToRaylib(source.Colors[v]);
        }

        // An expanded mesh gets no index buffer, because its corners already lie in drawing order.
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < source.Indices.Length; i++)
            {
                indices[i] = (ushort)source.Indices[i];
            }
        }

        // The true flag asks for dynamic buffers, which suits the repeated position updates of
        // deformed meshes.
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _allMeshes)
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var t in _allTextures)
        {
            Raylib.UnloadTexture(t);
        }

        _allMeshes.Clear();
        _allTextures.Clear();
    }
}

internal static class MeshLayout
{
    /// <summary>True when the copy holds one vertex per corner (the source had too many vertices for 16-bit indices).</summary>
    public static bool IndexCountIsVertexCount(this Raylib_cs.Mesh gpu, PlatformMesh source) =>
        source.Vertices.Length > ushort.MaxValue && gpu.VertexCount == source.Indices.Length;
}

internal static class Colors
{
    /// <summary>
    /// Channels are rounded and then clamped, so 0.5 becomes 128 and 1.2 becomes 255 instead of
    /// wrapping round in the byte cast.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(TofiAR.Platform.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Raylib_cs.Color ToRaylib(TofiAR.Platform.Color c, float alpha) => ToRaylib(c with { A = c.A * alpha });
}
