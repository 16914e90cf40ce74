/*
 * Checks the prayer quiz of the MenuBerdoaAR_Cover scene from the find of a page to the answer:
 * loading effects, rise, check of the page against the prayer text shown, voice, and Lanjut
 * button. Scene scripts the random draws, builds the play and normally closes the question panel,
 * because a find is dropped while that panel is open. Tests then call Found and Lost, advance the
 * clock in small steps, and compare live state and trace times with the moment of the find. Delays
 * count from the find up to the rise, and the check follows one frame later.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The prayer quiz as the scan-marker scene wires its pages, step by step on the real scene, with scripted draws.</summary>
public class ScanMarkerPrayerSceneTests
{
    /// <summary>
    /// The order of PrayerPages.Quiz matters here, because a text's index in this array is the
    /// number scripted as the draw that picks it.
    /// </summary>
    private static readonly string[] AllTexts = [.. PrayerPages.Quiz.Select(p => p.PrayerText)];

    private static readonly string[] Characters = ["MODEL_3D/Tofi", "MODEL_3D/Tofira"];

    /// <summary>What the quiz drives, by object name; the rest of the scene (bars, caption, footer) is not the quiz's.</summary>
    private static readonly string[] QuizObjects =
        ["MODEL_3D", "Tofi", "Tofira", "Rise_SFX", "Loading_SFX", "Particle_System_DOT", "Particle_System_TWINKLE", "VO_Benar_1", "VO_Benar_2", "VO_Salah_1", "VO_Salah_2", "Button_Lanjut", "Button_Selesai"];

    /// <summary>
    /// By default the text asked for is Text_Bangun_Tidur, which page_2 answers, so a test that
    /// names another page gets a wrong answer without further setup.
    /// </summary>
    private static (ScenePlay Play, ScriptedRandom Random, ScanMarker_BerdoaAR Marker) Scene(string page, string shown = "Text_Bangun_Tidur", bool closePanel = true)
    {
        var random = new ScriptedRandom();
        // Queued before the play is built, since the scene makes its first draw while starting.
        random.Next(Array.IndexOf(AllTexts, shown));
        var play = new ScenePlay("MenuBerdoaAR_Cover", random);
        if (closePanel)
        {
            play.Get("Canvas_UI/Panel_Pertanyaan").GetPart<toogle_PanelPertanyaan>()!.Panel_Pertanyaan_False();
        }

        return (play, random, play.Get(page).GetPart<ScanMarker_BerdoaAR>()!);
    }

    private static bool Shown(ScenePlay play) => Characters.All(c => ScenePlay.Shown(play.Get(c)));

    /// <summary>
    /// Not simply the opposite of Shown: both characters must be hidden, so one up and one down
    /// fails either check.
    /// </summary>
    private static bool Hidden(ScenePlay play) => Characters.All(c => ScenePlay.Hidden(play.Get(c)));

    private static bool Hint(ScenePlay play) => play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Image_Hud_Scan");

    /// <summary>
    /// Counts entries into the rise state since the mark, which tells one rise from two where the
    /// final picture would look the same.
    /// </summary>
    private static int Rises(ScenePlay play, int mark) => play.TraceSince(mark).Count(e => e is { Kind: TraceKind.State, Object: "MODEL_3D", Name: "Show_Model3D" });

    [Fact]
    public void At_start_the_hint_shows_the_models_stay_as_the_scene_has_them_and_HasPlayed_is_logged()
    {
        var (play, _, marker) = Scene("page_2", closePanel: false);

        Assert.True(Hint(play));
        Assert.False(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));
        Assert.True(Shown(play));
        Assert.Equal(1, play.Engine.Settings.GetInt("HasPlayed"));
        Assert.Equal(1, marker.hasPlayed);
        Assert.Contains("1", play.Engine.Log.Texts);
    }

    [Fact]
    public void A_find_plays_the_loading_effects_from_half_a_second_to_one_then_rises_at_one_and_a_half()
    {
        var (play, random, marker) = Scene("page_2");
        // The models start out shown, so a loss comes first to put them down; otherwise the later
        // rise could not be seen.
        play.Lost("page_2");
        // Draws are scripted ahead of the find so that the choices made during the check come out
        // the same on each run.
        random.Next(0, 0, 0, 0, 0);
        // Particles alive from before, so the play step's clearing shows.
        var effects = new[] { marker.Loading.Loading_VFX_01!, marker.Loading.Loading_VFX_02! };
        foreach (var e in effects)
        {
            e.Play();
        }

        play.RunFor(0.3);
        // Emission stops after 0.3 seconds but the particles already out live on, leaving effects
        // that are not emitting yet not empty when the find comes.
        foreach (var e in effects)
        {
            e.StopEmitting();
        }

        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_2");
        Assert.False(Hint(play));
        Assert.True(marker._showModel);
        Assert.True(Hidden(play));

        play.RunFor(0.45);
        Assert.False(effects[0].IsEmitting);
        // Counted at 0.45, just before the effects play. At 0.55 there must be fewer, which can
        // only be seen if some were alive here.
        var alive = effects.Select(e => e.Particles.Length).ToArray();
        Assert.All(alive, n => Assert.True(n > 0));
        play.RunFor(0.1);
        Assert.True(effects[0].IsEmitting && effects[1].IsEmitting);
        ScenePlay.At(0.5, found, play.FirstAt(TraceKind.Sound, "Loading_SFX", "Loading_SFX", found));
        Assert.All(effects.Zip(alive), p => Assert.True(p.First.Particles.Length < p.Second, "cleared before it played again"));
        // The next two runs reach 0.95 and 1.05 seconds, either side of the moment the effects
        // stop at 1.0.
        play.RunFor(0.4);
        Assert.True(effects[0].IsEmitting);
        play.RunFor(0.1);
        Assert.False(effects[0].IsEmitting || effects[1].IsEmitting);

        // Now 1.45 seconds, still before the rise, so the models must be down; the next run goes
        // to 1.60, just past it.
        play.RunFor(0.4);
        Assert.True(Hidden(play));
        Assert.True(play.Get("Loading_SFX").GetPart<AudioSource>()!.IsPlaying, "the loading sound plays on after the effects stop");
        play.RunFor(0.15);
        Assert.True(Shown(play));
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.Sound, "Rise_SFX", "Rise_SFX", found));
        Assert.False(marker._showModel);
        // The check runs one frame after the rise, so this and the later delays carry one extra
        // frame: voice at 2.0 and button at 4.0.
        ScenePlay.At(1.5 + ScenePlay.Frame, found, play.SetTrueAt("Tofi", "anim_tofi_berhasil_1", found));
        Assert.Contains("SCAN BANGUN TIDUR", play.Engine.Log.Texts);
        Assert.Null(play.Engine.Find("Text_Bangun_Tidur"));

        play.RunFor(3);
        ScenePlay.At(2.0 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Sound, "VO_Benar_2", "VO_Benar_2", found));
        ScenePlay.At(4.0 + ScenePlay.Frame, found, play.SetTrueAt("Button_Lanjut", "anim_button_lanjut", found));
        Assert.Single(play.TraceSince(mark), e => e is { Kind: TraceKind.Sound, Object: "Loading_SFX" });
    }

    /// <summary>
    /// The panel closes 1 second after the find, before the 1.5 at which a rise would have come.
    /// Nothing happens by 3 seconds, so the find was discarded, not delayed.
    /// </summary>
    [Fact]
    public void A_find_while_the_question_panel_is_open_is_dropped_and_not_replayed_on_closing()
    {
        var (play, _, marker) = Scene("page_2", closePanel: false);
        var panel = play.Get("Canvas_UI/Panel_Pertanyaan").GetPart<toogle_PanelPertanyaan>()!;
        Assert.True(panel.Status_Panel_Pertanyaan);

        var mark = play.TraceMark();
        play.Found("page_2");
        play.RunFor(1);
        panel.Panel_Pertanyaan_False();
        play.RunFor(2);

        Assert.True(Hint(play));
        Assert.False(marker._showModel);
        // Nothing the quiz plays, sets or sounds; the idle characters only go on with their own animation.
        Assert.DoesNotContain(play.TraceSince(mark), e => QuizObjects.Contains(e.Object) && (e.Kind != TraceKind.State || e.Name == "Show_Model3D"));
        Assert.DoesNotContain(play.Engine.Log.Texts, t => t.StartsWith("SCAN", StringComparison.Ordinal));

        // A loss and a new find then work as usual, with the 1.5 seconds counted from the new
        // find.
        play.Lost("page_2");
        var found = play.Host.Time;
        play.Found("page_2");
        play.RunFor(2);
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
    }

    /// <summary>
    /// The loss at 1.0 hides the characters at once, but the sequence already running goes on: at
    /// 1.7 they are up again and the check has logged its result.
    /// </summary>
    [Fact]
    public void Lost_a_second_after_the_find_hides_at_once_yet_the_rise_and_check_still_come()
    {
        var (play, _, _) = Scene("page_2");
        var found = play.Host.Time;
        play.Found("page_2");
        play.RunFor(1);

        play.Lost("page_2");
        Assert.True(Hint(play));
        Assert.True(Hidden(play));
        play.RunFor(0.7);

        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        Assert.True(Shown(play));
        Assert.Contains("SCAN BANGUN TIDUR", play.Engine.Log.Texts);
    }

    /// <summary>
    /// By 3 seconds a rise timed from the second find, at 2.5, would have shown up in the count.
    /// </summary>
    [Fact]
    public void Two_finds_a_second_apart_give_one_rise()
    {
        var (play, _, _) = Scene("page_2");
        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_2");
        play.RunFor(1);
        play.Found("page_2");
        play.RunFor(2);

        Assert.Equal(1, Rises(play, mark));
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        // Each find plays the loading sound anew, while the rise is shared, so two sounds go with
        // one rise.
        Assert.Equal(2, play.TraceSince(mark).Count(e => e is { Kind: TraceKind.Sound, Object: "Loading_SFX" }));
    }

    /// <summary>
    /// The loss comes at 3 seconds, before the button is due at about 4. It sets the parameter to
    /// false, yet the wait goes on and by 4.5 the button is in.
    /// </summary>
    [Fact]
    public void Lost_during_the_button_wait_lowers_the_button_which_then_comes_back_in()
    {
        var (play, _, _) = Scene("page_2");
        var button = play.Anim("Canvas_UI/Button_Lanjut");
        var mark = play.TraceMark();
        play.Found("page_2");
        play.RunFor(3);

        play.Lost("page_2");
        Assert.False(button.GetBool("anim_button_lanjut"));
        play.RunFor(1.5);

        Assert.True(button.GetBool("anim_button_lanjut"));
        // Made into a list so that positions can be compared: the false written by the loss has to
        // stand before the true written when the wait ends.
        var since = play.TraceSince(mark).ToList();
        Assert.True(
            since.FindIndex(e => e is { Kind: TraceKind.Parameter, Object: "Button_Lanjut", Name: "anim_button_lanjut", Detail: "false" })
            < since.FindIndex(e => e is { Kind: TraceKind.Parameter, Object: "Button_Lanjut", Name: "anim_button_lanjut", Detail: "true" }));
    }

    /// <summary>
    /// Both pages differ from the prayer shown. The answer comes at 2.5 seconds and one frame,
    /// being 1.5 to the rise, a frame to the check and 1 second more.
    /// </summary>
    [Theory]
    [InlineData("page_3")]
    [InlineData("page_10")]
    public void A_wrong_page_takes_the_try_again_path_a_second_after_the_check(string page)
    {
        var (play, _, _) = Scene(page);
        var found = play.Host.Time;
        play.Found(page);
        play.RunFor(3);

        Assert.Contains("SCAN SALAH", play.Engine.Log.Texts);
        ScenePlay.At(2.5 + ScenePlay.Frame, found, play.SetTrueAt("Tofi", "anim_tofi_salah_1", found));
        ScenePlay.At(2.5 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Sound, "VO_Salah_1", "VO_Salah_1", found));
    }

    [Fact]
    public void Left_at_Unknown_the_models_rise_and_no_check_runs()
    {
        // A page the scene author left at the controller's own default.
        Assert.Equal("Unknown", new ScanMarker_BerdoaAR().Value_NamaTarget_Aktif);
        var (play, _, marker) = Scene("page_2");
        // The default is read from a fresh controller, so the test follows the class itself and
        // not the name the scene gave this page.
        marker.Value_NamaTarget_Aktif = new ScanMarker_BerdoaAR().Value_NamaTarget_Aktif;
        var mark = play.TraceMark();

        play.Found("page_2");
        play.RunFor(3);

        // The page still rises once; it is the missing SCAN line in the log that shows the check
        // was skipped.
        Assert.Equal(1, Rises(play, mark));
        Assert.DoesNotContain(play.Engine.Log.Texts, t => t.StartsWith("SCAN", StringComparison.Ordinal));
    }
}
