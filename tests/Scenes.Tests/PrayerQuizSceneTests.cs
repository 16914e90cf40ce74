/*
 * Follows the prayer quiz from a found page to its outcome, with random draws scripted so that
 * poses and voices are known in advance. Scene fixes which prayer text is shown and returns a
 * Quiz, which pairs the running scene with its random source and answers questions about models,
 * log and trace. After a find the characters rise at 0.1 seconds and the page is compared with the
 * shown text. A match then leads to a pose, a voice and the Next or Finish button; a wrong page
 * leads to a shrug with a voice about a second later. Losing the page stops whatever is still
 * pending.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The prayer quiz as the dispatcher drives it, step by step on the real prayer scene, with scripted draws.</summary>
public class PrayerQuizSceneTests
{
    /// <summary>
    /// Kept in the order of PrayerPages.Quiz, because Scene uses a text's index here as the draw
    /// that selects it.
    /// </summary>
    private static readonly string[] AllTexts = [.. PrayerPages.Quiz.Select(p => p.PrayerText)];

    /// <summary>A character's controller starts again from its default state when it is rebound.</summary>
    private const string Rebound = "Muncul";

    /// <summary>
    /// Tofi comes first, matching the order in which the two are rebound.
    /// </summary>
    private static readonly string[] Characters = ["MODEL_3D/Tofi", "MODEL_3D/Tofira"];

    private sealed record Quiz(ScenePlay Play, ScriptedRandom Random)
    {
        /// <summary>
        /// Evaluated anew at each use, so the objects are looked up in the scene as it is then.
        /// </summary>
        public IEnumerable<SceneObject> Models => Characters.Select(Play.Get);

        /// <summary>
        /// Both characters must have their renderers, colliders, sounds and controllers on. With
        /// one part off neither this nor AllHidden holds.
        /// </summary>
        public bool AllShown => Models.All(m => m.GetPartsInChildren<Renderer>().All(p => p.Enabled) && m.GetPartsInChildren<Collider>().All(p => p.Enabled)
            && m.GetPartsInChildren<AudioSource>().All(p => p.Enabled) && m.GetPartsInChildren<AnimationController>().All(p => p.Enabled));

        public bool AllHidden => Models.All(m => m.GetPartsInChildren<Renderer>().All(p => !p.Enabled) && m.GetPartsInChildren<Collider>().All(p => !p.Enabled)
            && m.GetPartsInChildren<AudioSource>().All(p => !p.Enabled) && m.GetPartsInChildren<AnimationController>().All(p => !p.Enabled));

        /// <summary>One piece of each character switched inactive, as a hidden accessory would be.</summary>
        public List<Renderer> InactivePieces() => [.. Models.Select(m =>
        {
            // The surrounding list is built at once, so the pieces go inactive when the method is
            // called, not when the result is read.
            var piece = m.GetPartsInChildren<Renderer>()[^1];
            piece.Object.SetActive(false);
            return piece;
        })];

        /// <summary>
        /// Covers the whole log since the scene started and takes in "SCAN SALAH" as well as the
        /// lines for matches.
        /// </summary>
        public List<string> ScanLines => [.. Play.Engine.Log.Texts.Where(t => t.StartsWith("SCAN", StringComparison.Ordinal))];

        /// <summary>
        /// A name or detail left null matches anything, so a call with just kind and object asks
        /// whether that object did anything of the kind.
        /// </summary>
        public bool Happened(int mark, TraceKind kind, string obj, string? name = null, string? detail = null) =>
            Play.TraceSince(mark).Any(e => e.Kind == kind && e.Object == obj && (name == null || e.Name == name) && (detail == null || e.Detail == detail));
    }

    /// <summary>The dispatcher scene showing <paramref name="shown"/>; with <paramref name="only"/> the other prayer texts are gone.</summary>
    private static Quiz Scene(string shown, bool only = false)
    {
        var random = new ScriptedRandom();
        // Queued before the scene is created, because the first text is drawn while the scene
        // starts up. An unknown text would give -1 here.
        random.Next(Array.IndexOf(AllTexts, shown));
        var play = new ScenePlay("MenuBerdoaAR", random);
        if (only)
        {
            // Removing the others makes the shown text the last one, which is what turns a match
            // into the finish.
            foreach (var t in AllTexts.Where(t => t != shown))
            {
                play.Engine.Find(t)!.Destroy();
            }

            // A frame passes so that the removals have taken effect before the quiz counts the
            // remaining texts.
            play.Host.Step();
        }

        // Forgets the draw made at start, so that tests can compare Draws with what a find alone
        // causes.
        random.Draws.Clear();
        return new Quiz(play, random);
    }

    public static TheoryData<string, string, string> Rows()
    {
        // Built from the quiz table itself, so a page added there is tested without a change here.
        var rows = new TheoryData<string, string, string>();
        foreach (var p in PrayerPages.Quiz)
        {
            rows.Add(p.PageName, p.PrayerText, p.MatchLine);
        }

        return rows;
    }

    [Fact]
    public void At_start_the_models_are_hidden_the_buttons_down_and_one_prayer_text_shown()
    {
        var q = Scene("Text_Sebelum_Makan");
        var play = q.Play;
        var controller = play.Get("page_2").GetPart<ImageTracking_Berdoa>()!;
        Assert.True(q.AllHidden);
        var pieces = q.InactivePieces();
        // A loss with nothing found beforehand must leave the models hidden, the inactive pieces
        // included.
        controller.OnTrackingLost();
        Assert.All(pieces, p => Assert.False(p.Enabled));
        Assert.Contains(play.Engine.Trace.Of(TraceKind.Parameter, "Button_Lanjut"), e => e is { Name: "anim_button_lanjut", Detail: "false" });
        Assert.Contains(play.Engine.Trace.Of(TraceKind.Parameter, "Button_Selesai"), e => e is { Name: "anim_button_selesai", Detail: "false" });
        Assert.Equal(1, play.Engine.Settings.GetInt("HasPlayed"));
        var parent = play.Get("Canvas_UI/TEXTParent");
        Assert.Equal("Text_Sebelum_Makan", parent.GetPart<randomVariable>()!.Nama_Doa_Aktif);
        Assert.Equal(["Text_Sebelum_Makan"], parent.Transform.Children.Where(t => t.Object.GetPart<TextLabel>()!.Enabled).Select(t => t.Object.Name));
        // The order matters: the scripted draws in the tests below are indexes into these lists,
        // so 3 means "anim_tofi_alhamdulillah_3".
        Assert.Equal(["anim_tofi_berhasil_1", "anim_tofi_alhamdulillah_1", "anim_tofi_alhamdulillah_2", "anim_tofi_alhamdulillah_3"], controller.Quiz.anim_berhasil_tofi);
        Assert.Equal(["anim_tofira_salah_1", "anim_tofira_salah_2", "anim_tofira_salah_3"], controller.Quiz.anim_salah_tofira);
        Assert.Equal(["VO_Benar_1", "VO_Benar_2"], controller.Quiz.vo_benar.Select(v => v!.Object.Name));
        Assert.Equal(["VO_Salah_1", "VO_Salah_2"], controller.Quiz.vo_salah.Select(v => v!.Object.Name));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_matching_page_cheers_removes_the_text_then_speaks_and_brings_in_Next(string page, string text, string line)
    {
        var q = Scene(text);
        var play = q.Play;
        var pieces = q.InactivePieces();
        // Five draws in fixed order: Tofi's success, Tofira's success, Tofi's failure, Tofira's
        // failure, failure voice. Here 3 of (0, 4) picks the fourth success pose and 2 of (0, 3)
        // the third; the rest are drawn but not used by a match.
        q.Random.Next(3, 2, 1, 1, 1);

        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found(page);
        Assert.True(q.AllShown);
        Assert.All(pieces, p => Assert.True(p.Enabled));
        // Covers the rise at 0.1 seconds and the pose one frame later, but stops before the voice
        // at 0.6.
        play.RunFor(0.2);

        ScenePlay.At(0.1, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        ScenePlay.At(0.1, found, play.FirstAt(TraceKind.Sound, "Rise_SFX", "Rise_SFX", found));
        Assert.Equal([line], q.ScanLines);
        ScenePlay.At(0.1 + ScenePlay.Frame, found, play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_3", found));
        ScenePlay.At(0.1 + ScenePlay.Frame, found, play.SetTrueAt("Tofira", "anim_tofira_berhasil_3", found));
        // The draws for a failure are made even though the page matched, so adding or dropping one
        // would shift the scripted values of other tests.
        Assert.Equal([(0, 4), (0, 3), (0, 3), (0, 3), (0, 2)], q.Random.Draws);
        Assert.Null(play.Engine.Find(text));
        Assert.False(q.Happened(mark, TraceKind.Sound, "VO_Benar_2"));

        // Up to 3.2 seconds: the voice comes half a second after the pose, and Next with its sound
        // two seconds after the voice.
        play.RunFor(3);
        ScenePlay.At(0.6 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Sound, "VO_Benar_2", "VO_Benar_2", found));
        ScenePlay.At(2.6 + ScenePlay.Frame, found, play.SetTrueAt("Button_Lanjut", "anim_button_lanjut", found));
        ScenePlay.At(2.6 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Sound, "Button_Lanjut", "Button_Lanjut", found));
        // The closing voice, confetti and Finish belong to the last text, and other texts remain
        // here.
        Assert.False(q.Happened(mark, TraceKind.Sound, "VO_Benar_1"));
        Assert.False(q.Happened(mark, TraceKind.Particles, "Confetti_VFX_3D"));
        Assert.False(q.Happened(mark, TraceKind.Parameter, "Button_Selesai", "anim_button_selesai", "true"));
    }

    [Fact]
    public void Matching_the_last_text_brings_Finish_with_confetti_and_the_closing_voice()
    {
        // No draws are scripted, since the closing voice and the button do not depend on them.
        var q = Scene("Text_Sebelum_Makan", only: true);
        var play = q.Play;

        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_7");
        play.RunFor(3);

        Assert.Contains("SCAN SEBELUM MAKAN", play.Engine.Log.Texts);
        ScenePlay.At(0.6 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Sound, "VO_Benar_1", "VO_Benar_1", found));
        ScenePlay.At(0.6 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Particles, "Confetti_VFX_3D", "Confetti_VFX_3D", found));
        var since = play.TraceSince(mark).ToList();
        // Voice and confetti fall in the same frame, so their times are equal and the order shows
        // just in the trace positions.
        Assert.True(since.FindIndex(e => e is { Kind: TraceKind.Sound, Object: "VO_Benar_1" }) < since.FindIndex(e => e is { Kind: TraceKind.Particles, Object: "Confetti_VFX_3D" }));
        ScenePlay.At(2.6 + ScenePlay.Frame, found, play.SetTrueAt("Button_Selesai", "anim_button_selesai", found));
        Assert.True(q.Happened(mark, TraceKind.Sound, "Button_Selesai"));
        Assert.False(q.Happened(mark, TraceKind.Sound, "VO_Benar_2"));
        Assert.False(q.Happened(mark, TraceKind.Parameter, "Button_Lanjut", "anim_button_lanjut", "true"));
    }

    [Theory]
    [InlineData(0, "VO_Salah_1")]
    [InlineData(1, "VO_Salah_2")]
    public void A_wrong_page_says_try_again_about_a_second_later(int voice, string voiceName)
    {
        var q = Scene("Text_Bangun_Tidur");
        var play = q.Play;
        // The two zeros fill the success draws, which a wrong page does not use. Then 2 picks
        // "anim_tofi_salah_3", 1 picks "anim_tofira_salah_2", and the last value picks the voice.
        q.Random.Next(0, 0, 2, 1, voice);

        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_3");
        // The mismatch is logged with the rise at 0.1 seconds, while the shrug waits until 1.1, so
        // half a second in there is a line but no pose.
        play.RunFor(0.5);
        Assert.Equal(["SCAN SALAH"], q.ScanLines);
        Assert.Null(play.SetTrueAt("Tofi", "anim_tofi_salah_3", found));

        play.RunFor(1);
        ScenePlay.At(1.1 + ScenePlay.Frame, found, play.SetTrueAt("Tofi", "anim_tofi_salah_3", found));
        ScenePlay.At(1.1 + ScenePlay.Frame, found, play.SetTrueAt("Tofira", "anim_tofira_salah_2", found));
        ScenePlay.At(1.1 + ScenePlay.Frame, found, play.FirstAt(TraceKind.Sound, voiceName, voiceName, found));
        // One voice in total, which also rules out a success voice being played alongside.
        Assert.Single(play.TraceSince(mark), e => e.Kind == TraceKind.Sound && e.Object.StartsWith("VO_", StringComparison.Ordinal));
        Assert.NotNull(play.Engine.Find("Text_Bangun_Tidur"));
    }

    [Fact]
    public void A_wrong_page_for_a_text_already_matched_animates_but_stays_silent()
    {
        var q = Scene("Text_Bangun_Tidur");
        var play = q.Play;
        // The match removes the text, but Next is never pressed, so no new text is dealt before
        // the wrong page is shown.
        play.Found("page_2");
        play.RunFor(3);
        play.Lost("page_2");
        var mark = play.TraceMark();

        play.Found("page_3");
        play.RunFor(2);

        // The last line is taken because the earlier match has already logged one of its own.
        Assert.Equal("SCAN SALAH", q.ScanLines[^1]);
        // Without scripted draws the first pose in the list is the one expected.
        Assert.True(q.Happened(mark, TraceKind.Parameter, "Tofi", "anim_tofi_salah_1", "true"));
        Assert.DoesNotContain(play.TraceSince(mark), e => e.Kind == TraceKind.Sound && e.Object.StartsWith("VO_Salah", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_outside_the_quiz_only_rises()
    {
        var q = Scene("Text_Bangun_Tidur");
        var play = q.Play;

        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_5");
        play.RunFor(3);

        ScenePlay.At(0.1, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        Assert.True(q.Happened(mark, TraceKind.Sound, "Rise_SFX"));
        Assert.Empty(q.ScanLines);
        // The poses are drawn for quiz pages, so a page outside the quiz must leave the random
        // source untouched.
        Assert.Empty(q.Random.Draws);
        Assert.DoesNotContain(play.TraceSince(mark), e => e is { Kind: TraceKind.Parameter, Detail: "true" });
    }

    /// <summary>
    /// The times fall between the steps: 0.05 is before the rise at 0.1, 0.3 is after the match but
    /// before the voice at 0.6, and 1.5 is after the voice but before Next at 2.6. For the wrong
    /// page 0.6 is after the rise but before the shrug at 1.1.
    /// </summary>
    [Theory]
    // page, lost after (s), rose, text removed, "correct" voice, Next shown, failure shown
    [InlineData("page_2", 0.05, false, false, false, false, false)]
    [InlineData("page_2", 0.3, true, true, false, false, false)]
    [InlineData("page_2", 1.5, true, true, true, false, false)]
    [InlineData("page_3", 0.6, true, false, false, false, false)]
    public void Losing_the_page_ends_every_pending_step(string page, double lostAfter, bool rose, bool textRemoved, bool voice, bool next, bool failure)
    {
        var q = Scene("Text_Bangun_Tidur");
        var play = q.Play;
        var own = play.Get(page).GetPart<AudioSource>()!;
        // Gives the page's own source something to play, so that stopping it on the loss can be
        // observed.
        own.Clip = "Rise_SFX";

        var mark = play.TraceMark();
        play.Found(page);
        play.RunFor(lostAfter);
        own.Play();
        play.Lost(page);
        Assert.True(q.AllHidden);
        Assert.False(own.IsPlaying);
        // Four more seconds outlast the longest sequence, so a step that survived the loss would
        // appear in the trace.
        play.RunFor(4);

        Assert.Equal(rose, q.Happened(mark, TraceKind.State, "MODEL_3D", "Show_Model3D"));
        Assert.Equal(textRemoved, play.Engine.Find("Text_Bangun_Tidur") == null);
        Assert.Equal(voice, q.Happened(mark, TraceKind.Sound, "VO_Benar_2"));
        Assert.Equal(next, q.Happened(mark, TraceKind.Parameter, "Button_Lanjut", "anim_button_lanjut", "true"));
        Assert.Equal(failure, q.Happened(mark, TraceKind.Parameter, "Tofi", "anim_tofi_salah_1", "true"));
        Assert.False(play.Anim("Canvas_UI/Button_Lanjut").GetBool("anim_button_lanjut"));
        Assert.True(q.AllHidden);
    }

    [Fact]
    public void A_second_find_without_a_loss_runs_a_second_page_sequence_beside_the_first()
    {
        var q = Scene("Text_Bangun_Tidur");
        var play = q.Play;

        var mark = play.TraceMark();
        play.Found("page_2");
        // One frame apart, the second find comes while the first sequence is still waiting for the
        // rise.
        play.Host.Step();
        play.Found("page_2");
        play.RunFor(3);

        // The first sequence is not cancelled and the second is not refused, so rise, match line
        // and voice all come twice, even though there is just one text to remove.
        Assert.Equal(2, play.TraceSince(mark).Count(e => e is { Kind: TraceKind.State, Object: "MODEL_3D", Name: "Show_Model3D" }));
        Assert.Equal(2, play.Engine.Log.Texts.Count(t => t == "SCAN BANGUN TIDUR"));
        Assert.Equal(2, play.TraceSince(mark).Count(e => e is { Kind: TraceKind.Sound, Object: "VO_Benar_2" }));
    }

    [Fact]
    public void The_open_question_panel_does_not_hold_back_the_dispatcher_path()
    {
        var q = Scene("Text_Keluar_Rumah");
        var play = q.Play;
        // The panel is opened explicitly, and the match is still logged. In the scan-marker scene
        // an open panel does hold a page back.
        play.Get("Canvas_UI/Panel_Pertanyaan").GetPart<toogle_PanelPertanyaan>()!.Panel_Pertanyaan_True();

        play.Found("page_10");
        play.RunFor(1);

        Assert.Contains("SCAN KELUAR RUMAH", play.Engine.Log.Texts);
    }

    [Fact]
    public void Showing_and_hiding_rebind_each_character_Tofi_first()
    {
        var q = Scene("Text_Bangun_Tidur");
        var play = q.Play;

        var mark = play.TraceMark();
        // A page outside the quiz sets no poses, so the rebinds seen come from showing and hiding
        // alone.
        play.Found("page_5");
        var shown = play.TraceSince(mark).Where(e => e is { Kind: TraceKind.State, Name: Rebound }).Select(e => e.Object).ToList();
        mark = play.TraceMark();
        play.Lost("page_5");
        var hidden = play.TraceSince(mark).Where(e => e is { Kind: TraceKind.State, Name: Rebound }).Select(e => e.Object).ToList();

        Assert.Equal(["Tofi", "Tofira"], shown);
        // Hiding rebinds here, unlike on the cover, and the controllers still end up disabled.
        Assert.Equal(["Tofi", "Tofira"], hidden);
        Assert.False(play.Get("MODEL_3D/Tofi").GetPart<AnimationController>()!.Enabled);
    }
}
