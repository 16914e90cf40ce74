/*
 * Follows pages from found to lost in the scenes MenuHijaiahAR and MenuHijaiahAR_Cover and checks
 * what shows and sounds: models, scan hint, caption, choice panel and character states. The two
 * scenes take similar steps on different clocks: page_7 rises within 0.06 s and animates at about
 * 0.55 s in the first, but loads, rises at about 1.5 s and animates at about 2.0 s in the second.
 * Times are trace times less the host time noted before the found event. Each test builds its own
 * ScenePlay, so none depends on another.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class HijaiyahSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void On_page_7_the_two_characters_rise_small_and_play_the_page_animations()
    {
        var play = new ScenePlay("MenuHijaiahAR");
        var root = play.Get("page_7/Model3D");
        var start = play.Host.Time;
        Assert.True(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));

        play.Found("page_7");
        Assert.True(ScenePlay.Shown(root));
        Assert.False(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));
        play.RunFor(0.06);
        Assert.Equal("Show_Model3D_Small", root.GetPart<AnimationController>()!.CurrentState);
        Assert.Contains("Rise_SFX", play.SoundsPlayed());
        Assert.True(play.CaptionShows("Ghoin - Fa - Qof"), $"{play.Caption.Text} {play.Caption.Transform.LocalScale} {play.Engine.Tracker.LastFound?.Object.Name}");

        play.RunFor(1.0);
        // Precision 1 rounds both sides to one decimal before comparing: 0.55 counts as 0.6, so a
        // frame at 0.567 passes and one at 0.54 does not.
        Assert.Equal(0.55, play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_1")!.Value - start, 1);
        Assert.NotNull(play.SetTrueAt("Tofira", "anim_tofira_berhasil_2"));
        Assert.Contains("Alhamdulillah_1", play.StatesOf("Tofi"));
        Assert.Contains("Berhasil_2", play.StatesOf("Tofira"));
        // The small rise ends at a scale of 0.6; the other scene plays Show_Model3D for the same
        // page and ends at 1.
        Assert.Equal(0.6f, root.Transform.LocalScale.X, 2);
        Assert.Equal(new Vector3(0, 0, 0.4f), root.Transform.Position);

        play.Lost("page_7");
        play.Host.Step();
        Assert.True(ScenePlay.Hidden(root));
        Assert.True(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));
        // The caption is put away by shrinking it to nothing, so its scale is what tells whether
        // it shows.
        Assert.Equal(Vector3.Zero, play.Caption.Transform.LocalScale);
    }

    [Theory]
    [InlineData("MenuHijaiahAR", "Button_Tofi", "TOFI")]
    [InlineData("MenuHijaiahAR_Cover", "Button_Tofira", "TOFIRA")]
    public void The_game_page_slides_the_choice_panel_in_and_out_when_lost_and_a_choice_is_kept_for_the_garden(string scene, string button, string saved)
    {
        var play = new ScenePlay(scene);
        var panel = play.Get("Canvas_UI/Panel_PilihKarakter");
        // A function and not a value, because the offset changes as the panel slides: below zero
        // it waits under the screen, above zero it has come in.
        var offset = () => panel.GetPart<RectArea>()!.Offset.Y;
        Assert.True(offset() < 0, "the panel waits below the screen");

        play.Found("page_game");
        // The _Cover scene begins its rise about 1.5 s later, hence 0.8 + 1.5 = 2.3 s. The wait
        // must also cover the slide, since the offset is checked and not just the flag.
        play.RunFor(scene.EndsWith("_Cover", StringComparison.Ordinal) ? 2.3 : 0.8);
        Assert.True(play.Anim("Canvas_UI/Panel_PilihKarakter").GetBool("anim_pilih_karakter"));
        Assert.True(offset() > 0);

        play.Lost("page_game");
        play.RunFor(0.6);
        Assert.False(play.Anim("Canvas_UI/Panel_PilihKarakter").GetBool("anim_pilih_karakter"));
        Assert.True(offset() < 0);

        // The loss has sent the panel out again, so the page has to be found a second time before
        // a button on it is pressed.
        play.Found("page_game");
        play.RunFor(scene.EndsWith("_Cover", StringComparison.Ordinal) ? 2.3 : 0.8);
        play.Press($"Canvas_UI/Panel_PilihKarakter/{button}");
        // The choice must be in the settings as soon as the press returns, before the garden has
        // loaded.
        Assert.Equal(saved, play.Engine.Settings.GetText("Character"));
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "Garden", 5));
    }

    [Fact]
    public void The_cover_keeps_Tofi_hidden_until_found_then_he_stands_on_the_cover_waving_and_stretches_later()
    {
        var play = new ScenePlay("MenuHijaiahAR");
        var tofi = play.Get("MODEL_3D/Tofi");
        Assert.True(ScenePlay.Hidden(tofi));

        var start = play.Host.Time;
        play.Found("Cover", new Vector3(0.02f, -0.01f, 0.35f));
        Assert.True(ScenePlay.Shown(tofi));
        play.RunFor(0.2);
        Assert.Equal("Show_Model3D", play.Anim("MODEL_3D").CurrentState);
        Assert.Equal(0.1, play.SetTrueAt("Tofi", "anim_tofi_cover")!.Value - start, 1);
        // MODEL_3D stands at the top of the scene and not under Cover, so its place does not come
        // from the hierarchy: it has to be moved to where the cover was found.
        Assert.Equal(new Vector3(0.02f, -0.01f, 0.35f), play.Get("MODEL_3D").Transform.Position);
        Assert.True(play.CaptionShows("Huruf Hijaiyah"));

        // 0.2 + 20 = 20.2 s, just past the stretch expected at 20.1 s.
        play.RunFor(20);
        Assert.Equal(20.1, play.SetTrueAt("Tofi", "anim_tofi_stretch")!.Value - start, 1);
        Assert.Contains("Stretch", play.StatesOf("Tofi"));
    }

    [Fact]
    public void In_the_scan_marker_scene_page_7_loads_then_rises_at_one_and_a_half_seconds()
    {
        var play = new ScenePlay("MenuHijaiahAR_Cover");
        var hint = play.Anim("Canvas_UI/Image_Hud_Scan");
        var root = play.Get("page_7/Model3D");
        var start = play.Host.Time;
        // In this scene the hint's flag bears the name of its object, Image_Hud_Scan; in
        // MenuHijaiahAR the flag on the same object is Hud_Scan.
        Assert.True(hint.GetBool("Image_Hud_Scan"));

        play.Found("page_7");
        Assert.False(hint.GetBool("Image_Hud_Scan"));
        // At 0.55 s the loading sound and the particles must have begun, but not the rise. The
        // next second leads to 1.55 s, just past the rise at 1.5 s, and the one after to 2.55 s,
        // past the parameters at 2.0 s.
        play.RunFor(0.55);
        Assert.Contains("Loading_SFX", play.SoundsPlayed());
        Assert.Contains(play.Engine.Trace.Of(TraceKind.Particles), e => e.Name == "Particle_System_DOT");
        Assert.DoesNotContain("Show_Model3D", play.StatesOf("Model3D"));

        play.RunFor(1.0);
        Assert.Equal("Show_Model3D", root.GetPart<AnimationController>()!.CurrentState);
        Assert.True(ScenePlay.Shown(root));
        play.RunFor(1.0);
        Assert.Equal(2.0, play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_1")!.Value - start, 1);
        Assert.NotNull(play.SetTrueAt("Tofira", "anim_tofira_berhasil_2"));
        Assert.Equal(1f, root.Transform.LocalScale.X, 2);

        play.Lost("page_7");
        Assert.True(hint.GetBool("Image_Hud_Scan"));
        Assert.True(ScenePlay.Hidden(root));
    }

    [Fact]
    public void In_the_scan_marker_scene_the_cover_rises_and_animates_only_as_its_name_says()
    {
        const string page = "Cover";
        var play = new ScenePlay("MenuHijaiahAR_Cover");
        play.Found(page);
        play.RunFor(2.5);

        var cover = page == "Cover";
        Assert.Equal("Show_Model3D", play.Anim(cover ? "MODEL_3D" : $"{page}/Model3D").CurrentState);
        Assert.Equal(cover, play.SetTrueAt("Tofi", "anim_tofi_cover") != null);
        // The trace is searched from the start of the scene, so Tofira must not have had any
        // parameter set to true at any point: the cover is Tofi's alone.
        Assert.DoesNotContain(play.Engine.Trace.Of(TraceKind.Parameter, "Tofira"), e => e.Detail == "true");
        Assert.DoesNotContain(play.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_quick_look_at_page_1_then_page_2_logs_Tofi_and_moves_the_caption_to_the_new_page()
    {
        var play = new ScenePlay("MenuHijaiahAR");
        play.Found("page_1");
        play.RunFor(0.2);
        Assert.True(play.CaptionShows("Alif - Ba - Ta"));
        play.Found("page_2", new Vector3(0.1f, 0, 0.4f));
        play.RunFor(0.1);
        Assert.True(play.CaptionShows(LetterCaption(2)));
        // The caption now belongs to page_2, so the late loss of page_1 must not put it away.
        play.Lost("page_1");
        // The clock goes from 0.3 s to 0.9 s. Page_1's step is due at 0.55 s and page_2's at 0.2 +
        // 0.55 = 0.75 s, so both have logged the name by the end, page_1 even though it was lost
        // in between; hence the count of two.
        play.RunFor(0.6);
        Assert.True(play.CaptionShows(LetterCaption(2)));
        Assert.Equal(2, play.Engine.Log.Texts.Count(t => t == "Tofi"));
    }

    private static string LetterCaption(int page) => page == 2 ? "Tsa - Jim - Ḥa" : throw new ArgumentOutOfRangeException(nameof(page));
}
