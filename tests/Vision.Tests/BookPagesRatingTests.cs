using TofiAR.Vision.Commands;
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;

namespace TofiAR.Vision.Tests;

/// <summary>The book's own pages are good image targets: a change to the art must not make two look alike.</summary>
public class BookPagesRatingTests
{
    [Fact]
    public void Every_book_page_rates_four_or_more_and_no_two_pages_look_alike()
    {
        var pages = FixturePages.BookPages();
        Assert.True(pages.Count >= 37, $"the book is not made ({pages.Count} pages); run tools/make-content");

        // Section and name together, since "Cover" and "page_N" repeat across sections.
        var database = new TargetDatabase(cachePath: null);
        var targets = pages.Select(p => database.Add(p, $"{Path.GetFileName(Path.GetDirectoryName(p))}/{Path.GetFileNameWithoutExtension(p)}")).ToList();
        var report = TargetRating.Rate(targets);

        Assert.Empty(report.Ratings.Where(r => r.Stars < 4).Select(r => $"{r.Target.Name}: {r.Stars}"));
        Assert.Empty(report.TooAlike.Select(p => $"{p.A.Name} ~ {p.B.Name} ({p.SharedFeatures})"));
    }
}
