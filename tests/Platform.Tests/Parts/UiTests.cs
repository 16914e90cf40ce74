/*
 * Covers canvas layout, button clicks and the immediate GUI pass. Layout tests build a canvas with
 * a 1280 × 720 reference and read ScreenRect, which counts from the bottom-left corner and needs
 * no frame to be run. Click tests send presses and releases through the engine's Input, step the
 * host to deliver them, and let each button write its name to a journal. OverlayButtons instead
 * draws and tests its button afresh in each GUI pass.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

/// <summary>A GUI pass with one button and one label, counting presses.</summary>
internal sealed class OverlayButtons : Script
{
    public int Presses;

    protected internal override void OnGui()
    {
        var gui = Engine.Service<Gui>();
        gui.ButtonStyle.FontSize = 40;
        // Button both draws and answers. It returns true only in the pass that sees the click, so
        // one click adds one press however many frames follow.
        if (gui.Button(new GuiRect(10, 10, 200, 80), "Capture"))
        {
            Presses++;
        }

        gui.Label(new GuiRect(10, 100, 300, 40), "hello");
    }
}

public class UiTests
{
    private static (HeadlessHost Host, SceneObject Canvas) WithCanvas(int sortOrder = 0, string name = "Canvas")
    {
        var host = new HeadlessHost();
        var canvas = host.Engine.CreateObject(name);
        canvas.AddPart(new Canvas { SortOrder = sortOrder, ReferenceResolution = new Vector2(1280, 720) });
        return (host, canvas);
    }

    private static Button AddButton(SceneObject parent, string name, Vector2 size, List<string> journal, Vector2 offset = default)
    {
        var obj = parent.AddChild(name);
        // With only a size and an offset the rect is centred on its parent, and the offset moves
        // it from there, with y pointing up.
        obj.AddPart(new RectArea { Size = size, Offset = offset });
        var b = obj.AddPart(new Button());
        b.OnClick.Listen(() => journal.Add(name));
        return b;
    }

    /// <summary>
    /// The match value picks the side that sets the scale: 1 takes height / 720 and 0 takes width /
    /// 1280. So 1920 × 1080 gives 1.5 and a strip of 150, while 720 × 1280 at match 0 gives 0.5625
    /// and a strip of 56.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 100f)]
    [InlineData(1920, 1080, 1f, 150f)]
    [InlineData(720, 1280, 0f, 56.25f)]
    [InlineData(2560, 720, 0f, 200f)]
    public void An_anchored_strip_follows_the_window_size(int width, int height, float match, float expectedHeight)
    {
        var (host, canvas) = WithCanvas();
        canvas.GetPart<Canvas>()!.MatchWidthOrHeight = match;
        // The x anchors 0 and 1 stretch the strip over the full width, so its own width of 0 adds
        // nothing; the pivot keeps its lower edge on the screen's bottom.
        var bar = canvas.AddChild("Bar").AddPart(new RectArea
        {
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(1, 0),
            Size = new Vector2(0, 100),
            Pivot = new Vector2(0.5f, 0),
        });
        host.Engine.Screen.SetSize(width, height);
        var rect = bar.ScreenRect(host.Engine.Screen);
        Assert.Equal(new ScreenRect(0, 0, width, expectedHeight), rect);
    }

    [Fact]
    public void A_child_rect_sits_in_its_parent_and_scale_zero_hides_it_from_clicks()
    {
        var (host, canvas) = WithCanvas();
        var journal = new List<string>();
        var panel = canvas.AddChild("Panel");
        panel.AddPart(new RectArea { Size = new Vector2(400, 200), Offset = new Vector2(100, 0) });
        var ok = AddButton(panel, "OK", new Vector2(100, 50), journal, new Vector2(0, -50));
        var rect = ok.GetPart<RectArea>()!.ScreenRect(host.Engine.Screen);
        // The panel is centred at (740, 360) and the button 50 below that, at (740, 310). Its
        // lower left corner is therefore (740 − 50, 310 − 25).
        Assert.Equal(new ScreenRect(690, 285, 100, 50), rect);

        Click(host, rect.Centre);
        panel.Transform.LocalScale = Vector3.Zero;
        // The rect was read before the scaling, so this click lands where the button used to be.
        Click(host, rect.Centre);
        Assert.Equal(["OK"], journal);
    }

    [Fact]
    public void A_half_scaled_panel_shrinks_its_children_about_its_pivot()
    {
        var (host, canvas) = WithCanvas();
        var panel = canvas.AddChild("Panel");
        panel.AddPart(new RectArea { Size = new Vector2(400, 200) });
        var child = panel.AddChild("Icon").AddPart(new RectArea { Size = new Vector2(100, 100), Offset = new Vector2(100, 0) });
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new ScreenRect(540, 310, 200, 100), panel.GetPart<RectArea>()!.ScreenRect(host.Engine.Screen));
        // The child's offset shrinks along with its size: 100 becomes 50, which puts its centre at
        // x = 690 and its left edge at 690 − 25 = 665.
        Assert.Equal(new ScreenRect(665, 335, 50, 50), child.ScreenRect(host.Engine.Screen));
    }

    [Fact]
    public void A_click_presses_only_the_top_most_button_under_the_pointer()
    {
        var (host, low) = WithCanvas(0, "Low");
        var high = host.Engine.CreateObject("High");
        var highCanvas = high.AddPart(new Canvas { SortOrder = 5, ReferenceResolution = new Vector2(1280, 720) });
        var journal = new List<string>();
        AddButton(high, "Top", new Vector2(100, 100), journal);
        AddButton(low, "Under", new Vector2(300, 300), journal);
        var sibling1 = AddButton(low, "First", new Vector2(50, 50), journal, new Vector2(300, 0));
        AddButton(low, "Second", new Vector2(50, 50), journal, new Vector2(300, 0));

        Click(host, new Vector2(640, 360));
        // 120 to the right is past Top's half width of 50 but within Under's 150. The click at 300
        // meets First and Second in the same place, where the later sibling wins.
        Click(host, new Vector2(640 + 120, 360));
        Click(host, new Vector2(640 + 300, 360));
        // Disabling the canvas part is enough to take its buttons out of reach, which uncovers
        // Under.
        highCanvas.Enabled = false;
        Click(host, new Vector2(640, 360));

        Assert.Equal(["Top", "Under", "Second", "Under"], journal);
        Assert.NotNull(sibling1);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_does_not_click_and_a_label_on_a_button_clicks_it()
    {
        var (host, canvas) = WithCanvas();
        var journal = new List<string>();
        var next = AddButton(canvas, "Next", new Vector2(200, 100), journal);
        var label = next.Object.AddChild("Text");
        label.AddPart(new RectArea { Size = new Vector2(200, 100) });
        // The image covers the whole button and lies above it, so the click meets the child and
        // has to be passed up to the button.
        label.AddPart(new RawImage());
        var input = host.Engine.Input;

        input.PressPointer(new Vector2(640, 360));
        host.Step();
        input.MovePointer(new Vector2(10, 10));
        input.ReleasePointer();
        host.Step();
        Assert.Empty(journal);

        Click(host, new Vector2(640, 360));
        next.Interactable = false;
        Click(host, new Vector2(640, 360));
        Assert.Equal(["Next"], journal);
    }

    [Fact]
    public void The_gui_pass_records_its_draws_and_a_button_reports_the_click_in_its_pass()
    {
        var host = new HeadlessHost();
        var overlay = host.Engine.CreateObject("Overlay").AddPart(new OverlayButtons());
        var gui = host.Engine.Service<Gui>();
        host.Step();
        Assert.Equal(2, gui.DrawList.Count);
        Assert.Equal(new GuiDraw(GuiDrawKind.Button, new GuiRect(10, 10, 200, 80), "Capture", 40, Color.White, TextAlign.Center, Color.White, false), gui.DrawList[0]);
        Assert.Equal(GuiDrawKind.Label, gui.DrawList[1].Kind);

        // GUI rects are from the top-left: y 50 from the top is 670 from the bottom.
        Click(host, new Vector2(100, 670));
        // 50 from the bottom is 670 from the top, far from the button's 10 to 90, so this click
        // must miss.
        Click(host, new Vector2(100, 50));
        host.Step();
        Assert.Equal(1, overlay.Presses);
        // Still two draws after several frames, as the list holds one pass and does not grow.
        Assert.Equal(2, gui.DrawList.Count);
    }

    /// <summary>
    /// Some Arabic text is enough to make the label right-to-left, even after a Latin word.
    /// </summary>
    [Theory]
    [InlineData("Bismillah", false)]
    [InlineData("بِسْمِ اللهِ", true)]
    [InlineData("Doa بِسْمِ", true)]
    public void Labels_know_right_to_left_text(string text, bool rtl) =>
        Assert.Equal(rtl, new TextLabel { Text = text }.IsRightToLeft);

    private static void Click(HeadlessHost host, Vector2 at)
    {
        // Press and release each get a frame of their own, so one call is a whole click and leaves
        // nothing pending for the next.
        host.Engine.Input.PressPointer(at);
        host.Step();
        host.Engine.Input.ReleasePointer();
        host.Step();
    }
}
