/*
 * Checks the prayers and Arabic letters the book is made from, loaded once from the repository's
 * data folder, without drawing anything. The page table drives one test per prayer, and the
 * remaining tests fix the counts, the grouping and the order of the whole files.
 */
using TofiAR.BookGen.Core;

namespace TofiAR.BookGen.Tests;

public class DataFileTests
{
    private static readonly BookData Data = BookData.Load(Repo.DataDir);

    /// <summary>The prayer quiz's page table: each page and the prayer text it matches.</summary>
    public static TheoryData<string, string> PageTable => new()
    {
        { "page_2", "Text_Bangun_Tidur" },
        { "page_3", "Text_Masuk_Kamar_Mandi" },
        { "page_4", "Text_Keluar_Kamar_Mandi" },
        { "page_6", "Text_Sebelum_Berpakaian" },
        { "page_7", "Text_Sebelum_Makan" },
        { "page_8", "Text_Sesudah_Makan" },
        { "page_10", "Text_Keluar_Rumah" },
    };

    [Theory]
    [MemberData(nameof(PageTable))]
    public void Every_page_of_the_quiz_has_its_prayer_written_out(string page, string key)
    {
        // Fails on two matches as well as on none, so a repeated key is caught here too.
        Prayer prayer = Assert.Single(Data.Prayers, p => p.Key == key);
        Assert.Equal(page, prayer.Page);
        Assert.StartsWith("Doa ", prayer.Title);
        Assert.All(prayer.Arabic, ch => Assert.True(ch == ' ' || IsArabic(ch), $"{key}: '{ch}' is not Arabic script"));
        foreach (string latin in new[] { prayer.Title, prayer.Latin, prayer.Meaning })
        {
            Assert.True(latin.Length > 3, $"{key} has an empty field");
            // Arabic script in one of these fields would mean that texts were swapped or
            // misplaced.
            Assert.DoesNotContain(latin, IsArabic);
        }
    }

    [Fact]
    public void The_prayer_file_holds_the_seven_prayers_once_each()
    {
        // The total catches an eighth prayer, which the page table would not notice.
        Assert.Equal(7, Data.Prayers.Count);
        Assert.Equal(7, Data.Prayers.Select(p => p.Key).Distinct().Count());
        Assert.Equal(7, Data.Prayers.Select(p => p.Page).Distinct().Count());
    }

    [Fact]
    public void The_letter_file_holds_the_ten_puzzle_groups_of_three_letters()
    {
        string[] groups =
        [
            "PUZZLE_abata", "PUZZLE_sajimha", "PUZZLE_khadalzal", "PUZZLE_razaisin", "PUZZLE_syinsaddad",
            "PUZZLE_tazaain", "PUZZLE_gainfaqaf", "PUZZLE_kaflammim", "PUZZLE_nunwauha", "PUZZLE_lamalifhamzahya",
        ];
        // The order of the groups counts here, not only their names.
        Assert.Equal(groups, Data.Groups.Select(g => g.Group));
        Assert.All(Data.Groups, g => Assert.Equal(3, g.Letters.Count));
        List<Letter> letters = [.. Data.AllLetters];
        Assert.Equal(30, letters.Select(l => l.Key).Distinct().Count());
        Assert.Equal(30, letters.Select(l => l.Char).Distinct().Count());
        Assert.All(letters, l => Assert.All(l.Char, ch => Assert.True(IsArabic(ch), $"{l.Key} is not an Arabic letter")));
        // Keys serve as file names for the puzzle images, such as ba.png, so they are kept to
        // plain lower-case letters.
        Assert.All(letters, l => Assert.Matches("^[a-z]+$", l.Key));
    }

    [Fact]
    public void The_letters_follow_the_alphabet_order()
    {
        string alphabet = string.Concat(Data.AllLetters.Select(l => l.Char));
        // The letters are joined in file order, so this fixes the order of the groups as well as
        // the order within each group.
        Assert.Equal("ابتثجحخدذرزسشصضطظعغفقكلمنوهلاءي", alphabet);
    }

    /// <summary>
    /// This block also holds Arabic digits and punctuation, so a pass shows the script, not that
    /// the character is a letter.
    /// </summary>
    private static bool IsArabic(char ch) => ch is >= '\u0600' and <= '\u06FF';
}
