/*
 * Inspects what one full generator run leaves on disk: book pages with their manifest and PDF,
 * puzzle and coloring art, UI images and the splash video. The class fixture makes that run once
 * and every test reads the same folder, so tests must not alter the files already there.
 * ExpectedPages is the reference for page names and order in the page tests. The repeat-run test
 * writes into a subfolder that the file counts in the other tests do not reach. Thumb and
 * WhiteRegions turn images into numbers that can be compared with a threshold.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using OpenCvSharp;
using SkiaSharp;

namespace TofiAR.BookGen.Tests;

public partial class GeneratorTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    /// <summary>Every page the scenes scan or show, section by section.</summary>
    public static readonly (string Section, string Name)[] ExpectedPages =
    [
        .. new[] { "Cover" }.Concat(Enumerable.Range(1, 10).Select(i => $"page_{i}")).Select(n => ("doa", n)),
        .. new[] { "Cover" }.Concat(Enumerable.Range(1, 10).Select(i => $"page_{i}")).Append("page_game").Append("page_game_garden")
            .Select(n => ("hijaiyah", n)),
        .. new[]
        {
            "Cover", "Shalat_Niat", "Shalat_Takbiratul Ihram", "Shalat_Al-Fatihah", "Shalat_Ruku", "Shalat_I'tidal",
            "Shalat_Sujud", "Shalat_Duduk2Sujud", "Shalat_TahiyatAwal", "Shalat_TahiyatAkhir", "Shalat_Salam",
            "Shalat_11", "Shalat_12",
        }.Select(n => ("shalat", n)),
    ];

    [Fact]
    public void Every_page_is_drawn_at_print_size()
    {
        foreach ((string section, string name) in ExpectedPages)
        {
            string file = content.At("book", section, name + ".png");
            Assert.True(File.Exists(file), $"missing {section}/{name}");
            // The codec reads the size from the image header, so the pages need not be decoded in
            // full.
            using var codec = SKCodec.Create(file);
            Assert.Equal(new SKSizeI(1240, 1754), codec.Info.Size);
        }
        // With each expected file already found, an equal count proves that no stray page was
        // drawn. A new page therefore has to be added to ExpectedPages as well.
        Assert.Equal(ExpectedPages.Length, Directory.GetFiles(content.At("book"), "*.png", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void The_manifest_and_the_pdf_list_every_page_in_order()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(content.At("book", "pages.json")));
        var listed = doc.RootElement.GetProperty("pages").EnumerateArray()
            .Select(p => (p.GetProperty("section").GetString()!, p.GetProperty("name").GetString()!)).ToArray();
        // Compares element by element, so a page out of place fails even when the set of pages is
        // right. Section is part of the pair because names such as Cover and page_1 occur in more
        // than one section.
        Assert.Equal(ExpectedPages, listed);
        foreach (JsonElement page in doc.RootElement.GetProperty("pages").EnumerateArray())
        {
            Assert.True(File.Exists(content.At("book", page.GetProperty("file").GetString()!)));
            // Compared to three decimals, that is to the millimetre. At 1240 pixels across 148 mm
            // a page prints at about 213 dots per inch.
            Assert.Equal(0.148, page.GetProperty("widthMeters").GetDouble(), 3);
        }
        // Latin-1 maps each byte to one character, so the binary streams in the PDF cannot upset
        // the text search. Counting works only while the page dictionaries are stored
        // uncompressed.
        string pdf = File.ReadAllText(content.At("book", "book.pdf"), System.Text.Encoding.Latin1);
        Assert.StartsWith("%PDF-", pdf);
        Assert.Equal(ExpectedPages.Length, PdfPage().Count(pdf));
    }

    [Fact]
    public void No_two_pages_look_alike()
    {
        var thumbs = ExpectedPages.Select(p => (p, Thumb(content.At("book", p.Section, p.Name + ".png")))).ToList();
        for (int i = 0; i < thumbs.Count; i++)
        {
            for (int j = i + 1; j < thumbs.Count; j++)
            {
                // Mean absolute difference per colour channel on the 0 to 255 scale, over 31 x 44
                // x 3 = 4092 values. The 37 pages give 666 pairs, and each must differ by more
                // than 12 on average.
                double diff = thumbs[i].Item2.Zip(thumbs[j].Item2, (a, b) => Math.Abs(a - b)).Average();
                Assert.True(diff > 12, $"{thumbs[i].p} and {thumbs[j].p} differ by only {diff:F1}");
            }
        }
    }

    [Fact]
    public void Every_letter_has_a_piece_and_a_slot_with_a_clear_background_and_every_group_a_menu_card()
    {
        var data = Core.BookData.Load(Repo.DataDir);
        var letters = data.AllLetters.ToList();
        foreach (Core.Letter letter in letters)
        {
            foreach (string file in new[] { letter.Key + ".png", letter.Key + "_slot.png" })
            {
                using SKBitmap bmp = SKBitmap.Decode(content.At("art", "puzzle", file));
                Assert.Equal(0, bmp.GetPixel(2, 2).Alpha);
                // A piece or slot may be partly see-through in the middle, so any alpha above zero
                // passes; the menu cards below must be fully opaque there.
                Assert.True(bmp.GetPixel(bmp.Width / 2, bmp.Height / 2).Alpha > 0, $"{file} is empty in the middle");
            }
        }
        var cards = data.Groups.Select(g => $"group_{g.Group}.png").ToList();
        foreach (string card in cards)
        {
            using SKBitmap bmp = SKBitmap.Decode(content.At("art", "puzzle", card));
            Assert.Equal(0, bmp.GetPixel(2, 2).Alpha);
            Assert.True(bmp.GetPixel(bmp.Width / 2, bmp.Height / 2).Alpha == 255, $"{card} is see-through in the middle");
        }

        // The folder must hold exactly these files, so a leftover or misnamed image fails too.
        // Both lists are sorted because directory order is not guaranteed.
        var expected = letters.SelectMany(l => new[] { l.Key + ".png", l.Key + "_slot.png" }).Concat(cards).Append("board.png").Order();
        Assert.Equal(expected, Directory.GetFiles(content.At("art", "puzzle"), "*.png").Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("Gambar_1")]
    [InlineData("Gambar_2")]
    [InlineData("Gambar_3")]
    [InlineData("Gambar_4")]
    public void Coloring_pictures_are_closed_outlines_a_fill_cannot_leak_from(string name)
    {
        using SKBitmap bmp = SKBitmap.Decode(content.At("art", "coloring", name + ".png"));
        List<int> regions = WhiteRegions(bmp);
        // Areas of 2000 pixels or fewer do not count as fillable, which keeps slivers between
        // lines from making up the twelve.
        int big = regions.Count(r => r > 2000);
        // A leak would merge shapes into the background: many separate areas and no giant one.
        Assert.True(big >= 12, $"{name} has only {big} fillable areas");
        Assert.True(regions.Max() < bmp.Width * bmp.Height * 0.6, $"{name} has one area covering most of the picture");
    }

    [Fact]
    public void The_ui_kit_has_every_button_and_screen()
    {
        string[] names =
        [
            "home", "back", "next", "finish", "play", "pause", "replay", "torch_on", "torch_off", "camera", "share",
            "close", "guide", "sound_on", "sound_off",
        ];
        foreach (string name in names)
        {
            using SKBitmap bmp = SKBitmap.Decode(content.At("ui", $"button_{name}.png"));
            Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
            Assert.Equal(255, bmp.GetPixel(bmp.Width / 2, bmp.Height / 2).Alpha);
        }
        foreach (string file in new[] { "panel", "panel_small", "scan_hint", "loading_screen", "loading_bar_back", "loading_bar_fill", "question_panel", "app_icon" })
        {
            // Only presence is checked for these files, not their size or transparency.
            Assert.True(File.Exists(content.At("ui", file + ".png")), file);
        }
    }

    [Fact]
    public void The_splash_is_four_square_seconds_at_thirty_frames()
    {
        using var video = new VideoCapture(content.At("video", "splash.avi"));
        Assert.True(video.IsOpened());
        Assert.Equal(720, video.FrameWidth);
        Assert.Equal(720, video.FrameHeight);
        Assert.Equal(30, video.Fps, 1);
        // 120 frames at 30 per second give the four seconds.
        Assert.Equal(120, video.FrameCount);
        using var frame = new Mat();
        // The values above come from the container's metadata; reading a frame shows that the
        // picture data can be decoded too.
        Assert.True(video.Read(frame));
        Assert.False(frame.Empty());
    }

    [Fact]
    public void The_same_data_draws_the_same_bytes()
    {
        // Lies inside the fixture's folder, so it is deleted together with the first run's output.
        string again = Path.Combine(content.Dir, "again");
        Generator.Run(Repo.DataDir, again, "art");
        foreach (string file in new[] { "puzzle/ba.png", "coloring/Gambar_1.png" })
        {
            Assert.Equal(File.ReadAllBytes(content.At("art", file)), File.ReadAllBytes(Path.Combine(again, "art", file)));
        }
        string page = Path.Combine(again, "page.png");
        // More than one section has a page_7, so this takes the first in book order, and its File
        // property then picks the matching page of the first run. Drawing the page directly tests
        // the book's repeatability without another full run.
        Pages.BookPage seventh = Pages.Book.Pages(Core.BookData.Load(Repo.DataDir)).First(p => p.Name == "page_7");
        Core.Png.Render(page, Pages.PageKit.Width, Pages.PageKit.Height, seventh.Draw);
        Assert.Equal(File.ReadAllBytes(content.At("book", seventh.File)), File.ReadAllBytes(page));
    }

    private static double[] Thumb(string file)
    {
        using SKBitmap bmp = SKBitmap.Decode(file);
        using SKBitmap small = bmp.Resize(new SKImageInfo(31, 44), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // Walks the thumbnail row by row: i = 32 is column 1, row 1. Alpha is left out, so only
        // colour counts in the comparison.
        return [.. Enumerable.Range(0, 31 * 44).Select(i => small.GetPixel(i % 31, i / 31))
            .SelectMany(c => new double[] { c.Red, c.Green, c.Blue })];
    }

    /// <summary>Sizes of the 4-connected areas of near-white pixels.</summary>
    private static List<int> WhiteRegions(SKBitmap bmp)
    {
        int w = bmp.Width;
        int h = bmp.Height;
        // Doubles as the visited map: a pixel is set to false once it has been claimed by an area.
        var white = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                SKColor c = bmp.GetPixel(x, y);
                white[(y * w) + x] = c.Red > 200 && c.Green > 200 && c.Blue > 200;
            }
        }
        var sizes = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < white.Length; start++)
        {
            if (!white[start])
            {
                continue;
            }
            int size = 0;
            white[start] = false;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                size++;
                int x = i % w;
                // The left and right neighbours are guarded by column, because at x = 0 the index
                // i - 1 is the last pixel of the row above and would join areas across the
                // picture's edge. Rows above and below the picture give indexes out of range,
                // which the next test rejects.
                foreach (int n in new[] { x > 0 ? i - 1 : -1, x < w - 1 ? i + 1 : -1, i - w, i + w })
                {
                    if (n >= 0 && n < white.Length && white[n])
                    {
                        // Cleared when pushed, not when popped; otherwise a pixel reached from two
                        // neighbours would be stacked and counted twice.
                        white[n] = false;
                        stack.Push(n);
                    }
                }
            }
            sizes.Add(size);
        }
        return sizes;
    }

    /// <summary>
    /// The lookahead keeps the page tree's /Type /Pages from being counted as a page.
    /// </summary>
    [GeneratedRegex(@"/Type\s*/Page(?![s\w])")]
    private static partial Regex PdfPage();
}
