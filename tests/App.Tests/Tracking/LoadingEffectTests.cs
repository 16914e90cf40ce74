/*
 * Checks how the loading effect answers requests to play and stop: a play acts inside the call,
 * while a stop takes effect one second later. Scene builds the sound and the two particle systems,
 * adds the effect and starts it. The tests then read the journal for the order and time of what
 * happened.
 */
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tracking;

namespace TofiAR.App.Tests.Tracking;

public class LoadingEffectTests
{
    private static (LessonScene Scene, Loading_VFX Effect) Scene()
    {
        var scene = new LessonScene().WithLoadingEffect();
        var effect = scene.Engine.CreateObject("Loading_VFX").AddPart(new Loading_VFX());
        scene.Begin();
        return (scene, effect);
    }

    [Fact]
    public void Play_restarts_the_sound_and_both_effects_from_empty_inside_the_call()
    {
        var (scene, effect) = Scene();

        effect.PLAY_SCAN_VFX();
        // ToList takes a copy now, so the entries of the second play cannot end up in the result
        // of the first.
        var firstPlay = scene.Journal.Since.Select(e => $"{e.Who}: {e.What}").ToList();
        effect.PLAY_SCAN_VFX();

        string[] oneRestart =
        [
            "Loading_SFX: play",
            "Particle_System_DOT: clear",
            "Particle_System_TWINKLE: clear",
            "Particle_System_DOT: play",
            "Particle_System_TWINKLE: play",
        ];
        Assert.Equal(oneRestart, firstPlay);
        // No time passes between the two calls, so a play on effects that are already running
        // repeats the full restart.
        Assert.Equal([.. oneRestart, .. oneRestart], scene.Journal.Since.Select(e => $"{e.Who}: {e.What}"));
    }

    [Fact]
    public void Stop_ends_emission_a_second_later_and_leaves_the_sound_playing()
    {
        var (scene, effect) = Scene();
        effect.PLAY_SCAN_VFX();
        var asked = scene.Host.Time;

        effect.STOP_SCAN_VFX();
        scene.RunFor(0.9);
        Assert.False(scene.Journal.Has("Particle_System_DOT", "stop emitting"));

        // The clock goes from 0.9 to 1.1 seconds after the request, which brackets the stop at
        // 1.0.
        scene.RunFor(0.2);
        Timeline.At(1.0, asked, scene.Journal.TimeOf("Particle_System_DOT", "stop emitting"));
        Timeline.At(1.0, asked, scene.Journal.TimeOf("Particle_System_TWINKLE", "stop emitting"));
        Assert.False(scene.Journal.Has("Loading_SFX", "stop"));
        Assert.True(scene.SoundOf("Loading_SFX").IsPlaying);
    }

    [Fact]
    public void A_play_within_a_second_of_a_stop_is_ended_by_that_stop()
    {
        var (scene, effect) = Scene();
        var stopAsked = scene.Host.Time;
        effect.STOP_SCAN_VFX();
        scene.RunFor(0.5);

        effect.PLAY_SCAN_VFX();
        Assert.True(effect.Loading.Loading_VFX_01!.IsEmitting);
        // This is 1.1 seconds after the stop request and only 0.6 after the play. The pending stop
        // is not cancelled by the play, so it ends the new emission too.
        scene.RunFor(0.6);

        Assert.False(effect.Loading.Loading_VFX_01.IsEmitting);
        Assert.False(effect.Loading.Loading_VFX_02!.IsEmitting);
        Timeline.At(1.0, stopAsked, scene.Journal.TimeOf("Particle_System_DOT", "stop emitting"));
    }

    [Fact]
    public void Each_request_looks_the_effects_up_again_by_name()
    {
        var (scene, effect) = Scene();
        var before = effect.Loading.Loading_VFX_01;
        scene.Engine.Find("Particle_System_DOT")!.Destroy();
        // Stepping lets the removal go through before another object takes the same name, so the
        // lookup can only find the replacement.
        scene.Host.Step();
        var replacement = scene.Engine.CreateObject("Particle_System_DOT").AddPart(new RecordingParticles(scene.Journal));

        effect.PLAY_SCAN_VFX();

        Assert.NotSame(before, effect.Loading.Loading_VFX_01);
        Assert.Same(replacement, effect.Loading.Loading_VFX_01);
        Assert.True(replacement.IsEmitting);
    }
}
