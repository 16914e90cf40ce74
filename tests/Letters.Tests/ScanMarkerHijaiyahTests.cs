/*
 * Tests the scan markers for hijaiyah pages and the cover, calling their found and lost methods
 * directly instead of going through tracker events. Marked builds a page whose marker carries the
 * target name, and RecordingController notes the clock time of each state and parameter. The
 * timeline after a find is loading effects at 0.5 s, their end by about 1 s, the rise at 1.5 s and
 * the character poses after that. A loss does not cancel a rise that is already pending.
 */
using TofiAR.App.Lessons.Letters;
using TofiAR.Platform;

namespace TofiAR.Letters.Tests;

public class ScanMarkerHijaiyahTests
{
    /// <summary>
    /// The object is always called "target"; the name that selects the behaviour is the marker's
    /// Value_NamaTarget_Aktif, set before the first step. Only the root has a recorder, because the
    /// rise is what needs timing.
    /// </summary>
    private static (LetterScene Scene, SceneObject Page, ScanMarker_HijaiahAR Marker, RecordingController Root) Marked(string name)
    {
        var scene = new LetterScene();
        var marker = new ScanMarker_HijaiahAR { Value_NamaTarget_Aktif = name };
        var page = scene.Engine.CreateObject("target");
        page.AddPart(new AudioSource());
        var root = page.AddChild("Model");
        var rise = root.AddPart(new RecordingController());
        foreach (var character in new[] { "Tofi", "Tofira" })
        {
            var c = root.AddChild(character);
            c.AddPart(new AnimationController());
            c.AddPart(new Renderer());
        }

        page.AddPart(marker);
        scene.Host.Step();
        return (scene, page, marker, rise);
    }

    [Fact]
    public void A_letter_page_plays_the_loading_effects_then_rises_at_one_and_a_half_seconds()
    {
        var (scene, page, marker, rise) = Marked("page_7");
        Assert.True(scene.Hint.GetBool("Image_Hud_Scan"));
        // The setting and the log entry are already there after the first step, before anything is
        // found.
        Assert.Equal(1, scene.Engine.Settings.GetInt("HasPlayed"));
        Assert.Contains("1", scene.LogTexts);

        marker._TrackFound();
        Assert.False(scene.Hint.GetBool("Image_Hud_Scan"));
        // The effects are due at 0.5 s: at 0.49 there is no sound yet, and at 0.52 sound and
        // particles are both on.
        scene.Host.RunFor(0.49);
        Assert.False(scene.LoadingSound.IsPlaying);
        scene.Host.RunFor(0.03);
        Assert.True(scene.LoadingSound.IsPlaying);
        Assert.True(scene.Dots.IsEmitting && scene.Twinkle.IsEmitting);
        scene.Host.RunFor(0.5);
        // At 1.02 s both particle effects have stopped, so they ran for about half a second.
        Assert.False(scene.Dots.IsEmitting || scene.Twinkle.IsEmitting);

        var model = page.Transform.GetChild(0).Object;
        // The model must not have risen at 1.02 s; the next half second takes the clock to 1.52,
        // past the rise.
        Assert.Null(rise.TimeOf("play:Show_Model3D"));
        scene.Host.RunFor(0.5);
        Assert.InRange(rise.TimeOf("play:Show_Model3D")!.Value, 1.49, 1.52);
        Assert.True(scene.RiseSound.IsPlaying);
        Assert.True(LetterScene.Shown(model));
        // By 2.12 s the poses that belong to page_7 have been set on both characters.
        scene.Host.RunFor(0.6);
        Assert.True(LetterScene.ControllerOf(model, 0).GetBool("anim_tofi_alhamdulillah_1"));
        Assert.True(LetterScene.ControllerOf(model, 1).GetBool("anim_tofira_berhasil_2"));
    }

    [Fact]
    public void Found_then_lost_within_the_delay_still_rises_and_animates()
    {
        var (scene, page, marker, rise) = Marked("page_7");
        marker._TrackFound();
        scene.Host.RunFor(1);
        // Lost comes at 1 s, halfway between the loading effects and the rise. The hint returns at
        // once, yet at 1.55 s the model has risen and is fully visible.
        marker.OnTrackingLost();
        Assert.True(scene.Hint.GetBool("Image_Hud_Scan"));
        scene.Host.RunFor(0.55);
        Assert.NotNull(rise.TimeOf("play:Show_Model3D"));
        Assert.True(LetterScene.Shown(page.Transform.GetChild(0).Object));
        scene.Host.RunFor(0.6);
        Assert.True(LetterScene.ControllerOf(page.Transform.GetChild(0).Object, 0).GetBool("anim_tofi_alhamdulillah_1"));
    }

    [Fact]
    public void Two_finds_half_a_second_apart_rise_once()
    {
        var (scene, _, marker, rise) = Marked("page_3");
        marker._TrackFound();
        scene.Host.RunFor(0.5);
        marker._TrackFound();
        // The clock ends at 3 s. A second rise counted from the later find would have come at 2 s,
        // so a count of 1 shows that the repeat was ignored, and the recorded time shows that the
        // first find set the moment.
        scene.Host.RunFor(2.5);
        Assert.Equal(1, rise.Count("play:Show_Model3D"));
        Assert.InRange(rise.TimeOf("play:Show_Model3D")!.Value, 1.49, 1.52);
    }

    [Fact]
    public void The_game_page_brings_the_panel_a_frame_after_the_rise_and_lost_takes_it_out()
    {
        var (scene, _, marker, rise) = Marked("page_game");
        marker._TrackFound();
        // This stops on the rise itself, so the state has played while the panel is still out. The
        // two steps that follow leave room for the one-frame delay.
        scene.Host.RunFor(1.5);
        Assert.NotNull(rise.TimeOf("play:Show_Model3D"));
        Assert.False(scene.Panel.GetBool("anim_pilih_karakter"));
        scene.Host.Step(2);
        Assert.True(scene.Panel.GetBool("anim_pilih_karakter"));
        marker.OnTrackingLost();
        Assert.False(scene.Panel.GetBool("anim_pilih_karakter"));
    }

    /// <summary>
    /// Neither name has character poses, and "page_game_garden" must not be taken for "page_game",
    /// which would bring in the panel.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("page_game_garden")]
    public void The_extra_names_rise_but_set_no_parameter(string name)
    {
        var (scene, page, marker, rise) = Marked(name);
        marker._TrackFound();
        scene.Host.RunFor(3);
        Assert.NotNull(rise.TimeOf("play:Show_Model3D"));
        var tofi = LetterScene.ControllerOf(page.Transform.GetChild(0).Object, 0);
        // Every Tofi pose in the table is checked, so a pose borrowed from any other page would be
        // caught.
        Assert.All(LetterPages.Animations.Values, a => Assert.False(tofi.GetBool(a.Tofi)));
        Assert.False(scene.Panel.GetBool("anim_pilih_karakter"));
    }
}

/// <summary>
/// Covers the cover's marker, which moves the separate "MODEL_3D" object and times its rise like a
/// letter page.
/// </summary>
public class ScanMarkerHijaiyahCoverTests
{
    /// <summary>
    /// Unlike the dispatcher's cover, which answers to "Cover", this marker knows only "cover". The
    /// other two names still rise with sound but set no pose.
    /// </summary>
    [Theory]
    [InlineData("cover", true)]
    [InlineData("Cover", false)]
    [InlineData("Unknown", false)]
    public void Only_the_lower_case_cover_plays_the_cover_poses_and_no_loading_effect_ever_plays(string name, bool poses)
    {
        var scene = new LetterScene();
        var model = scene.Engine.CreateObject("MODEL_3D");
        var rise = model.AddPart(new RecordingController());
        var tofi = model.AddChild("Tofi");
        var tofiController = tofi.AddPart(new RecordingController());
        tofi.AddPart(new Renderer());
        var marker = scene.Engine.CreateObject("cover_target").AddPart(new ScanMarker_HijaiahAR_Cover { Value_NamaTarget_Aktif = name });
        scene.Host.Step();

        marker._TrackFound();
        scene.Host.RunFor(1.6);
        Assert.InRange(rise.TimeOf("play:Show_Model3D")!.Value, 1.49, 1.52);
        Assert.True(scene.RiseSound.IsPlaying);
        Assert.False(scene.LoadingSound.IsPlaying);
        Assert.False(scene.Dots.IsEmitting);
        // The clock reaches 21.6 s, long enough for a stretch that comes 20 s after the cover
        // pose.
        scene.Host.RunFor(20);
        Assert.Equal(poses, tofiController.TimeOf("anim_tofi_cover") != null);
        Assert.Equal(poses, tofiController.TimeOf("anim_tofi_stretch") != null);
        if (poses)
        {
            Assert.InRange(tofiController.TimeOf("anim_tofi_stretch")!.Value - tofiController.TimeOf("anim_tofi_cover")!.Value, 19.99, 20.03);
        }
    }
}
