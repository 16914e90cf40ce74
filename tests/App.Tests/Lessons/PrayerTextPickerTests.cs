/*
 * Checks how randomVariable picks one prayer text under TextParent. The tests build a LessonScene
 * with three texts, whose scripted random source records the bounds of each draw, and then read
 * the active name, the enabled labels and the texts left over.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.App.Tests.Fixtures;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Lessons;

public class PrayerTextPickerTests
{
    private static readonly string[] Texts = ["Text_Bangun_Tidur", "Text_Sebelum_Makan", "Text_Keluar_Rumah"];

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Any_remaining_text_can_be_picked_and_only_it_is_shown(int index)
    {
        var scene = new LessonScene().WithPrayerTexts(Texts);
        // Queued before Begin, because Begin makes the first pick.
        scene.Random.Next(index);

        scene.Begin();

        // The upper bound is exclusive: three texts give (0, 3), so index 2 is the last one
        // reachable.
        Assert.Equal([(0, 3)], scene.Random.Draws);
        Assert.Equal(Texts[index], scene.TextParent!.GetPart<randomVariable>()!.Nama_Doa_Aktif);
        Assert.Equal([Texts[index]], scene.TextParent.Transform.Children.Where(t => t.Object.GetPart<TextLabel>()!.Enabled).Select(t => t.Object.Name));
    }

    [Fact]
    public void A_new_pick_draws_among_the_texts_left()
    {
        var scene = new LessonScene().WithPrayerTexts(Texts).Begin();
        var picker = scene.TextParent!.GetPart<randomVariable>()!;
        scene.Engine.Find(Texts[0])!.Destroy();
        scene.Host.Step();
        scene.Random.Draws.Clear();
        scene.Random.Next(1);

        picker.Random_Text();

        Assert.Equal([(0, 2)], scene.Random.Draws);
        // With Texts[0] gone the list is Texts[1], Texts[2], so a draw of 1 lands on Texts[2].
        Assert.Equal(Texts[2], picker.Nama_Doa_Aktif);
        Assert.Equal(2, picker.Text_Berdoa.Count);
    }

    [Fact]
    public void With_no_text_left_the_pick_says_so_and_keeps_the_last_name()
    {
        var scene = new LessonScene().WithPrayerTexts(Texts).Begin();
        var picker = scene.TextParent!.GetPart<randomVariable>()!;
        foreach (var t in Texts)
        {
            scene.Engine.Find(t)!.Destroy();
        }

        scene.Host.Step();
        picker.Random_Text();

        Assert.Contains("TEXT HABIS", scene.LogTexts);
        // Nothing was queued, so the first pick fell on index 0, and the failed pick leaves that
        // name in place.
        Assert.Equal(Texts[0], picker.Nama_Doa_Aktif);
        Assert.Empty(picker.Text_Berdoa);
    }
}
