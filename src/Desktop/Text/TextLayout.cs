using SkiaSharp;
using SkiaSharp.HarfBuzz;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>A stretch of one line in one direction and one typeface, shaped.</summary>
public sealed record ShapedRun(string Text, bool RightToLeft, SKTypeface Typeface, ushort[] Glyphs, uint[] Clusters, SKPoint[] Positions, float Width)
{
    /// <summary>Where the run starts on its line, from the line's left edge.</summary>
    public float X { get; set; }
}

public sealed record ShapedLine(IReadOnlyList<ShapedRun> Runs, float Width);

/// <summary>
/// Lays text out as a person reads it: lines broken at newlines and, when a width is given,
/// between words; each line split into left-to-right and right-to-left runs, each run shaped by
/// HarfBuzz with the typeface of its script, and the runs ordered for the line's direction.
/// </summary>
public sealed class TextLayout
{
    private readonly FontSet _fonts;
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = [];

    public TextLayout(FontSet fonts) => _fonts = fonts;

    public static bool IsRightToLeft(char c) =>
        c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    private static bool IsStrong(char c) => char.IsLetter(c) || IsRightToLeft(c);

    /// <summary>The base direction of a paragraph: that of its first strong character.</summary>
    public static bool StartsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            if (IsStrong(c))
            {
                return IsRightToLeft(c);
            }
        }

        return false;
    }

    /// <summary>
    /// Splits a line into runs of one direction. Spaces and signs between two letters of one
    /// direction take it; between directions, or at either end, they take the line's direction.
    /// </summary>
    public static List<(string Text, bool RightToLeft)> SplitRuns(string line, bool lineRightToLeft)
    {
        var direction = new bool[line.Length];
        bool? previous = null;
        for (var i = 0; i < line.Length; i++)
        {
            if (IsStrong(line[i]))
            {
                direction[i] = IsRightToLeft(line[i]);
                previous = direction[i];
                continue;
            }

            var next = (bool?)null;
            for (var j = i + 1; j < line.Length; j++)
            {
                if (IsStrong(line[j]))
                {
                    next = IsRightToLeft(line[j]);
                    break;
                }
            }

            direction[i] = previous != null && previous == next ? previous.Value : lineRightToLeft;
        }

        var runs = new List<(string, bool)>();
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i == line.Length || direction[i] != direction[start])
            {
                runs.Add((line[start..i], direction[start]));
                start = i;
            }
        }

        return runs;
    }

    public IReadOnlyList<ShapedLine> Lay(string text, float pixelSize, bool bold, float maxWidth = 0)
    {
        var lines = new List<ShapedLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var rtl = StartsRightToLeft(paragraph);
            foreach (var line in maxWidth > 0 ? Wrap(paragraph, pixelSize, bold, rtl, maxWidth) : [paragraph])
            {
                lines.Add(ShapeLine(line, pixelSize, bold, rtl));
            }
        }

        return lines;
    }

    private IEnumerable<string> Wrap(string paragraph, float pixelSize, bool bold, bool rtl, float maxWidth)
    {
        var words = paragraph.Split(' ');
        var current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : $"{current} {word}";
            if (current.Length > 0 && ShapeLine(candidate, pixelSize, bold, rtl).Width > maxWidth)
            {
                yield return current;
                current = word;
            }
            else
            {
                current = candidate;
            }
        }

        yield return current;
    }

    private ShapedLine ShapeLine(string line, float pixelSize, bool bold, bool rtl)
    {
        var runs = new List<ShapedRun>();
        foreach (var (text, runRtl) in SplitRuns(line, rtl))
        {
            runs.Add(Shape(text, runRtl, _fonts.For(runRtl, bold), pixelSize));
        }

        // A right-to-left line reads its runs from the right edge leftwards.
        var ordered = rtl ? Enumerable.Reverse(runs).ToList() : runs;
        var x = 0f;
        foreach (var run in ordered)
        {
            run.X = x;
            x += run.Width;
        }

        return new ShapedLine(ordered, x);
    }

    private ShapedRun Shape(string text, bool rtl, SKTypeface face, float pixelSize)
    {
        if (!_shapers.TryGetValue(face, out var shaper))
        {
            shaper = new SKShaper(face);
            _shapers[face] = shaper;
        }

        using var font = new SKFont(face, pixelSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var result = shaper.Shape(text, font);
        var glyphs = result.Codepoints.Select(g => (ushort)g).ToArray();
        return new ShapedRun(text, rtl, face, glyphs, result.Clusters, result.Points, result.Width);
    }

    /// <summary>Draws laid-out text in white on a transparent bitmap, each line aligned in the widest.</summary>
    /// <summary>
    /// Shapes and draws a word in each face once, at start: a face's first text loads its font and
    /// makes its shaper, tens of milliseconds that would otherwise fall in the first frame of the
    /// scene that first shows Arabic or bold text.
    /// </summary>
    public void Warm()
    {
        foreach (var bold in new[] { false, true })
        {
            foreach (var word in new[] { "Tofi", "\u0628\u0650\u0633\u0652\u0645\u0650" })
            {
                using var bitmap = Render(Lay(word, 24, bold), 24, TextAlign.Center);
            }
        }
    }

    public SKBitmap Render(IReadOnlyList<ShapedLine> lines, float pixelSize, TextAlign align)
    {
        using var metricsFont = new SKFont(_fonts.Latin, pixelSize);
        var metrics = metricsFont.Metrics;
        var lineHeight = MathF.Ceiling(metricsFont.Spacing * 1.1f);
        var pad = MathF.Ceiling(pixelSize * 0.15f);
        var width = (int)MathF.Ceiling(lines.Max(l => l.Width) + (2 * pad));
        var height = (int)MathF.Ceiling((lines.Count * lineHeight) + (2 * pad));
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var baseline = pad - metrics.Ascent + ((lineHeight - metricsFont.Spacing) / 2f);
        var inner = width - (2 * pad);
        foreach (var line in lines)
        {
            var left = pad + align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => inner - line.Width,
                _ => (inner - line.Width) / 2f,
            };
            foreach (var run in line.Runs)
            {
                using var font = new SKFont(run.Typeface, pixelSize) { Subpixel = true, Edging = SKFontEdging.Antialias };
                using var builder = new SKTextBlobBuilder();
                var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
                run.Glyphs.AsSpan().CopyTo(buffer.Glyphs);
                run.Positions.AsSpan().CopyTo(buffer.Positions);
                using var blob = builder.Build();
                if (blob != null)
                {
                    canvas.DrawText(blob, left + run.X, baseline, paint);
                }
            }

            baseline += lineHeight;
        }

        canvas.Flush();
        return bitmap;
    }
}
