/*
 * Checks how tracker events on a page reach its lesson controllers, and how they switch the scan
 * hint. ImageTargetBehaviour does the dispatching: it sets the hint, then calls the first
 * controller of each kind in a fixed order. Recording fakes note each call, so the tests can
 * compare whole call sequences. Two smaller targets are covered at the end, the logging
 * CustomAR_Tracking and the Marker that hides its preview plane.
 */
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tests.Tracking.Fakes;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Tracking;

public class DispatcherTests
{
    /// <summary>
    /// Builds a page with one controller of each kind, and returns the call list they share.
    /// </summary>
    private static (LessonScene Scene, SceneObject Page, List<string> Calls) PageWithAllFourKinds()
    {
        var scene = new LessonScene().WithHud();
        var calls = new List<string>();
        // Attached in the reverse of the asking order: the order must come from the dispatcher.
        var page = scene.AddPage("page_3", new ImageTargetBehaviour());
        foreach (var controller in new RecordingController[] { new ImageTracking_Hijaiyah(), new ImageTracking_Hijaiyah_Cover(), new ImageTracking_Berdoa(), new ImageTracking_Berdoa_Cover() })
        {
            // One list for all four, so that the order between controllers is recorded and not
            // just the order within each.
            controller.Calls = calls;
            // Read at the moment of a call and added to its entry, which shows whether the hint
            // had already changed by then.
            controller.Probe = () => $" hud={scene.Hud!.GetBool("Hud_Scan")}";
            page.AddPart(controller);
        }

        scene.Begin();
        return (scene, page, calls);
    }

    [Fact]
    public void Found_hides_the_hint_then_calls_each_kind_in_fixed_order_found_before_shown()
    {
        var (scene, page, calls) = PageWithAllFourKinds();
        // Raised first, so that hud=False in the entries can only come from the find.
        scene.Hud!.SetBool("Hud_Scan", true);

        scene.Find(page);

        Assert.Equal(
            [
                "ImageTracking_Berdoa_Cover.ImageTarget_FOUND(page_3) hud=False",
                "ImageTracking_Berdoa_Cover.OnTrackingFound",
                "ImageTracking_Berdoa.ImageTarget_FOUND(page_3) hud=False",
                "ImageTracking_Berdoa.OnTrackingFound",
                "ImageTracking_Hijaiyah_Cover.ImageTarget_FOUND(page_3) hud=False",
                "ImageTracking_Hijaiyah_Cover.OnTrackingFound",
                "ImageTracking_Hijaiyah.ImageTarget_FOUND(page_3) hud=False",
                "ImageTracking_Hijaiyah.OnTrackingFound",
            ],
            calls);
    }

    [Fact]
    public void Lost_shows_the_hint_and_calls_only_OnTrackingLost_even_without_a_find_before()
    {
        var (scene, page, calls) = PageWithAllFourKinds();

        // No find comes first: a loss is passed on without checking that the page was ever
        // tracked.
        scene.Lose(page);

        Assert.Equal(
            [
                "ImageTracking_Berdoa_Cover.OnTrackingLost hud=True",
                "ImageTracking_Berdoa.OnTrackingLost hud=True",
                "ImageTracking_Hijaiyah_Cover.OnTrackingLost hud=True",
                "ImageTracking_Hijaiyah.OnTrackingLost hud=True",
            ],
            calls);
    }

    [Fact]
    public void Only_the_first_controller_of_a_kind_is_called()
    {
        var scene = new LessonScene().WithHud();
        var first = new ImageTracking_Berdoa();
        var second = new ImageTracking_Berdoa();
        // Both are of the same kind, so their place among the page's parts decides which one is
        // called.
        var page = scene.AddPage("page_2", new ImageTargetBehaviour(), first, second);
        scene.Begin();

        scene.Find(page);

        // The two calls are ImageTarget_FOUND and OnTrackingFound.
        Assert.Equal(2, first.Calls.Count);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void All_pages_drive_the_one_hint_so_losing_either_of_two_tracked_pages_shows_it()
    {
        var scene = new LessonScene().WithHud();
        var a = scene.AddPage("page_2", new ImageTargetBehaviour());
        var b = scene.AddPage("page_3", new ImageTargetBehaviour());
        scene.Begin();

        scene.Find(a);
        scene.Find(b);
        Assert.False(scene.Hud!.GetBool("Hud_Scan"));

        // Page b is still tracked, yet the hint returns: it is a single flag set by the latest
        // event, not a count of visible pages.
        scene.Lose(a);
        Assert.True(scene.Hud.GetBool("Hud_Scan"));

        scene.Find(a);
        Assert.False(scene.Hud.GetBool("Hud_Scan"));
    }

    [Fact]
    public void A_page_with_only_a_plain_image_target_reaches_no_controller()
    {
        var scene = new LessonScene().WithHud();
        var controller = new ImageTracking_Berdoa();
        // The controller is attached, but ImageExtensionBehaviour does not dispatch to it.
        var page = scene.AddPage("page_2", new ImageExtensionBehaviour(), controller);
        scene.Begin();
        scene.Hud!.SetBool("Hud_Scan", true);
        // With the hint raised and the journal emptied, a change to the hint by either event would
        // leave an entry.
        scene.Journal.Forget();

        scene.Find(page);
        scene.Lose(page);

        Assert.Empty(controller.Calls);
        Assert.Empty(scene.Journal.Since);
    }

    [Fact]
    public void A_scene_without_the_hint_still_dispatches()
    {
        // Built without WithHud, so there is no hint to switch; the controllers must be called all
        // the same. No probe is set, so the entries carry no hud suffix.
        var scene = new LessonScene();
        var controller = new ImageTracking_Berdoa();
        var page = scene.AddPage("page_2", new ImageTargetBehaviour(), controller);
        scene.Begin();

        scene.Find(page);

        Assert.Equal(["ImageTracking_Berdoa.ImageTarget_FOUND(page_2)", "ImageTracking_Berdoa.OnTrackingFound"], controller.Calls);
    }

    /// <summary>
    /// Null data is written as nothing, which leaves two spaces before "type"; a value such as 7
    /// stands between them.
    /// </summary>
    [Theory]
    [InlineData(null, " ImageTargetBehaviour OnFind Event target:page_4 data =  type = findEvent")]
    [InlineData(7, " ImageTargetBehaviour OnFind Event target:page_4 data = 7 type = findEvent")]
    public void The_diagnostic_target_logs_each_find_and_nothing_on_lost(object? data, string expected)
    {
        var scene = new LessonScene();
        var page = scene.AddPage("page_4", new CustomAR_Tracking());
        scene.Begin();

        scene.Find(page, data);
        scene.Lose(page);

        Assert.Equal([expected], scene.LogTexts.Where(t => t.Contains("OnFind")));
        Assert.DoesNotContain(scene.LogTexts, t => t.Contains("lostEvent"));
    }

    [Fact]
    public void A_marker_hides_its_preview_plane_from_the_first_frame()
    {
        var scene = new LessonScene();
        var withPlane = scene.AddPage("page_1", new Marker());
        // The plane is recognised by the name MarkerQuad; its sibling Frame has to stay active.
        var plane = withPlane.AddChild("MarkerQuad");
        var other = withPlane.AddChild("Frame");
        // A marker with no such child must start without failing and leave its other children
        // alone.
        var without = scene.AddPage("page_2", new Marker());
        var child = without.AddChild("Frame");

        scene.Begin();

        Assert.False(plane.ActiveSelf);
        Assert.True(other.ActiveSelf);
        Assert.True(child.ActiveSelf);
    }
}
