/*
 * Plays the prayer lesson the way a child would, pressing buttons and showing pages, mostly in
 * both scenes with the same expectations. The Scenes data pairs each scene with its delay from
 * find to cheer, and the tests add their waits to that delay. The usual path is to close the
 * question panel, read which prayer is dealt, show its page or a wrong one, run time forward and
 * check cards, sounds, buttons and log. The draws are not scripted here, so the tests look up the
 * dealt prayer and accept any pose of the right group.
 */
using System.Numerics;
using TofiAR.App.Lessons;
using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class PrayerSceneTests
{
    /// <summary>
    /// One host step at 60 frames a second, for waits counted in frames instead of seconds.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>Seconds from the find to the cheer: the scan-marker scene lets the characters rise 1.5 s after the find.</summary>
    public static TheoryData<string, double> Scenes => new() { { "MenuBerdoaAR", 0.1 }, { "MenuBerdoaAR_Cover", 1.5 } };

    /// <summary>
    /// Any of these counts as a cheer, because the pose is picked at random.
    /// </summary>
    private static readonly string[] TofiSuccess = ["anim_tofi_berhasil_1", "anim_tofi_alhamdulillah_1", "anim_tofi_alhamdulillah_2", "anim_tofi_alhamdulillah_3"];

    /// <summary>
    /// Looked up on each call, so after a scene reload it gives the new picker and not the old one.
    /// </summary>
    private static randomVariable Picker(ScenePlay play) => play.Get("Canvas_UI/TEXTParent").GetPart<randomVariable>()!;

    /// <summary>
    /// Single throws when no page, or more than one, carries the text, so a broken table fails here
    /// and not later.
    /// </summary>
    private static string PageOf(string prayerText) => PrayerPages.Quiz.Single(p => p.PrayerText == prayerText).PageName;

    /// <summary>
    /// Counts labels that are enabled; the undealt cards stay in the scene with their labels off.
    /// </summary>
    private static List<TextLabel> VisibleCards(ScenePlay play) =>
        [.. play.Get("Canvas_UI/TEXTParent").GetPartsInChildren<TextLabel>().Where(t => t.Enabled)];

    /// <summary>
    /// The panel is open at the start, with scale one for open and zero for closed, and the status
    /// flag must agree with the scale. Tests close it before showing a page because the scan-marker
    /// scene ignores pages while it is open.
    /// </summary>
    private static void CloseQuestionPanel(ScenePlay play)
    {
        var panel = play.Get("Canvas_UI/Panel_Pertanyaan");
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(panel.GetPart<toogle_PanelPertanyaan>()!.Status_Panel_Pertanyaan);
        play.Press("Canvas_UI/Panel_Pertanyaan/Kotak_Pertanyaan/Button_Tutup");
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.False(panel.GetPart<toogle_PanelPertanyaan>()!.Status_Panel_Pertanyaan);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_shown_prayer_page_cheers_brings_Next_in_and_Next_deals_a_new_card(string scene, double cheerAt)
    {
        var play = new ScenePlay(scene);
        CloseQuestionPanel(play);
        // Read before the find, since the match destroys the text object of this name.
        var shown = Picker(play).Nama_Doa_Aktif!;
        Assert.Equal([shown], VisibleCards(play).Select(t => t.Object.Name));
        var next = play.Get("Canvas_UI/Button_Lanjut");
        // A function and not a value, because the button slides and its offset is read at several
        // moments.
        var offset = () => next.GetPart<RectArea>()!.Offset.X;
        Assert.True(offset() > 0, "Next waits off the right edge");

        var start = play.Host.Time;
        play.Found(PageOf(shown));
        // Next is called in 2.5 seconds after the cheer, which leaves 0.7 seconds for it to slide
        // to its place.
        play.RunFor(cheerAt + 3.2);

        Assert.Contains(PrayerPages.Quiz.Single(p => p.PrayerText == shown).MatchLine, play.Engine.Log.Texts);
        Assert.Null(play.Engine.Find(shown));
        var cheer = play.Engine.Trace.Of(TraceKind.Parameter, "Tofi").First(e => TofiSuccess.Contains(e.Name) && e.Detail == "true").Time;
        // The 0.05 seconds of room take in the frame between rise and pose.
        Assert.InRange(cheer - start, cheerAt, cheerAt + 0.05);
        Assert.Contains(play.Engine.Trace.Of(TraceKind.Parameter, "Tofira"), e => e.Name.StartsWith("anim_tofira_berhasil_", StringComparison.Ordinal) && e.Detail == "true");
        Assert.Equal(2.5, play.SetTrueAt("Button_Lanjut", "anim_button_lanjut")!.Value - cheer, 1);
        Assert.Contains("VO_Benar_2", play.SoundsPlayed());
        // Compared in whole units, as the slide need not end on exactly -150.
        Assert.Equal(-150, offset(), 0);
        Assert.False(play.Anim("Canvas_UI/Button_Selesai").GetBool("anim_button_selesai"));

        play.Press("Canvas_UI/Button_Lanjut");
        // Pressing Next lowers its flag and deals the card at once, while the slide back out needs
        // the half second below.
        Assert.False(play.Anim("Canvas_UI/Button_Lanjut").GetBool("anim_button_lanjut"));
        var card = Assert.Single(VisibleCards(play));
        Assert.NotEqual(shown, card.Object.Name);
        Assert.Equal(card.Object.Name, Picker(play).Nama_Doa_Aktif);
        play.RunFor(0.5);
        Assert.True(offset() > 0, "Next slid back out");
    }

    /// <summary>A loss stops the dispatcher's pending Next; the scan markers stop nothing, so theirs still comes.</summary>
    [Theory]
    [InlineData("MenuBerdoaAR", 0.1, false)]
    [InlineData("MenuBerdoaAR_Cover", 1.5, true)]
    public void A_child_who_lowers_the_book_before_Next_comes_gets_it_by_showing_the_page_again(string scene, double cheerAt, bool nextAfterLoss)
    {
        // The first loss comes 0.3 seconds after the cheer: the prayer is already matched, but
        // Next is still 2.2 seconds away.
        var play = new ScenePlay(scene);
        CloseQuestionPanel(play);
        var page = PageOf(Picker(play).Nama_Doa_Aktif!);

        play.Found(page);
        play.RunFor(cheerAt + 0.3);
        play.Lost(page);
        play.RunFor(4);
        Assert.Equal(nextAfterLoss, play.Anim("Canvas_UI/Button_Lanjut").GetBool("anim_button_lanjut"));
        // The matched card is gone and no new one is dealt, because dealing is left to the Next
        // button.
        Assert.Empty(VisibleCards(play));

        // The same page still counts as right although its text has been removed, so the child can
        // bring Next back and is never told the page is wrong.
        play.Found(page);
        play.RunFor(cheerAt + 3.2);
        Assert.True(play.Anim("Canvas_UI/Button_Lanjut").GetBool("anim_button_lanjut"));
        Assert.DoesNotContain(PrayerPages.NoMatchLine, play.Engine.Log.Texts);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void After_a_match_the_card_keeps_the_matched_prayer_marked_right_until_Next_deals_a_new_one(string scene, double cheerAt)
    {
        var play = new ScenePlay(scene);
        CloseQuestionPanel(play);
        var shown = Picker(play).Nama_Doa_Aktif!;
        // The words are saved now, because the label holding them is destroyed by the match.
        var words = play.Get("Canvas_UI/TEXTParent/" + shown).GetPart<TextLabel>()!.Text;

        play.Found(PageOf(shown));
        // Three frames past the cheer are enough for the pose frame and for the text to be
        // removed.
        play.RunFor(cheerAt + (3 * Frame));
        // The prayer text goes in the frame of the cheer, as the quiz counts on; its words stay in view.
        Assert.Null(play.Engine.Find(shown));
        var over = play.ReadableOver("Canvas_UI/TEXTParent").Select(l => l.Text).ToList();
        Assert.Contains(words, over);
        Assert.Contains("Benar!", over);

        play.RunFor(3);
        Assert.Contains(words, play.ReadableOver("Canvas_UI/TEXTParent").Select(l => l.Text));
        play.Press("Canvas_UI/Button_Lanjut");
        play.Host.Step();
        var card = Assert.Single(VisibleCards(play));
        // Exactly one readable text is allowed, so both the old words and the "Benar!" mark must
        // have gone.
        Assert.Equal([card.Text], play.ReadableOver("Canvas_UI/TEXTParent").Select(l => l.Text));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_wrong_page_says_SCAN_SALAH_and_keeps_the_card(string scene, double cheerAt)
    {
        var play = new ScenePlay(scene);
        CloseQuestionPanel(play);
        var shown = Picker(play).Nama_Doa_Aktif!;
        var wrong = PrayerPages.Quiz.First(p => p.PrayerText != shown).PageName;

        play.Found(wrong);
        // The shrug and its voice come a second after the cheer would have, so this leaves half a
        // second to spare.
        play.RunFor(cheerAt + 1.5);

        Assert.Contains(PrayerPages.NoMatchLine, play.Engine.Log.Texts);
        // A wrong page must log the mismatch and none of the match lines.
        Assert.DoesNotContain(play.Engine.Log.Texts, t => PrayerPages.Quiz.Any(p => p.MatchLine == t));
        Assert.Contains(play.Engine.Trace.Of(TraceKind.Parameter, "Tofi"), e => e.Name.StartsWith("anim_tofi_salah_", StringComparison.Ordinal) && e.Detail == "true");
        // Either voice will do, since the choice between them is drawn.
        Assert.Contains(play.SoundsPlayed(), s => s is "VO_Salah_1" or "VO_Salah_2");
        Assert.Equal([shown], VisibleCards(play).Select(t => t.Object.Name));
        Assert.Null(play.SetTrueAt("Button_Lanjut", "anim_button_lanjut"));
    }

    /// <summary>With the sound off a wrong page still shows: the card wiggles and a soft bubble says try again.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_wrong_page_wiggles_the_card_and_shows_a_soft_try_again_that_goes_by_itself(string scene, double cheerAt)
    {
        var play = new ScenePlay(scene);
        CloseQuestionPanel(play);
        var card = play.Get("Canvas_UI/TEXTParent").GetPart<RectArea>()!;
        // Kept so that the card can be compared with its resting place once the wiggle is over.
        var rest = card.Offset;
        var shown = Picker(play).Nama_Doa_Aktif!;
        // Searches all readable labels, ignoring case, so the test does not depend on which object
        // carries the bubble.
        bool TryAgainShown() => play.ReadableLabels().Any(l => l.Text.Contains("coba lagi", StringComparison.OrdinalIgnoreCase));

        var wrong = PrayerPages.Quiz.First(p => p.PrayerText != shown).PageName;
        play.Found(wrong);
        // A tenth of a second before the shrug, when the bubble must not be there yet.
        play.RunFor(cheerAt + 0.9);
        Assert.False(TryAgainShown(), "the cue comes with the characters' shrug, not before");
        var offsets = new List<float>();
        // Half a second sampled frame by frame, from 0.9 to 1.4 seconds after cheerAt, because a
        // wiggle would be missed by looking at its end alone.
        for (var i = 0; i < 30; i++)
        {
            play.Host.Step();
            offsets.Add(card.Offset.X);
        }

        Assert.True(TryAgainShown());
        // The card must move noticeably, more than 10 units from end to end, but stay within 20 of
        // its rest.
        Assert.True(offsets.Max() - offsets.Min() > 10, $"the card wiggles: {offsets.Min()}..{offsets.Max()}");
        Assert.All(offsets, x => Assert.InRange(x, rest.X - 20, rest.X + 20));

        play.RunFor(3);
        Assert.False(TryAgainShown(), "the bubble goes by itself");
        // An exact match, so repeated wrong pages cannot make the card drift.
        Assert.Equal(rest, card.Offset);

        play.Lost(wrong);
        // The wrong page left the card in place, so the prayer read at the start is still the
        // right answer.
        play.Found(PageOf(shown));
        play.RunFor(cheerAt + 1.5);
        Assert.False(TryAgainShown(), "a right page brings no try-again");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void All_seven_prayers_found_in_turn_end_on_the_finish_panel_whose_buttons_play_again_and_go_to_the_menu(string scene, double cheerAt)
    {
        var play = new ScenePlay(scene);
        CloseQuestionPanel(play);
        var found = new List<string>();
        var panel = play.Get("Canvas_UI/Panel_Selesai");
        // Each round matches the dealt prayer and presses the button it earned. In the last round
        // that is Finish, as no text is left to deal.
        for (var round = 0; round < PrayerPages.Quiz.Count; round++)
        {
            var shown = Picker(play).Nama_Doa_Aktif!;
            found.Add(shown);
            play.Found(PageOf(shown));
            play.RunFor(cheerAt + 3.2);
            // Matching alone does not open the finish panel, not even in the last round; pressing
            // Finish does.
            Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
            play.Press(round < PrayerPages.Quiz.Count - 1 ? "Canvas_UI/Button_Lanjut" : "Canvas_UI/Button_Selesai");
            // The page is lost after the press, so the next round's find starts from a clean
            // state.
            play.Lost(PageOf(shown));
            play.Host.Step();
        }

        // This would also pick up "SCAN SALAH", so the comparison below proves the matches, their
        // order and the absence of a mismatch together.
        var matchLines = play.Engine.Log.Texts.Where(t => t.StartsWith("SCAN ", StringComparison.Ordinal));
        Assert.Equal(found.Select(f => PrayerPages.Quiz.Single(p => p.PrayerText == f).MatchLine), matchLines);
        Assert.Empty(VisibleCards(play));
        var nextShown = play.Engine.Trace.Of(TraceKind.Parameter, "Button_Lanjut").Where(e => e.Name == "anim_button_lanjut" && e.Detail == "true").ToList();
        // Seven prayers bring Next six times; the seventh brings Finish instead.
        Assert.Equal(PrayerPages.Quiz.Count - 1, nextShown.Count);
        Assert.True(nextShown[^1].Time < play.SetTrueAt("Button_Selesai", "anim_button_selesai"), "the last match brings Finish, not Next");
        Assert.Contains("VO_Benar_1", play.SoundsPlayed());
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        play.RunFor(0.5);
        Assert.True(play.Get("Canvas_UI/Header").GetPart<RectArea>()!.Offset.Y >= 100, "the header bar made room for the finish panel");
        Assert.True(play.Get("Canvas_UI/Footer").GetPart<RectArea>()!.Offset.Y <= -80, "the footer bar made room for the finish panel");

        // The scene reloads under its own name, so the name cannot show when it is done. A
        // different object at the same path can.
        var before = play.Get("Canvas_UI/TEXTParent");
        play.Press("Canvas_UI/Panel_Selesai/Kotak_Selesai/Button_MainLagi");
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.FindPath("Canvas_UI/TEXTParent") is { } t && t != before, 5));
        // Two frames let the reloaded scene start up and deal its first card.
        play.Host.Step(2);
        Assert.Equal(scene, play.Engine.ActiveScene.Name);
        // The matched texts were destroyed one by one, so a full count shows that the quiz really
        // began again.
        Assert.Equal(PrayerPages.Quiz.Count, play.Get("Canvas_UI/TEXTParent").Transform.ChildCount);
        Assert.Single(VisibleCards(play));

        // The play again starts on the question panel; "Menu" is checked on a finish panel brought up at once.
        CloseQuestionPanel(play);
        play.Get("Canvas_UI/Panel_Selesai").GetPart<TofiAR.App.Lessons.PanelScale>()!.Show();
        play.Press("Canvas_UI/Panel_Selesai/Kotak_Selesai/Button_Menu");
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }

    [Fact]
    public void In_the_scan_marker_scene_a_page_found_under_the_open_question_panel_counts_only_when_found_again_after_closing()
    {
        var play = new ScenePlay("MenuBerdoaAR_Cover");
        var page = PageOf(Picker(play).Nama_Doa_Aktif!);

        // The question panel is left open on purpose. Three seconds are twice the 1.5 second
        // delay, so a page that counted would have logged by now.
        play.Found(page);
        play.RunFor(3);
        Assert.DoesNotContain(play.Engine.Log.Texts, t => t.StartsWith("SCAN", StringComparison.Ordinal));

        CloseQuestionPanel(play);
        // Closing the panel does not bring back the ignored find. The page has to be lost and
        // found again.
        play.Lost(page);
        play.Found(page);
        play.RunFor(2);
        // Exactly one match line, so the find made under the panel was dropped and not merely
        // delayed.
        Assert.Single(play.Engine.Log.Texts, t => t.StartsWith("SCAN ", StringComparison.Ordinal) && t != PrayerPages.NoMatchLine);
    }

    /// <summary>The cover brings Tofira alone, in her cover pose at the rise and stretching twenty seconds later.</summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_cover_brings_Tofira_alone_in_her_cover_pose_and_she_stretches_twenty_seconds_later(string scene, double riseAt)
    {
        var play = new ScenePlay(scene);
        var start = play.Host.Time;
        play.Found("Cover");
        play.RunFor(riseAt + 1.0);

        // There are objects named "Tofira" on the cover and on the quiz's model root; just one may
        // be visible.
        var tofira = Assert.Single(play.All("Tofira"), ScenePlay.Seen);
        Assert.DoesNotContain(play.All("Tofi"), ScenePlay.Seen);
        Assert.Equal("Cover", tofira.GetPart<AnimationController>()!.CurrentState);
        // Compared to one decimal, which absorbs the single frame by which the pose follows the
        // rise in the scan-marker scene.
        Assert.Equal(riseAt, play.SetTrueAt("Tofira", "anim_tofira_cover")!.Value - start, 1);
        Assert.Contains(LessonSteps.RiseSound, play.SoundsPlayed());

        play.RunFor(20);
        Assert.Equal(riseAt + 20, play.SetTrueAt("Tofira", "anim_tofira_stretch")!.Value - start, 1);
        Assert.Equal("Stretch", tofira.GetPart<AnimationController>()!.CurrentState);
        Assert.DoesNotContain(play.Engine.Trace.Of(TraceKind.Parameter, "Tofi"), e => e.Detail == "true");
        Assert.DoesNotContain(play.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);

        // The quiz keeps Tofi first on its own model root.
        play.Lost("Cover");
        // The panel has been open until now, so the cover plays under it in both scenes, while the
        // quiz page needs it closed.
        CloseQuestionPanel(play);
        play.Found(PageOf(Picker(play).Nama_Doa_Aktif!));
        play.RunFor(riseAt + 0.2);
        // Tofira is still seen once, now on the quiz's model root, so the cover's own figure must
        // have been hidden by the loss.
        Assert.Single(play.All("Tofi"), ScenePlay.Seen);
        Assert.Single(play.All("Tofira"), ScenePlay.Seen);
        Assert.Contains(play.Engine.Trace.Of(TraceKind.Parameter, "Tofi"), e => TofiSuccess.Contains(e.Name) && e.Detail == "true");
        Assert.DoesNotContain(play.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("MenuBerdoaAR")]
    [InlineData("MenuBerdoaAR_Cover")]
    public void Over_the_open_question_panel_the_header_stays_in_reach_and_the_question_button_reopens_it(string scene)
    {
        var play = new ScenePlay(scene);
        // Pressed while the question panel is still open, which shows that the panel does not
        // cover the header.
        play.Press("Canvas_UI/Header/Button_Torch");
        Assert.True(play.Get("Canvas_UI/Header/Button_Torch/img_FlashOn").ActiveSelf);
        CloseQuestionPanel(play);

        play.Press("Canvas_UI/Header/Button_Pertanyaan");
        Assert.Equal(Vector3.One, play.Get("Canvas_UI/Panel_Pertanyaan").Transform.LocalScale);
        Assert.True(play.Get("Canvas_UI/Panel_Pertanyaan").GetPart<toogle_PanelPertanyaan>()!.Status_Panel_Pertanyaan);

        play.Press("Canvas_UI/Header/Button_Back");
        // The loading panel appears at once on pressing Back; the change of scene follows and is
        // given up to five seconds.
        Assert.Equal(Vector3.One, play.Get("Canvas_UI/LoadingPanel").Transform.LocalScale);
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }
}
