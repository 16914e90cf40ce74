/*
 * Streams the book's pages into one PDF, a full-bleed picture per page, following the order of the
 * sequence it is given.
 */
using SkiaSharp;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>The printable book: every page PNG on an A5 PDF page, in reading order.</summary>
public static class BookPdf
{
    // A5 in PostScript points.
    private const float PageWidth = 419.53f;
    /// <summary>
    /// With PageWidth this gives 148 by 210 mm at 72 points per inch.
    /// </summary>
    private const float PageHeight = 595.28f;

    public static void Write(string path, string bookDir, IEnumerable<BookPage> pages)
    {
        // A fixed date keeps the clock out of the metadata, so it does not differ from run to run.
        var stamp = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var metadata = new SKDocumentPdfMetadata
        {
            Title = "Tofi & Tofira",
            Subject = "Doa harian, huruf hijaiyah dan shalat",
            Creator = "BookGen",
            Producer = "BookGen",
            Creation = stamp,
            Modified = stamp,
            RasterDpi = 210,
            EncodingQuality = 92,
        };
        using FileStream file = File.Create(path);
        using SKDocument doc = SKDocument.CreatePdf(file, metadata);
        foreach (BookPage page in pages)
        {
            using SKImage image = SKImage.FromEncodedData(Path.Combine(bookDir, page.File));
            SKCanvas c = doc.BeginPage(PageWidth, PageHeight);
            using var paint = new SKPaint();
            // The picture is stretched to the whole page, so PNGs of another shape than A5 would
            // be distorted.
            c.DrawImage(image, new SKRect(0, 0, PageWidth, PageHeight), new SKSamplingOptions(SKFilterMode.Linear), paint);
            doc.EndPage();
        }
        // Closing finishes the PDF while its file stream is still open.
        doc.Close();
    }
}
