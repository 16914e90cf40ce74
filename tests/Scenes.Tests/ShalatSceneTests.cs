/*
 * Plays the shalat AR scene on the headless host and checks what a reader of the book would see
 * and hear. Each test starts its own ScenePlay, reports pages as found or lost, lets game time
 * run, and then reads object state and the engine's trace of states, parameters and sounds. Time
 * has to be run before looking at results that arrive later, such as the rise and the movement.
 */
using System.Numerics;
using TofiAR.App.Lessons.Letters;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class ShalatSceneTests
{
    /// <summary>
    /// Pairs each page with the parameter of its first Set step, skipping steps with other actions.
    /// First throws if a page has no such step.
    /// </summary>
    public static TheoryData<string, string> FirstParameterOfEachPage()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (page, steps) in ShalatMovements.Pages)
        {
            rows.Add(page, steps.First(s => s.Action == MovementAction.Set).Parameter);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(FirstParameterOfEachPage))]
    public void Each_page_raises_the_praying_Tofi_on_it_with_its_own_sound_and_movement(string page, string parameter)
    {
        var play = new ScenePlay("MenuShalatAR");
        var model = play.Get("Model3D_Shalat");
        var praying = model.Transform.GetChild(0).Object;
        var at = new Vector3(-0.03f, 0.02f, 0.38f);

        play.Found(page, at);
        Assert.True(ScenePlay.Shown(praying));
        Assert.False(play.Get("Canvas/img_Hud_Scan").ActiveSelf);
        // Visibility and the hint are checked before this, so they must change as soon as the page
        // is found; the animation and sounds get twelve seconds.
        play.RunFor(12);

        Assert.Equal("Show_Model3D", play.StatesOf("Model3D_Shalat").Last());
        Assert.Equal(1f, model.Transform.LocalScale.X, 2);
        Assert.Equal(at, model.Transform.Position);
        Assert.NotNull(play.SetTrueAt(praying.Name, parameter));
        Assert.Contains("Rise_SFX", play.SoundsPlayed());
        Assert.Contains(page == "Cover" ? "Shalat_Cover" : page, play.SoundsPlayed());
        Assert.Equal(1, play.Engine.Settings.GetInt("HasPlayed"));
        Assert.DoesNotContain(play.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void On_the_ruku_page_Tofi_bows_and_the_caption_names_the_movement()
    {
        var play = new ScenePlay("MenuShalatAR");
        // The constructor has already stepped the host, so the start is noted here and subtracted
        // from the traced time below.
        var start = play.Host.Time;
        play.Found("Shalat_Ruku");
        play.RunFor(5);

        Assert.Equal(1.0, play.SetTrueAt("Tofi_Shalat", "Shalat_Tofi_ALFATIHAH")!.Value - start, 1);
        Assert.Contains("Ruku", play.StatesOf("Tofi_Shalat"));
        Assert.True(play.CaptionShows("Ruku"));
    }

    [Fact]
    public void A_page_seen_again_in_the_same_visit_shows_nothing_and_keeps_the_hint()
    {
        var play = new ScenePlay("MenuShalatAR");
        var praying = play.Get("Model3D_Shalat/Tofi_Shalat");
        var hint = play.Get("Canvas/img_Hud_Scan");
        play.Found("Shalat_Sujud");
        play.RunFor(2);
        play.Lost("Shalat_Sujud");
        Assert.True(ScenePlay.Hidden(praying));
        Assert.True(hint.ActiveSelf);

        // The trace keeps the earlier rise, so the count is taken now and must be unchanged after
        // the second find.
        var rises = play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D");
        play.Found("Shalat_Sujud");
        play.RunFor(2);
        Assert.True(ScenePlay.Hidden(praying));
        Assert.True(hint.ActiveSelf);
        Assert.Equal(rises, play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D"));

        // A page not yet seen must still bring the model back, so the block applies to the
        // repeated page alone.
        play.Found("Shalat_Salam");
        play.RunFor(2);
        Assert.True(ScenePlay.Shown(praying));
        Assert.False(hint.ActiveSelf);
    }
}
