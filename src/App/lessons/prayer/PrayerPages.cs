namespace TofiAR.App.Lessons.Prayer;

/// <summary>A quiz page, the prayer text that belongs to it and the debug line of a match.</summary>
public sealed record PrayerPage(string PageName, string PrayerText, string MatchLine);

/// <summary>The pages of the prayer quiz. Names are compared exactly, case-sensitively.</summary>
public static class PrayerPages
{
    /// <summary>The tag every prayer-text object carries.</summary>
    public const string TextTag = "Text_Doa";

    /// <summary>Written when a quiz page does not belong to the prayer text shown.</summary>
    public const string NoMatchLine = "SCAN SALAH";

    public static readonly IReadOnlyList<PrayerPage> Quiz =
    [
        new("page_2", "Text_Bangun_Tidur", "SCAN BANGUN TIDUR"),
        new("page_3", "Text_Masuk_Kamar_Mandi", "SCAN MASUK KAMAR MANDI"),
        new("page_4", "Text_Keluar_Kamar_Mandi", "SCAN KELUAR KAMAR MANDI"),
        new("page_6", "Text_Sebelum_Berpakaian", "SCAN SEBELUM BERPAKAIAN"),
        new("page_7", "Text_Sebelum_Makan", "SCAN SEBELUM MAKAN"),
        new("page_8", "Text_Sesudah_Makan", "SCAN SESUDAH MAKAN"),
        new("page_10", "Text_Keluar_Rumah", "SCAN KELUAR RUMAH"),
    ];

    public static bool IsQuizPage(string? pageName) => Quiz.Any(p => p.PageName == pageName);

    /// <summary>The first row whose page and prayer text both equal the pair, or null.</summary>
    public static PrayerPage? Match(string? pageName, string? prayerText) =>
        Quiz.FirstOrDefault(p => p.PageName == pageName && p.PrayerText == prayerText);
}
