/*
 * Loads the MenuBerdoaAR scene with a scripted random source and checks how its picker chooses the
 * one prayer text to show. Draws are queued before the scene is built, because loading it already
 * makes the first pick; later picks come from calling Random_Text. Expected names are read from
 * PrayerPages.Quiz, so the picker must hold its texts in that order.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The prayer-text picker on the real card: one text shown, drawn among those left.</summary>
public class PrayerTextPickerTests
{
    private static readonly string[] Texts = [.. PrayerPages.Quiz.Select(p => p.PrayerText)];

    private static (ScenePlay Play, ScriptedRandom Random, randomVariable Picker) Scene(params int[] draws)
    {
        var random = new ScriptedRandom();
        random.Next(draws);
        var play = new ScenePlay("MenuBerdoaAR", random);
        return (play, random, play.Get("Canvas_UI/TEXTParent").GetPart<randomVariable>()!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Any_remaining_text_can_be_picked_and_only_it_is_shown(int index)
    {
        var (play, random, picker) = Scene(index);

        // Seven texts give a range whose upper end is left out, so indexes 0 and 6 are its two
        // ends.
        Assert.Equal([(0, 7)], random.Draws);
        Assert.Equal(Texts[index], picker.Nama_Doa_Aktif);
        Assert.Equal([Texts[index]], play.Get("Canvas_UI/TEXTParent").Transform.Children.Where(t => t.Object.GetPart<TextLabel>()!.Enabled).Select(t => t.Object.Name));
    }

    [Fact]
    public void A_new_pick_draws_among_the_texts_left()
    {
        var (play, random, picker) = Scene();
        play.Engine.Find(Texts[0])!.Destroy();
        play.Host.Step();
        // Drops the draw made on loading. With Texts[0] gone, index 1 of the six left is Texts[2].
        random.Draws.Clear();
        random.Next(1);

        picker.Random_Text();

        Assert.Equal([(0, 6)], random.Draws);
        Assert.Equal(Texts[2], picker.Nama_Doa_Aktif);
        Assert.Equal(6, picker.Text_Berdoa.Count);
    }

    [Fact]
    public void With_no_text_left_the_pick_says_so_and_keeps_the_last_name()
    {
        var (play, _, picker) = Scene();
        foreach (var t in Texts)
        {
            play.Engine.Find(t)!.Destroy();
        }

        play.Host.Step();
        picker.Random_Text();

        Assert.Contains("TEXT HABIS", play.Engine.Log.Texts);
        Assert.Equal(Texts[0], picker.Nama_Doa_Aktif);
        Assert.Empty(picker.Text_Berdoa);
    }
}
