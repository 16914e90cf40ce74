using System.Security.Cryptography;
using OpenCvSharp;
using TofiAR.Vision.Recognition;

namespace TofiAR.Vision.Targets;

/// <summary>
/// The compiled database file: the features of every image, keyed by the SHA-256 of the image bytes.
/// A checksum over the body catches a torn or damaged file; the version changes whenever extraction does.
/// </summary>
internal static class TargetCache
{
    public const int Version = 7;
    private const uint Magic = 0x42445654; // "TVDB"

    public enum LoadOutcome { Loaded, Missing, Corrupt, Outdated }

    public static LoadOutcome TryLoad(string path, out Dictionary<string, TargetFeatures> entries)
    {
        entries = new Dictionary<string, TargetFeatures>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return LoadOutcome.Missing;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 8 + 32)
            {
                return LoadOutcome.Corrupt;
            }
            var body = bytes.AsSpan(0, bytes.Length - 32);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32)))
            {
                return LoadOutcome.Corrupt;
            }
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body.Length));
            if (reader.ReadUInt32() != Magic)
            {
                return LoadOutcome.Corrupt;
            }
            if (reader.ReadInt32() != Version)
            {
                return LoadOutcome.Outdated;
            }
            var count = reader.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                var size = new Size(reader.ReadInt32(), reader.ReadInt32());
                var points = ReadPoints(reader);
                var words = new ulong[points.Length * 4];
                for (var w = 0; w < words.Length; w++)
                {
                    words[w] = reader.ReadUInt64();
                }
                var track = ReadPoints(reader);
                entries[key] = new TargetFeatures(size, new FeatureSet(points, words), track);
            }
            return LoadOutcome.Loaded;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            entries.Clear();
            return LoadOutcome.Corrupt;
        }
    }

    /// <summary>
    /// Writes the entries in the order given, the file whole or not at all; a failure throws the
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void Save(string path, IReadOnlyList<KeyValuePair<string, TargetFeatures>> entries)
    {
        using var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            writer.Write(entries.Count);
            foreach (var (key, entry) in entries)
            {
                writer.Write(key);
                writer.Write(entry.ImageSize.Width);
                writer.Write(entry.ImageSize.Height);
                WritePoints(writer, entry.Features.Points);
                foreach (var word in entry.Features.Descriptors)
                {
                    writer.Write(word);
                }
                WritePoints(writer, entry.TrackPoints);
            }
        }
        var hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = File.Create(temp))
            {
                file.Write(body.GetBuffer(), 0, (int)body.Length);
                file.Write(hash);
            }
            File.Move(temp, path, overwrite: true);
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

    private static Point2f[] ReadPoints(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0 || count > 1_000_000)
        {
            throw new ArgumentException("point count out of range");
        }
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
}
