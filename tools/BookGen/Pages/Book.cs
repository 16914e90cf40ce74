using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Pages;

/// <summary>The book in reading order: prayers, letters, shalat.</summary>
public static class Book
{
    /// <summary>Printed width of every page in metres (A5), the size the tracker expects.</summary>
    public const double PhysicalWidth = 0.148;

    public static IEnumerable<BookPage> Pages(BookData data) =>
        DoaPages.All(data).Concat(HijaiyahPages.All(data)).Concat(ShalatPages.All(data));
}
