/*
 * Tests what a hijaiyah page or cover does when its target is found and lost, with tracker events
 * delivered by hand and time advanced by a headless host. LetterPage and CoverScene build the
 * objects and step once; a test then sends Found or Lost and runs the clock to just before and
 * just after a moment of interest. Results are read from renderers, sounds, the log and controller
 * parameters. Pages and the cover differ on loss: a page's pending animation still happens, while
 * the cover's is dropped.
 */
using TofiAR.App.Lessons.Letters;
using TofiAR.Platform;

namespace TofiAR.Letters.Tests;

public class HijaiyahDispatcherTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Builds a page with the dispatcher and the tracking part under test. The object's name
    /// matters, since it picks the page's behaviour. The one step lets the scene pass its first
    /// frame before an event arrives.
    /// </summary>
    private static (LetterScene Scene, SceneObject Page) LetterPage(string name)
    {
        var scene = new LetterScene();
        var page = scene.Page(name, LetterScene.Dispatcher(), new ImageTracking_Hijaiyah());
        scene.Host.Step();
        return (scene, page);
    }

    [Fact]
    public void A_letter_page_shows_at_once_rises_at_five_hundredths_and_animates_at_fifty_five()
    {
        var (scene, page) = LetterPage("page_4");
        var root = page.Transform.GetChild(0).Object;
        Assert.True(LetterScene.Shown(root), "the letter controller hides nothing at start");
        // Everything is switched off by hand, so the next check can pass only if Found itself
        // turns the renderers on.
        root.GetPartsInChildren<Renderer>().ForEach(r => r.Enabled = false);

        LetterScene.Found(page);
        Assert.True(LetterScene.Shown(root));
        Assert.False(scene.Hint.GetBool("Hud_Scan"));
        // The rise is due 0.05 s after the find: nothing has played at 0.04, and the state is
        // there at 0.06.
        scene.Host.RunFor(0.04);
        Assert.Null(LetterScene.ControllerOf(root).CurrentState);
        scene.Host.RunFor(0.02);
        Assert.Equal("Show_Model3D_Small", LetterScene.ControllerOf(root).CurrentState);
        Assert.True(scene.RiseSound.IsPlaying);

        // The running total is now 0.53 s, just short of the 0.55 at which the characters animate;
        // the next 0.04 takes it to 0.57.
        scene.Host.RunFor(0.47);
        Assert.False(LetterScene.ControllerOf(root, 0).GetBool("anim_tofi_alhamdulillah_3"));
        scene.Host.RunFor(0.04);
        Assert.True(LetterScene.ControllerOf(root, 0).GetBool("anim_tofi_alhamdulillah_3"));
        Assert.True(LetterScene.ControllerOf(root, 1).GetBool("anim_tofira_berhasil_1"));
        Assert.DoesNotContain("Tofi", scene.LogTexts);
    }

    [Theory]
    [InlineData("page_1", true)]
    [InlineData("page_2", true)]
    [InlineData("page_3", false)]
    public void Only_the_first_two_pages_write_the_Tofi_model_name_before_the_parameters(string name, bool logs)
    {
        var (scene, page) = LetterPage(name);
        LetterScene.Found(page);
        scene.Host.RunFor(0.6);
        Assert.Equal(logs, scene.LogTexts.Contains("Tofi"));
        // The expected names come from the app's own table, so this proves that the row for the
        // page is applied, not that its contents are right.
        var (tofi, tofira) = LetterPages.Animations[name];
        var root = page.Transform.GetChild(0).Object;
        Assert.True(LetterScene.ControllerOf(root, 0).GetBool(tofi));
        Assert.True(LetterScene.ControllerOf(root, 1).GetBool(tofira));
    }

    [Fact]
    public void The_game_page_calls_the_choice_panel_in_at_the_rise_and_out_when_lost()
    {
        var (scene, page) = LetterPage("page_game");
        LetterScene.Found(page);
        scene.Host.RunFor(0.06);
        Assert.True(scene.Panel.GetBool("anim_pilih_karakter"));
        LetterScene.Lost(page);
        // No frame is stepped after Lost, so the panel must leave and the hint return inside the
        // event itself.
        Assert.False(scene.Panel.GetBool("anim_pilih_karakter"));
        Assert.True(scene.Hint.GetBool("Hud_Scan"));
    }

    /// <summary>
    /// "Page_4" differs from a listed page only in its capital, which shows that names are matched
    /// by case. All three still rise, because the rise does not depend on the table.
    /// </summary>
    [Theory]
    [InlineData("page_11")]
    [InlineData("Page_4")]
    [InlineData("page_game_garden")]
    public void A_name_outside_the_table_rises_but_sets_no_character_parameter(string name)
    {
        var (scene, page) = LetterPage(name);
        LetterScene.Found(page);
        scene.Host.RunFor(1);
        var root = page.Transform.GetChild(0).Object;
        Assert.Equal("Show_Model3D_Small", LetterScene.ControllerOf(root).CurrentState);
        // One second is well past the 0.55 at which a listed page would have set its parameter.
        Assert.All(LetterPages.Animations.Values, a => Assert.False(LetterScene.ControllerOf(root, 0).GetBool(a.Tofi)));
        Assert.False(scene.Panel.GetBool("anim_pilih_karakter"));
    }

    [Fact]
    public void Losing_a_letter_page_hides_at_once_yet_its_parameters_are_still_set()
    {
        var (scene, page) = LetterPage("page_7");
        var root = page.Transform.GetChild(0).Object;
        LetterScene.Found(page);
        // The loss falls between the rise at 0.05 and the animation at 0.55. The clock later
        // reaches 0.6, so the parameters below can only come from a step that Lost left pending.
        scene.Host.RunFor(0.3);
        LetterScene.Lost(page);
        Assert.True(LetterScene.Hidden(root));
        Assert.All(page.GetPartsInChildren<AudioSource>(), a => Assert.False(a.Enabled));
        scene.Host.RunFor(0.3);
        Assert.True(LetterScene.ControllerOf(root, 0).GetBool("anim_tofi_alhamdulillah_1"));
        Assert.True(LetterScene.ControllerOf(root, 1).GetBool("anim_tofira_berhasil_2"));
    }
}

/// <summary>
/// Covers the book cover's target, which drives a separate "MODEL_3D" object and not a child of its
/// own.
/// </summary>
public class HijaiyahCoverTests
{
    /// <summary>
    /// Returns the scene, the model, Tofi's recorder and the cover target. The "Peci" renderer sits
    /// one level below Tofi, so hiding and showing must reach nested objects.
    /// </summary>
    private static (LetterScene Scene, SceneObject Model, RecordingController Tofi, SceneObject Cover) CoverScene(string name)
    {
        var scene = new LetterScene();
        var model = scene.Engine.CreateObject("MODEL_3D");
        model.AddPart(new RecordingController());
        var tofi = model.AddChild("Tofi");
        var tofiController = tofi.AddPart(new RecordingController());
        tofi.AddPart(new Renderer());
        tofi.AddChild("Peci").AddPart(new Renderer());
        var cover = scene.Engine.CreateObject(name);
        cover.AddPart(new AudioSource());
        cover.AddPart(LetterScene.Dispatcher());
        cover.AddPart(new ImageTracking_Hijaiyah_Cover());
        scene.Host.Step();
        return (scene, model, tofiController, cover);
    }

    [Fact]
    public void The_cover_starts_hidden_rises_with_sound_and_stretches_twenty_seconds_later()
    {
        var (scene, model, tofi, cover) = CoverScene("Cover");
        Assert.True(LetterScene.Hidden(model));
        LetterScene.Found(cover);
        Assert.True(LetterScene.Shown(model));
        scene.Host.RunFor(0.12);
        Assert.Equal("Show_Model3D", model.GetPart<AnimationController>()!.CurrentState);
        Assert.True(scene.RiseSound.IsPlaying);
        // TimeOf reads the engine clock, which starts before the find, so this range includes the
        // set-up step. The stretch below is measured from the cover pose and is free of that
        // offset.
        Assert.InRange(tofi.TimeOf("anim_tofi_cover")!.Value, 0.09, 0.13);
        scene.Host.RunFor(20.1);
        Assert.InRange(tofi.TimeOf("anim_tofi_stretch")!.Value - tofi.TimeOf("anim_tofi_cover")!.Value, 19.99, 20.03);
    }

    [Fact]
    public void Losing_the_cover_before_the_stretch_ends_it_and_stops_the_cover_sound()
    {
        var (scene, model, tofi, cover) = CoverScene("Cover");
        LetterScene.Found(cover);
        var own = cover.GetPart<AudioSource>()!;
        // The sound is started by hand so that its silence after Lost is a real change.
        own.Play();
        scene.Host.RunFor(5);
        LetterScene.Lost(cover);
        Assert.False(own.IsPlaying);
        Assert.True(LetterScene.Hidden(model));
        // The clock passes 25 s here, beyond the stretch's normal time of about 20, so a null time
        // means it was cancelled.
        scene.Host.RunFor(20);
        Assert.Null(tofi.TimeOf("anim_tofi_stretch"));
    }

    [Fact]
    public void A_cover_target_with_another_name_rises_silently_without_poses()
    {
        var (scene, model, tofi, cover) = CoverScene("Sampul");
        LetterScene.Found(cover);
        scene.Host.RunFor(0.5);
        Assert.Equal("Show_Model3D", model.GetPart<AnimationController>()!.CurrentState);
        Assert.False(scene.RiseSound.IsPlaying);
        // Half a second is enough to tell, as a target named "Cover" has its pose by 0.13 s.
        Assert.Null(tofi.TimeOf("anim_tofi_cover"));
    }
}
