/*
 * Plays the prayer quiz on a headless LessonScene: the tracker's find and loss of a page are
 * delivered by hand, frames are run, and the journal, log and random draws show what followed.
 * Quiz builds the scene with a chosen text on show and runs the first frame, so a test starts from
 * a clean mark. Times are checked as offsets from the find: the rise at 0.1 s, the verdict a frame
 * later, then voice and button after their waits. ScriptedRandom fixes the choices, so values must
 * be queued before the step that draws them.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Lessons;

public class PrayerQuizTests
{
    /// <summary>
    /// Kept in the quiz's order, which is also the order of the text objects in the scene, so an
    /// index here serves as the draw that picks a text.
    /// </summary>
    private static readonly string[] AllTexts = [.. PrayerPages.Quiz.Select(p => p.PrayerText)];

    /// <summary>The quiz scene with a dispatcher page for each name, showing <paramref name="shown"/>.</summary>
    private static (LessonScene Scene, Dictionary<string, SceneObject> Pages) Quiz(string shown, string[]? texts = null, params string[] pages)
    {
        texts ??= AllTexts;
        var scene = LessonScene.PrayerQuiz(texts);
        // Pages are added before Begin so that their scripts go through the first frame together
        // with the rest of the scene.
        var objects = pages.ToDictionary(p => p, p => scene.AddPage(p, new ImageTargetBehaviour(), new ImageTracking_Berdoa()));
        // Queued before Begin because the text is picked in the first frame. The name must be one
        // of the texts, or the index is -1.
        scene.Random.Next(Array.IndexOf(texts, shown));
        scene.Begin();
        // The draw made at the start is dropped, so tests that check Draws see just those caused
        // by a find.
        scene.Random.Draws.Clear();
        return (scene, objects);
    }

    public static TheoryData<string, string, string> Rows()
    {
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
        var scene = LessonScene.PrayerQuiz();
        var page = scene.AddPage("page_2", new ImageTargetBehaviour(), new ImageTracking_Berdoa());
        // Index 4 is the fifth text, "Text_Sebelum_Makan", as checked below.
        scene.Random.Next(4);
        // Steps the host directly because Begin would move the journal's mark past the button
        // entries that this test looks for.
        scene.Host.Step();

        var controller = page.GetPart<ImageTracking_Berdoa>()!;
        Assert.All(scene.Characters, c => Assert.True(scene.ModelHidden(c)));
        // The accessories sit on inactive objects, so this shows that hiding reaches inactive
        // children as well.
        Assert.All(scene.Characters, c => Assert.False(c.HiddenPiece.Enabled));
        Assert.True(scene.Journal.Has("Button_Lanjut", "anim_button_lanjut=false"));
        Assert.True(scene.Journal.Has("Button_Selesai", "anim_button_selesai=false"));
        Assert.Equal(1, scene.Engine.Settings.GetInt("HasPlayed"));
        Assert.Equal("Text_Sebelum_Makan", scene.TextParent!.GetPart<randomVariable>()!.Nama_Doa_Aktif);
        Assert.Equal(["Text_Sebelum_Makan"], scene.TextParent.Transform.Children.Where(t => t.Object.GetPart<TextLabel>()!.Enabled).Select(t => t.Object.Name));
        Assert.Equal(["anim_tofi_berhasil_1", "anim_tofi_alhamdulillah_1", "anim_tofi_alhamdulillah_2", "anim_tofi_alhamdulillah_3"], controller.Quiz.anim_berhasil_tofi);
        Assert.Equal(["anim_tofira_salah_1", "anim_tofira_salah_2", "anim_tofira_salah_3"], controller.Quiz.anim_salah_tofira);
        Assert.Equal(["VO_Benar_1", "VO_Benar_2"], controller.Quiz.vo_benar.Select(v => v!.Object.Name));
        Assert.Equal(["VO_Salah_1", "VO_Salah_2"], controller.Quiz.vo_salah.Select(v => v!.Object.Name));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_matching_page_cheers_removes_the_text_then_speaks_and_brings_in_Next(string page, string text, string line)
    {
        var (scene, pages) = Quiz(text, null, page);
        // The first two values pick the cheers: 3 is Tofi's fourth and 2 is Tofira's third. The
        // next two pick the try-again animations, which are drawn on a match too although they are
        // not shown.
        scene.Random.Next(3, 2, 1, 1, 1);

        var found = scene.Find(pages[page]);
        // No frame has run since the find, so the models must be shown within the delivery itself.
        Assert.All(scene.Characters, c => Assert.True(scene.ModelShown(c)));
        Assert.All(scene.Characters, c => Assert.True(c.HiddenPiece.Enabled));
        scene.RunFor(0.2);

        Timeline.At(0.1, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Timeline.At(0.1, found, scene.Journal.TimeOf("Rise_SFX", "play"));
        Assert.Equal([line], scene.LogTexts.Where(t => t.StartsWith("SCAN", StringComparison.Ordinal)));
        Timeline.At(0.1 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofi", "anim_tofi_alhamdulillah_3=true"));
        Timeline.At(0.1 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofira", "anim_tofira_berhasil_3=true"));
        // One draw per list, with the upper bound being the list's length: four and three cheers,
        // three and three try-again animations, two voices.
        Assert.Equal([(0, 4), (0, 3), (0, 3), (0, 3), (0, 2)], scene.Random.Draws);
        Assert.Null(scene.Engine.Find(text));
        Assert.False(scene.Journal.Has("VO_Benar_2", "play"));

        scene.RunFor(3);
        // The voice comes 0.5 s after the cheer and the button 2 s after the voice, which gives
        // the offsets 0.6 and 2.6 plus the one frame before the cheer.
        Timeline.At(0.6 + LessonScene.Frame, found, scene.Journal.TimeOf("VO_Benar_2", "play"));
        Timeline.At(2.6 + LessonScene.Frame, found, scene.Journal.TimeOf("Button_Lanjut", "anim_button_lanjut=true"));
        Timeline.At(2.6 + LessonScene.Frame, found, scene.Journal.TimeOf("Button_Lanjut", "play"));
        Assert.False(scene.Journal.Has("VO_Benar_1", "play"));
        Assert.False(scene.Journal.Has("Confetti_VFX_3D", "play"));
        Assert.False(scene.Journal.Has("Button_Selesai", "anim_button_selesai=true"));
    }

    [Fact]
    public void Matching_the_last_text_brings_Finish_with_confetti_and_the_closing_voice()
    {
        // With a single text in the scene, its match leaves none, which is what brings Finish
        // instead of Next.
        var (scene, pages) = Quiz("Text_Sebelum_Makan", ["Text_Sebelum_Makan"], "page_7");

        var found = scene.Find(pages["page_7"]);
        scene.RunFor(3);

        Assert.Contains("SCAN SEBELUM MAKAN", scene.LogTexts);
        // The voice follows from no text being left: neither this test nor the one on losing a
        // page scripts a draw, yet this match plays VO_Benar_1 and that one VO_Benar_2.
        Timeline.At(0.6 + LessonScene.Frame, found, scene.Journal.TimeOf("VO_Benar_1", "play"));
        Timeline.At(0.6 + LessonScene.Frame, found, scene.Journal.TimeOf("Confetti_VFX_3D", "play"));
        // Both fall at the same offset, so only their order in the journal can show that the voice
        // is started first.
        Assert.True(scene.Journal.IndexOf("VO_Benar_1", "play") < scene.Journal.IndexOf("Confetti_VFX_3D", "play"));
        Timeline.At(2.6 + LessonScene.Frame, found, scene.Journal.TimeOf("Button_Selesai", "anim_button_selesai=true"));
        Assert.True(scene.Journal.Has("Button_Selesai", "play"));
        Assert.False(scene.Journal.Has("VO_Benar_2", "play"));
        Assert.False(scene.Journal.Has("Button_Lanjut", "anim_button_lanjut=true"));
    }

    [Theory]
    [InlineData(0, "VO_Salah_1")]
    [InlineData(1, "VO_Salah_2")]
    public void A_wrong_page_says_try_again_about_a_second_later(int voice, string voiceName)
    {
        var (scene, pages) = Quiz("Text_Bangun_Tidur", null, "page_3");
        // The two zeros fill the cheer draws, which are made on a wrong page too. Then 2 picks
        // Tofi's third try-again animation, 1 picks Tofira's second, and the last value picks the
        // voice.
        scene.Random.Next(0, 0, 2, 1, voice);

        var found = scene.Find(pages["page_3"]);
        scene.RunFor(0.5);
        Assert.Equal(["SCAN SALAH"], scene.LogTexts.Where(t => t.StartsWith("SCAN", StringComparison.Ordinal)));
        // The verdict is logged at once, but the animation waits a further second after the rise,
        // so nothing may show at 0.5 s.
        Assert.False(scene.Journal.Has("Tofi", "anim_tofi_salah_3=true"));

        scene.RunFor(1);
        Timeline.At(1.1 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofi", "anim_tofi_salah_3=true"));
        Timeline.At(1.1 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofira", "anim_tofira_salah_2=true"));
        Timeline.At(1.1 + LessonScene.Frame, found, scene.Journal.TimeOf(voiceName, "play"));
        Assert.Equal(1, scene.Journal.Since.Count(e => e.Who.StartsWith("VO_", StringComparison.Ordinal)));
        Assert.NotNull(scene.Engine.Find("Text_Bangun_Tidur"));
    }

    [Fact]
    public void A_wrong_page_for_a_text_already_matched_animates_but_stays_silent()
    {
        var (scene, pages) = Quiz("Text_Bangun_Tidur", null, "page_2", "page_3");
        // Matching page_2 removes the text on show, and the loss ends its sequence, so page_3 is
        // then judged against a text that is gone.
        scene.Find(pages["page_2"]);
        scene.RunFor(3);
        scene.Lose(pages["page_2"]);
        scene.Journal.Forget();

        scene.Find(pages["page_3"]);
        scene.RunFor(2);

        // Forget moves the journal's mark but leaves the engine's log whole, so the line from the
        // first page is still there and the last one must be taken.
        Assert.Equal("SCAN SALAH", scene.LogTexts.Last(t => t.StartsWith("SCAN", StringComparison.Ordinal)));
        Assert.True(scene.Journal.Has("Tofi", "anim_tofi_salah_1=true"));
        Assert.DoesNotContain(scene.Journal.Since, e => e.Who.StartsWith("VO_Salah", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_outside_the_quiz_only_rises()
    {
        var (scene, pages) = Quiz("Text_Bangun_Tidur", null, "page_5");

        var found = scene.Find(pages["page_5"]);
        scene.RunFor(3);

        Timeline.At(0.1, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Assert.True(scene.Journal.Has("Rise_SFX", "play"));
        Assert.DoesNotContain(scene.LogTexts, t => t.StartsWith("SCAN", StringComparison.Ordinal));
        // A page without a quiz entry must not even draw, so no scripted value would be used up by
        // it.
        Assert.Empty(scene.Random.Draws);
        Assert.DoesNotContain(scene.Journal.Since, e => e.What.EndsWith("=true", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each time falls between two steps: 0.05 s is before the rise at 0.1, 0.3 s is after the
    /// match but before the voice at about 0.62, and 1.5 s is after the voice but before the button
    /// at about 2.62. For the wrong page, 0.6 s is before the try-again animation at about 1.12.
    /// </summary>
    [Theory]
    // page, lost after (s), rose, text removed, "correct" voice, Next shown, failure shown
    [InlineData("page_2", 0.05, false, false, false, false, false)]
    [InlineData("page_2", 0.3, true, true, false, false, false)]
    [InlineData("page_2", 1.5, true, true, true, false, false)]
    [InlineData("page_3", 0.6, true, false, false, false, false)]
    public void Losing_the_page_ends_every_pending_step(string page, double lostAfter, bool rose, bool textRemoved, bool voice, bool next, bool failure)
    {
        var (scene, pages) = Quiz("Text_Bangun_Tidur", null, page);

        scene.Find(pages[page]);
        scene.RunFor(lostAfter);
        scene.Lose(pages[page]);
        Assert.All(scene.Characters, c => Assert.True(scene.ModelHidden(c)));
        Assert.True(scene.Journal.Has(page, "stop"));
        // Four more seconds outlast the longest wait, so a step that survived the loss would show
        // up in the journal.
        scene.RunFor(4);

        Assert.Equal(rose, scene.Journal.Has("MODEL_3D", "play Show_Model3D"));
        Assert.Equal(textRemoved, scene.Engine.Find("Text_Bangun_Tidur") == null);
        Assert.Equal(voice, scene.Journal.Has("VO_Benar_2", "play"));
        Assert.Equal(next, scene.Journal.Has("Button_Lanjut", "anim_button_lanjut=true"));
        Assert.Equal(failure, scene.Journal.Has("Tofi", "anim_tofi_salah_1=true"));
        Assert.False(scene.AnimatorOf("Button_Lanjut").GetBool("anim_button_lanjut"));
        Assert.All(scene.Characters, c => Assert.True(scene.ModelHidden(c)));
    }

    [Fact]
    public void A_second_find_without_a_loss_runs_a_second_page_sequence_beside_the_first()
    {
        var (scene, pages) = Quiz("Text_Bangun_Tidur", null, "page_2");

        scene.Find(pages["page_2"]);
        // The frame in between starts the two sequences one frame apart. The counts of two show
        // that the second find neither restarts nor blocks the first.
        scene.Host.Step();
        scene.Find(pages["page_2"]);
        scene.RunFor(3);

        Assert.Equal(2, scene.Journal.Count("MODEL_3D", "play Show_Model3D"));
        Assert.Equal(2, scene.LogTexts.Count(t => t == "SCAN BANGUN TIDUR"));
        Assert.Equal(2, scene.Journal.Count("VO_Benar_2", "play"));
    }

    [Fact]
    public void The_open_question_panel_does_not_hold_back_the_dispatcher_path()
    {
        var (scene, pages) = Quiz("Text_Keluar_Rumah", null, "page_10");
        // The scene is built with the panel closed, so it is opened here before the find.
        scene.Panel!.Panel_Pertanyaan_True();

        scene.Find(pages["page_10"]);
        scene.RunFor(1);

        Assert.Contains("SCAN KELUAR RUMAH", scene.LogTexts);
    }

    [Fact]
    public void Showing_and_hiding_rebind_each_character_Tofi_first()
    {
        // page_5 has no quiz entry, so no cheer or verdict can mix with the rebinds of showing and
        // hiding.
        var (scene, pages) = Quiz("Text_Bangun_Tidur", null, "page_5");

        scene.Find(pages["page_5"]);
        // ToList is needed: Since reads the journal from the current mark, so an unevaluated query
        // would be run after Forget and miss these entries.
        var shown = scene.Journal.Since.Where(e => e.What == "rebind").Select(e => e.Who).ToList();
        scene.Journal.Forget();
        scene.Lose(pages["page_5"]);
        var hidden = scene.Journal.Since.Where(e => e.What == "rebind").Select(e => e.Who).ToList();

        Assert.Equal(["Tofi", "Tofira"], shown);
        Assert.Equal(["Tofi", "Tofira"], hidden);
        Assert.False(scene.Tofi.Animator.Enabled);
    }
}
