/*
 * Checks the prayer cover page on a headless scene with Tofira as the only character. A test
 * builds the scene through Cover, delivers finds and losses between frames, advances game time and
 * reads the journal. Expected times are offsets from the find: rise, sound and pose at 0.1 s,
 * stretch at 20.1 s.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Lessons;

public class PrayerCoverTests
{
    /// <summary>
    /// Begin runs last, so the page's scripts start in the first frame and their start-up entries
    /// fall before the journal mark.
    /// </summary>
    private static (LessonScene Scene, SceneObject Page) Cover(string pageName = "Cover")
    {
        var scene = LessonScene.Cover();
        var page = scene.AddPage(pageName, new ImageTargetBehaviour(), new ImageTracking_Berdoa_Cover());
        scene.Begin();
        return (scene, page);
    }

    /// <summary>
    /// ModelHidden leaves out the canvas, so it is checked separately here.
    /// </summary>
    private static bool TofiraHidden(LessonScene scene) =>
        scene.ModelHidden(scene.Tofira) && !scene.Tofira.Object.GetPart<Canvas>()!.Enabled;

    [Fact]
    public void The_cover_rises_with_sound_and_pose_then_stretches_at_twenty_seconds()
    {
        var (scene, page) = Cover();
        Assert.True(TofiraHidden(scene));

        var found = scene.Find(page);
        Assert.True(scene.ModelShown(scene.Tofira));
        scene.RunFor(0.2);
        Timeline.At(0.1, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Timeline.At(0.1, found, scene.Journal.TimeOf("Rise_SFX", "play"));
        Timeline.At(0.1, found, scene.Journal.TimeOf("Tofira", "anim_tofira_cover=true"));

        // Brings the run to 20.0 s, just short of the stretch due at 20.1 s.
        scene.RunFor(19.8);
        Assert.False(scene.Journal.Has("Tofira", "anim_tofira_stretch=true"));
        scene.RunFor(0.2);
        Timeline.At(20.1, found, scene.Journal.TimeOf("Tofira", "anim_tofira_stretch=true"));
        // The entry before Tofira's last one must be a rebind.
        var entries = scene.Journal.Since.Where(e => e.Who == "Tofira").Select(e => e.What).ToList();
        Assert.Equal("rebind", entries[^2]);
    }

    [Fact]
    public void Lost_at_ten_seconds_ends_the_cover_and_a_new_find_starts_it_over()
    {
        var (scene, page) = Cover();
        scene.Find(page);
        scene.RunFor(10);

        scene.Lose(page);
        Assert.True(TofiraHidden(scene));
        Assert.True(scene.Journal.Has("Cover", "stop"));
        // Reaches 25 s after the first find, so a stretch left pending would have shown by now.
        scene.RunFor(15);
        Assert.False(scene.Journal.Has("Tofira", "anim_tofira_stretch=true"));

        // Without this, TimeOf would return the first run's cover pose.
        scene.Journal.Forget();
        var again = scene.Find(page);
        scene.RunFor(20.3);
        Timeline.At(0.1, again, scene.Journal.TimeOf("Tofira", "anim_tofira_cover=true"));
        Timeline.At(20.1, again, scene.Journal.TimeOf("Tofira", "anim_tofira_stretch=true"));
    }

    /// <summary>
    /// "cover" differs from "Cover" only in case, so the page name must match exactly to get sound
    /// and poses.
    /// </summary>
    [Theory]
    [InlineData("cover")]
    [InlineData("page_1")]
    public void Another_target_rises_without_sound_or_poses(string pageName)
    {
        var (scene, page) = Cover(pageName);

        scene.Find(page);
        scene.RunFor(21);

        Assert.True(scene.Journal.Has("MODEL_3D", "play Show_Model3D"));
        Assert.False(scene.Journal.Has("Rise_SFX", "play"));
        Assert.DoesNotContain(scene.Journal.Since, e => e.What.EndsWith("=true", StringComparison.Ordinal));
    }

    [Fact]
    public void Showing_rebinds_Tofira_and_hiding_does_not()
    {
        var (scene, page) = Cover();

        scene.Find(page);
        // No frame has run since the find, so the rebind happens while the event is delivered.
        Assert.Equal(1, scene.Journal.Count("Tofira", "rebind"));
        Assert.True(scene.Tofira.HiddenPiece.Enabled);
        scene.Journal.Forget();
        scene.Lose(page);

        Assert.Equal(0, scene.Journal.Count("Tofira", "rebind"));
        Assert.False(scene.Tofira.HiddenPiece.Enabled);
    }
}
