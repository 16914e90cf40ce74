/*
 * Adds and clears image targets in the TambahHalaman scene while it runs, and checks both the
 * scene objects and the tracker's own list. One test goes through the Add Target and Clear Target
 * buttons; the other calls the tracker directly, where AddTarget must be followed by
 * FinishAddingTargets before a target is listed. Targets are looked up by picture path, so two
 * pages can share one entry name.
 */
using System.Numerics;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>A page of the panda picture made while the scene runs, through its overlay buttons.</summary>
public class RuntimeTargetSceneTests
{
    private static string Panda => Path.Combine(Repository.Content.Content, "Panda.jpg");

    [Fact]
    public void Add_Target_twice_makes_two_panda_pages_with_their_cubes_and_Clear_Target_removes_them_by_path()
    {
        var play = new ScenePlay("TambahHalaman");
        var tracker = play.Engine.Tracker;
        // Clearing before anything was added has to leave the scene without pages and must not
        // fail.
        play.TapGui("Clear Target");
        Assert.Empty(play.All("ImageTarget1"));

        play.TapGui("Add Target");
        play.TapGui("Add Target");

        var pages = play.All("ImageTarget1");
        Assert.Equal(2, pages.Count);
        foreach (var page in pages)
        {
            var target = page.GetPart<ImageTargetBehaviour>()!;
            Assert.Equal(Panda, target.Image);
            Assert.True(File.Exists(target.Image), "the panda picture is in the content");
            Assert.Contains(target, tracker.Targets);
            // Exactly one child is allowed, the cube. Its offset and size scale with the page: at
            // a width of 0.2 metres it sits 0.05 up and measures 0.1 a side.
            var cube = Assert.Single(page.Transform.Children).Object;
            // Half a page wide, a quarter page up: in metres, as the page is placed.
            Assert.Equal((new Vector3(0, 0.25f, 0) * target.WidthMeters, new Vector3(0.5f, 0.5f, 0.5f) * target.WidthMeters), (cube.Transform.LocalPosition, cube.Transform.LocalScale));
            var renderer = cube.GetPart<Renderer>()!;
            Assert.Equal(("Box", DynamicLoadHelp.Material), (renderer.Mesh, renderer.Texture));
            Assert.True(File.Exists(Repository.Content.ContentFile(renderer.Texture)), "the cube's material is in the content");
        }

        Assert.True(tracker.TargetExists(Panda));
        // Both pages carry the same path, so the existence check alone would pass with one; the
        // count proves that two were registered.
        Assert.Equal(2, tracker.Targets.Count(t => t.Image == Panda));

        // A found panda page hides the scanning hint, as a book page does.
        TrackerService.Deliver(pages[0].GetPart<ImageTargetBehaviour>()!, TrackerEventKind.Found);
        Assert.False(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));

        play.TapGui("Clear Target");
        Assert.False(tracker.TargetExists(Panda));
        Assert.DoesNotContain(tracker.Targets, t => t.Image == Panda);
    }

    [Fact]
    public void A_target_added_is_recognised_only_once_the_adding_is_finished()
    {
        var play = new ScenePlay("TambahHalaman");
        var tracker = play.Engine.Tracker;
        var changes = new List<string>();
        // Subscribed before the add, so an event raised too early, during AddTarget, would be
        // caught by the assertion before the finish.
        tracker.TargetAdded += t => changes.Add("added " + t.Image);
        var page = play.Engine.CreateObject("ImageTarget1");
        var target = page.AddPart(new ImageTargetBehaviour());
        target.Image = Panda;

        tracker.AddTarget(target, page);
        Assert.DoesNotContain(target, tracker.Targets);
        Assert.DoesNotContain("added " + Panda, changes);
        // The path is already known between the two calls although the target isn't in Targets
        // yet, so TargetExists doesn't mean that a page can be recognised.
        Assert.True(tracker.TargetExists(Panda));
        tracker.FinishAddingTargets();
        Assert.Contains(target, tracker.Targets);
        Assert.Single(changes, "added " + Panda);
    }
}
