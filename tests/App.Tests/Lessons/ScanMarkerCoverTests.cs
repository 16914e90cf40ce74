/*
 * Checks the timed sequence that a find starts on a cover page with ScanMarker_BerdoaAR_Cover, and
 * what a loss does to it. The Cover helper wires the page's events to the marker and starts the
 * scene. The tests then send finds and losses, advance the scene's clock and compare journal times
 * with the moment of the find.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Lessons;

public class ScanMarkerCoverTests
{
    private static (LessonScene Scene, SceneObject Page, ScanMarker_BerdoaAR_Cover Marker) Cover(string setting)
    {
        var scene = LessonScene.Cover();
        var marker = new ScanMarker_BerdoaAR_Cover { Value_NamaTarget_Aktif = setting };
        var page = scene.AddPage("Cover", new ImageExtensionBehaviour(), marker);
        var target = page.GetPart<ImageTargetBase>()!;
        // The plain image target does not reach the marker by itself, so both events are joined to
        // it by hand before the scene begins.
        target.OnFound.Listen(_ => marker._TrackFound(), page);
        target.OnLost.Listen(_ => marker.OnTrackingLost(), page);
        scene.Begin();
        return (scene, page, marker);
    }

    [Fact]
    public void Set_to_cover_Tofira_rises_at_one_and_a_half_poses_a_frame_later_and_stretches_twenty_seconds_on()
    {
        var (scene, page, _) = Cover("cover");
        Assert.True(scene.ModelShown(scene.Tofira));

        var found = scene.Find(page);
        Assert.False(scene.Hud!.GetBool("Image_Hud_Scan"));
        scene.RunFor(2);
        Timeline.At(0.5, found, scene.Journal.TimeOf("Loading_SFX", "play"));
        Timeline.At(1.0, found, scene.Journal.TimeOf("Particle_System_DOT", "stop emitting"));
        Timeline.At(1.5, found, scene.Journal.TimeOf("MODEL_3D", "play Show_Model3D"));
        Timeline.At(1.5, found, scene.Journal.TimeOf("Rise_SFX", "play"));
        Timeline.At(1.5 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofira", "anim_tofira_cover=true"));

        scene.RunFor(20);
        // The stretch comes twenty seconds after the pose: 1.5 + 20 = 21.5 plus a frame, inside
        // the 22 seconds run so far.
        Timeline.At(21.5 + LessonScene.Frame, found, scene.Journal.TimeOf("Tofira", "anim_tofira_stretch=true"));
    }

    /// <summary>
    /// The setting is compared with case, but only the pose depends on it. Running 25 seconds also
    /// passes the moment at which the stretch would have come.
    /// </summary>
    [Fact]
    public void Set_to_Cover_with_a_capital_the_rise_has_its_sound_but_no_pose_follows()
    {
        var (scene, page, _) = Cover("Cover");

        scene.Find(page);
        scene.RunFor(25);

        Assert.True(scene.Journal.Has("MODEL_3D", "play Show_Model3D"));
        Assert.True(scene.Journal.Has("Rise_SFX", "play"));
        Assert.DoesNotContain(scene.Journal.Since, e => e.Who == "Tofira" && e.What.EndsWith("=true", StringComparison.Ordinal));
    }

    [Fact]
    public void Found_lost_and_found_again_shows_Tofira_on_the_second_rise_and_hiding_does_not_rebind()
    {
        var (scene, page, _) = Cover("cover");
        scene.Find(page);
        scene.RunFor(2);

        scene.Journal.Forget();
        scene.Lose(page);
        Assert.True(scene.ModelHidden(scene.Tofira));
        Assert.True(scene.Hud!.GetBool("Image_Hud_Scan"));
        Assert.False(scene.Journal.Has("Tofira", "rebind"));

        scene.Find(page);
        // 1.4 and then 1.6 seconds lie on either side of the rise at 1.5, so the model must appear
        // between the two checks.
        scene.RunFor(1.4);
        Assert.True(scene.ModelHidden(scene.Tofira));
        scene.RunFor(0.2);
        Assert.True(scene.ModelShown(scene.Tofira));
        Assert.True(scene.Tofira.HiddenPiece.Enabled);
    }
}
