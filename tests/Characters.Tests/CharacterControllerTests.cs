/*
 * Runs the generated animation controllers in a headless host and checks what the lessons rely on:
 * the parameter and state names, the timing of one-shots and loops, the scale of the model root,
 * and the effect definitions. Most tests build a stage, let it run until the entry animation is
 * over, set a parameter, step the host and then read the current state or a joint. Parameters take
 * effect only when the host steps, so each check of a new state follows a step. The last test runs
 * the generator itself twice and compares the files.
 */
using System.Numerics;
using TofiAR.Platform;
using TofiAR.Tools.CharGen;
using Chars = TofiAR.Tools.CharGen.Characters;

namespace TofiAR.Characters.Tests;

public class CharacterControllerTests
{
    /// <summary>
    /// Each row is a controller, the parameters it must declare and the states it must have. The
    /// names are written out by hand where they can be, so renaming one in the generator fails
    /// here.
    /// </summary>
    public static TheoryData<string, string[], string[]> Names => new()
    {
        {
            "tofi",
            [.. Chars.TofiOneShots, "anim_Jalan", "anim_Stretch", "anim_Berhasil"],
            ["Idle", "Muncul", "Jalan", "Stretch", "Berhasil_Tahan", "Berhasil_1", "Alhamdulillah_1", "Alhamdulillah_2", "Alhamdulillah_3", "Salah_1", "Salah_2", "Salah_3", "Cover"]
        },
        {
            "tofira",
            [.. Chars.TofiraOneShots, "anim_Jalan", "anim_Stretch", "anim_Berhasil"],
            ["Idle", "Muncul", "Jalan", "Stretch", "Berhasil_Tahan", "Berhasil_1", "Berhasil_2", "Berhasil_3", "Salah_1", "Salah_2", "Salah_3", "Cover"]
        },
        { "tofi_shalat", Shalat.Parameters, [.. Shalat.Holds.Select(h => h.State), "Awal", "Cover", "Tartib"] },
        { "model_rise", [], ["Show_Model3D", "Show_Model3D_Small"] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_parameter_and_state_the_lessons_use_is_there(string controller, string[] parameters, string[] states)
    {
        var definition = Stage.Library().Controller(controller);

        Assert.NotNull(definition);
        // The lookup lets the definition resolve clip names among its own clips, so a state that
        // names a missing clip can be reported.
        Assert.Empty(definition.Problems(name => definition.Clips.Find(c => c.Name == name)));
        Assert.All(parameters, p => Assert.Contains(p, definition.Parameters));
        Assert.All(states, s => Assert.NotNull(definition.FindState(s)));
    }

    [Theory]
    [InlineData("Tofi.object.json")]
    [InlineData("Tofira.object.json")]
    [InlineData("Tofi_Shalat.object.json")]
    public void Every_state_of_a_character_moves_only_objects_it_has(string fragment)
    {
        var stage = Stage.With(fragment, "Model");

        // Each state plays for 0.3 seconds, enough for its tracks to be applied to the model; the
        // log is read once, after all of them.
        foreach (var state in stage.Anim.Definition!.States)
        {
            stage.Anim.Play(state.Name);
            stage.Host.RunFor(0.3);
        }

        Assert.Empty(stage.Warnings());
        Assert.InRange(Rig.Joints.Count, 28, 31);
    }

    /// <summary>
    /// Pairs parameters with states by index, so the state lists must keep the order of the
    /// generator's one-shot lists. For Tofi, index 0 expects Berhasil_1 and index 8 expects
    /// Stretch; reordering either side alone gives wrong pairs.
    /// </summary>
    public static TheoryData<string, string, string> OneShots()
    {
        var data = new TheoryData<string, string, string>();
        string[] tofiStates = ["Berhasil_1", "Alhamdulillah_1", "Alhamdulillah_2", "Alhamdulillah_3", "Salah_1", "Salah_2", "Salah_3", "Cover", "Stretch"];
        string[] tofiraStates = ["Berhasil_1", "Berhasil_2", "Berhasil_3", "Salah_1", "Salah_2", "Salah_3", "Cover", "Stretch"];
        for (var i = 0; i < tofiStates.Length; i++)
        {
            data.Add("Tofi", Chars.TofiOneShots[i], tofiStates[i]);
        }

        for (var i = 0; i < tofiraStates.Length; i++)
        {
            data.Add("Tofira", Chars.TofiraOneShots[i], tofiraStates[i]);
        }

        // A second parameter that leads to the same Stretch state.
        data.Add("Tofi", "anim_Stretch", "Stretch");
        return data;
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_clears_itself_plays_once_returns_to_idle_and_plays_again(string who, string parameter, string state)
    {
        var stage = who == "Tofi" ? Stage.Tofi() : Stage.Tofira();
        // One second is enough for the entry animation to end; the test needs to begin from Idle.
        stage.Host.RunFor(1.0);
        Assert.Equal("Idle", stage.Anim.CurrentState);

        // The second round shows that the first left nothing behind that blocks a replay.
        for (var round = 0; round < 2; round++)
        {
            stage.Anim.SetBool(parameter, true);
            stage.Host.Step();
            Assert.Equal(state, stage.Anim.CurrentState);
            // The parameter must be false again after the very step that started the state, or the
            // state would start over on returning to Idle.
            Assert.False(stage.Anim.GetBool(parameter));

            var start = stage.Host.Time;
            Assert.True(stage.Host.RunUntil(() => stage.Anim.CurrentState == "Idle", 6.0), $"{state} did not end");
            // The limit of 6 seconds above only stops a state that hangs; the accepted length is
            // 1.5 to 4.5 seconds.
            Assert.InRange(stage.Host.Time - start, 1.5, 4.5);
        }
    }

    [Fact]
    public void A_lesson_parameter_set_as_the_model_rises_plays_at_once()
    {
        // The quiz sets its parameter one frame after the rebind, while the model still hops out of the page.
        var stage = Stage.Tofira();
        stage.Host.RunFor(2);
        stage.Anim.Rebind();
        stage.Host.Step();
        Assert.Equal("Muncul", stage.Anim.CurrentState);

        // No wait for Idle here: the parameter has to cut the entry animation short within one
        // step.
        stage.Anim.SetBool("anim_tofira_salah_2", true);
        stage.Host.Step();

        Assert.Equal("Salah_2", stage.Anim.CurrentState);
    }

    [Fact]
    public void Walking_loops_while_the_parameter_holds_and_stops_with_it()
    {
        var stage = Stage.Tofi();
        stage.Host.RunFor(1);
        stage.Anim.SetBool("anim_Jalan", true);
        stage.Host.RunFor(3);
        Assert.Equal("Jalan", stage.Anim.CurrentState);
        var stride = stage.Joint("Leg_L").LocalRotation;
        // Compares two moments of the walk to show the leg still swings after 3 seconds. The gap
        // must not be a whole number of strides, or both poses would be equal.
        stage.Host.RunFor(0.36);
        Assert.NotEqual(stride, stage.Joint("Leg_L").LocalRotation);

        stage.Anim.SetBool("anim_Jalan", false);
        stage.Host.Step();
        Assert.Equal("Idle", stage.Anim.CurrentState);
    }

    [Fact]
    public void The_garden_stretch_plays_from_a_half_second_pulse_and_the_finish_cheer_holds()
    {
        var stage = Stage.Tofira();
        stage.Host.RunFor(1);
        stage.Anim.SetBool("anim_Stretch", true);
        // The pulse ends well before the stretch does. Clearing the parameter must not cut the
        // state off.
        stage.Host.RunFor(0.5);
        stage.Anim.SetBool("anim_Stretch", false);
        Assert.Equal("Stretch", stage.Anim.CurrentState);
        Assert.True(stage.Host.RunUntil(() => stage.Anim.CurrentState == "Idle", 5));

        // The walk parameter stays true while the cheer is set, so the cheer has to win over
        // walking and still hold after 10 seconds, unlike the one-shots.
        stage.Anim.SetBool("anim_Jalan", true);
        stage.Host.RunFor(1);
        stage.Anim.SetBool("anim_Berhasil", true);
        stage.Host.RunFor(10);

        Assert.Equal("Berhasil_Tahan", stage.Anim.CurrentState);
    }

    [Fact]
    public void The_idle_breathes_and_blinks()
    {
        var stage = Stage.Tofi();
        stage.Host.RunFor(1);
        var eyes = new List<float>();
        var chest = new List<Quaternion>();
        // Samples each step, because a blink is short and could fall between wider samples.
        for (var i = 0; i < 240; i++)
        {
            stage.Host.Step();
            eyes.Add(stage.Joint("Eye_L").LocalScale.Y);
            chest.Add(stage.Joint("Chest").LocalRotation);
        }

        Assert.Equal("Idle", stage.Anim.CurrentState);
        Assert.True(eyes.Min() < 0.3f, $"the eyes never shut (smallest {eyes.Min()})");
        // Fully open is a scale of 1, compared to two decimals, so a blink may only shrink the
        // eye.
        Assert.Equal(1f, eyes.Max(), 2);
        Assert.True(chest.Distinct().Count() > 30, "the chest does not move");
    }

    [Theory]
    [InlineData("Show_Model3D", 1.0f)]
    [InlineData("Show_Model3D_Small", 0.6f)]
    public void A_model_root_waits_unseen_then_rises_with_a_springy_scale(string state, float size)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, Assets = Stage.Library() });
        var root = host.Engine.CreateObject("MODEL_3D");
        var anim = root.AddPart(new AnimationController { Controller = ModelRoot.Name });
        // Before any state is played the root must already be close to flat, or the model would
        // flash up at full size.
        host.Step();
        Assert.True(root.Transform.LocalScale.Y < 0.01f);

        anim.Rebind();
        anim.Play(state);
        var tallest = 0f;
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            tallest = MathF.Max(tallest, root.Transform.LocalScale.Y);
            widest = MathF.Max(widest, root.Transform.LocalScale.X);
        }

        // The peaks scale with the final size. For the small model at 0.6, the height must pass
        // 0.69 and the width 0.648 before both settle at 0.6 within the 60 steps.
        Assert.True(tallest > size * 1.15f, "no stretch on the way up");
        Assert.True(widest > size * 1.08f, "no squash on landing");
        Assert.Equal(size, root.Transform.LocalScale.X, 3);
        Assert.Equal(size, root.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void Every_effect_the_scenes_name_is_a_sound_definition()
    {
        var library = Stage.Library();
        foreach (var name in new[] { "Particle_System_DOT", "Particle_System_TWINKLE", "Confetti_VFX_3D", "Confetti_VFX", "Pop_VFX", "Debu_Jalan" })
        {
            var effect = library.Effect(name);
            Assert.NotNull(effect);
            Assert.Empty(effect.Problems());
        }

        // These properties shape how an effect looks but would not show up as problems, so they
        // are checked one by one.
        Assert.True(library.Effect("Particle_System_TWINKLE")!.Additive);
        Assert.True(library.Effect("Particle_System_DOT")!.Loop);
        Assert.True(library.Effect("Confetti_VFX_3D")!.Bursts.Sum(b => b.Count) >= 100);
        Assert.True(library.Effect("Confetti_VFX_3D")!.Colors.Count >= 4);
    }

    [Fact]
    public void Generating_twice_writes_the_same_bytes()
    {
        // The process id keeps two test runs on one machine out of each other's folders.
        var a = Path.Combine(Path.GetTempPath(), $"chars-a-{Environment.ProcessId}");
        var b = Path.Combine(Path.GetTempPath(), $"chars-b-{Environment.ProcessId}");
        var first = Generator.Write(a);
        var second = Generator.Write(b);

        // Equal name lists also mean equal counts, so the loop can index both lists by the first
        // one's length.
        Assert.Equal(first.Select(Path.GetFileName), second.Select(Path.GetFileName));
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(File.ReadAllBytes(first[i]), File.ReadAllBytes(second[i]));
        }
    }
}
