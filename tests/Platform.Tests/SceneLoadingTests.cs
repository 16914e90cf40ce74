/*
 * Checks how the engine replaces one scene with another, driving a headless host frame by frame.
 * The tests mostly start from a host whose active scene is "First", ask for "Second" at once or in
 * the background, then step the host and look at the active scene, the objects found and the log.
 * A background load passes through building, preparing, warming up and an activation gate, and the
 * tests set hooks or close the gate to observe one stage at a time. Hooks must be set before the
 * load they are meant to see.
 */
namespace TofiAR.Platform.Tests;

public class SceneLoadingTests
{
    /// <summary>
    /// The order of the Add calls is also the build index, so "First" is 0 and "Second" is 1. With
    /// `inline` false, scenes are built on a separate loading thread, and a test then has to call
    /// WaitUntilBuilt before it steps.
    /// </summary>
    private static HeadlessHost HostWithScenes(bool inline = true)
    {
        var catalog = new SceneCatalog()
            .Add("First", () => SceneWith("First", "first-object"))
            .Add("Second", () => SceneWith("Second", "second-object"));
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = inline, Catalog = catalog });
        host.Engine.Scenes.Load("First");
        // One step completes the load, so tests begin with "First" active and its object findable.
        host.Step();
        return host;
    }

    private static Scene SceneWith(string name, string objectName)
    {
        var scene = new Scene(name);
        scene.AddRoot(new SceneObject(objectName));
        return scene;
    }

    [Fact]
    public void A_background_load_holds_at_nine_tenths_while_the_gate_is_closed_and_activates_once_opened()
    {
        var host = HostWithScenes();
        var load = host.Engine.Scenes.LoadInBackground("Second");
        load.AllowActivation = false;
        // Three seconds of frames give the load ample time, so only the closed gate can be holding
        // it back. The 3 in the next assertion is the number of decimals compared.
        host.RunFor(3);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal("First", host.Engine.ActiveScene.Name);

        // Opening the gate is enough for the very next step to activate: no second load call is
        // needed.
        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", host.Engine.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find("second-object"));
        Assert.Null(host.Engine.Find("first-object"));
        Assert.Contains("Scene activated: Second", host.Engine.Log.Texts);
    }

    [Fact]
    public void The_swap_hook_runs_once_the_last_scene_has_ended_and_before_the_next_one_wakes()
    {
        var journal = new List<string>();
        // Builds a fresh scene per call whose root carries a Recorder, with both scenes writing to
        // the one journal so that their events can be compared in order.
        Scene Recorded(string name)
        {
            var scene = new Scene(name);
            var root = new SceneObject(name + "-object");
            root.AddPart(new Recorder { Journal = journal, Label = name });
            scene.AddRoot(root);
            return scene;
        }

        var catalog = new SceneCatalog().Add("First", () => Recorded("First")).Add("Second", () => Recorded("Second"));
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true, Catalog = catalog });
        // Set before "First" loads, so that load is journaled too, and the journal is cleared
        // afterwards to leave only the second swap.
        host.Engine.Scenes.Swapping = scene => journal.Add($"swapping to {scene.Name}, active {host.Engine.ActiveScene.Name}");
        host.Engine.Scenes.Load("First");
        host.Step();
        journal.Clear();

        host.Engine.Scenes.LoadInBackground("Second");
        host.Step();

        // The hook already sees "Second" as the active scene although its objects have not woken.
        // The filter drops other journal entries, such as updates, so only the relative order of
        // these three is fixed.
        Assert.Equal(["First:destroy", "swapping to Second, active Second", "Second:awake"],
            journal.Where(j => j.StartsWith("swapping", StringComparison.Ordinal) || j.EndsWith(":destroy", StringComparison.Ordinal) || j.EndsWith(":awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_on_the_loading_thread_reports_progress_and_activates_on_the_main_thread()
    {
        var host = HostWithScenes(inline: false);
        var load = host.Engine.Scenes.LoadInBackground("Second");
        load.AllowActivation = false;
        // Blocks until the loading thread has built the scene, failing after ten seconds. The step
        // that follows lets the main thread take up the result before progress is read.
        Assert.True(load.WaitUntilBuilt(TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.Equal(0.9f, load.Progress, 3);
        load.AllowActivation = true;
        host.Step();
        Assert.Equal("Second", host.Engine.ActiveScene.Name);
    }

    /// <summary>
    /// In both cases the Prepare hook runs once, off the main thread and while "First" is still
    /// active. With `fails` true it throws, and the scene must open regardless.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_built_on_the_loading_thread_is_prepared_there_before_it_activates_and_a_failed_preparing_costs_nothing_else(bool fails)
    {
        var host = HostWithScenes(inline: false);
        var main = Environment.CurrentManagedThreadId;
        var prepared = new List<(string Scene, bool OnMain, bool Active)>();
        host.Engine.Scenes.Prepare = scene =>
        {
            // Recorded before the throw, so that the failing and the succeeding case are held to
            // the same expected list.
            prepared.Add((scene.Name, Environment.CurrentManagedThreadId == main, host.Engine.ActiveScene == scene));
            if (fails)
            {
                throw new IOException("a picture went missing");
            }
        };
        var load = host.Engine.Scenes.LoadInBackground("Second");
        Assert.True(load.WaitUntilBuilt(TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.Equal([("Second", false, false)], prepared);
        Assert.Equal("Second", host.Engine.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find("second-object"));
    }

    [Fact]
    public void A_built_scene_activates_only_once_the_hosts_warm_up_is_done_which_goes_on_while_the_gate_is_closed()
    {
        var host = HostWithScenes();
        var calls = new List<(string Scene, bool Active)>();
        host.Engine.Scenes.Warm = scene =>
        {
            calls.Add((scene.Name, host.Engine.ActiveScene == scene));
            // Done on the fourth call. Steps one and two happen with the gate closed, step three
            // with it open but the answer still false, and step four gets true and activates in
            // that same step.
            return calls.Count == 4;
        };
        var load = host.Engine.Scenes.LoadInBackground("Second");
        load.AllowActivation = false;
        host.Step();
        host.Step();
        load.AllowActivation = true;
        host.Step();
        Assert.Equal("First", host.Engine.ActiveScene.Name);
        Assert.False(load.IsDone);

        host.Step();
        Assert.Equal("Second", host.Engine.ActiveScene.Name);
        Assert.True(load.IsDone);
        // An extra step after activation shows that the hook is no longer called: the count stays
        // at four, each call made before "Second" became active.
        host.Step();
        Assert.Equal(Enumerable.Repeat(("Second", false), 4), calls);
    }

    [Fact]
    public void A_warm_up_that_fails_is_logged_and_the_scene_still_opens()
    {
        var host = HostWithScenes();
        // The host is set to rethrow script errors, yet this exception must not come out of Step:
        // it ends as a warning and the load carries on.
        host.Engine.Scenes.Warm = _ => throw new InvalidOperationException("the driver refused");
        host.Engine.Scenes.LoadInBackground("Second");
        host.Step();
        Assert.Equal("Second", host.Engine.ActiveScene.Name);
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("the driver refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Kept_alive_objects_survive_a_scene_change_and_the_rest_is_destroyed()
    {
        var host = HostWithScenes();
        var music = host.Engine.CreateObject("BGMusic");
        var recorder = music.AddPart(new Recorder());
        music.KeepAlive();
        var other = host.Engine.CreateObject("other").AddPart(new Recorder { Label = "o" });
        host.Engine.Scenes.Load("Second");
        host.Step();
        // The second step gives the kept object a further frame after the change, in which it
        // should still be updated.
        host.Step();
        Assert.Same(music, host.Engine.Find("BGMusic"));
        Assert.False(music.IsDestroyed);
        // Looks only at the last three journal entries, since an update from before the scene
        // change would otherwise satisfy the check.
        Assert.Contains("r:update", recorder.Journal.Skip(recorder.Journal.Count - 3));
        Assert.Contains("o:destroy", other.Journal);
        // KeepAlive refuses an object that has a parent.
        Assert.Throws<InvalidOperationException>(() => music.AddChild("x").KeepAlive());
    }

    [Fact]
    public void Build_indexes_follow_the_build_list()
    {
        var host = HostWithScenes();
        host.Engine.Scenes.Load(1);
        host.Step();
        Assert.Equal("Second", host.Engine.ActiveScene.Name);
        // Bad requests fail in the Load call itself, without a step. Assert.Throws wants the exact
        // type, so an index outside the two-scene list and an unknown name must give different
        // exceptions.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.Load(5));
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("Nowhere"));
    }

    /// <summary>
    /// Both ways of loading must report a failing scene factory through LoadFailed and the log,
    /// exactly once, instead of throwing at the caller or out of Step. The host builds inline here,
    /// so the background case does not use the loading thread.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_cannot_be_built_is_told_on_the_main_thread_and_the_active_scene_stays(bool inBackground)
    {
        var host = HostWithScenes();
        // Added after the host was made, so the engine has to look scenes up in the live catalog.
        // The four arguments are the pieces of the message checked below.
        host.Engine.Scenes.Catalog.Add("Broken", () => throw new SceneFileException("Broken.scene.json", "Canvas/Header", "LibFunc_AR.ButtonHeader", "reference 'Nowhere' is not an object of this scene"));
        var failures = new List<(string Scene, Exception Error, int Thread)>();
        host.Engine.Scenes.LoadFailed += (scene, error) => failures.Add((scene, error, Environment.CurrentManagedThreadId));

        if (inBackground)
        {
            host.Engine.Scenes.LoadInBackground("Broken");
        }
        else
        {
            host.Engine.Scenes.Load("Broken");
        }

        host.Step();

        var (scene, error, thread) = Assert.Single(failures);
        Assert.Equal(("Broken", Environment.CurrentManagedThreadId), (scene, thread));
        Assert.Equal("Broken.scene.json: object 'Canvas/Header': field 'LibFunc_AR.ButtonHeader': reference 'Nowhere' is not an object of this scene", error.Message);
        Assert.Contains($"Scene 'Broken' could not be loaded: {error.Message}", host.Engine.Log.Texts);
        Assert.Equal("First", host.Engine.ActiveScene.Name);
    }
}
