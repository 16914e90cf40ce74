/*
 * Checks a playlist in which starting one prayer stops the others, and a bell whose pitch follows
 * a scene value. Entry builds one playlist row with its sound, four buttons and PlayThisSound
 * script, and Playlist puts three of them into a scene. The scripts gather the tagged sounds
 * during the first second, so most tests wait that long before they play anything. Buttons sums up
 * a row as four digits: 1001 is idle and 0110 is playing.
 */
namespace TofiAR.Shell.Tests;

public class SoundPlayerTests
{
    private sealed class Entry
    {
        public Entry(Scene scene, string name)
        {
            // The tag is what makes this row part of the list that the scripts gather. The name
            // doubles as the clip name, so it must match a registered sound.
            var root = new SceneObject(name, "All_Audio");
            Source = root.AddPart(new AudioSource { Clip = name });
            Play = root.AddChild("Button_Play");
            Pause = root.AddChild("Button_Pause");
            ReplayOn = root.AddChild("Button_Replay_On");
            ReplayOff = root.AddChild("Button_Replay_Off");
            Script = root.AddPart(new PlayThisSound
            {
                Button_Play = Play,
                Button_Pause = Pause,
                Button_Replay_On = ReplayOn,
                Button_Replay_Off = ReplayOff,
            });
            // The row joins the scene last, when the source, buttons and script are all in place.
            scene.AddRoot(root);
        }

        public AudioSource Source { get; }

        public PlayThisSound Script { get; }

        public SceneObject Play { get; }

        public SceneObject Pause { get; }

        public SceneObject ReplayOn { get; }

        public SceneObject ReplayOff { get; }

        /// <summary>Which of play, pause, replay-on and replay-off are active, as "1010".</summary>
        public string Buttons => string.Concat(new[] { Play, Pause, ReplayOn, ReplayOff }.Select(b => b.ActiveSelf ? '1' : '0'));
    }

    private static (World World, Entry[] Entries) Playlist()
    {
        // The scene callback fills the array while the scene is entered, so the entries are set by
        // the time they are returned.
        var entries = new Entry[3];
        var world = new World().Sounds(4, "Doa_Bangun_Tidur", "Doa_Sebelum_Makan", "Doa_Keluar_Rumah").Scene("PlaylistDoa", s =>
        {
            entries[0] = new Entry(s, "Doa_Bangun_Tidur");
            entries[1] = new Entry(s, "Doa_Sebelum_Makan");
            entries[2] = new Entry(s, "Doa_Keluar_Rumah");
        });
        world.Enter("PlaylistDoa");
        return (world, entries);
    }

    [Fact]
    public void Play_on_one_entry_stops_the_one_playing_within_two_frames()
    {
        var (world, e) = Playlist();
        world.RunFor(1);
        // The list holds all three rows, so an entry finds itself in it too and must not stop its
        // own sound.
        Assert.Equal(3, e[0].Script.All_Audio.Count);
        Assert.All(e, x => Assert.Equal("1001", x.Buttons));

        e[0].Script.Play_Audio();
        world.Step();
        Assert.Equal("0110", e[0].Buttons);

        e[1].Script.Play_Audio();
        // The status of the earlier entry drops during the call itself, while its sound and
        // buttons follow within two steps.
        Assert.False(e[0].Script.Status_Played);
        world.Step(2);
        Assert.False(e[0].Source.IsPlaying);
        Assert.Equal("1001", e[0].Buttons);
        Assert.True(e[1].Source.IsPlaying);
        Assert.True(e[1].Script.Status_Played);
        Assert.Equal("0110", e[1].Buttons);
        Assert.Single(e, x => x.Source.IsPlaying);
    }

    [Fact]
    public void Pause_returns_to_idle_and_replay_keeps_the_entry_playing_as_the_started_one()
    {
        var (world, e) = Playlist();
        world.RunFor(1);
        e[2].Script.Play_Audio();
        world.Step();
        e[2].Script.Pause_Audio();
        world.Step();
        Assert.Equal("1001", e[2].Buttons);
        Assert.False(e[2].Script.Status_Played);

        e[2].Script.Play_Audio();
        // This sound is started behind the back of its script, so replaying the third entry must
        // stop it by looking at the sources and not at the played status.
        e[0].Source.Play();
        e[2].Script.Replay_Audio();
        world.Step();
        Assert.True(e[2].Source.IsPlaying);
        Assert.False(e[0].Source.IsPlaying);
        Assert.Equal("0110", e[2].Buttons);
    }

    [Fact]
    public void An_entry_whose_clip_ends_by_itself_is_idle_in_the_next_frame()
    {
        var (world, e) = Playlist();
        world.RunFor(1);
        e[1].Script.Play_Audio();
        world.Step();
        // The clip lasts four seconds. One step and 3.9 seconds leave it just short of its end,
        // and another 0.1 takes it past.
        world.RunFor(3.9);
        Assert.Equal("0110", e[1].Buttons);
        world.RunFor(0.1);
        Assert.False(e[1].Source.IsPlaying);
        Assert.Equal("1001", e[1].Buttons);
        Assert.False(e[1].Script.Status_Played);
    }

    [Fact]
    public void Within_the_first_second_an_empty_list_silences_no_other_entry()
    {
        // There is no waiting second here, so the lists are still empty and both entries go on
        // playing together.
        var (world, e) = Playlist();
        e[0].Script.Play_Audio();
        e[1].Script.Play_Audio();
        world.Step(2);
        Assert.True(e[0].Source.IsPlaying);
        Assert.True(e[1].Source.IsPlaying);
        Assert.Empty(e[0].Script.All_Audio);
    }

    [Fact]
    public void The_bell_pitch_starts_at_its_starting_pitch_and_follows_the_scene_value()
    {
        var world = new World().Sounds(2, "Bell_SFX");
        var o = world.Engine.CreateObject("Bell");
        var source = o.AddPart(new AudioSource { Clip = "Bell_SFX" });
        var bell = o.AddPart(new BellSound());
        world.Step();
        Assert.Same(source, bell.audioSource);
        Assert.Equal(2.0f, source.Pitch);

        // The scene value is added to the starting pitch: 2.0 - 0.5 = 1.5.
        bell._PitchValue = -0.5f;
        world.Step();
        Assert.Equal(1.5f, source.Pitch);
    }
}
