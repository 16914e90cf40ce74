using System.Text;
using TofiAR.Platform;

namespace TofiAR.Desktop.Tests;

public sealed class ContentIndexTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("content-").FullName;
    private readonly ContentLibrary _assets = new();
    private readonly DebugLog _log = new(() => 0);

    public void Dispose() => Directory.Delete(_content, recursive: true);

    // A second of 16-bit mono silence at 8 kHz.
    private static byte[] Wav()
    {
        const int rate = 8000, bytes = rate * 2;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + bytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(bytes);
        w.Write(new byte[bytes]);
        w.Flush();
        return s.ToArray();
    }

    [Fact]
    public void Scene_sound_names_come_from_the_manifest_and_only_made_files_count()
    {
        Directory.CreateDirectory(Path.Combine(_content, "audio", "sfx"));
        File.WriteAllBytes(Path.Combine(_content, "audio", "sfx", "rise.wav"), Wav());
        var manifest = Path.Combine(_content, "audio.json");
        File.WriteAllText(manifest, """
            { "clips": [ { "name": "Rise_SFX", "file": "sfx/rise.wav" }, { "name": "Yeay_SFX", "file": "sfx/yeay.wav" } ] }
            """);
        Assert.Equal(1, ContentIndex.AddSounds(_assets, manifest, Path.Combine(_content, "audio"), _log));
        var rise = _assets.Sound("Rise_SFX");
        Assert.NotNull(rise);
        Assert.Equal(1.0, rise.Length, 3);
        Assert.Null(_assets.Sound("Yeay_SFX"));
        Assert.Contains(_log.Texts, t => t.Contains("1 clips", StringComparison.Ordinal));
    }

    [Fact]
    public void Pictures_are_known_by_their_content_path_and_their_bare_name()
    {
        Directory.CreateDirectory(Path.Combine(_content, "ui"));
        var image = new Image(2, 2);
        image.Fill(new Color(1, 0, 0));
        File.WriteAllBytes(Path.Combine(_content, "ui", "button_back.png"), Png.Encode(image));
        File.WriteAllText(Path.Combine(_content, "ui", "notes.txt"), "not a picture");
        Assert.Equal(1, ContentIndex.AddPictures(_assets, _content, ["ui", "art"]));
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))_assets.Texture("ui/button_back.png")!.GetPixel(1, 1));
        Assert.NotNull(_assets.Texture("button_back"));
    }
}
