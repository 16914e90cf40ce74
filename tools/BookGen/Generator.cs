/*
 * Loads the book data, then builds a list of named jobs for the wanted parts and runs them side by
 * side. A null part name selects them all. The page list is built before the jobs, and only the
 * book job draws from it. The jobs write into separate places under the content folder, so none
 * waits for another.
 */
using System.Diagnostics;
using TofiAR.BookGen.Art;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen;

/// <summary>Draws everything from the data folder into a content folder; each part runs in parallel.</summary>
public static class Generator
{
    public static readonly string[] Parts = ["book", "art", "ui", "video"];

    public static void Run(string dataDir, string contentDir, string? only = null, TextWriter? log = null)
    {
        if (only is not null && !Parts.Contains(only))
        {
            throw new ArgumentException($"unknown part {only}; one of {string.Join(", ", Parts)}", nameof(only));
        }
        BookData data = BookData.Load(dataDir);
        string bookDir = Path.Combine(contentDir, "book");
        // The spread runs the lazy page sequence to its end here, so a mismatch in the shalat data
        // throws before a job starts, even when only "video" was asked for. Drawing waits until
        // Draw is called.
        List<BookPage> pages = [.. Book.Pages(data)];
        var jobs = new List<(string Name, Action Run)>();
        bool Wanted(string part) => only is null || only == part;
        if (Wanted("book"))
        {
            jobs.Add(("book", () =>
            {
                Parallel.ForEach(pages, page =>
                    Png.Render(Path.Combine(bookDir, page.File), PageKit.Width, PageKit.Height, page.Draw));
                // The loop above returns only when its pages are rendered, so the manifest and PDF
                // are written after the PNG files exist.
                Manifest.Write(Path.Combine(bookDir, "pages.json"), pages);
                BookPdf.Write(Path.Combine(bookDir, "book.pdf"), bookDir, pages);
            }
            ));
        }
        if (Wanted("art"))
        {
            jobs.Add(("puzzle", () => PuzzleArt.Write(Path.Combine(contentDir, "art", "puzzle"), data)));
            jobs.Add(("coloring", () => ColoringArt.Write(Path.Combine(contentDir, "art", "coloring"))));
            jobs.Add(("panda", () => PandaArt.Write(contentDir, Path.Combine(contentDir, "art"))));
            jobs.Add(("garden", () => GardenArt.Write(Path.Combine(contentDir, "art", "garden"))));
        }
        if (Wanted("ui"))
        {
            jobs.Add(("ui", () => UiKit.Write(Path.Combine(contentDir, "ui"))));
        }
        if (Wanted("video"))
        {
            jobs.Add(("video", () => SplashVideo.Write(Path.Combine(contentDir, "video", "splash.avi"))));
        }
        Parallel.ForEach(jobs, job =>
        {
            var watch = Stopwatch.StartNew();
            job.Run();
            log?.WriteLine($"bookgen: {job.Name} in {watch.Elapsed.TotalSeconds:F1} s");
        });
    }
}
