/*
 * Tests the shalat page viewer: which movement parameters each page sets, when its sound plays,
 * and what a loss or a second find does. Page builds the model, the target and a marker with the
 * given name; a test then calls TrackFound and runs the host. Recorders on the model root, the
 * praying figure and the page sound keep the clock times, which are compared with the time of the
 * find. Movements already scheduled go on after a loss, but the model stays hidden.
 */
using TofiAR.App.Lessons.Letters;
using TofiAR.Platform;

namespace TofiAR.Letters.Tests;

public class ShalatViewerTests
{
    /// <summary>
    /// Root records the rise and Praying the movement parameters, so the two can be checked apart.
    /// </summary>
    private sealed record Viewer(LetterScene Scene, Default_Scan_Marker Marker, RecordingController Root, RecordingController Praying, RecordingSound PageSound, SceneObject Model);

    private static Viewer Page(string name, bool showModel = true)
    {
        var scene = new LetterScene();
        // The viewer's hint has a different name from the "Image_Hud_Scan" that LetterScene
        // creates, so it is added here.
        scene.Engine.CreateObject("img_Hud_Scan");
        var model = scene.Engine.CreateObject("Model3D_Shalat");
        var root = model.AddPart(new RecordingController());
        var praying = model.AddChild("Tofi_Shalat");
        var prayingController = praying.AddPart(new RecordingController());
        praying.AddPart(new Renderer());
        var target = scene.Engine.CreateObject(name);
        var sound = target.AddPart(new RecordingSound());
        // The name and the show flag are set before the host's first step, so they are in place
        // when the marker first runs.
        var marker = target.AddPart(new Default_Scan_Marker { Value_NamaTarget_Aktif = name, _showModel = showModel });
        scene.Host.Step();
        return new Viewer(scene, marker, root, prayingController, sound, model);
    }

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
        var v = Page(page);
        v.Marker.TrackFound();
        var found = v.Scene.Host.Time;
        // Twelve seconds go past the latest entry in the table, which comes at 10.
        v.Scene.Host.RunFor(12);

        // Each entry is seconds, a colon and a name ending: "1:BERDIRITEGAK 4:TAKBIR" becomes
        // Shalat_Tofi_BERDIRITEGAK at 1 s and Shalat_Tofi_TAKBIR at 4 s.
        var expected = sets.Split(' ').Select(s => s.Split(':')).Select(p => (Time: double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Name: "Shalat_Tofi_" + p[1])).ToList();
        var actual = v.Praying.Events.Where(e => !e.What.StartsWith("play:", StringComparison.Ordinal)).ToList();
        // Compares names, order and count first. Zip stops at the shorter list, so without this a
        // missing or extra movement could slip through.
        Assert.Equal(expected.Select(e => e.Name), actual.Select(e => e.What));
        foreach (var (e, a) in expected.Zip(actual))
        {
            // A movement may come up to two and a half frames late, about 0.042 s, but not early.
            Assert.InRange(a.Time - found, e.Time, e.Time + (2.5 / 60));
        }

        var soundAt = double.Parse(sound, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Single(v.PageSound.Plays);
        Assert.InRange(v.PageSound.Plays[0] - found, soundAt, soundAt + (2.5 / 60));
        Assert.Equal(1, v.Root.Count("play:Show_Model3D"));
        Assert.True(v.Scene.RiseSound.IsPlaying);
        Assert.Equal(1, v.Scene.Engine.Settings.GetInt("HasPlayed"));
    }

    /// <summary>
    /// The model is held by disabling its controller, so the test steps one frame at a time and
    /// notes each frame in which it is off.
    /// </summary>
    [Fact]
    public void Al_Fatihah_holds_the_model_still_from_two_tenths_to_five_point_two_seconds()
    {
        var v = Page("Shalat_Al-Fatihah");
        v.Marker.TrackFound();
        var found = v.Scene.Host.Time;
        var frozen = new List<double>();
        var praying = v.Model.Transform.GetChild(0).Object.GetPart<AnimationController>()!;
        while (v.Scene.Host.Time - found < 6)
        {
            v.Scene.Host.Step();
            if (!praying.Enabled)
            {
                frozen.Add(v.Scene.Host.Time - found);
            }
        }

        // Min throws on an empty list, so a model that is never held fails here too. The checks
        // look at the first and last held frame, not at those between.
        Assert.InRange(frozen.Min(), 0.2, 0.2 + (2.5 / 60));
        Assert.InRange(frozen.Max(), 5.2 - (1.5 / 60), 5.2 + (1.5 / 60));
    }

    [Fact]
    public void Without_show_model_a_find_only_reactivates_the_hint()
    {
        var v = Page("Shalat_Ruku", showModel: false);
        var hint = v.Scene.Engine.Find("img_Hud_Scan")!;
        // The hint is switched off first, so finding it active shows that TrackFound turned it on.
        hint.SetActive(false);
        v.Marker.TrackFound();
        Assert.True(hint.ActiveSelf);
        v.Scene.Host.RunFor(2);
        // The list would also hold played states, so empty means that nothing at all reached the
        // figure.
        Assert.Empty(v.Praying.Events);
        Assert.Equal(0, v.Scene.Engine.Settings.GetInt("HasPlayed"));
    }

    [Fact]
    public void A_page_shows_once_per_visit_and_lost_hides_without_stopping_the_movement()
    {
        var v = Page("Shalat_TahiyatAkhir");
        v.Marker.TrackFound();
        v.Scene.Host.RunFor(3);
        v.Marker.OnTrackingLost();
        Assert.True(LetterScene.Hidden(v.Model));
        Assert.False(v.PageSound.IsPlaying);
        // The loss was at 3 s and the clock is now at 11, so the movement due at 10 came while the
        // model was hidden.
        v.Scene.Host.RunFor(8);
        Assert.NotNull(v.Praying.TimeOf("Shalat_Tofi_TASYAHUD_AKHIR"));

        v.Marker.TrackFound();
        v.Scene.Host.RunFor(1);
        // The second find neither shows the model nor plays the rise again; the marker has used
        // its one showing.
        Assert.True(LetterScene.Hidden(v.Model));
        Assert.Equal(1, v.Root.Count("play:Show_Model3D"));
    }

    [Fact]
    public void An_unknown_page_rises_with_no_movement_and_no_page_sound()
    {
        var v = Page("Unknown");
        v.Marker.TrackFound();
        v.Scene.Host.RunFor(3);
        Assert.True(LetterScene.Shown(v.Model));
        Assert.Equal(1, v.Root.Count("play:Show_Model3D"));
        Assert.Empty(v.PageSound.Plays);
        // Played states are left out of the check, which concerns movement parameters alone.
        Assert.DoesNotContain(v.Praying.Events, e => !e.What.StartsWith("play:", StringComparison.Ordinal));
    }
}
