/*
 * Checks the background music across scene changes: one surviving object, a volume that follows
 * the active scene, and a parental mute kept apart from that volume. WithScenes registers a small
 * scene for each name, and Live and Volume read the surviving music object. Tests enter MainMenu
 * first, because music created there is the one carried into later scenes. The mute test shares
 * one settings store between two worlds to stand for a restart.
 */
namespace TofiAR.Shell.Tests;

public class MusicTests
{
    /// <summary>
    /// Lainnya has no volume of its own, which lets a test check that the last volume is kept.
    /// </summary>
    private static readonly string[] Scenes =
        ["Splash", "MainMenu", "MenuMewarnai", "PlaylistDoa", "MenuBerdoaAR", "MenuBerdoaAR_Cover", "MenuHijaiahAR", "MenuHijaiahAR_Cover", "Puzzle_Hijaiah", "Garden", "Lainnya"];

    /// <summary>Every scene of the table; "MainMenu" and "Splash" carry a music object, "MainMenu" a loading script.</summary>
    private static World WithScenes(SavedSettings? settings = null, string musicName = "BGMusic")
    {
        var world = new World(settings).Sounds(60, "BG_Music");
        foreach (var name in Scenes)
        {
            world.Scene(name, s =>
            {
                if (name is "MainMenu" or "Splash")
                {
                    var music = new SceneObject(musicName);
                    // The starting volume of 0.25 equals none of the expected scene volumes, so a
                    // matching result must have been set by the manager.
                    music.AddPart(new AudioSource { Clip = "BG_Music", Loop = true, PlayOnAwake = true, Volume = 0.25f });
                    music.AddPart(new BGMusicManager());
                    s.AddRoot(music);
                }

                if (name == "MainMenu")
                {
                    var menu = new SceneObject("Menu");
                    menu.AddPart(new LoadLevel());
                    menu.AddPart(new MuteToggle());
                    s.AddRoot(menu);
                }
            });
        }

        return world;
    }

    private static List<BGMusicManager> Live(World world) => world.Engine.FindParts<BGMusicManager>().Where(m => !m.Object.IsDestroyed).ToList();

    /// <summary>
    /// Fails unless exactly one live music object exists, so each volume check also guards against
    /// duplicates and a missing object.
    /// </summary>
    private static float Volume(World world) => Assert.Single(Live(world)).GetPart<AudioSource>()!.Volume;

    /// <summary>
    /// The MainMenu row enters that scene twice, so it also covers a second music object arriving
    /// while the first is alive.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", 1.0f)]
    [InlineData("MenuMewarnai", 0.7f)]
    [InlineData("PlaylistDoa", 0.0f)]
    [InlineData("MenuBerdoaAR", 0.5f)]
    [InlineData("MenuBerdoaAR_Cover", 0.5f)]
    [InlineData("MenuHijaiahAR", 0.5f)]
    [InlineData("MenuHijaiahAR_Cover", 0.5f)]
    [InlineData("Puzzle_Hijaiah", 0.4f)]
    [InlineData("Garden", 0.15f)]
    public void The_music_sets_its_volume_from_the_active_scene(string scene, float volume)
    {
        var world = WithScenes();
        world.Enter("MainMenu");
        world.Enter(scene);
        Assert.Equal(volume, Volume(world));
    }

    [Fact]
    public void In_a_scene_outside_the_table_the_music_keeps_the_last_volume()
    {
        var world = WithScenes();
        world.Enter("MainMenu");
        world.Enter("Garden");
        world.Enter("Lainnya");
        // The extra second gives a late volume change time to show; the 0.15 from Garden must
        // still stand.
        world.RunFor(1);
        Assert.Equal(0.15f, Volume(world));
    }

    [Fact]
    public void A_music_object_outside_MainMenu_is_destroyed_and_only_one_survives_every_return_to_the_menu()
    {
        var world = WithScenes();
        // The splash scene carries a music object too, but it must remove itself and leave the
        // created state false.
        world.Enter("Splash");
        Assert.Empty(Live(world));
        Assert.False(BGMusicManager.IsCreated(world.Engine));

        world.Enter("MainMenu");
        var survivor = Assert.Single(Live(world));
        Assert.True(survivor.created);
        // Each return to MainMenu builds another music object. The newcomer has to give way, so
        // the same instance is found after each step of this route.
        foreach (var scene in new[] { "MenuBerdoaAR", "MainMenu", "Garden", "MainMenu" })
        {
            world.Enter(scene);
            Assert.Same(survivor, Assert.Single(Live(world)));
        }

        // A second engine reports no music while the first still has some, so the state belongs to
        // the engine and is not shared by the process.
        Assert.False(BGMusicManager.IsCreated(new World().Engine));
    }

    [Fact]
    public void After_DestroyThisSession_the_music_is_gone_and_the_next_visit_of_MainMenu_brings_it_back()
    {
        // The music takes the name that DestroyThisSession looks up, which makes it the object
        // that gets destroyed.
        var world = WithScenes(musicName: "DontDestroySession");
        world.Enter("MainMenu");
        world.Enter("Garden");
        world.Enter("MainMenu");
        world.Engine.Find("Menu")!.GetPart<LoadLevel>()!.DestroyThisSession();
        world.Step();
        Assert.Empty(Live(world));
        // The created state must fall back to false with the object; otherwise the next music
        // object in MainMenu would be treated as a duplicate and the app would stay silent.
        Assert.False(BGMusicManager.IsCreated(world.Engine));

        world.Enter("Garden");
        Assert.Empty(Live(world));
        world.Enter("MainMenu");
        Assert.Equal(1.0f, Volume(world));
        world.Enter("Garden");
        Assert.Equal(0.15f, Volume(world));
    }

    [Fact]
    public void The_parents_mute_silences_the_listener_is_saved_and_leaves_the_music_volumes_alone()
    {
        var settings = SavedSettings.InMemory();
        var world = WithScenes(settings);
        world.Enter("MainMenu");
        var mute = world.Engine.Find("Menu")!.GetPart<MuteToggle>()!;
        mute.Toggle();
        world.Step();
        Assert.True(MuteToggle.IsMuted(world.Engine));
        // Muting acts on the master volume, while the source keeps its scene volume of 1.0.
        // Unmuting therefore needs no volume to be restored.
        Assert.Equal(0f, world.Engine.Service<AudioSystem>().MasterVolume);
        Assert.Equal(1, settings.GetInt(MuteToggle.SavedKey));
        Assert.Equal(1.0f, Volume(world));
        world.Enter("Garden");
        Assert.Equal(0.15f, Volume(world));

        var restarted = WithScenes(settings);
        // The saved mute is applied by the start-up methods, before any scene of the new world is
        // entered.
        AppLoadAttribute.RunAll(restarted.Engine, typeof(AppParts).Assembly);
        Assert.True(MuteToggle.IsMuted(restarted.Engine));
        restarted.Enter("MainMenu");
        restarted.Engine.Find("Menu")!.GetPart<MuteToggle>()!.Toggle();
        Assert.False(MuteToggle.IsMuted(restarted.Engine));
        Assert.Equal(0, settings.GetInt(MuteToggle.SavedKey));
    }
}
