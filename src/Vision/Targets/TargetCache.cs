using System.Security.Cryptography;
using OpenCvSharp;
using TofiAR.Vision.Recognition;

namespace TofiAR.Vision.Targets;

/// <summary>
/// The compiled database file: the features of every image, keyed by the SHA-256 of the image bytes.
/// A checksum over the body catches a torn or damaged file; the version changes whenever extraction does.
/// Loading reads only where each entry lies (and its own checksum), so the pages of other scenes stay on
/// disk until they are asked for.
/// </summary>
internal static class TargetCache
{
    public const int Version = 7;
    private const uint Magic = 0x42445654; // "TVDB"
    private const int HashBytes = 32;

    public enum LoadOutcome { Loaded, Missing, Corrupt, Outdated }

    /// <summary>Where an entry's features lie in the file, and their checksum, so a file changed since is noticed.</summary>
    public sealed record Stored(long Offset, int Length, byte[] Hash);

    /// <summary>An entry to write: its features in memory, or where they lie in the file being replaced.</summary>
    public readonly record struct Entry(string Key, TargetFeatures? Features, Stored? At);

    public static LoadOutcome TryLoad(string path, out List<(string Key, Stored At)> entries)
    {
        entries = [];
        if (!File.Exists(path))
        {
            return LoadOutcome.Missing;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (file.Length < 8 + HashBytes)
            {
                return LoadOutcome.Corrupt;
            }
            // The body is hashed as it is read; what it says counts only once the hash at its end agrees.
            var body = new HashingStream(file, file.Length - HashBytes);
            using var reader = new BinaryReader(body, System.Text.Encoding.UTF8, leaveOpen: true);
            if (reader.ReadUInt32() != Magic)
            {
                return LoadOutcome.Corrupt;
            }
            var outdated = reader.ReadInt32() != Version;
            var count = outdated ? 0 : reader.ReadInt32();
            var payload = new MemoryStream();
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                var offset = body.Position;
                SkipFeatures(reader, payload);
                var bytes = payload.GetBuffer().AsSpan(0, (int)payload.Length);
                entries.Add((key, new Stored(offset, bytes.Length, SHA256.HashData(bytes))));
            }
            body.Drain();
            var expected = new byte[HashBytes];
            file.ReadExactly(expected);
            if (!body.Hash().AsSpan().SequenceEqual(expected))
            {
                entries.Clear();
                return LoadOutcome.Corrupt;
            }
            return outdated ? LoadOutcome.Outdated : LoadOutcome.Loaded;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            entries.Clear();
            return LoadOutcome.Corrupt;
        }
    }

    /// <summary>One entry's features read from the file; null when the file is gone or no longer holds them.</summary>
    public static TargetFeatures? Read(string path, Stored at)
    {
        try
        {
            var bytes = ReadStored(path, at);
            if (bytes == null)
            {
                return null;
            }
            using var reader = new BinaryReader(new MemoryStream(bytes));
            return ReadFeatures(reader);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the entries in the order given, the file whole or not at all, and returns where each lies in
    /// the new file (null for one that was to be copied from the old file but no longer could be, which is
    /// left out). A failure throws the <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static Stored?[] Save(string path, IReadOnlyList<Entry> entries)
    {
        var copied = new byte[]?[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Features == null && entries[i].At is { } at)
            {
                copied[i] = TryReadStored(path, at);
            }
        }
        var written = new Stored?[entries.Count];
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = File.Create(temp))
            {
                var body = new HashingStream(file, long.MaxValue);
                using (var writer = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(Version);
                    writer.Write(entries.Count(e => e.Features != null) + copied.Count(c => c != null));
                    var payload = new MemoryStream();
                    using var payloadWriter = new BinaryWriter(payload);
                    for (var i = 0; i < entries.Count; i++)
                    {
                        var bytes = copied[i];
                        if (entries[i].Features is { } features)
                        {
                            payload.SetLength(0);
                            WriteFeatures(payloadWriter, features);
                            payloadWriter.Flush();
                            bytes = payload.ToArray();
                        }
                        if (bytes == null)
                        {
                            continue;
                        }
                        writer.Write(entries[i].Key);
                        written[i] = new Stored(body.Position, bytes.Length, SHA256.HashData(bytes));
                        writer.Write(bytes);
                    }
                }
                file.Write(body.Hash());
            }
            File.Move(temp, path, overwrite: true);
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder in the way leaves no half-written file behind.
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file was never made.
            }
            throw;
        }
    }

    private static byte[]? TryReadStored(string path, Stored at)
    {
        try
        {
            return ReadStored(path, at);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[]? ReadStored(string path, Stored at)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[at.Length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = RandomAccess.Read(handle, bytes.AsSpan(read), at.Offset + read);
            if (n == 0)
            {
                return null;
            }
            read += n;
        }
        return SHA256.HashData(bytes).AsSpan().SequenceEqual(at.Hash) ? bytes : null;
    }

    private static TargetFeatures ReadFeatures(BinaryReader reader)
    {
        var size = new Size(reader.ReadInt32(), reader.ReadInt32());
        var points = ReadPoints(reader);
        var words = new ulong[points.Length * 4];
        for (var w = 0; w < words.Length; w++)
        {
            words[w] = reader.ReadUInt64();
        }
        var track = ReadPoints(reader);
        return new TargetFeatures(size, new FeatureSet(points, words), track);
    }

    private static void WriteFeatures(BinaryWriter writer, TargetFeatures entry)
    {
        writer.Write(entry.ImageSize.Width);
        writer.Write(entry.ImageSize.Height);
        WritePoints(writer, entry.Features.Points);
        foreach (var word in entry.Features.Descriptors)
        {
            writer.Write(word);
        }
        WritePoints(writer, entry.TrackPoints);
    }

    /// <summary>Reads past one entry's features into <paramref name="payload"/>, which then holds just their bytes.</summary>
    private static void SkipFeatures(BinaryReader reader, MemoryStream payload)
    {
        payload.SetLength(0);
        void Take(int count)
        {
            var at = (int)payload.Length;
            payload.SetLength(at + count);
            reader.BaseStream.ReadExactly(payload.GetBuffer(), at, count);
        }
        int Count(int bytesEach)
        {
            Take(4);
            var count = BitConverter.ToInt32(payload.GetBuffer(), (int)payload.Length - 4);
            CheckCount(count);
            return count * bytesEach;
        }

        Take(8);
        Take(Count(8 + 32));
        Take(Count(8));
    }

    private static void CheckCount(int count)
    {
        if (count < 0 || count > 1_000_000)
        {
            throw new ArgumentException("point count out of range");
        }
    }

    private static Point2f[] ReadPoints(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        CheckCount(count);
        var points = new Point2f[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new Point2f(reader.ReadSingle(), reader.ReadSingle());
        }
        return points;
    }

    private static void WritePoints(BinaryWriter writer, Point2f[] points)
    {
        writer.Write(points.Length);
        foreach (var p in points)
        {
            writer.Write(p.X);
            writer.Write(p.Y);
        }
    }

    /// <summary>Reads or writes at most <c>limit</c> bytes of a file, hashing them as they pass and counting where it stands.</summary>
    private sealed class HashingStream(Stream inner, long limit) : Stream
    {
        private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private long _position;

        public byte[] Hash() => _hash.GetHashAndReset();

        /// <summary>Reads and hashes the rest of what it may read.</summary>
        public void Drain()
        {
            var buffer = new byte[1 << 16];
            while (Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var n = inner.Read(buffer[..(int)Math.Min(buffer.Length, limit - _position)]);
            _hash.AppendData(buffer[..n]);
            _position += n;
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            _hash.AppendData(buffer);
            _position += buffer.Length;
        }

        public override void Flush() => inner.Flush();

        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => false;

        public override bool CanWrite => inner.CanWrite;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _hash.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
