using System.Numerics;
using Raylib_cs;
using PlatformColor = TofiAR.Platform.Color;
using PlatformMesh = TofiAR.Platform.Mesh;

namespace TofiAR.Desktop;

/// <summary>
/// Opaque meshes that share the material (the toy shader, no picture) drawn as one: each frame their
/// vertices are placed in the window's world, tinted, written into a few large buffers and drawn with
/// one call per 65,535 vertices. A character of some forty primitives is then one draw call, not
/// forty, each of which costs the software renderer far more than the vertices do. The indices are
/// sent again only when the meshes drawn change.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    private const int ChunkVertices = ushort.MaxValue;

    // The renderer keeps a copy of a batch's buffers as large again: they start small and grow to what the frames use.
    private const int FirstChunkVertices = 4096;

    private readonly List<Chunk> _chunks = [];
    private int _current;
    private int _vertices;
    private int _triangles;

    /// <summary>Vertices and triangles sent in the last frame, and the draw calls they took.</summary>
    public int DrawCalls { get; private set; }

    public void Begin()
    {
        // What the last frame spread over chunks smaller than the largest, one as large as it needs takes from now on.
        if (_chunks.Count > 1 && _chunks[0].Capacity < ChunkVertices)
        {
            Dispose();
            _chunks.Add(new Chunk(Capacity(_vertices, _triangles)));
        }

        foreach (var c in _chunks)
        {
            c.Begin();
        }

        _current = 0;
        _vertices = 0;
        _triangles = 0;
        DrawCalls = 0;
    }

    /// <summary>Adds a mesh placed by its object's local-to-world matrix (the engine's space) with a tint.</summary>
    public void Add(PlatformMesh mesh, Matrix4x4 localToWorld, PlatformColor tint)
    {
        if (mesh.Vertices.Length > ChunkVertices || mesh.TriangleCount > ChunkVertices * 2)
        {
            throw new ArgumentException($"mesh '{mesh.Name}' has more vertices or triangles than a batch holds", nameof(mesh));
        }

        if (_current == _chunks.Count)
        {
            AddChunk(mesh);
        }

        if (!_chunks[_current].Fits(mesh))
        {
            _current++;
            if (_current == _chunks.Count)
            {
                AddChunk(mesh);
            }
        }

        _chunks[_current].Add(mesh, localToWorld * GlMath.MirrorZ, tint);
        _vertices += mesh.Vertices.Length;
        _triangles += mesh.TriangleCount;
    }

    /// <summary>A chunk that holds the mesh and twice as much as the last one: a frame that needs more grows in a few steps.</summary>
    private void AddChunk(PlatformMesh mesh) =>
        _chunks.Add(new Chunk(Math.Max(Capacity(mesh.Vertices.Length, mesh.TriangleCount), _chunks.Count == 0 ? 0 : Math.Min(ChunkVertices, _chunks[^1].Capacity * 2))));

    /// <summary>
    /// The smallest power of two from the first chunk's size that holds this many vertices and triangles
    /// (a chunk holds twice as many triangles as vertices), at most a chunk's 16-bit limit.
    /// </summary>
    private static int Capacity(int vertices, int triangles)
    {
        var capacity = FirstChunkVertices;
        while ((capacity < vertices || capacity * 2 < triangles) && capacity < ChunkVertices)
        {
            capacity *= 2;
        }

        return Math.Min(capacity, ChunkVertices);
    }

    /// <summary>Draws what was added, with the material's shader and its default picture.</summary>
    public void Draw(Material material)
    {
        foreach (var c in _chunks)
        {
            if (c.Draw(material))
            {
                DrawCalls++;
            }
        }
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            c.Dispose();
        }

        _chunks.Clear();
    }

    private sealed class Chunk : IDisposable
    {
        private readonly List<PlatformMesh> _meshes = [];
        private readonly List<PlatformMesh> _lastMeshes = [];
        private Raylib_cs.Mesh _gpu;
        private int _vertices;
        private int _triangles;

        // True while every mesh added this frame is the one added at its place last frame.
        private bool _asBefore;

        public unsafe Chunk(int capacity)
        {
            Capacity = capacity;
            _gpu = new Raylib_cs.Mesh(capacity, capacity * 2);
            _gpu.AllocVertices();
            _gpu.AllocNormals();
            _gpu.AllocTexCoords();
            _gpu.AllocColors();
            _gpu.AllocIndices();
            Raylib.UploadMesh(ref _gpu, true);
        }

        public void Begin()
        {
            _lastMeshes.Clear();
            _lastMeshes.AddRange(_meshes);
            _meshes.Clear();
            _vertices = 0;
            _triangles = 0;
            _asBefore = true;
        }

        /// <summary>Vertices the chunk holds, and twice as many triangles.</summary>
        public int Capacity { get; }

        public bool Fits(PlatformMesh mesh) => _vertices + mesh.Vertices.Length <= Capacity && _triangles + mesh.TriangleCount <= Capacity * 2;

        // Compiled optimized at its first call: it runs over every batched vertex from a scene's first
        // frame on, and as quick unoptimized code it took the garden's first frame ten milliseconds longer.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public unsafe void Add(PlatformMesh mesh, Matrix4x4 toWindow, PlatformColor tint)
        {
            // Normals follow the inverse transpose, so unevenly scaled spheres keep their shading.
            Matrix4x4.Invert(toWindow, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var positions = _gpu.VerticesAs<Vector3>().Slice(_vertices, mesh.Vertices.Length);
            var normals = _gpu.NormalsAs<Vector3>().Slice(_vertices, mesh.Vertices.Length);
            var uvs = _gpu.TexCoordsAs<Vector2>().Slice(_vertices, mesh.Vertices.Length);
            var colors = _gpu.ColorsAs<Raylib_cs.Color>().Slice(_vertices, mesh.Vertices.Length);
            _asBefore &= _meshes.Count < _lastMeshes.Count && _lastMeshes[_meshes.Count] == mesh;
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = Vector3.Transform(mesh.Vertices[i], toWindow);
                normals[i] = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                var c = mesh.Colors[i];
                colors[i] = Colors.ToRaylib(new PlatformColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            }

            if (!_asBefore)
            {
                for (var i = 0; i < uvs.Length; i++)
                {
                    uvs[i] = new Vector2(mesh.Uvs[i].X, 1f - mesh.Uvs[i].Y);
                }

                var indices = _gpu.IndicesAs<ushort>().Slice(_triangles * 3, mesh.Indices.Length);
                for (var i = 0; i < indices.Length; i++)
                {
                    indices[i] = (ushort)(mesh.Indices[i] + _vertices);
                }
            }

            _meshes.Add(mesh);
            _vertices += mesh.Vertices.Length;
            _triangles += mesh.TriangleCount;
        }

        public unsafe bool Draw(Material material)
        {
            if (_triangles == 0)
            {
                return false;
            }

            var changed = !_asBefore || _meshes.Count != _lastMeshes.Count;
            Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexVertices, _gpu.Vertices, _vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexNormals, _gpu.Normals, _vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexColors, _gpu.Colors, _vertices * 4, 0);
            if (changed)
            {
                Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexTexCoords, _gpu.TexCoords, _vertices * sizeof(Vector2), 0);
                Rlgl.UpdateVertexBufferElements(_gpu.VboId[Raylib_cs.Mesh.VboIdIndexIndices], _gpu.Indices, _triangles * 3 * sizeof(ushort), 0);
            }

            var drawn = _gpu;
            drawn.TriangleCount = _triangles;
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
            return true;
        }

        public void Dispose() => Raylib.UnloadMesh(_gpu);
    }
}
