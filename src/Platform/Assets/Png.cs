/*
 * Encodes an Image to PNG bytes and decodes PNG bytes to an Image. Encode filters each row five
 * ways, keeps the one likely to compress best, deflates all rows together and wraps the result in
 * checksummed chunks. Decode goes the other way: it walks the chunks, checks their checksums,
 * inflates the joined IDAT data, undoes each row's filter and expands the samples to RGBA. Both
 * work from the top row down, because a row's filter depends on the unfiltered row above it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TofiAR.Platform;

/// <summary>
/// PNG in plain C#: encodes RGBA8, decodes non-interlaced 8-bit grey, grey+alpha, RGB, RGBA and
/// palette pictures (palettes and grey also at 1, 2 and 4 bits, 16-bit channels by their high byte).
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// CRC remainder for every byte value, built once and used by both directions.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    /// <summary>Encodes RGBA8, or with <paramref name="alpha"/> false RGB8 (alpha dropped), as a screen capture is stored.</summary>
    public static byte[] Encode(Image image, bool alpha = true)
    {
        var channels = alpha ? 4 : 3;
        var stride = image.Width * channels;
        // Each row takes one extra byte in front for the number of its filter.
        var raw = new byte[(stride + 1) * image.Height];
        // Stays all zero for the top row, which PNG filters as if a black, transparent row lay
        // above it.
        var previous = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        var rgb = alpha ? [] : new byte[stride];
        for (var y = 0; y < image.Height; y++)
        {
            var row = image.Pixels.AsSpan(y * image.Width * 4, image.Width * 4);
            if (!alpha)
            {
                for (int x = 0, o = 0; x < row.Length; x += 4, o += 3)
                {
                    rgb[o] = row[x];
                    rgb[o + 1] = row[x + 1];
                    rgb[o + 2] = row[x + 2];
                }

                row = rgb;
            }

            var bestFilter = 0;
            var bestScore = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                Filter(f, row, previous, candidate, channels);
                long score = 0;
                // Scores a filter by the sum of its bytes' distances from zero, read as signed:
                // 255 is -1 and counts 1, 200 is -56 and counts 56. Small differences either way
                // tend to compress well, so the lowest sum wins.
                foreach (var b in candidate)
                {
                    score += (sbyte)b < 0 ? -(sbyte)b : b;
                }

                // Strictly less, so on a tie the lower filter number stays.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    // Copied because the next filter overwrites candidate.
                    candidate.CopyTo(best, 0);
                }
            }

            raw[y * (stride + 1)] = (byte)bestFilter;
            best.CopyTo(raw, (y * (stride + 1)) + 1);
            // Keeps the unfiltered row, since that is what a decoder will have at hand when it
            // restores the next one.
            row.CopyTo(previous);
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)image.Height);
        // Eight bits a channel; the colour type after it is 6 for RGBA and 2 for RGB.
        ihdr[8] = 8;
        ihdr[9] = (byte)(alpha ? 6 : 2);
        WriteChunk(output, "IHDR"u8, ihdr);
        using (var compressed = new MemoryStream())
        {
            // Must be disposed before compressed is read, as that writes out the last deflate
            // block and the checksum; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(output, "IDAT"u8, compressed.ToArray());
        }

        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    public static Image Decode(byte[] bytes)
    {
        if (!IsPng(bytes))
        {
            throw new InvalidDataException("not a PNG file");
        }

        // A file without an IHDR chunk keeps colour type -1, which the switch over colour types
        // below refuses.
        int width = 0, height = 0, depth = 0, colorType = -1;
        byte[] palette = [];
        byte[] transparency = [];
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so 12 bytes
        // besides its data. Types not named below are checked and skipped, and only IEND ends the
        // loop.
        while (true)
        {
            if (pos + 8 > bytes.Length)
            {
                throw new InvalidDataException("PNG ends before its IEND chunk");
            }

            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos));
            var type = bytes.AsSpan(pos + 4, 4);
            // A stored length of 2^31 or more has turned negative in the cast, so it is refused
            // here too.
            if (length < 0 || pos + 12 + length > bytes.Length)
            {
                throw new InvalidDataException("PNG chunk runs past the end of the file");
            }

            var data = bytes.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            // The checksum covers type and data but not the length.
            if (crc != Crc(bytes.AsSpan(pos + 4, length + 4)))
            {
                throw new InvalidDataException($"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} has a bad checksum");
            }

            if (type.SequenceEqual("IHDR"u8))
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                depth = data[8];
                colorType = data[9];
                if (data[12] != 0)
                {
                    throw new InvalidDataException("interlaced PNG is not supported");
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be cut between IDAT chunks at any byte, so the pieces
                // are joined before inflating.
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            pos += 12 + length;
        }

        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colorType} is not supported"),
        };
        // Depths below 8 exist only for grey and palette pictures, and palette indices are never
        // 16 bits wide.
        if (depth is not (1 or 2 or 4 or 8 or 16) || (depth < 8 && colorType is 2 or 4 or 6) || (depth == 16 && colorType == 3))
        {
            throw new InvalidDataException($"PNG bit depth {depth} with colour type {colorType} is not supported");
        }

        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("PNG has no IHDR or no pixels");
        }

        var bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes.
        var stride = ((width * bitsPerPixel) + 7) / 8;
        // The distance in bytes to the matching byte of the pixel on the left, as the filters use
        // it: 8 for 16-bit RGBA, and 1 when several pixels share a byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            try
            {
                z.ReadExactly(raw);
            }
            catch (EndOfStreamException e)
            {
                throw new InvalidDataException("PNG pixel data is cut short", e);
            }
        }

        var image = new Image(width, height);
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(current);
            // Works in place and needs the restored row above in previous, which is why the two
            // buffers swap after each row. WriteRow must come after it, as it reads real samples.
            Unfilter(filter, current, previous, bpp);
            WriteRow(image, y, current, colorType, depth, palette, transparency);
            (previous, current) = (current, previous);
        }

        return image;
    }

    private static void WriteRow(Image image, int y, byte[] row, int colorType, int depth, byte[] palette, byte[] trns)
    {
        var px = image.Pixels;
        var o = y * image.Width * 4;
        // 16-bit samples are stored high byte first, so stepping by two lands on the high byte
        // each time.
        var step = depth == 16 ? 2 : 1;
        for (var x = 0; x < image.Width; x++, o += 4)
        {
            switch (colorType)
            {
                case 0:
                    {
                        var g = depth >= 8 ? row[x * step] : Scale(Bits(row, x, depth), depth);
                        // Transparent grey is given in tRNS as a sample at the picture's own
                        // depth, so the unscaled value is compared, and at 16 bits both bytes. At
                        // 2 bits a tRNS value of 2 matches sample 2, which is shown as grey 170.
                        var raw = depth >= 8 ? row[x * step] : Bits(row, x, depth);
                        var clear = trns.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(trns) == (depth == 16 ? BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(x * 2)) : raw);
                        (px[o], px[o + 1], px[o + 2], px[o + 3]) = (g, g, g, clear ? (byte)0 : (byte)255);
                        break;
                    }

                case 2:
                    (px[o], px[o + 1], px[o + 2], px[o + 3]) = (row[x * 3 * step], row[((x * 3) + 1) * step], row[((x * 3) + 2) * step], 255);
                    break;
                case 3:
                    {
                        var i = depth == 8 ? row[x] : Bits(row, x, depth);
                        // Checks the last of the colour's three bytes, so an index past the
                        // palette, or a picture without one, fails with a clear message. The tRNS
                        // list may be shorter than the palette; colours beyond it are opaque.
                        if ((i * 3) + 2 >= palette.Length)
                        {
                            throw new InvalidDataException($"PNG palette index {i} is past its {palette.Length / 3} colours");
                        }

                        (px[o], px[o + 1], px[o + 2], px[o + 3]) = (palette[i * 3], palette[(i * 3) + 1], palette[(i * 3) + 2], i < trns.Length ? trns[i] : (byte)255);
                        break;
                    }

                case 4:
                    var grey = row[x * 2 * step];
                    (px[o], px[o + 1], px[o + 2], px[o + 3]) = (grey, grey, grey, row[((x * 2) + 1) * step]);
                    break;
                default:
                    (px[o], px[o + 1], px[o + 2], px[o + 3]) = (row[x * 4 * step], row[((x * 4) + 1) * step], row[((x * 4) + 2) * step], row[((x * 4) + 3) * step]);
                    break;
            }
        }
    }

    /// <summary>
    /// Reads sample x from a row packed with the leftmost pixel in the highest bits. At depth 2, x
    /// = 5 is in byte 1 with shift 8 - 2 * 2 = 4, so bits 5 and 4 are returned.
    /// </summary>
    private static byte Bits(byte[] row, int x, int depth)
    {
        var perByte = 8 / depth;
        var shift = 8 - (depth * ((x % perByte) + 1));
        return (byte)((row[x / perByte] >> shift) & ((1 << depth) - 1));
    }

    /// <summary>
    /// Stretches a sample so that the largest value becomes 255: at 2 bits, 0 to 3 become 0, 85,
    /// 170 and 255.
    /// </summary>
    private static byte Scale(byte value, int depth) => (byte)(value * 255 / ((1 << depth) - 1));

    /// <summary>
    /// Goes left to right because a, the byte one pixel to the left, must already be restored; b is
    /// the byte above and c the one above a, with zero beyond the left edge. The byte casts wrap
    /// modulo 256, undoing the wrap of the subtraction in Filter.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] prior, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            var a = i >= bpp ? row[i - bpp] : 0;
            var b = prior[i];
            var c = i >= bpp ? prior[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + ((a + b) >> 1)),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG row filter {filter} is unknown"),
            };
        }
    }

    /// <summary>
    /// The inverse of Unfilter; the predictions must stay identical in both. It writes to a
    /// separate span so that a is still the original byte, not a filtered one.
    /// </summary>
    private static void Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prior, Span<byte> into, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            var a = i >= bpp ? row[i - bpp] : 0;
            var b = prior[i];
            var c = i >= bpp ? prior[i - bpp] : 0;
            into[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] - a),
                2 => (byte)(row[i] - b),
                3 => (byte)(row[i] - ((a + b) >> 1)),
                _ => (byte)(row[i] - Paeth(a, b, c)),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. With 10, 20 and 15
    /// the estimate is 15, so c is returned. Ties go to a, then b, an order the format fixes, so
    /// changing it would garble pictures.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);
        // Type and data are joined so that one Crc call covers both; the length written before
        // them counts the data alone.
        var body = new byte[4 + data.Length];
        type.CopyTo(body);
        data.CopyTo(body.AsSpan(4));
        output.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        output.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, a byte at a time through the table, starting from all ones
    /// and inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest first: shift right, and apply the bit-reversed CRC-32
                // polynomial when the bit shifted out was 1.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
