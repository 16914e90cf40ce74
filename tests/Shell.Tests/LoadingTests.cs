/*
 * Checks the ways a scene is loaded and left: by build index from the splash, by name behind a
 * loading panel, by refresh, by the R key, and by quitting with Back. Small scenes are built in
 * code, and the tests drive them by stepping the world. Delays are measured as the difference in
 * world time between the request and the change of active scene. Reloads keep the scene name, so
 * they are recognised by a different scene instance.
 */
using System.Numerics;

namespace TofiAR.Shell.Tests;

public class LoadingTests
{
    /// <summary>
    /// The slider exists once the scene callback has run, so the caller gets a function to read it
    /// later instead of a null reference now. The local variable is needed because a lambda cannot
    /// capture an out parameter.
    /// </summary>
    private static World WithSplashAndMenu(out Func<Slider> slider)
    {
        Slider? made = null;
        var world = new World()
            .Scene("Splash", s =>
            {
                var canvas = new SceneObject("Canvas");
                // The slider starts at 0.5 so that the later reading of 0 proves the script has
                // reset it.
                made = canvas.AddPart(new Slider { Value = 0.5f });
                canvas.AddPart(new StartBeganLoadScene { slider_Loading = made });
                s.AddRoot(canvas);
            })
            .Scene("MainMenu");
        slider = () => made!;
        return world;
    }

    [Fact]
    public void The_build_index_load_activates_four_seconds_after_it_began_even_when_ready_at_once()
    {
        var world = WithSplashAndMenu(out var slider);
        // Index 0 is the splash because scenes are numbered in the order they were added here,
        // which makes MainMenu the next one.
        world.Engine.Scenes.Load(0);
        world.Step(2);
        var began = world.Time;
        Assert.Equal(0f, slider().Value);

        // The slider stays at 0 for 119 steps and jumps to 1 on the 120th, while the splash is
        // still the active scene. A full bar therefore does not mean the switch has happened.
        world.Step(119);
        Assert.Equal(0f, slider().Value);
        world.Step();
        Assert.Equal(1f, slider().Value);
        Assert.Equal("Splash", world.Engine.ActiveScene.Name);

        world.Host.RunUntil(() => world.Engine.ActiveScene.Name == "MainMenu", 10);
        Assert.InRange(world.Time - began, 4 - 1e-6, 4 + 1e-6);
    }

    private static World WithMenuAndLesson(bool panel = true)
    {
        // Passing false for panel leaves out the panel and its slider, for the case where
        // LoadLevel has nothing to show.
        return new World()
            .Scene("MainMenu", s =>
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddPart(new LoadLevel());
                if (panel)
                {
                    canvas.AddChild("LoadingPanel").AddChild("Slider_Loading").AddPart(new Slider());
                }

                s.AddRoot(canvas);
            })
            .Scene("MenuBerdoaAR", s => s.AddRoot(new SceneObject("MODEL_3D")));
    }

    [Fact]
    public void Loading_by_name_shows_the_panel_first_follows_the_progress_and_opens_the_gate_after_one_and_a_half_seconds()
    {
        var world = WithMenuAndLesson();
        world.Enter("MainMenu");
        var level = world.Engine.Find("Canvas")!.GetPart<LoadLevel>()!;
        var panel = world.Engine.Find("LoadingPanel")!;
        Assert.True(World.Hidden(panel));
        Assert.Equal(Screen.NeverSleep, world.Engine.Screen.SleepTimeout);

        level.LoadScene("MenuBerdoaAR");
        var began = world.Time;
        Assert.True(World.Shown(panel));
        // The bar already reads 0.9 when the call returns, before any step, although the scene
        // change is still held back.
        Assert.Equal(0.9f, panel.Transform.Children[0].Object.GetPart<Slider>()!.Value, 3);
        // After 1.4 seconds the menu must still be active; the change is due at 1.5, within a
        // millionth of a second.
        world.RunFor(1.4);
        Assert.Equal("MainMenu", world.Engine.ActiveScene.Name);
        Assert.True(World.Shown(panel));

        world.Host.RunUntil(() => world.Engine.ActiveScene.Name == "MenuBerdoaAR", 2);
        Assert.InRange(world.Time - began, 1.5 - 1e-6, 1.5 + 1e-6);
    }

    [Fact]
    public void A_scene_without_a_loading_panel_still_loads_by_name()
    {
        var world = WithMenuAndLesson(panel: false);
        world.Enter("MainMenu");
        world.Engine.Find("Canvas")!.GetPart<LoadLevel>()!.LoadScene("MenuBerdoaAR");
        world.RunFor(1.6);
        Assert.Equal("MenuBerdoaAR", world.Engine.ActiveScene.Name);
    }

    /// <summary>
    /// Two Back presses in a row quit. A Space or a two-finger touch between them disarms the first
    /// press, so the second counts as a first one again.
    /// </summary>
    public static TheoryData<Key[], int, bool> BackPresses => new()
    {
        { [Key.Back], 1, false },
        { [Key.Back, Key.Back], 1, true },
        { [Key.Back, Key.Space, Key.Back], 1, false },
        { [Key.Back, Key.None, Key.Back], 2, false },
    };

    /// <summary><see cref="Key.None"/> stands for a touch with <paramref name="fingers"/> fingers.</summary>
    [Theory]
    [MemberData(nameof(BackPresses))]
    public void Back_pressed_twice_quits_and_anything_between_disarms_it(Key[] presses, int fingers, bool quits)
    {
        var world = WithMenuAndLesson();
        world.Enter("MainMenu");
        foreach (var key in presses)
        {
            if (key == Key.None)
            {
                for (var f = 0; f < fingers; f++)
                {
                    world.Engine.Input.SetTouch(f, new Vector2(100 * f, 100), Vector2.Zero, TouchPhase.Began);
                }

                // One step with the fingers down lets the scripts see the touch begin before it is
                // lifted. The two steps after lifting let it finish before the next key.
                world.Step();
                for (var f = 0; f < fingers; f++)
                {
                    world.Engine.Input.SetTouch(f, new Vector2(100 * f, 100), Vector2.Zero, TouchPhase.Ended);
                }

                world.Step(2);
                continue;
            }

            // Checked before each key press, so a quit after the first Back alone fails the test
            // here instead of passing as the final result.
            Assert.False(world.Engine.QuitRequested);
            world.Tap(key);
        }

        Assert.Equal(quits, world.Engine.QuitRequested);
    }

    [Fact]
    public void The_r_key_reloads_the_active_scene_at_once_without_the_panel()
    {
        var world = WithMenuAndLesson();
        world.Enter("MainMenu");
        var before = world.Engine.ActiveScene;
        world.Engine.Input.PressKey(Key.R);
        // A single step is enough for the reload, unlike the timed loads by name or index.
        world.Step();
        Assert.NotSame(before, world.Engine.ActiveScene);
        Assert.Equal("MainMenu", world.Engine.ActiveScene.Name);
        world.Engine.Input.ReleaseKey(Key.R);
        world.Step();
        // The panel is looked up again because the reload has replaced the earlier scene and its
        // objects.
        Assert.True(World.Hidden(world.Engine.Find("LoadingPanel")!));
    }

    [Fact]
    public void Refresh_reloads_the_active_scene_half_a_second_after_the_load_is_ready()
    {
        var world = new World().Scene("PlaylistDoa", s =>
        {
            var o = new SceneObject("Refresh");
            o.AddPart(new RefreshCurrentScene());
            s.AddRoot(o);
        });
        world.Enter("PlaylistDoa");
        var before = world.Engine.ActiveScene;
        world.Engine.Find("Refresh")!.GetPart<RefreshCurrentScene>()!.RefreshScene();
        var began = world.Time;
        // Waiting for a different instance is necessary, since the reloaded scene has the same
        // name and a name check would succeed at once.
        world.Host.RunUntil(() => world.Engine.ActiveScene != before, 2);
        Assert.Equal("PlaylistDoa", world.Engine.ActiveScene.Name);
        Assert.InRange(world.Time - began, 0.5 - 1e-6, 0.5 + 1e-6);
    }

    [Fact]
    public void DestroyThisSession_destroys_the_kept_object_and_does_nothing_without_one()
    {
        var world = WithMenuAndLesson();
        world.Enter("MainMenu");
        var level = world.Engine.Find("Canvas")!.GetPart<LoadLevel>()!;
        // With no DontDestroySession object in the world, the call must pass without an exception.
        level.DestroyThisSession();
        world.Step();

        var session = world.Engine.CreateObject("DontDestroySession");
        session.KeepAlive();
        level.DestroyThisSession();
        // The outcome is read after a step, which gives the destruction a frame to take effect.
        world.Step();
        Assert.True(session.IsDestroyed);
        Assert.Null(world.Engine.Find("DontDestroySession"));
    }
}
