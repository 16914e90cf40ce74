/*
 * Covers the two halves of making a scene ready before it is shown: the plan, which picks out what
 * the first frames will draw, and the stepper, which spreads that work over frames. The plan tests
 * build real scenes by name. The stepper tests pass in their own steps and a clock that only those
 * steps move forward, so the timing comes out the same on every machine.
 */
using TofiAR.Platform;
using TofiAR.SceneKit;

namespace TofiAR.Desktop.Tests;

public class SceneWarmUpTests
{
    /// <summary>Built as a scene load builds it, not yet active: what its first frames will draw.</summary>
    private static (Scene Scene, WarmUpPlan Plan) Planned(string name)
    {
        var play = new ScenePlay("MainMenu");
        var scene = play.Engine.Scenes.BuildNow(name);
        return (scene, WarmUpPlan.Of(scene));
    }

    [Fact]
    public void The_garden_is_made_ready_for_the_chosen_character_and_what_shows_not_for_what_is_switched_off()
    {
        var (scene, plan) = Planned("Garden");
        // Unlike the plan, this takes in parts that are switched off, so the test can show that
        // Player_TOFIRA has renderers and is left out of the plan because it is off, not because
        // it is absent.
        var all = scene.Roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.Parts).ToList();

        Assert.Contains(plan.Meshes, r => r.Texture == "art/garden/finish_banner.png");
        Assert.Contains(plan.Meshes, r => r is SkinnedRenderer && r.Transform.Path.StartsWith("Player_TOFI/", StringComparison.Ordinal));
        Assert.DoesNotContain(plan.Meshes, r => r.Transform.Path.StartsWith("Player_TOFIRA/", StringComparison.Ordinal));
        Assert.Contains(all.OfType<Renderer>(), r => r.Transform.Path.StartsWith("Player_TOFIRA/", StringComparison.Ordinal));
        Assert.Contains(plan.Effects, e => e.Effect == "Debu_Jalan");
        Assert.All(plan.Meshes.Concat<Part>(plan.Sprites).Concat(plan.Effects).Concat(plan.Canvases), p => Assert.True(p.IsActiveAndEnabled, p.Transform.Path));
        Assert.NotEmpty(plan.Canvases);
        Assert.False(plan.ShowsCameraPicture);
    }

    [Theory]
    [InlineData("MenuBerdoaAR", true)]
    [InlineData("MenuHijaiahAR_Cover", true)]
    [InlineData("MainMenu", false)]
    public void A_scene_with_pages_is_made_ready_for_the_camera_picture_behind_it(string name, bool camera)
    {
        var (_, plan) = Planned(name);
        Assert.Equal(camera, plan.ShowsCameraPicture);
        Assert.NotEmpty(plan.Canvases);
    }

    [Fact]
    public void Each_frame_does_steps_until_its_budget_is_spent_and_the_scene_is_ready_once_they_are_all_done()
    {
        var clock = 0.0;
        var done = new List<string>();
        var told = new List<string>();
        // An iterator runs only as far as it is pulled, so the clock and the done list move one
        // step at a time.
        IEnumerable<string> Steps(Scene scene)
        {
            foreach (var (name, ms) in new[] { ("a", 2.0), ("b", 2.0), ("c", 3.0), ("big", 10.0), ("d", 1.0), ("e", 1.0) })
            {
                clock += ms;
                done.Add(name);
                yield return name;
            }
        }

        var warm = new SceneWarmUp(Steps, () => clock, told.Add);
        var garden = new Scene("Garden");
        Assert.False(warm.Step(garden));
        // Time is checked after each step: 2 + 2 = 4 ms leaves room for another, and c brings it
        // to 7 ms, which ends the frame.
        Assert.Equal(["a", "b", "c"], done);
        Assert.False(warm.Step(garden));
        // A step can't be split, so the 10 ms one overruns and takes this frame alone.
        Assert.Equal(["a", "b", "c", "big"], done);
        Assert.True(warm.Step(garden));
        // A scene that is ready stays ready: no step runs again and the message isn't repeated.
        // Its 19 ms is 7 + 10 + 2.
        Assert.True(warm.Step(garden));
        Assert.Equal(6, done.Count);
        Assert.Equal(["Scene 'Garden' made ready for its first frame: 6 steps over 3 frames, 19 ms"], told);
    }

    [Fact]
    public void Another_scene_starts_afresh_and_the_one_given_up_is_let_go()
    {
        var clock = 0.0;
        var finished = new List<string>();
        IEnumerable<string> Steps(Scene scene)
        {
            try
            {
                for (var i = 0; i < 4; i++)
                {
                    clock += 4;
                    yield return $"{scene.Name} {i}";
                }
            }
            finally
            {
                // Runs when the steps reach their end or when their enumerator is disposed
                // half-way.
                finished.Add(scene.Name);
            }
        }

        var warm = new SceneWarmUp(Steps, () => clock);
        var (first, second) = (new Scene("MenuBerdoaAR"), new Scene("MainMenu"));
        Assert.False(warm.Step(first));
        Assert.False(warm.Step(second));
        // The first scene had done only two of its four steps, so its name is here because
        // changing scene disposed its enumerator.
        Assert.Equal(["MenuBerdoaAR"], finished);
        Assert.False(warm.Step(second));
        // Two 4 ms steps fill a frame, so all four are done after two frames, but the end of the
        // sequence is only seen on this third call.
        Assert.True(warm.Step(second));
        Assert.Equal(["MenuBerdoaAR", "MainMenu"], finished);
    }
}
