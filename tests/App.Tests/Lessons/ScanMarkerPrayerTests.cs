/*
 * Checks what follows when a prayer page is found or lost in the quiz scene: which effects, sounds
 * and animations start, and how many seconds after the find. Most tests call Quiz, which builds a
 * scene with one page and wires its marker, then raise found or lost, advance the scene's clock
 * and read the journal, the log and the animator flags. Timings are measured from the moment that
 * Find returns. The rise of the models at 1.5 seconds is the pivot: the check of the page against
 * the shown text follows it, and the voice and button follow the check.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Lessons;

public class ScanMarkerPrayerTests
{
    /// <summary>A quiz page wired as a scene would wire it: found to _TrackFound, lost to OnTrackingLost.</summary>
    private static (LessonScene Scene, SceneObject Page, ScanMarker_BerdoaAR Marker) Quiz(string pageName, string shown = "Text_Bangun_Tidur", string[]? texts = null)
    {
        // The order matters, because the position of a name in this array is what later selects
        // the text that is shown.
        texts ??= [.. PrayerPages.Quiz.Select(p => p.PrayerText)];
        var scene = LessonScene.PrayerQuiz(texts);
        var marker = new ScanMarker_BerdoaAR { Value_NamaTarget_Aktif = pageName };
        var page = scene.AddPage(pageName, new ImageExtensionBehaviour(), marker);
        var target = page.GetPart<ImageTargetBase>()!;
        target.OnFound.Listen(_ => marker._TrackFound(), page);
        target.OnLost.Listen(_ => marker.OnTrackingLost(), page);
        // The index has to be supplied before Begin, since the text is drawn when the scene
        // starts. A name missing from texts would give -1 here instead of a usable index.
        scene.Random.Next(Array.IndexOf(texts, shown));
        scene.Begin();
        return (scene, page, marker);
    }

    [Fact]
    public void At_start_the_hint_shows_the_models_stay_as_the_scene_has_them_and_HasPlayed_is_logged()
    {
        var scene = LessonScene.PrayerQuiz();
        scene.AddPage("page_2", new ImageExtensionBehaviour(), new ScanMarker_BerdoaAR());
        scene.Host.Step();

        Assert.True(scene.Hud!.GetBool("Image_Hud_Scan"));
        // These are two separate flags on one animator, and only the one named after the object is
        // set at start.
        Assert.False(scene.Hud.GetBool("Hud_Scan"));
        Assert.All(scene.Characters, c => Assert.True(scene.ModelShown(c)));
        Assert.Equal(1, scene.Engine.Settings.GetInt("HasPlayed"));
        Assert.Equal(1, scene.Engine.Find("page_2")!.GetPart<ScanMarker_BerdoaAR>()!.hasPlayed);
        Assert.Contains("1", scene.LogTexts);
    }

    [Fact]
    public void A_find_plays_the_loading_effects_from_half_a_second_to_one_then_rises_at_one_and_a_half()
    {
        var (scene, page, marker) = Quiz("page_2");
        // The start leaves the models as they are, so losing the page first is what hides them.
        // Forgetting the journal afterwards keeps entries from that loss out of the timings below.
        scene.Lose(page);
        scene.Journal.Forget();
        // The values are supplied ahead of the find so that the draws it leads to do not depend on
        // chance.
        scene.Random.Next(0, 0, 0, 0, 0);

        var found = scene.Find(page);
        Assert.False(scene.Hud!.GetBool("Image_Hud_Scan"));
        Assert.True(marker._showModel);
        Assert.All(scene.Characters, c => Assert.True(scene.ModelHidden(c)));

        // Each change is bracketed by a probe 0.05 seconds before and after it, here 0.45 and 0.55
        // around 0.5, so the exact frame on which it lands does not matter.
        scene.RunUntil(found + 0.45);
        Assert.False(marker.Loading.Loading_VFX_01!.IsEmitting);
        scene.RunUntil(found + 0.55);
        Assert.True(marker.Loading.Loading_VFX_01.IsEmitting && marker.Loading.Loading_VFX_02!.IsEmitting);
        Timeline.At(0.5, found, scene.Journal.TimeOf("Loading_SFX", "play"));
        // Comparing one system's clear with the other's play shows that both are emptied before
        // either starts.
        Assert.True(scene.Journal.IndexOf("Particle_System_TWINKLE", "clear") < scene.Journal.IndexOf("Particle_System_DOT", "play"));
        scene.RunUntil(found + 0.95);
        Assert.True(marker.Loading.Loading_VFX_01.IsEmitting);
        scene.RunUntil(found + 1.05);
        Assert.False(marker.Loading.Loading_VFX_01.IsEmitting || marker.Loading.Loading_VFX_02!.IsEmitting);

        scene.RunUntil(found + 1.45);
        Assert.All(scene.Characters, c => Assert.True(scene.ModelHidden(c)));
        scene.RunUntil(found + 1.6);
        Assert.All(scene.Characters, c => Assert.True(scene.ModelShown(c)));
        Timeline.At(1.5, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Timeline.At(1.5, found, scene.Journal.TimeOf("Rise_SFX", "play"));
        Assert.False(marker._showModel);
        // The check runs one frame after the rise, which is why Frame is added here and to the
        // later times that count from the check.
        Timeline.At(1.5 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofi", "anim_tofi_berhasil_1=true"));
        Assert.Contains("SCAN BANGUN TIDUR", scene.LogTexts);
        // A correct scan takes the matched text out of the scene, so looking it up by name yields
        // null.
        Assert.Null(scene.Engine.Find("Text_Bangun_Tidur"));

        // The clock stands at 1.6, so this runs to 4.6 and covers the voice, half a second after
        // the check, and the button, 2.5 seconds after it.
        scene.RunFor(3);
        Timeline.At(2.0 + LessonScene.Frame, found, scene.Journal.TimeOf("VO_Benar_2", "play"));
        Timeline.At(4.0 + LessonScene.Frame, found, scene.Journal.TimeOf("Button_Lanjut", "anim_button_lanjut=true"));
        Assert.False(scene.Journal.Has("Loading_SFX", "stop"));
    }

    [Fact]
    public void A_find_while_the_question_panel_is_open_is_dropped_and_not_replayed_on_closing()
    {
        var (scene, page, marker) = Quiz("page_2");
        scene.Panel!.Panel_Pertanyaan_True();

        scene.Find(page);
        scene.RunFor(1);
        scene.Panel.Panel_Pertanyaan_False();
        // A find replayed on closing at 1 second would raise the models at 2.5. Running on to 3
        // leaves room to see that it does not happen.
        scene.RunFor(2);

        Assert.True(scene.Hud!.GetBool("Image_Hud_Scan"));
        Assert.False(marker._showModel);
        Assert.Empty(scene.Journal.Since);
        Assert.DoesNotContain(scene.LogTexts, t => t.StartsWith("SCAN", StringComparison.Ordinal));

        // A second find with the panel closed shows that the dropped one left nothing behind that
        // blocks scanning.
        var found = scene.Find(page);
        scene.RunFor(2);
        Timeline.At(1.5, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
    }

    [Fact]
    public void Lost_a_second_after_the_find_hides_at_once_yet_the_rise_and_check_still_come()
    {
        var (scene, page, _) = Quiz("page_2");
        var found = scene.Find(page);
        scene.RunFor(1);

        scene.Lose(page);
        Assert.True(scene.Hud!.GetBool("Image_Hud_Scan"));
        Assert.All(scene.Characters, c => Assert.True(scene.ModelHidden(c)));
        // The loss came at 1.0, so the clock is now at 1.7. The rise at 1.5 was not cancelled, and
        // it shows the models again although the page is lost.
        scene.RunFor(0.7);

        Timeline.At(1.5, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Assert.All(scene.Characters, c => Assert.True(scene.ModelShown(c)));
        Assert.Contains("SCAN BANGUN TIDUR", scene.LogTexts);
    }

    [Fact]
    public void Two_finds_a_second_apart_give_one_rise()
    {
        var (scene, page, _) = Quiz("page_2");
        var found = scene.Find(page);
        scene.RunFor(1);
        scene.Find(page);
        // The clock reaches 3.0, past the 2.5 at which the second find would have caused a rise of
        // its own. Only the loading sound is repeated.
        scene.RunFor(2);

        Assert.Equal(1, scene.Journal.Count("MODEL_3D", "play Show_Model3D"));
        Timeline.At(1.5, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Assert.Equal(2, scene.Journal.Count("Loading_SFX", "play"));
    }

    [Fact]
    public void Lost_during_the_button_wait_lowers_the_button_which_then_comes_back_in()
    {
        var (scene, page, _) = Quiz("page_2");
        var found = scene.Find(page);
        // Three seconds falls after the check at 1.5 and before the button at about 4.0, so the
        // loss arrives while the button is still pending.
        scene.RunUntil(found + 3);

        scene.Lose(page);
        Assert.False(scene.AnimatorOf("Button_Lanjut").GetBool("anim_button_lanjut"));
        scene.RunFor(1.5);

        Assert.True(scene.AnimatorOf("Button_Lanjut").GetBool("anim_button_lanjut"));
        Assert.True(scene.Journal.IndexOf("Button_Lanjut", "anim_button_lanjut=false") < scene.Journal.IndexOf("Button_Lanjut", "anim_button_lanjut=true"));
    }

    [Theory]
    [InlineData("page_3")]
    [InlineData("page_10")]
    public void A_wrong_page_takes_the_try_again_path_a_second_after_the_check(string pageName)
    {
        // The shown text stays at its default, which belongs to page_2, so neither page name given
        // here matches it.
        var (scene, page, _) = Quiz(pageName);
        var found = scene.Find(page);
        scene.RunFor(3);

        Assert.Contains("SCAN SALAH", scene.LogTexts);
        // The failure reaction comes a full second after the check, whereas on a match the
        // character reacts in the same frame as the check.
        Timeline.At(2.5 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofi", "anim_tofi_salah_1=true"));
        Timeline.At(2.5 + LessonScene.Frame, found, scene.Journal.TimeOf("VO_Salah_1", "play"));
    }

    [Fact]
    public void Left_at_Unknown_the_models_rise_and_no_check_runs()
    {
        var scene = LessonScene.PrayerQuiz();
        var marker = new ScanMarker_BerdoaAR();
        scene.AddPage("page_2", new ImageExtensionBehaviour(), marker);
        scene.Begin();

        // This page has no listeners attached, so the marker is called directly. Its target name
        // was never assigned and keeps its initial value.
        marker._TrackFound();
        scene.RunFor(3);

        Assert.Equal("Unknown", marker.Value_NamaTarget_Aktif);
        Assert.True(scene.Journal.Has("MODEL_3D", "play Show_Model3D"));
        Assert.DoesNotContain(scene.LogTexts, t => t.StartsWith("SCAN", StringComparison.Ordinal));
    }
}
