using Raylib_cs;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Shaped text kept as textures of white glyphs, tinted when drawn, so a label that does not
/// change costs one quad a frame. Textures not drawn for a while are let go.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    private const int KeepFrames = 300;

    private readonly TextLayout _layout;
    private readonly Dictionary<Key, Entry> _entries = [];
    private long _frame;

    public TextTextures(TextLayout layout) => _layout = layout;

    private readonly record struct Key(string Text, int PixelSize, bool Bold, int MaxWidth, TextAlign Align);

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture = texture;
        public long LastUsed;
    }

    public int Count => _entries.Count;

    /// <summary>The texture of this text; its size is the text's size in window pixels.</summary>
    public unsafe Texture2D Get(string text, float pixelSize, bool bold, float maxWidth, TextAlign align)
    {
        var key = new Key(text, Math.Max(1, (int)MathF.Round(pixelSize)), bold, (int)MathF.Round(maxWidth), align);
        if (!_entries.TryGetValue(key, out var entry))
        {
            var lines = _layout.Lay(text, key.PixelSize, bold, key.MaxWidth);
            using var bitmap = _layout.Render(lines, key.PixelSize, align);
            var image = new Raylib_cs.Image
            {
                Data = (void*)bitmap.GetPixels(),
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            entry = new Entry(texture);
            _entries[key] = entry;
        }

        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Ends a frame: lets go of textures unused for a few seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries.ToArray())
        {
            if (_frame - entry.LastUsed > KeepFrames)
            {
                Raylib.UnloadTexture(entry.Texture);
                _entries.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }
}
