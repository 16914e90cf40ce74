/*
 * Drives the letter, game and cover pages of the scene MenuHijaiahAR through simulated time and
 * checks when models show, rise and get their animation parameters. Each test builds its own
 * ScenePlay, notes the host time or a trace mark, sends a found event, runs the clock and then
 * reads controllers, log and trace. The time or mark has to be taken before the found event,
 * because later trace entries are measured against it. FoundAs calls a page's controller directly,
 * so that the target can carry a name other than the page's own.
 */
using TofiAR.App.Lessons.Letters;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The hijaiyah letter pages and the cover as their dispatcher drives them, on the real scene.</summary>
public class HijaiyahDispatcherSceneTests
{
    private static ScenePlay Scene() => new("MenuHijaiahAR");

    /// <summary>
    /// With a child index the controller comes from that direct child, without one from root
    /// itself. The result is declared non-null, so an object without a controller fails at the
    /// caller's first use of it.
    /// </summary>
    private static AnimationController ControllerOf(SceneObject root, int? child = null) =>
        (child is { } c ? root.Transform.GetChild(c).Object : root).GetPart<AnimationController>()!;

    /// <summary>A found event on a page's own controller whose target carries another name, as a dispatcher would pass it.</summary>
    private static void FoundAs<T>(ScenePlay play, string page, string name)
        where T : Script, TofiAR.App.Tracking.IPageController
    {
        // The controller belongs to the real page while the event's target is a new object with
        // just the given name, so whatever the controller decides by name follows that object, and
        // the model it moves is still the page's.
        var controller = play.Get(page).GetPart<T>()!;
        controller.ImageTarget_FOUND(new TrackerEvent(TrackerEventKind.Found, play.Engine.CreateObject(name)));
        controller.OnTrackingFound();
    }

    [Fact]
    public void A_letter_page_shows_at_once_rises_at_five_hundredths_and_animates_at_fifty_five()
    {
        var play = Scene();
        var root = play.Get("page_4/Model3D");
        Assert.True(ScenePlay.Shown(root), "the letter controller hides nothing at start");
        // The model is visible from the start, so its renderers are switched off by hand;
        // otherwise the Shown check after the found event would pass even if the controller did
        // nothing.
        root.GetPartsInChildren<Renderer>().ForEach(r => r.Enabled = false);

        var found = play.Host.Time;
        play.Found("page_4");
        Assert.True(ScenePlay.Shown(root));
        Assert.False(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));
        // The two short runs bracket the rise at 0.05 s: after 0.04 s the state must not have
        // changed, after about 0.06 s it must have.
        play.RunFor(0.04);
        Assert.NotEqual("Show_Model3D_Small", ControllerOf(root).CurrentState);
        play.RunFor(0.02);
        Assert.Equal("Show_Model3D_Small", ControllerOf(root).CurrentState);
        Assert.True(play.Get("Rise_SFX").GetPart<AudioSource>()!.IsPlaying);

        // This brings the clock to about 0.04 + 0.02 + 0.47 = 0.53 s, just short of 0.55, so the
        // parameter must still be unset; the next 0.04 s leads to about 0.57 s, when it must be
        // set.
        play.RunFor(0.47);
        Assert.Null(play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_3", found));
        play.RunFor(0.04);
        Assert.NotNull(play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_3", found));
        Assert.NotNull(play.SetTrueAt("Tofira", "anim_tofira_berhasil_1", found));
        // Whole log entries are compared, so a longer line that mentions Tofi would not fail this;
        // only the bare name counts.
        Assert.DoesNotContain("Tofi", play.Engine.Log.Texts);
    }

    [Theory]
    [InlineData("page_1", true)]
    [InlineData("page_2", true)]
    [InlineData("page_3", false)]
    public void Only_the_first_two_pages_write_the_Tofi_model_name_before_the_parameters(string name, bool logs)
    {
        var play = Scene();
        play.Found(name);
        // 0.6 s is past the 0.55 s at which the parameters are set, so a log without the name
        // means that it is not written, not that it is still to come.
        play.RunFor(0.6);
        Assert.Equal(logs, play.Engine.Log.Texts.Contains("Tofi"));
        // The expected names come from the table the app itself offers, so this checks that each
        // character gets its own half of the entry and not which animation a page should have.
        var (tofi, tofira) = LetterPages.Animations[name];
        Assert.NotNull(play.SetTrueAt("Tofi", tofi));
        Assert.NotNull(play.SetTrueAt("Tofira", tofira));
    }

    [Fact]
    public void The_game_page_calls_the_choice_panel_in_at_the_rise_and_out_when_lost()
    {
        var play = Scene();
        var panel = play.Anim("Canvas_UI/Panel_PilihKarakter");
        play.Found("page_game");
        play.RunFor(0.06);
        Assert.True(panel.GetBool("anim_pilih_karakter"));
        // No RunFor stands between the loss and the checks: the panel's flag must be down and the
        // scan hint's up by the time Lost returns.
        play.Lost("page_game");
        Assert.False(panel.GetBool("anim_pilih_karakter"));
        Assert.True(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));
    }

    /// <summary>
    /// page_11 is beyond the table, and Page_4 differs from page_4 just in its capital, so the
    /// lookup must respect case. page_game_garden is a page of the scene and is found in the
    /// ordinary way.
    /// </summary>
    [Theory]
    [InlineData("page_11")]
    [InlineData("Page_4")]
    [InlineData("page_game_garden")]
    public void A_name_outside_the_table_rises_but_sets_no_character_parameter(string name)
    {
        var play = Scene();
        // The two invented names are delivered through page_4's controller, so it is page_4's
        // model that has to rise for them.
        var page = name == "page_game_garden" ? name : "page_4";
        var mark = play.TraceMark();
        if (name == "page_game_garden")
        {
            play.Found(name);
        }
        else
        {
            FoundAs<ImageTracking_Hijaiyah>(play, page, name);
        }

        // A full second goes well past 0.55 s, so a parameter that was going to be set would be in
        // the trace by now.
        play.RunFor(1);
        Assert.Equal("Show_Model3D_Small", ControllerOf(play.Get(page + "/Model3D")).CurrentState);
        Assert.DoesNotContain(play.TraceSince(mark), e => e is { Kind: TraceKind.Parameter, Object: "Tofi" or "Tofira", Detail: "true" });
        Assert.False(play.Anim("Canvas_UI/Panel_PilihKarakter").GetBool("anim_pilih_karakter"));
    }

    [Fact]
    public void Losing_a_letter_page_hides_at_once_yet_its_parameters_are_still_set()
    {
        var play = Scene();
        var root = play.Get("page_7/Model3D");
        var found = play.Host.Time;
        play.Found("page_7");
        // The loss at 0.3 s falls between the rise at 0.05 s and the parameters at 0.55 s. The
        // second 0.3 s carries the clock to 0.6 s, where the parameters must appear although the
        // model has been hidden since the loss.
        play.RunFor(0.3);
        play.Lost("page_7");
        Assert.True(ScenePlay.Hidden(root));
        Assert.All(play.Get("page_7").GetPartsInChildren<AudioSource>(), a => Assert.False(a.Enabled));
        play.RunFor(0.3);
        Assert.NotNull(play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_1", found));
        Assert.NotNull(play.SetTrueAt("Tofira", "anim_tofira_berhasil_2", found));
    }

    [Fact]
    public void The_cover_starts_hidden_rises_with_sound_and_stretches_twenty_seconds_later()
    {
        var play = Scene();
        var model = play.Get("MODEL_3D");
        Assert.True(ScenePlay.Hidden(model));
        var found = play.Host.Time;
        play.Found("Cover");
        Assert.True(ScenePlay.Shown(model));
        play.RunFor(0.12);
        Assert.Equal("Show_Model3D", ControllerOf(model).CurrentState);
        Assert.True(play.Get("Rise_SFX").GetPart<AudioSource>()!.IsPlaying);
        var cover = play.SetTrueAt("Tofi", "anim_tofi_cover", found);
        Assert.InRange(cover!.Value - found, 0.09, 0.13);
        // The stretch is timed from the cover pose and not from the found event. With the pose at
        // about 0.1 s it is due at about 20.1 s, and 0.12 + 20.1 = 20.22 s of running leaves a
        // small margin.
        play.RunFor(20.1);
        Assert.InRange(play.SetTrueAt("Tofi", "anim_tofi_stretch", found)!.Value - cover.Value, 19.99, 20.03);
    }

    [Fact]
    public void Losing_the_cover_before_the_stretch_ends_it_and_stops_the_cover_sound()
    {
        var play = Scene();
        var found = play.Host.Time;
        play.Found("Cover");
        var own = play.Get("Cover").GetPart<AudioSource>()!;
        own.Clip = "Rise_SFX";
        own.Play();
        play.RunFor(5);
        play.Lost("Cover");
        Assert.False(own.IsPlaying);
        Assert.True(ScenePlay.Hidden(play.Get("MODEL_3D")));
        // The clock reaches 25 s, well past the 20.1 s at which the stretch would come, so null
        // shows that the loss cancelled it. A letter page differs here: its parameters are still
        // set after a loss.
        play.RunFor(20);
        Assert.Null(play.SetTrueAt("Tofi", "anim_tofi_stretch", found));
    }

    [Fact]
    public void A_cover_target_with_another_name_rises_silently_without_poses()
    {
        var play = Scene();
        var mark = play.TraceMark();
        FoundAs<ImageTracking_Hijaiyah_Cover>(play, "Cover", "Sampul");
        // Half a second covers the 0.1 s at which the cover pose would be set, so its absence from
        // the trace is down to the name.
        play.RunFor(0.5);
        Assert.Equal("Show_Model3D", ControllerOf(play.Get("MODEL_3D")).CurrentState);
        Assert.False(play.Get("Rise_SFX").GetPart<AudioSource>()!.IsPlaying);
        Assert.DoesNotContain(play.TraceSince(mark), e => e is { Kind: TraceKind.Parameter, Name: "anim_tofi_cover" });
    }
}
