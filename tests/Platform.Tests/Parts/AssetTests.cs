/*
 * Tests the content side of the platform: built-in primitives, meshes with blend shapes, OBJ text,
 * the content library and PNG pictures. Inputs are small enough to work out by hand, and several
 * failing cases also check that the message names the line or file at fault. The PNG tests take
 * two paths: a round trip through Png.Encode and Png.Decode, and pictures whose bytes MakePng
 * writes with the help of Chunk and Crc32. The library test writes its own files to a temporary
 * folder and removes it afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace TofiAR.Platform.Tests;

public class AssetTests
{
    public static TheoryData<string> PrimitiveNames => new() { "Box", "RoundedBox", "Sphere", "Capsule", "Cylinder", "Cone", "Plane", "Quad" };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitive_triangles_face_the_way_their_normals_point(string name)
    {
        var mesh = Primitives.ByName(name)!;
        Assert.True(mesh.TriangleCount > 0);
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 1]], mesh.Vertices[idx[i + 2]]);
            // Follows the winding a, b, c; its length is twice the triangle's area, so near zero
            // means the corners coincide or lie in a line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: triangle {i / 3} has no area");
            // The corner normals are added because on a rounded shape no single one needs to match
            // the flat face; only the sign against their sum matters.
            var normals = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{name}: triangle {i / 3} faces against its normals");
        }

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        Assert.All(mesh.Uvs, uv => Assert.InRange(uv.X, 0f, 1f));
    }

    [Theory]
    [InlineData("Sphere", 0.5f, 0.5f)]
    [InlineData("Capsule", 0.5f, 1f)]
    [InlineData("Box", 0.5f, 0.5f)]
    [InlineData("RoundedBox", 0.5f, 0.5f)]
    [InlineData("Cylinder", 0.5f, 1f)]
    public void Primitives_have_their_sizes(string name, float halfWidth, float halfHeight)
    {
        var mesh = Primitives.ByName(name)!;
        Assert.Equal(halfWidth, mesh.BoundsMax.X, 3);
        Assert.Equal(halfHeight, mesh.BoundsMax.Y, 3);
        Assert.Equal(-halfHeight, mesh.BoundsMin.Y, 3);
    }

    [Fact]
    public void Blend_shapes_deform_by_weight_and_a_mesh_refuses_bad_indices()
    {
        var quad = Primitives.Quad();
        // One offset for each of the quad's four vertices, 1 along Z at full weight, so weight 50
        // moves them 0.5.
        quad.BlendShapes.Add(new BlendShape("Smile", Enumerable.Repeat(new Vector3(0, 0, 1), 4).ToArray()));
        var into = new Vector3[4];
        quad.Deform([50f], into);
        Assert.All(into, v => Assert.Equal(0.5f, v.Z));

        // Weights hold to 0 to 100, and only a change of one asks for the shape to be blended again.
        var skinned = new SkinnedRenderer();
        // Setting index 2 first makes the list three long, with 0 for the weights not yet set.
        skinned.SetBlendShapeWeight(2, 140f);
        var version = skinned.WeightsVersion;
        // Neither call changes a stored value: 100 is what 140 became, and -5 is held to the 0
        // already there. The version must therefore stand still.
        skinned.SetBlendShapeWeight(2, 100f);
        skinned.SetBlendShapeWeight(1, -5f);
        Assert.Equal([0f, 0f, 100f], skinned.BlendShapeWeights.ToArray());
        Assert.Equal(version, skinned.WeightsVersion);
        skinned.SetBlendShapeWeight(0, 30f);
        Assert.NotEqual(version, skinned.WeightsVersion);

        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [Color.White], [0, 0, 1]));
    }

    [Fact]
    public void Obj_text_becomes_a_mesh_with_colours_and_made_normals()
    {
        // The four-cornered face is split into two triangles, and its corners mix forms: 1/1 and
        // 3/2 name a texture coordinate, 2 and 4 do not. With no vn lines the normals come from
        // the winding, counter-clockwise in XY and so +Z.
        var mesh = ObjReader.Read("""
            # a unit square of two triangles, one corner red
            v 0 0 0 1 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 1
            f 1/1 2 3/2 4
            """, "square");
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(new Color(1, 0, 0), mesh.Colors[0]);
        Assert.Equal(new Vector2(1, 1), mesh.Uvs[2]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));

        var e = Assert.Throws<InvalidDataException>(() => ObjReader.Read("v 0 0 0\nf 1 2 3", "broken"));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void Blend_shapes_in_obj_text_move_the_vertices_of_the_positions_they_name()
    {
        // Position 2 is used by two corners with different normals: both must move with it.
        var mesh = ObjReader.Read("""
            v 0 0 0
            v 1 0 0
            v 0 1 0
            vn 0 0 1
            vn 0 0 -1
            f 1//1 2//1 3//1
            f 1//2 3//2 2//2
            bs Kedip
            bd 2 0 -0.5 0
            bs Senyum
            bd 3 0.25 0 0
            """, "face");
        Assert.Equal(["Kedip", "Senyum"], mesh.BlendShapes.Select(b => b.Name));
        var moved = new Vector3[mesh.Vertices.Length];
        // Weights go by the order of the bs lines: full Kedip lowers each copy of position 2 by
        // 0.5 and leaves the rest alone.
        mesh.Deform([100f, 0f], moved);
        for (var i = 0; i < moved.Length; i++)
        {
            var expected = mesh.Vertices[i] == new Vector3(1, 0, 0) ? new Vector3(1, -0.5f, 0) : mesh.Vertices[i];
            Assert.Equal(expected, moved[i]);
        }

        mesh.Deform([0f, 50f], moved);
        Assert.Contains(new Vector3(0.125f, 1, 0), moved);

        // Each text has one thing wrong: a bd line before any bs, a position 4 when there is only
        // one, and an x where a number belongs.
        foreach (var (text, line) in new[] { ("v 0 0 0\nbd 1 0 0 0", "line 2"), ("v 0 0 0\nbs S\nbd 4 0 0 0", "line 3"), ("v 0 0 0\nbs S\nbd 1 0 x 0", "line 3") })
        {
            Assert.Contains(line, Assert.Throws<InvalidDataException>(() => ObjReader.Read(text, "broken")).Message);
        }
    }

    [Fact]
    public void The_library_finds_primitives_by_name_and_reads_definition_folders()
    {
        var dir = Directory.CreateTempSubdirectory("tofi-content").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Tofi.controller.json"), """{ "name": "Tofi", "states": [ { "name": "Idle", "clip": "Wave" } ] }""");
            File.WriteAllText(Path.Combine(dir, "Wave.clip.json"), """{ "name": "Wave", "curves": [] }""");
            File.WriteAllText(Path.Combine(dir, "Dots.effect.json"), """{ "name": "Dots", "rate": 5 }""");
            // Its name carries none of the three definition endings, so it must not be counted.
            File.WriteAllText(Path.Combine(dir, "notes.json"), "{}");
            File.WriteAllBytes(Path.Combine(dir, "Pop.wav"), WavHeader.Pcm16(new short[8000], 16000));
            File.WriteAllBytes(Path.Combine(dir, "Dot.png"), Png.Encode(new Image(2, 2)));
            var library = new ContentLibrary();
            Assert.Equal(3, library.LoadDefinitions(dir));
            Assert.Equal(1, library.LoadSounds(dir));
            Assert.Equal(1, library.LoadTextures(dir));

            Assert.NotNull(library.Controller("Tofi"));
            Assert.NotNull(library.Clip("Wave"));
            Assert.Equal(5, library.Effect("Dots")!.Rate);
            Assert.Equal(0.5, library.Sound("Pop")!.Length, 9);
            Assert.Equal(2, library.Texture("Dot")!.Width);
            Assert.Same(library.Mesh("Sphere"), library.Mesh("Sphere"));
            Assert.Null(library.Mesh("Teapot"));

            // A length can come from two places: Pop.wav exists, so its 8000 samples at 16000 a
            // second give 0.5 and the stated 9 is passed over, while vo/later.wav is absent and
            // the first number of its seconds, 2.5, is taken.
            File.WriteAllText(Path.Combine(dir, "audio.json"), """
                { "clips": [ { "name": "Pop_SFX", "file": "Pop.wav", "seconds": [9, 9] }, { "name": "Later_VO", "file": "vo/later.wav", "seconds": [2.5, 3] } ] }
                """);
            Assert.Equal(2, library.LoadSoundManifest(Path.Combine(dir, "audio.json"), dir));
            Assert.Equal(0.5, library.Sound("Pop_SFX")!.Length, 9);
            Assert.Equal(2.5, library.Sound("Later_VO")!.Length, 9);

            // Written last, since a lifetime range running from 2 down to 1 makes the whole
            // LoadDefinitions call throw.
            File.WriteAllText(Path.Combine(dir, "Broken.effect.json"), """{ "name": "Broken", "lifetime": [2, 1] }""");
            var e = Assert.Throws<InvalidDataException>(() => library.LoadDefinitions(dir));
            Assert.Contains("Broken.effect.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Png_encode_then_decode_gives_back_every_pixel()
    {
        var image = new Image(37, 19);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // At this size x * 7 reaches 252 and y * 13 reaches 234, inside a byte; x * y can
                // reach 648 and is wrapped. Alpha runs from 255 down to 219.
                image.SetPixel(x, y, (byte)(x * 7), (byte)(y * 13), (byte)((x * y) % 256), (byte)(255 - x));
            }
        }

        var bytes = Png.Encode(image);
        Assert.True(Png.IsPng(bytes));
        var back = Png.Decode(bytes);
        Assert.Equal(image.Pixels, back.Pixels);
    }

    /// <summary>
    /// In the palette rows a stored 1 picks the second PLTE colour (40, 50, 60) with the second
    /// tRNS alpha, 100. Pixels narrower than a byte are read from the high bits down: 0x10 holds
    /// index 1, then 0.
    /// </summary>
    public static TheoryData<int, int, byte[], byte[]> Formats => new()
    {
        // colour type, bit depth, one row of two pixels as stored, the same pixels as RGBA
        { 0, 8, [10, 200], [10, 10, 10, 255, 200, 200, 200, 255] },
        { 0, 1, [0b1000_0000], [255, 255, 255, 255, 0, 0, 0, 255] },
        { 2, 8, [1, 2, 3, 4, 5, 6], [1, 2, 3, 255, 4, 5, 6, 255] },
        { 4, 8, [9, 128, 60, 255], [9, 9, 9, 128, 60, 60, 60, 255] },
        { 6, 8, [1, 2, 3, 4, 5, 6, 7, 8], [1, 2, 3, 4, 5, 6, 7, 8] },
        { 3, 8, [1, 0], [40, 50, 60, 100, 10, 20, 30, 255] },
        { 3, 4, [0x10], [40, 50, 60, 100, 10, 20, 30, 255] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Png_decodes_grey_rgb_palette_and_alpha_pictures(int colorType, int depth, byte[] row, byte[] rgba)
    {
        var palette = colorType == 3 ? new byte[] { 10, 20, 30, 40, 50, 60 } : null;
        var transparency = colorType == 3 ? new byte[] { 255, 100 } : null;
        // Two rows: the first unfiltered, the second with the Up filter on zero differences.
        var raw = new List<byte> { 0 };
        raw.AddRange(row);
        // Up adds the byte above, so a row of zeros repeats the first row and both halves of the
        // picture must match.
        raw.Add(2);
        raw.AddRange(new byte[row.Length]);
        var png = MakePng(2, 2, depth, colorType, [.. raw], palette, transparency);

        var image = Png.Decode(png);
        Assert.Equal(rgba, image.Pixels[..8]);
        Assert.Equal(rgba, image.Pixels[8..]);
    }

    [Fact]
    public void Png_refuses_interlaced_and_damaged_files()
    {
        var good = Png.Encode(new Image(4, 4));
        var damaged = (byte[])good.Clone();
        // The file ends with the 12-byte IEND chunk, and the 4 bytes before it are the previous
        // chunk's checksum, so this flips a byte which that checksum covers.
        damaged[^20] ^= 0xFF;
        Assert.Throws<InvalidDataException>(() => Png.Decode(damaged));
        // The signature and IHDR take 8 + 25 = 33 bytes, so 40 cuts the next chunk off inside its
        // header.
        Assert.Throws<InvalidDataException>(() => Png.Decode(good[..40]));
        Assert.Throws<InvalidDataException>(() => Png.Decode([1, 2, 3]));
        var interlaced = MakePng(1, 1, 8, 6, [0, 1, 2, 3, 4], null, null, interlace: 1);
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(interlaced));
        Assert.Contains("interlaced", e.Message);
    }

    // Builds a PNG by hand so the decoder is tested against the format, not against our encoder.
    private static byte[] MakePng(int w, int h, int depth, int colorType, byte[] raw, byte[]? palette, byte[]? trns, int interlace = 0)
    {
        using var s = new MemoryStream();
        s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, compression and filter method, stay 0, the one value PNG defines for
        // each.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)interlace;
        Chunk(s, "IHDR", ihdr);
        if (palette != null)
        {
            Chunk(s, "PLTE", palette);
        }

        if (trns != null)
        {
            Chunk(s, "tRNS", trns);
        }

        using var z = new MemoryStream();
        // Closing the ZLibStream writes the last of the data and its checksum, so it must be
        // disposed before z is read; the true leaves z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
        {
            zs.Write(raw);
        }

        Chunk(s, "IDAT", z.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum covers the type and the data.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Shifts out one bit at a time, lowest first, as PNG's CRC-32 does; a set bit
                // folds in the reversed polynomial. Starting from all ones and inverting at the
                // end belong to the same definition.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
