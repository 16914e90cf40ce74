/*
 * Plays the MenuHijaiahAR_Cover scene and checks what finding and losing a page sets off over
 * time: hint, loading effects, model rise, poses and the character panel. A test notes the scene
 * time and a trace mark, calls Found or Lost, runs the clock on, and then reads either the present
 * state or the trace written since the mark. The order matters: the mark and time are taken before
 * the find, because every expected delay is measured from there.
 */
using TofiAR.App.Lessons.Letters;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The hijaiyah pages and the cover as the scan-marker scene wires them, on the real scene.</summary>
public class ScanMarkerHijaiyahSceneTests
{
    private static ScenePlay Scene() => new("MenuHijaiahAR_Cover");

    private static bool Playing(ScenePlay play, string sound) => play.Get(sound).GetPart<AudioSource>()!.IsPlaying;

    private static ParticleEffect Effect(ScenePlay play, string name) => play.Get(name).GetPart<ParticleEffect>()!;

    /// <summary>When a page's model root rose after the mark; only the page found rises in these tests.</summary>
    private static double? RiseOf(ScenePlay play, int mark) =>
        play.TraceSince(mark).Where(e => e is { Kind: TraceKind.State, Object: "Model3D", Name: "Show_Model3D" }).Select(e => (double?)e.Time).FirstOrDefault();

    /// <summary>
    /// Checks fall on either side of each change: 0.49 and 0.52 seconds around the loading sound,
    /// 1.02 after the effects stop, 1.52 after the rise and 2.12 for the character poses.
    /// </summary>
    [Fact]
    public void A_letter_page_plays_the_loading_effects_then_rises_at_one_and_a_half_seconds()
    {
        var play = Scene();
        var hint = play.Anim("Canvas_UI/Image_Hud_Scan");
        Assert.True(hint.GetBool("Image_Hud_Scan"));
        // HasPlayed is 1 as soon as the scene has started, before any page is found, and the same
        // value appears in the log.
        Assert.Equal(1, play.Engine.Settings.GetInt("HasPlayed"));
        Assert.Contains("1", play.Engine.Log.Texts);

        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_7");
        Assert.False(hint.GetBool("Image_Hud_Scan"));
        play.RunFor(0.49);
        Assert.False(Playing(play, "Loading_SFX"));
        play.RunFor(0.03);
        Assert.True(Playing(play, "Loading_SFX"));
        Assert.True(Effect(play, "Particle_System_DOT").IsEmitting && Effect(play, "Particle_System_TWINKLE").IsEmitting);
        play.RunFor(0.5);
        Assert.False(Effect(play, "Particle_System_DOT").IsEmitting || Effect(play, "Particle_System_TWINKLE").IsEmitting);

        var model = play.Get("page_7/Model3D");
        // RiseOf casts the time to a nullable before taking the first entry, so no rise gives null
        // and can't be mistaken for a rise at time 0.
        Assert.Null(RiseOf(play, mark));
        play.RunFor(0.5);
        ScenePlay.At(1.5, found, RiseOf(play, mark));
        Assert.True(Playing(play, "Rise_SFX"));
        Assert.True(ScenePlay.Shown(model));
        play.RunFor(0.6);
        Assert.NotNull(play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_1", found));
        Assert.NotNull(play.SetTrueAt("Tofira", "anim_tofira_berhasil_2", found));
    }

    /// <summary>
    /// Losing the page at 1.0 brings the hint back but doesn't cancel the rise due at 1.5. At 1.55
    /// the model is up, and by 2.15 the pose has been set as well.
    /// </summary>
    [Fact]
    public void Found_then_lost_within_the_delay_still_rises_and_animates()
    {
        var play = Scene();
        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_7");
        play.RunFor(1);
        play.Lost("page_7");
        Assert.True(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Image_Hud_Scan"));
        play.RunFor(0.55);
        Assert.NotNull(RiseOf(play, mark));
        Assert.True(ScenePlay.Shown(play.Get("page_7/Model3D")));
        play.RunFor(0.6);
        Assert.NotNull(play.SetTrueAt("Tofi", "anim_tofi_alhamdulillah_1", found));
    }

    /// <summary>
    /// The run ends at 3.0 seconds, well past 2.0 where a rise counted from the second find would
    /// fall. One rise at 1.5 means the second find neither restarts the wait nor adds another.
    /// </summary>
    [Fact]
    public void Two_finds_half_a_second_apart_rise_once()
    {
        var play = Scene();
        var (found, mark) = (play.Host.Time, play.TraceMark());
        play.Found("page_3");
        play.RunFor(0.5);
        play.Found("page_3");
        play.RunFor(2.5);
        Assert.Single(play.TraceSince(mark), e => e is { Kind: TraceKind.State, Object: "Model3D", Name: "Show_Model3D" });
        ScenePlay.At(1.5, found, RiseOf(play, mark));
    }

    [Fact]
    public void The_game_page_brings_the_panel_a_frame_after_the_rise_and_lost_takes_it_out()
    {
        var play = Scene();
        var panel = play.Anim("Canvas_UI/Panel_PilihKarakter");
        var mark = play.TraceMark();
        play.Found("page_game");
        play.RunFor(1.5);
        Assert.NotNull(RiseOf(play, mark));
        // At 1.5 the model has risen but the panel parameter is still false; two more steps are
        // enough for it to turn true.
        Assert.False(panel.GetBool("anim_pilih_karakter"));
        play.Host.Step(2);
        Assert.True(panel.GetBool("anim_pilih_karakter"));
        play.Lost("page_game");
        Assert.False(panel.GetBool("anim_pilih_karakter"));
    }

    /// <summary>
    /// These names have no pose or panel of their own. The page still rises, which shows that the
    /// rise doesn't depend on the name while the parameters do.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("page_game_garden")]
    public void The_extra_names_rise_but_set_no_parameter(string name)
    {
        var play = Scene();
        const string page = "page_7";
        // The name is replaced before the find, so the scan runs with it although the object is
        // still page_7.
        play.Get(page).GetPart<ScanMarker_HijaiahAR>()!.Value_NamaTarget_Aktif = name;

        var mark = play.TraceMark();
        play.Found(page);
        play.RunFor(3);
        Assert.NotNull(RiseOf(play, mark));
        // Looks for any letter page's Tofi pose being set to true, so a fallback to some other
        // letter's pose would fail too.
        Assert.DoesNotContain(play.TraceSince(mark), e => e is { Kind: TraceKind.Parameter, Object: "Tofi", Detail: "true" } && LetterPages.Animations.Values.Any(a => a.Tofi == e.Name));
        Assert.False(play.Anim("Canvas_UI/Panel_PilihKarakter").GetBool("anim_pilih_karakter"));
    }

    /// <summary>
    /// The match on the cover name is case-sensitive: "cover" gives the poses, "Cover" doesn't. The
    /// rise and its sound come in all three cases.
    /// </summary>
    [Theory]
    [InlineData("cover", true)]
    [InlineData("Cover", false)]
    [InlineData("Unknown", false)]
    public void Only_the_lower_case_cover_plays_the_cover_poses_and_no_loading_effect_ever_plays(string name, bool poses)
    {
        var play = Scene();
        play.Get("Cover").GetPart<ScanMarker_HijaiahAR_Cover>()!.Value_NamaTarget_Aktif = name;
        var found = play.Host.Time;
        play.Found("Cover");
        play.RunFor(1.6);
        ScenePlay.At(1.5, found, play.FirstAt(TraceKind.State, "MODEL_3D", "Show_Model3D", found));
        Assert.True(Playing(play, "Rise_SFX"));
        Assert.False(Playing(play, "Loading_SFX"));
        Assert.False(Effect(play, "Particle_System_DOT").IsEmitting);
        // Brings the clock to 21.6 seconds, just past the stretch, which comes about 20 seconds
        // after a cover pose set near 1.5.
        play.RunFor(20);
        var cover = play.SetTrueAt("Tofi", "anim_tofi_cover", found);
        var stretch = play.SetTrueAt("Tofi", "anim_tofi_stretch", found);
        Assert.Equal(poses, cover != null);
        Assert.Equal(poses, stretch != null);
        if (poses)
        {
            // The gap may be off from 20 seconds by 0.01 below or 0.03 above, since parameters are
            // set on whole frames.
            Assert.InRange(stretch!.Value - cover!.Value, 19.99, 20.03);
        }
    }
}
