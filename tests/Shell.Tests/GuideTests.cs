/*
 * Checks the guide panels of the start screen and some small menu scripts. The nested Guide class
 * builds a world with three panels and a Button_Panduan, and sums the panels up as a three-digit
 * layout. A panel is shown or hidden by its scale, not by being deactivated, and a layout may be
 * set at once or a second later, so the tests control time closely. The saved FirstPlayed value
 * carries a dismissal from one Guide to the next when both get the same settings.
 */
using System.Numerics;

namespace TofiAR.Shell.Tests;

public class GuideTests
{
    private sealed class Guide
    {
        /// <summary>
        /// The panels must exist before the script that refers to them, and the step then gives the
        /// script its first frame. Passing the same settings to a second Guide plays an app
        /// restart.
        /// </summary>
        public Guide(SavedSettings? settings = null, int statusClicked = 0)
        {
            World = new World(settings);
            Panel1 = Panel("Panel_Panduan_1", shown: true);
            Panel2 = Panel("Panel_Panduan_2", shown: false);
            Link = Panel("Panel_Link", shown: false);
            Script = World.Engine.CreateObject("Guide").AddPart(new Button_Panduan
            {
                status_clicked = statusClicked,
                Panel_Panduan_1 = Panel1,
                Panel_Panduan_2 = Panel2,
                Panel_Link = Link,
            });
            World.Step();
        }

        public World World { get; }

        public Button_Panduan Script { get; }

        public SceneObject Panel1 { get; }

        public SceneObject Panel2 { get; }

        public SceneObject Link { get; }

        /// <summary>
        /// One digit each for Panel1, Panel2 and Link, in that order: "011" means the first is
        /// hidden and the other two are shown.
        /// </summary>
        public string Layout => $"{Mark(Panel1)}{Mark(Panel2)}{Mark(Link)}";

        public IEnumerable<string> Log => World.Engine.Log.Texts;

        /// <summary>
        /// A scale that counts as neither shown nor hidden gives '?', as the tests use with 0.5 to
        /// see whether a panel has been touched.
        /// </summary>
        private static char Mark(SceneObject p) => World.Shown(p) ? '1' : World.Hidden(p) ? '0' : '?';

        private SceneObject Panel(string name, bool shown)
        {
            var p = World.Engine.CreateObject(name);
            p.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
            return p;
        }
    }

    [Fact]
    public void A_first_start_keeps_the_scene_layout_and_logs_0()
    {
        var guide = new Guide();
        guide.World.RunFor(2);
        Assert.Equal("100", guide.Layout);
        Assert.Equal(0, guide.Script.FirstPlayed);
        Assert.Contains("0", guide.Log);
    }

    [Fact]
    public void After_cancel_a_restart_hides_every_panel_in_the_first_frame_and_logs_1()
    {
        var settings = SavedSettings.InMemory();
        var first = new Guide(settings);
        first.Script.Button_Cancel_Panduan_Clicked();
        // The dismissal is stored by the cancel itself, with no step needed.
        Assert.Equal(1, settings.GetInt("FirstPlayed"));

        var again = new Guide(settings);
        // Panel1 is built shown, so "000" after the constructor's single step means the script hid
        // it in that frame.
        Assert.Equal("000", again.Layout);
        Assert.Contains("1", again.Log);
    }

    [Theory]
    [InlineData(nameof(Button_Panduan.Show_Panduan), "100")]
    [InlineData(nameof(Button_Panduan.Panduan_Button_Play), "011")]
    [InlineData(nameof(Button_Panduan.Panduan_Button_Info), "000")]
    public void A_guide_button_sets_its_layout_one_second_later(string button, string layout)
    {
        var guide = new Guide();
        // Half scale reads as '?', so the test can tell a panel not yet set from one set to shown
        // or hidden.
        guide.Panel1.Transform.LocalScale = new Vector3(0.5f);
        guide.Panel2.Transform.LocalScale = new Vector3(0.5f);
        guide.Link.Transform.LocalScale = new Vector3(0.5f);
        typeof(Button_Panduan).GetMethod(button)!.Invoke(guide.Script, null);

        // Stops one frame short of the second, where nothing may have changed; the single step
        // after it must bring the whole layout.
        guide.World.RunFor(1 - World.Frame);
        Assert.Equal("???", guide.Layout);
        guide.World.Step();
        Assert.Equal(layout, guide.Layout);
    }

    [Fact]
    public void Show_Panduan_clears_the_dismissal_and_a_later_FirstAppRun_repeats_the_last_layout()
    {
        var settings = SavedSettings.InMemory();
        settings.SetInt("FirstPlayed", 1);
        var guide = new Guide(settings);
        Assert.Equal("000", guide.Layout);

        guide.Script.Show_Panduan();
        Assert.Equal(0, settings.GetInt("FirstPlayed"));
        guide.World.RunFor(1.1);
        Assert.Equal("100", guide.Layout);

        // Hides the panel by hand, so the "100" below can only come from FirstAppRun setting the
        // layout again.
        guide.Panel1.Transform.LocalScale = Vector3.Zero;
        guide.Script.FirstAppRun();
        guide.World.RunFor(1.1);
        Assert.Equal("100", guide.Layout);
    }

    [Theory]
    [InlineData(nameof(Button_Panduan.Panduan_Button_Play))]
    [InlineData(nameof(Button_Panduan.Panduan_Button_Info))]
    [InlineData(nameof(Button_Panduan.FirstAppRun))]
    public void While_dismissed_every_run_hides_all_at_once_and_logs_1(string button)
    {
        var settings = SavedSettings.InMemory();
        settings.SetInt("FirstPlayed", 1);
        var guide = new Guide(settings, statusClicked: 2);
        // Shows a panel again after the start has hidden all three, so that hiding it is something
        // the call must do.
        guide.Panel2.Transform.LocalScale = Vector3.One;
        // Start-up has already logged "1", so the log is emptied to prove that the call writes
        // exactly one line.
        guide.World.Engine.Log.Clear();

        typeof(Button_Panduan).GetMethod(button)!.Invoke(guide.Script, null);

        Assert.Equal("000", guide.Layout);
        Assert.Equal(["1"], guide.Log);
        // Runs past the one-second delay to show that no layout arrives late.
        guide.World.RunFor(1.5);
        Assert.Equal("000", guide.Layout);
    }

    [Fact]
    public void Play_then_cancel_within_a_second_leaves_the_guide_dismissed()
    {
        var guide = new Guide();
        guide.Script.Panduan_Button_Play();
        guide.World.RunFor(0.5);
        // The cancel comes half a second into the wait for the "011" layout. The next run passes
        // the moment that layout was due, and the panels must stay hidden.
        guide.Script.Button_Cancel_Panduan_Clicked();
        Assert.Equal("000", guide.Layout);

        guide.World.RunFor(1);
        Assert.Equal("000", guide.Layout);
        Assert.Equal(1, guide.World.Engine.Settings.GetInt("FirstPlayed"));
        Assert.Equal(0, guide.Script.status_clicked);
    }

    [Fact]
    public void Closing_the_link_pop_up_hides_it_at_once()
    {
        var guide = new Guide();
        guide.Link.Transform.LocalScale = Vector3.One;
        guide.Script.Tutup_PopUp_Link();
        Assert.True(World.Hidden(guide.Link));
    }

    /// <summary>
    /// Both closers are run by reflection through one test, so each needs a parameterless
    /// constructor and a public method named tutup.
    /// </summary>
    [Theory]
    [InlineData(typeof(ClosePanduan))]
    [InlineData(typeof(TutupPanduan))]
    public void Tutup_deactivates_the_zoomed_guide_picture_when_there_is_one(Type closer)
    {
        var world = new World();
        var script = world.Engine.CreateObject("Close").AddPart((Script)Activator.CreateInstance(closer)!);
        // The first call is made while no Image_Panduan_Zoom exists and must simply return; an
        // exception would fail the test.
        closer.GetMethod("tutup")!.Invoke(script, null);

        var zoom = world.Engine.CreateObject("Image_Panduan_Zoom");
        closer.GetMethod("tutup")!.Invoke(script, null);
        Assert.False(zoom.ActiveSelf);
    }

    [Fact]
    public void The_start_screen_choice_is_saved_and_the_AR_bars_play_their_states()
    {
        var world = new World();
        world.Engine.CreateObject("Menu").AddPart(new Set_StartScreen_Gambar()).Set_Value_StartScreen_Gambar(3);
        Assert.Equal(3, world.Engine.Settings.GetInt("Starting_Screen"));

        var header = world.Engine.CreateObject("Header").AddPart(new AnimationController());
        var footer = world.Engine.CreateObject("Footer").AddPart(new AnimationController());
        var bars = world.Engine.CreateObject("AR").AddPart(new LibFunc_AR { ButtonHeader = header, ButtonFotter = footer });
        bars.Show_Button_UI_AR();
        // The bars' states are read straight after the call, with no step between, so the script
        // must switch them at once.
        Assert.Equal(("Show_ButtonHeader_AR", "Show_ButtonFooter_AR"), (header.CurrentState, footer.CurrentState));
        bars.Hide_Button_UI_AR();
        Assert.Equal(("Hide_ButtonHeader_AR", "Hide_ButtonFooter_AR"), (header.CurrentState, footer.CurrentState));
    }
}
