/*
 * Loads the CharacterViewer scene into a headless host and drives it with simulated time and key
 * presses. Each test builds its own host, adds the scene's roots to the engine, then runs the
 * clock before reading animation states or blend shape weights. Nothing can be looked up in the
 * engine until the roots are added.
 */
using TofiAR.App;
using TofiAR.App.Activities;
using TofiAR.Platform;

namespace TofiAR.Characters.Tests;

public class CharacterViewerTests
{
    private static string SceneFile() => Path.Combine(Repository.Content.Scenes, "CharacterViewer.scene.json");

    [Fact]
    public void The_viewer_brings_in_all_three_models_and_steps_through_their_parameters()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true, Assets = Stage.Library() });
        var scene = Platform.SceneFile.Load(SceneFile(), "CharacterViewer", -1, AppParts.Register(PartTypes.WithPlatform()), Stage.ContentFolder);
        // Loops over a copy, so the loop holds even if adding a root changes the scene's own list.
        foreach (var root in scene.Roots.ToList())
        {
            host.Engine.AddRoot(root);
        }

        var viewer = host.Engine.FindParts<CharacterViewer>().Single();
        var tofi = host.Engine.Find("Tofi")!.GetPart<AnimationController>()!;
        var tofira = host.Engine.Find("Tofira")!.GetPart<AnimationController>()!;
        var shalat = host.Engine.Find("Tofi_Shalat")!.GetPart<AnimationController>()!;
        Assert.Equal("Tofi", host.Engine.Find("MODEL_3D")!.Transform.GetChild(0).Object.Name);

        // Runs just past one interval, so the viewer has stepped once by itself, from index 0 to
        // 1.
        host.RunFor(viewer.SecondsEach + 0.1);
        Assert.Equal(1, viewer.Index);
        Assert.Equal("Berhasil_1", tofi.CurrentState);
        Assert.Equal("Berhasil_1", tofira.CurrentState);
        // The same index selects a different state here, as this model steps through its own list.
        Assert.Equal("Berdiri_ke_BerdiriTegak", shalat.CurrentState);

        // The key is held for one step and released for the next, so it counts as a single press.
        // Two steps are far shorter than an interval, so the move to index 2 comes from the key
        // and not the timer.
        host.Engine.Input.PressKey(Key.Right);
        host.Step();
        host.Engine.Input.ReleaseKey(Key.Right);
        host.Step();
        Assert.Equal(2, viewer.Index);
        Assert.Equal("Alhamdulillah_1", tofi.CurrentState);
        Assert.Equal("BerdiriTegak_ke_Takbir", shalat.CurrentState);
        // Checked last so that it covers loading, the timed step and the key press.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void In_the_viewer_tofi_and_tofira_blink_slowly_through_their_faces_first_blend_shape()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true, Assets = Stage.Library() });
        var scene = Platform.SceneFile.Load(SceneFile(), "CharacterViewer", -1, AppParts.Register(PartTypes.WithPlatform()), Stage.ContentFolder);
        foreach (var root in scene.Roots.ToList())
        {
            host.Engine.AddRoot(root);
        }

        SkinnedRenderer Face(string model) => host.Engine.Find(model)!.Transform.FindPath("Root/Hips/Spine/Chest/Neck/Head/Wajah")!.Object.GetPart<SkinnedRenderer>()!;
        host.RunFor(1.0);
        // About half closed after one second and over 90 after two: a blink that snapped shut
        // would fail the first range.
        Assert.All(new[] { Face("Tofi"), Face("Tofira") }, f => Assert.InRange(f.GetBlendShapeWeight(0), 40f, 60f));
        host.RunFor(1.0);
        Assert.All(new[] { Face("Tofi"), Face("Tofira") }, f => Assert.True(f.GetBlendShapeWeight(0) > 90f));
        // The praying model's face is left still, and no smile is set.
        Assert.Equal(0f, Face("Tofi_Shalat").GetBlendShapeWeight(0));
        Assert.Equal(0f, Face("Tofi").GetBlendShapeWeight(1));
    }
}
