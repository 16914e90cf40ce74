/*
 * Checks what the prayer cover does over time after it is found or lost, by running a scene and
 * reading its trace of states, sounds and animation parameters. In "MenuBerdoaAR" Tofira rises 0.1
 * seconds after the find and stretches twenty seconds later. In "MenuBerdoaAR_Cover" a scan phase
 * comes first, so the rise falls at 1.5 seconds and the pose one frame after it. Tests note the
 * host time or a trace mark before calling Found or Lost, so that entries from the scene's start
 * are left out of the checks.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The prayer cover in both prayer scenes: Tofira alone on the cover's own model root.</summary>
public class PrayerCoverSceneTests
{
    private const string Tofira = "Cover/MODEL_3D/Tofira";

    /// <summary>Tofira's controller starts again from its default state when it is rebound.</summary>
    private const string Rebound = "Muncul";

    /// <summary>
    /// Not the opposite of AllOn: a model with some parts on and some off fails both. A kind of
    /// part the model lacks counts as satisfied, since All is true for an empty list.
    /// </summary>
    private static bool AllOff(SceneObject model) =>
        model.GetPartsInChildren<Renderer>().All(p => !p.Enabled) && model.GetPartsInChildren<Collider>().All(p => !p.Enabled)
        && model.GetPartsInChildren<AudioSource>().All(p => !p.Enabled) && model.GetPartsInChildren<AnimationController>().All(p => !p.Enabled);

    private static bool AllOn(SceneObject model) =>
        model.GetPartsInChildren<Renderer>().All(p => p.Enabled) && model.GetPartsInChildren<Collider>().All(p => p.Enabled)
        && model.GetPartsInChildren<AudioSource>().All(p => p.Enabled) && model.GetPartsInChildren<AnimationController>().All(p => p.Enabled);

    /// <summary>One of Tofira's pieces switched inactive, as a hidden accessory would be: showing and hiding reach it too.</summary>
    private static Renderer InactivePiece(ScenePlay play)
    {
        // Takes the last renderer found; a model without renderers would throw here. Its Enabled
        // flag can still be read and switched after the object goes inactive.
        var piece = play.Get(Tofira).GetPartsInChildren<Renderer>()[^1];
        piece.Object.SetActive(false);
        return piece;
    }

    [Fact]
    public void The_cover_rises_with_sound_and_pose_then_stretches_at_twenty_seconds()
    {
        var play = new ScenePlay("MenuBerdoaAR");
        var tofira = play.Get(Tofira);
        Assert.True(AllOff(tofira));

        var found = play.Host.Time;
        play.Found("Cover");
        // Checked before any step: the parts come on within the Found call itself, while the rise
        // waits 0.1 seconds.
        Assert.True(AllOn(tofira));
        play.RunFor(0.2);
        ScenePlay.At(0.1, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        ScenePlay.At(0.1, found, play.FirstAt(TraceKind.Sound, "Rise_SFX", "Rise_SFX", found));
        ScenePlay.At(0.1, found, play.SetTrueAt("Tofira", "anim_tofira_cover", found));

        // This brings the clock to 20.0 seconds after the find, just short of the stretch; the
        // next 0.2 seconds carry it past 20.1.
        play.RunFor(19.8);
        Assert.Null(play.SetTrueAt("Tofira", "anim_tofira_stretch", found));
        play.RunFor(0.2);
        ScenePlay.At(20.1, found, play.SetTrueAt("Tofira", "anim_tofira_stretch", found));
        // Narrowed to Tofira's own entries, so that the entry before the stretch cannot belong to
        // another object.
        var entries = play.Engine.Trace.Entries.Where(e => e.Object == "Tofira" && e.Time >= found).ToList();
        var stretch = entries.FindIndex(e => e.Name == "anim_tofira_stretch" && e.Detail == "true");
        // The controller must be rebound immediately before the stretch is set, so the stretch
        // starts from the default state instead of the cover pose.
        Assert.Equal((TraceKind.State, Rebound), (entries[stretch - 1].Kind, entries[stretch - 1].Name));
    }

    [Fact]
    public void Lost_at_ten_seconds_ends_the_cover_and_a_new_find_starts_it_over()
    {
        var play = new ScenePlay("MenuBerdoaAR");
        var coverSound = play.Get("Cover").GetPart<AudioSource>()!;
        // The cover's own source is given a clip so that it can be playing when the loss comes,
        // which lets the test see it stopped.
        coverSound.Clip = "Rise_SFX";
        var found = play.Host.Time;
        play.Found("Cover");
        play.RunFor(10);
        coverSound.Play();
        Assert.True(coverSound.IsPlaying);

        play.Lost("Cover");
        Assert.True(AllOff(play.Get(Tofira)));
        Assert.False(coverSound.IsPlaying);
        // Reaches 25 seconds after the first find, well past 20.1, so a stretch left pending would
        // have shown up.
        play.RunFor(15);
        Assert.Null(play.SetTrueAt("Tofira", "anim_tofira_stretch", found));

        // Times are now measured from the second find, which proves that the wait starts over
        // instead of continuing from the first.
        var again = play.Host.Time;
        play.Found("Cover");
        play.RunFor(20.3);
        ScenePlay.At(0.1, again, play.SetTrueAt("Tofira", "anim_tofira_cover", again));
        ScenePlay.At(20.1, again, play.SetTrueAt("Tofira", "anim_tofira_stretch", again));
    }

    /// <summary>A found event whose target is not named "Cover" (as the dispatcher would pass one) brings the rise only.</summary>
    [Theory]
    [InlineData("cover")]
    [InlineData("page_1")]
    public void Another_target_rises_without_sound_or_poses(string pageName)
    {
        var play = new ScenePlay("MenuBerdoaAR");
        var cover = play.Get("Cover").GetPart<ImageTracking_Berdoa_Cover>()!;
        // "page_1" exists in the scene, while "cover" has to be created. The lower-case name shows
        // that the comparison with "Cover" minds the case.
        var target = pageName == "page_1" ? play.Get("page_1") : play.Engine.CreateObject(pageName);
        var found = play.Host.Time;
        var mark = play.TraceMark();
        // The event carrying the target is handed over before OnTrackingFound, so the name is
        // known when the sequence starts.
        cover.ImageTarget_FOUND(new TrackerEvent(TrackerEventKind.Found, target));
        cover.OnTrackingFound();
        // Past 20.1 seconds, so a late stretch would be caught as well as a missing cover pose.
        play.RunFor(21);

        Assert.NotNull(play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        Assert.DoesNotContain(play.TraceSince(mark), e => e.Kind == TraceKind.Sound);
        Assert.DoesNotContain(play.TraceSince(mark), e => e.Kind == TraceKind.Parameter && e.Detail == "true");
    }

    [Fact]
    public void Showing_rebinds_Tofira_and_hiding_does_not()
    {
        var play = new ScenePlay("MenuBerdoaAR");
        var piece = InactivePiece(play);

        var found = play.TraceMark();
        play.Found("Cover");
        // Exactly one rebind, read before any step, so it belongs to the showing and not to a
        // later pose.
        Assert.Single(play.TraceSince(found), e => e is { Kind: TraceKind.State, Object: "Tofira", Name: Rebound });
        // The renderer is switched on although its object is inactive, so the piece is ready if
        // the object is activated later.
        Assert.True(piece.Enabled);
        play.Host.Step();
        var lost = play.TraceMark();
        play.Lost("Cover");

        Assert.DoesNotContain(play.TraceSince(lost), e => e is { Kind: TraceKind.State, Object: "Tofira", Name: Rebound });
        Assert.False(piece.Enabled);
    }

    [Fact]
    public void In_the_scan_marker_scene_set_to_cover_Tofira_rises_at_one_and_a_half_poses_a_frame_later_and_stretches_twenty_seconds_on()
    {
        var play = new ScenePlay("MenuBerdoaAR_Cover");
        // Unlike in the other scene, Tofira is visible from the start here and is not hidden until
        // a loss.
        Assert.True(AllOn(play.Get(Tofira)));
        var dots = play.Get("Particle_System_DOT").GetPart<ParticleEffect>()!;

        var found = play.Host.Time;
        play.Found("Cover");
        Assert.False(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Image_Hud_Scan"));
        // The end of the dots is found by comparing IsEmitting before and after a step. The ??=
        // keeps the first such moment if they start and stop again.
        double? stoppedAt = null;
        while (play.Host.Time - found < 2)
        {
            var emitting = dots.IsEmitting;
            play.Host.Step();
            if (emitting && !dots.IsEmitting)
            {
                stoppedAt ??= play.Host.Time;
            }
        }

        // The scan phase in order: loading sound at 0.5 seconds, dots stopped at 1.0, rise with
        // its sound at 1.5, pose one frame later.
        ScenePlay.At(0.5, found, play.FirstAt(TraceKind.Sound, "Loading_SFX", "Loading_SFX", found));
        ScenePlay.At(1.0, found, stoppedAt);
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.Sound, "Rise_SFX", "Rise_SFX", found));
        ScenePlay.At(1.5 + ScenePlay.Frame, found, play.SetTrueAt("Tofira", "anim_tofira_cover", found));

        // About two seconds have passed, so this reaches 22, beyond the stretch at 21.5 plus a
        // frame.
        play.RunFor(20);
        ScenePlay.At(21.5 + ScenePlay.Frame, found, play.SetTrueAt("Tofira", "anim_tofira_stretch", found));
    }

    [Fact]
    public void In_the_scan_marker_scene_set_to_Cover_with_a_capital_the_rise_has_its_sound_but_no_pose_follows()
    {
        var play = new ScenePlay("MenuBerdoaAR_Cover");
        // Changes just the case of the active target name. The rise and its sound do not depend on
        // it, but Tofira's cover and stretch poses do.
        play.Get("Cover").GetPart<ScanMarker_BerdoaAR_Cover>()!.Value_NamaTarget_Aktif = "Cover";
        var found = play.TraceMark();
        play.Found("Cover");
        play.RunFor(25);

        Assert.Contains(play.TraceSince(found), e => e is { Kind: TraceKind.State, Object: "MODEL_3D", Name: "Show_Model3D" });
        Assert.Contains(play.TraceSince(found), e => e is { Kind: TraceKind.Sound, Object: "Rise_SFX" });
        Assert.DoesNotContain(play.TraceSince(found), e => e is { Kind: TraceKind.Parameter, Object: "Tofira", Detail: "true" });
    }

    [Fact]
    public void In_the_scan_marker_scene_found_lost_and_found_again_shows_Tofira_on_the_second_rise_and_hiding_does_not_rebind()
    {
        var play = new ScenePlay("MenuBerdoaAR_Cover");
        var tofira = play.Get(Tofira);
        var piece = InactivePiece(play);
        play.Found("Cover");
        play.RunFor(2);

        var lost = play.TraceMark();
        play.Lost("Cover");
        Assert.True(AllOff(tofira));
        // The scan frame's flag is the reverse of the find: false while the cover is seen, true
        // again after the loss.
        Assert.True(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Image_Hud_Scan"));
        Assert.DoesNotContain(play.TraceSince(lost), e => e is { Kind: TraceKind.State, Object: "Tofira", Name: Rebound });

        play.Found("Cover");
        // Just short of the 1.5 second rise, so Tofira must still be hidden; the next 0.2 seconds
        // pass it. The second find therefore waits through the whole scan phase again.
        play.RunFor(1.4);
        Assert.True(AllOff(tofira));
        play.RunFor(0.2);
        Assert.True(AllOn(tofira));
        Assert.True(piece.Enabled);
    }
}
