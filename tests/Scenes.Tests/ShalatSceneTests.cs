/*
 * Plays the prayer lesson in the MenuShalatAR scene and checks what a found or lost page does to
 * the praying Tofi, the scanning hint, the caption and the sounds. A test builds its own
 * ScenePlay, which amounts to a fresh visit, raises Found or Lost for a page, and lets time pass
 * with RunFor or Host.Step. It then reads object state or the engine trace, where states,
 * parameters and sounds are recorded. Timed checks subtract the Host.Time noted just before Found.
 */
using System.Globalization;
using System.Numerics;
using TofiAR.App.Lessons.Shalat;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class ShalatSceneTests
{
    /// <summary>
    /// Pairs a page with the parameter of its first Set step, so a page added to
    /// ShalatMovements.Pages is tested without a change here. First throws on a page with no Set
    /// step, which makes the data fail instead of leaving that page out.
    /// </summary>
    public static TheoryData<string, string> FirstParameterOfEachPage()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (page, steps) in ShalatMovements.Pages)
        {
            rows.Add(page, steps.First(s => s.Action == MovementAction.Set).Parameter);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(FirstParameterOfEachPage))]
    public void Each_page_raises_the_praying_Tofi_on_it_with_its_own_sound_and_movement(string page, string parameter)
    {
        var play = new ScenePlay("MenuShalatAR");
        var model = play.Get("Model3D_Shalat");
        var praying = model.Transform.GetChild(0).Object;
        var at = new Vector3(-0.03f, 0.02f, 0.38f);

        play.Found(page, at);
        Assert.True(ScenePlay.Shown(praying));
        Assert.False(play.Get("Canvas_UI/img_Hud_Scan").ActiveSelf);
        play.RunFor(12);

        Assert.Equal("Show_Model3D", play.StatesOf("Model3D_Shalat").Last());
        Assert.Equal(1f, model.Transform.LocalScale.X, 2);
        Assert.Equal(at, model.Transform.Position);
        Assert.NotNull(play.SetTrueAt(praying.Name, parameter));
        Assert.Contains("Rise_SFX", play.SoundsPlayed());
        Assert.Contains(page == "Cover" ? "Shalat_Cover" : page, play.SoundsPlayed());
        Assert.Equal(1, play.Engine.Settings.GetInt("HasPlayed"));
        Assert.DoesNotContain(play.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void On_the_ruku_page_Tofi_bows_and_the_caption_names_the_movement()
    {
        var play = new ScenePlay("MenuShalatAR");
        var start = play.Host.Time;
        play.Found("Shalat_Ruku");
        play.RunFor(5);

        // The parameter that leads to the bow is named after the movement before it: the Ruku page
        // sets ALFATIHAH one second after the find, and the controller then reaches the Ruku
        // state.
        Assert.Equal(1.0, play.SetTrueAt("Tofi_Shalat", "Shalat_Tofi_ALFATIHAH")!.Value - start, 1);
        Assert.Contains("Ruku", play.StatesOf("Tofi_Shalat"));
        Assert.True(play.CaptionShows("Ruku"));
    }

    /// <summary>
    /// Once per visit the movement and its sound play; seen again the page shows the praying Tofi
    /// standing in his last pose, with no second rise, and no scanning hint over the tracked page.
    /// </summary>
    [Fact]
    public void A_page_seen_again_in_the_same_visit_brings_Tofi_back_in_his_last_pose_without_replaying()
    {
        var play = new ScenePlay("MenuShalatAR");
        var praying = play.Get("Model3D_Shalat/Tofi_Shalat");
        var controller = praying.GetPart<AnimationController>()!;
        var hint = play.Get("Canvas_UI/img_Hud_Scan");
        var standing = controller.CurrentState;
        play.Found("Shalat_Sujud");
        play.RunFor(2);
        play.Lost("Shalat_Sujud");
        Assert.True(ScenePlay.Hidden(praying));
        Assert.True(hint.ActiveSelf);
        var pose = controller.CurrentState;
        // Without this the later comparison with the pose would also pass for a Tofi who had never
        // left his starting state.
        Assert.NotEqual(standing, pose);

        // Taken after the loss and before the second find, so equality later means that the second
        // find added no rise, sound or parameter.
        var rises = play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D");
        var sounds = play.SoundsPlayed().Count;
        var sets = Sets(play).Count;
        play.Found("Shalat_Sujud");
        play.Host.Step();
        Assert.True(ScenePlay.Seen(praying));
        Assert.False(hint.ActiveSelf);
        Assert.Equal(pose, controller.CurrentState);
        play.RunFor(2);
        Assert.Equal(rises, play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D"));
        Assert.Equal(sounds, play.SoundsPlayed().Count);
        Assert.Equal(sets, Sets(play).Count);
        Assert.True(play.CaptionShows("Sujud"));

        // The once-only rule holds per page: another page in the same visit still raises Tofi, one
        // rise more than before.
        play.Lost("Shalat_Sujud");
        play.Found("Shalat_Salam");
        play.RunFor(2);
        Assert.True(ScenePlay.Shown(praying));
        Assert.False(hint.ActiveSelf);
        Assert.Equal(rises + 1, play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D"));
    }

    /// <summary>
    /// Keeps only entries that switch a parameter on, so a reset to false is not counted. Trace
    /// order is kept, which the comparison with the expected sequence of names relies on.
    /// </summary>
    private static List<TraceEntry> Sets(ScenePlay play) => [.. play.Engine.Trace.Of(TraceKind.Parameter, "Tofi_Shalat").Where(e => e.Detail == "true")];

    /// <summary>Seconds after the found event, within two frames, at which each parameter and the page sound come.</summary>
    [Theory]
    [InlineData("Cover", "0:COVER", "2")]
    [InlineData("Shalat_Niat", "1:BERDIRITEGAK", "1")]
    [InlineData("Shalat_Takbiratul Ihram", "1:BERDIRITEGAK 4:TAKBIR", "1")]
    [InlineData("Shalat_Ruku", "1:ALFATIHAH", "1")]
    [InlineData("Shalat_I'tidal", "0:RUKU", "1")]
    [InlineData("Shalat_Sujud", "0:ITIDAL", "1")]
    [InlineData("Shalat_Duduk2Sujud", "1:BERDIRITEGAK 5:SUJUD", "1")]
    [InlineData("Shalat_TahiyatAwal", "0:DUDUK_2_SUJUD", "1")]
    [InlineData("Shalat_TahiyatAkhir", "0:TASYAHUD_AWAL 10:TASYAHUD_AKHIR", "1")]
    [InlineData("Shalat_Salam", "0:TASYAHUD_AKHIR", "1")]
    [InlineData("Shalat_11", "0:SALAM", "0")]
    [InlineData("Shalat_12", "0:TARTIB", "1")]
    [InlineData("Shalat_Al-Fatihah", "0:ALFATIHAH 5.2:ALFATIHAH", "1.2")]
    public void Each_page_sets_its_parameters_and_plays_its_sound_on_time(string page, string sets, string sound)
    {
        var play = new ScenePlay("MenuShalatAR");
        var found = play.Host.Time;
        play.Found(page);
        play.RunFor(12);

        // "1:BERDIRITEGAK 4:TAKBIR" becomes (1, Shalat_Tofi_BERDIRITEGAK) and (4,
        // Shalat_Tofi_TAKBIR). The invariant culture reads 5.2 the same on a machine that writes
        // decimals with a comma.
        var expected = sets.Split(' ').Select(s => s.Split(':')).Select(p => (Time: double.Parse(p[0], CultureInfo.InvariantCulture), Name: "Shalat_Tofi_" + p[1])).ToList();
        var actual = Sets(play);
        // Names are compared as whole lists first because Zip stops at the shorter one and would
        // pass over a missing or extra parameter.
        Assert.Equal(expected.Select(e => e.Name), actual.Select(e => e.Name));
        foreach (var (e, a) in expected.Zip(actual))
        {
            // 2.5 / 60 is about 0.042 s, two frames at 60 a second plus half a frame for rounding.
            // Nothing may come early: a step due at 4 s must fall between 4 and 4.042.
            Assert.InRange(a.Time - found, e.Time, e.Time + (2.5 / 60));
        }

        var soundAt = double.Parse(sound, CultureInfo.InvariantCulture);
        var pageSound = Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, page));
        Assert.InRange(pageSound.Time - found, soundAt, soundAt + (2.5 / 60));
        Assert.Equal(1, play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D"));
        Assert.Equal(found, Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, "Rise_SFX")).Time, 3);
        Assert.Equal(1, play.Engine.Settings.GetInt("HasPlayed"));
    }

    [Fact]
    public void Al_Fatihah_holds_the_model_still_from_two_tenths_to_five_point_two_seconds()
    {
        var play = new ScenePlay("MenuShalatAR");
        var praying = play.Get("Model3D_Shalat/Tofi_Shalat").GetPart<AnimationController>()!;
        var found = play.Host.Time;
        play.Found("Shalat_Al-Fatihah");
        var frozen = new List<double>();
        // Notes the time of each frame in which the controller is disabled. Six seconds run past
        // the release at 5.2 s, when the page sets ALFATIHAH a second time.
        while (play.Host.Time - found < 6)
        {
            play.Host.Step();
            if (!praying.Enabled)
            {
                frozen.Add(play.Host.Time - found);
            }
        }

        Assert.InRange(frozen.Min(), 0.2, 0.2 + (2.5 / 60));
        // The last frozen frame comes just before the release and may lie under 5.2, so the range
        // opens to both sides, from 5.175 to 5.225.
        Assert.InRange(frozen.Max(), 5.2 - (1.5 / 60), 5.2 + (1.5 / 60));
    }

    /// <summary>A page the scene leaves unarmed plays nothing and writes nothing; the model only stands on it.</summary>
    [Fact]
    public void Without_show_model_a_find_plays_nothing_and_leaves_the_hint_off_the_tracked_page()
    {
        var play = new ScenePlay("MenuShalatAR");
        play.Get("Shalat_Ruku").GetPart<Default_Scan_Marker>()!._showModel = false;
        var hint = play.Get("Canvas_UI/img_Hud_Scan");
        play.Found("Shalat_Ruku");
        Assert.False(hint.ActiveSelf);
        play.RunFor(2);
        Assert.Empty(Sets(play));
        Assert.Empty(play.Engine.Trace.Of(TraceKind.Sound));
        Assert.DoesNotContain("Show_Model3D", play.StatesOf("Model3D_Shalat"));
        Assert.Equal(0, play.Engine.Settings.GetInt("HasPlayed"));
    }

    [Fact]
    public void A_page_shows_once_per_visit_and_lost_hides_without_stopping_the_movement()
    {
        var play = new ScenePlay("MenuShalatAR");
        var model = play.Get("Model3D_Shalat");
        play.Found("Shalat_TahiyatAkhir");
        play.RunFor(3);
        // Lost at 3 s, with TASYAHUD_AKHIR due at 10 s: the page's sound stops, but the 8 s that
        // follow reach 11 s and the parameter is still set while the model is hidden.
        play.Lost("Shalat_TahiyatAkhir");
        Assert.True(ScenePlay.Hidden(model));
        Assert.False(play.Get("Shalat_TahiyatAkhir").GetPart<AudioSource>()!.IsPlaying);
        play.RunFor(8);
        Assert.NotNull(play.SetTrueAt("Tofi_Shalat", "Shalat_Tofi_TASYAHUD_AKHIR"));

        play.Found("Shalat_TahiyatAkhir");
        play.RunFor(1);
        Assert.Equal(1, play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D"));
        Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, "Shalat_TahiyatAkhir"));
    }

    [Fact]
    public void An_unknown_page_rises_with_no_movement_and_no_page_sound()
    {
        var play = new ScenePlay("MenuShalatAR");
        // The movement goes by this value and not by the object's name: the marker still sits on
        // Shalat_Niat, yet neither that page's parameters nor its sound may come.
        play.Get("Shalat_Niat").GetPart<Default_Scan_Marker>()!.Value_NamaTarget_Aktif = "Unknown";
        play.Found("Shalat_Niat");
        play.RunFor(3);
        Assert.True(ScenePlay.Shown(play.Get("Model3D_Shalat")));
        Assert.Equal(1, play.StatesOf("Model3D_Shalat").Count(s => s == "Show_Model3D"));
        Assert.Empty(play.Engine.Trace.Of(TraceKind.Sound, "Shalat_Niat"));
        Assert.Empty(Sets(play));
    }
}
