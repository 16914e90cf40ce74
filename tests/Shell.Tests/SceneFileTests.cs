/*
 * Checks the scene files of the content folder, first one by one and then by playing the app
 * through them headless. Started builds a world with known sounds and a splash clip, loads the
 * first scene of the build list and steps one frame; the tests then move it on with Press and by
 * running time. Press looks only in the active scene, so a test has to wait for a scene change
 * before it presses anything there.
 */
namespace TofiAR.Shell.Tests;

public class SceneFileTests
{
    private static SceneCatalog Catalog() => SceneCatalog.FromFolder(Repository.Content);

    /// <summary>
    /// Ordinal order lists the cases the same way under any culture.
    /// </summary>
    public static TheoryData<string> SceneNames => [.. Catalog().Names.Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_file_loads_with_every_reference_and_binding_resolved(string name)
    {
        var catalog = Catalog();
        var types = AppParts.Register(PartTypes.WithPlatform());
        var scene = SceneFile.Load(catalog.FileOf(name)!, name, catalog.BuildIndexOf(name), types, Repository.Content.Content);
        Assert.NotEmpty(scene.Roots);
        var bindings = scene.Roots.SelectMany(r => r.GetPartsInChildren<Button>()).SelectMany(b => b.OnClick.Bindings).ToList();
        // Assert.All passes on an empty list, so a scene without buttons is accepted; what it must
        // have is at least one root.
        Assert.All(bindings, b => Assert.False(b.Owner.IsDestroyed));
    }

    [Fact]
    public void The_build_list_starts_with_the_splash_and_the_main_menu()
    {
        // Started loads the scene at index 0, so this order decides where the app begins.
        var order = Catalog().BuildOrder;
        Assert.Equal("Splash", order[0]);
        Assert.Equal("MainMenu", order[1]);
    }

    /// <summary>
    /// Sounds, load hooks and the video backend are all in place before the first scene loads, so
    /// its scripts can find them from their first frame.
    /// </summary>
    private static World Started()
    {
        var world = new World(catalog: Catalog())
            .Sounds(60, "BG_Music")
            .Sounds(4, "Splash_SFX", "Doa_Bangun_Tidur", "Doa_Masuk_Kamar_Mandi", "Doa_Keluar_Kamar_Mandi", "Doa_Sebelum_Berpakaian", "Doa_Sebelum_Makan", "Doa_Sesudah_Makan", "Doa_Keluar_Rumah");
        AppLoadAttribute.RunAll(world.Engine, typeof(AppParts).Assembly);
        VideoService.Of(world.Engine).Backend = new HeadlessVideoBackend().Describe("video/splash.avi", 120, 30, 720, 720);
        world.Engine.Scenes.Load(0);
        world.Step();
        return world;
    }

    /// <summary>
    /// Presses the button itself, not a point on the screen, so what covers it does not matter
    /// here. A wrong path fails at the null check, and the frame stepped afterwards lets the
    /// effects show before the caller asserts.
    /// </summary>
    private static void Press(World world, string path)
    {
        var button = world.Engine.ActiveScene.FindPath(path)?.GetPart<Button>();
        Assert.NotNull(button);
        button.Press();
        world.Step();
    }

    [Fact]
    public void The_app_goes_from_the_splash_to_the_menu_within_six_seconds_with_one_music_object()
    {
        var world = Started();
        Assert.Equal("Splash", world.Engine.ActiveScene.Name);
        var plane = world.Engine.Find("Plane_Video")!.GetPart<Renderer>()!;
        Assert.False(plane.Enabled);
        // Started has already run one frame, after which the plane is still hidden; this next
        // frame must show it.
        world.Step();
        Assert.True(plane.Enabled);
        Assert.True(world.Host.RunUntil(() => world.Engine.ActiveScene.Name == "MainMenu", 6));
        world.Step();
        // Objects already destroyed are left out of the count, so exactly one live music object
        // must remain after the scene change.
        var music = Assert.Single(world.Engine.FindParts<BGMusicManager>(), m => !m.Object.IsDestroyed);
        Assert.Equal(1.0f, music.GetPart<AudioSource>()!.Volume);
        Assert.True(World.Shown(world.Engine.Find("Panel_Panduan_1")!));

        var playlist = world.Engine.ActiveScene.FindPath("Canvas/Sections/Button_PlaylistDoa")!;
        Assert.False(playlist.Transform.Find("Badge_Segera")!.Object.ActiveSelf);
        Assert.False(world.Engine.ActiveScene.FindPath("Canvas/Sections/Button_MenuMewarnai/Badge_Segera")!.ActiveSelf);
    }

    [Fact]
    public void A_section_not_built_yet_says_coming_soon_and_a_built_one_loads_behind_the_panel()
    {
        var world = Started();
        world.Host.RunUntil(() => world.Engine.ActiveScene.Name == "MainMenu", 6);
        world.Step();

        // Every section of the menu is built now: a tile is pointed at a scene the build does not have.
        world.Engine.ActiveScene.FindPath("Canvas/Sections/Button_MenuMewarnai")!.GetPart<MenuSection>()!.NamaScene = "Belum_Ada";
        Press(world, "Canvas/Sections/Button_MenuMewarnai");
        Assert.True(World.Shown(world.Engine.Find("PopUp_Segera")!));
        Assert.Equal("MainMenu", world.Engine.ActiveScene.Name);
        // Nothing is pressed here: the pop-up has to close by itself within this time.
        world.RunFor(2.1);
        Assert.True(World.Hidden(world.Engine.Find("PopUp_Segera")!));

        Press(world, "Canvas/Sections/Button_PlaylistDoa");
        Assert.True(World.Shown(world.Engine.Find("LoadingPanel")!));
        Assert.True(world.Host.RunUntil(() => world.Engine.ActiveScene.Name == "PlaylistDoa", 2));
        // By now the music must have reached exactly zero, while its object is still alive.
        world.RunFor(1.1);
        Assert.Equal(0f, Assert.Single(world.Engine.FindParts<BGMusicManager>(), m => !m.Object.IsDestroyed).GetPart<AudioSource>()!.Volume);

        // The second press has to silence the first sound. The clips registered in Started last
        // four seconds and only three frames pass here, about 0.05 seconds, so the first cannot
        // have ended by itself.
        Press(world, "Canvas/Daftar/Doa_Sebelum_Makan/Button_Play");
        Press(world, "Canvas/Daftar/Doa_Keluar_Rumah/Button_Play");
        world.Step();
        var playing = world.Engine.FindAllWithTag("All_Audio").Where(e => e.GetPart<AudioSource>()!.IsPlaying).Select(e => e.Name);
        Assert.Equal(["Doa_Keluar_Rumah"], playing);
    }

    [Fact]
    public void The_pre_order_button_opens_its_link_only_through_the_parental_gate()
    {
        var world = Started();
        world.Host.RunUntil(() => world.Engine.ActiveScene.Name == "MainMenu", 6);
        world.Step();
        Press(world, "Canvas/Button_OrangTua");
        Assert.True(World.Shown(world.Engine.Find("Panel_Link")!));
        Press(world, "Canvas/Panel_Link/Kartu/Button_Disini");
        var gate = world.Engine.Find("Menu")!.GetPart<ParentalGate>()!;
        Assert.True(gate.IsOpen);
        Assert.Empty(world.Engine.Application.OpenedLinks);

        // A wrong answer, the single digit 1, must open nothing. The test relies on the gate's
        // answer not being 1.
        Press(world, "Canvas/Panel_Gate/Kartu/Tombol_1");
        Press(world, "Canvas/Panel_Gate/Kartu/Tombol_OK");
        Assert.Empty(world.Engine.Application.OpenedLinks);

        // The gate is asked for again before Answer is read, so the digits belong to the question
        // now open. They are typed one by one: an answer of 12 presses Tombol_1 and then Tombol_2.
        Press(world, "Canvas/Panel_Link/Kartu/Button_Disini");
        foreach (var digit in gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Press(world, $"Canvas/Panel_Gate/Kartu/Tombol_{digit}");
        }

        Press(world, "Canvas/Panel_Gate/Kartu/Tombol_OK");
        var links = LinkSettings.Of(world.Engine);
        var link = Assert.Single(world.Engine.Application.OpenedLinks);
        // Site and banner tag are taken from the settings, so changing them there does not break
        // the test; the path and the other query values are fixed, with the space in the term
        // written as %20.
        Assert.Equal($"{links.PublisherSite}/preorder-tofi-tofira/?utm_source=Application&utm_medium={links.BannerTag}&utm_campaign=Click&utm_term=di%20sini", link);
    }
}
