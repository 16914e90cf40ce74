using System.Numerics;
using TofiAR.App.Activities.Touch;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The lesson's characters in the child's hands once their page has played, in the real letter scene.</summary>
public class HandsOnSceneTests
{
    private static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private static void Drag(ScenePlay play, Vector2 from, Vector2 to, int fingers = 1)
    {
        var input = play.Engine.Input;
        for (var f = 0; f < fingers; f++)
        {
            input.SetTouch(f, from, Vector2.Zero, TouchPhase.Began);
        }

        play.Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            input.SetTouch(0, Vector2.Lerp(from, to, i / 5f), Vector2.Zero, TouchPhase.Moved);
            play.Host.Step();
        }

        for (var f = 0; f < fingers; f++)
        {
            input.SetTouch(f, f == 0 ? to : from, Vector2.Zero, TouchPhase.Ended);
        }

        play.Host.Step();
    }

    /// <summary>Two fingers down at a point; the first goes out 60 pixels and then round the second by the angle, 10° a frame.</summary>
    private static void Twist(ScenePlay play, Vector2 at, float degrees)
    {
        var input = play.Engine.Input;
        input.SetTouch(0, at, Vector2.Zero, TouchPhase.Began);
        input.SetTouch(1, at, Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        var last = at;
        for (var a = 0f; a <= degrees + 0.01f; a += 10f)
        {
            var r = a * MathF.PI / 180f;
            var now = at + (60 * new Vector2(MathF.Cos(r), MathF.Sin(r)));
            input.SetTouch(0, now, now - last, TouchPhase.Moved);
            input.SetTouch(1, at, Vector2.Zero, TouchPhase.Stationary);
            last = now;
            play.Host.Step();
        }

        input.SetTouch(0, last, Vector2.Zero, TouchPhase.Ended);
        input.SetTouch(1, at, Vector2.Zero, TouchPhase.Ended);
        play.Host.Step();
    }

    [Fact]
    public void After_its_page_has_played_a_drag_begun_on_Tofi_moves_only_him_and_a_page_found_again_has_him_back_on_his_spot()
    {
        var play = new ScenePlay("MenuHijaiahAR");
        var tofi = play.Get("page_7/Model3D/Tofi");
        var tofira = play.Get("page_7/Model3D/Tofira");
        var camera = Camera.Main(play.Engine)!;
        var spot = tofi.Transform.LocalPosition;
        Assert.NotNull(tofi.GetPart<HandsOnCharacter>());

        // While the page still plays, a drag on him does nothing.
        play.Found("page_7");
        play.RunFor(1.0);
        var at = ScreenOf(camera, tofi.Transform.Position + (tofi.Transform.Up * 0.05f));
        Drag(play, at, at + new Vector2(150, 0));
        Assert.Equal(spot, tofi.Transform.LocalPosition);

        play.RunFor(12);
        Assert.Equal("Idle", tofi.GetPart<AnimationController>()!.CurrentState);
        at = ScreenOf(camera, tofi.Transform.Position + (tofi.Transform.Up * 0.05f));
        var tofiraBefore = tofira.Transform.Position;
        Drag(play, at, at + new Vector2(150, 0));
        var moved = ScreenOf(camera, tofi.Transform.Position + (tofi.Transform.Up * 0.05f));
        Assert.Equal(at.X + 150, moved.X, 1f);
        Assert.Equal(tofiraBefore, tofira.Transform.Position);

        // Shift + drag: the second finger stays where the drag began and the first goes a quarter
        // round it, anticlockwise on screen; he turns a quarter about his own vertical.
        var facing = tofi.Transform.Forward;
        Twist(play, moved, 90);
        Assert.Equal(0f, Vector3.Dot(facing, tofi.Transform.Forward), 2);
        Assert.Contains("Tofi was handled: turned 90°, sized 1.00×, moved 0.000", play.Engine.Log.Texts);

        // A quick two-finger gesture is no tap, though the finger that stayed still was lifted soon.
        Assert.DoesNotContain("Tofi plays Stretch for a tap", play.Engine.Log.Texts);

        // Ctrl + drag: the emulated second finger stays where the drag began; the spread grows, so he does.
        // Turned side-on he is narrower: the drag begins on his tummy.
        var size = tofi.Transform.LocalScale.X;
        var tummy = ScreenOf(camera, tofi.Transform.FindPath("Root/Hips/Spine")!.Position);
        Drag(play, tummy, tummy + new Vector2(0, 60), fingers: 2);
        Assert.True(tofi.Transform.LocalScale.X > size * 1.5f, $"{tofi.Transform.LocalScale.X} after {size}");
        Assert.Contains(play.Engine.Log.Texts, t => t.StartsWith(FormattableString.Invariant($"Tofi was handled: turned 0°, sized {tofi.Transform.LocalScale.X / size:0.00}×"), StringComparison.Ordinal));

        // A tap on him: he stretches and waves, and is back in his rest for the next gesture.
        at = ScreenOf(camera, tofi.Transform.Position + (tofi.Transform.Up * 0.05f));
        play.Engine.Input.SetTouch(0, at, Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        play.Engine.Input.SetTouch(0, at, Vector2.Zero, TouchPhase.Ended);
        play.Host.Step();
        play.Host.Step();
        Assert.Equal("Stretch", tofi.GetPart<AnimationController>()!.CurrentState);
        Assert.Contains("Tofi plays Stretch for a tap", play.Engine.Log.Texts);
        Assert.DoesNotContain("Tofira plays Stretch for a tap", play.Engine.Log.Texts);

        play.Lost("page_7");
        play.Host.Step();
        play.Host.Step();
        Assert.Equal(spot, tofi.Transform.LocalPosition);
        Assert.Equal(size, tofi.Transform.LocalScale.X, 0.0001f);
    }

    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A click quicker than a frame, as a mouse gives: the press and the release reach the same frame.</summary>
    private static void Tap(ScenePlay play, Vector2 at)
    {
        play.Engine.Input.PressPointer(at);
        play.Engine.Input.ReleasePointer();
        play.Host.Step();
        play.Host.Step();
    }

    [Theory]
    [InlineData("MenuHijaiahAR", "page_7", "page_7/Model3D/Tofi", 12)]
    [InlineData("MenuBerdoaAR", "page_2", "MODEL_3D/Tofi", 12)]
    public void A_tap_on_a_character_s_shape_makes_him_wave_and_giggle_and_a_tap_beside_him_inside_his_box_does_nothing(string scene, string page, string path, double played)
    {
        var play = new ScenePlay(scene);
        var tofi = play.Get(path);
        var camera = Camera.Main(play.Engine)!;
        if (play.Engine.Find("Panel_Pertanyaan") != null)
        {
            // The prayer question covers the view until the child closes it, and takes the taps meanwhile.
            play.Press("Canvas_UI/Panel_Pertanyaan/Kotak_Pertanyaan/Button_Tutup");
            play.RunFor(1);
        }

        play.Found(page);
        play.RunFor(played);
        Assert.Equal("Idle", tofi.GetPart<AnimationController>()!.CurrentState);

        // Every piece of the model answers for itself, in its own shape; no box stands around him.
        var pieces = tofi.GetPartsInChildren<Renderer>().Count(r => r.Mesh.Length > 0);
        Assert.Equal(pieces, tofi.GetPartsInChildren<MeshCollider>().Count);
        Assert.DoesNotContain(tofi.GetPartsInChildren<Collider>(), c => c is not MeshCollider);

        // Beside his head at the top corner of where a box round him would stand: nothing there.
        var beside = ScreenOf(camera, Vector3.Transform(new Vector3(0.28f, 0.97f, 0), tofi.Transform.LocalToWorld));
        var physics = play.Engine.Service<PhysicsSystem>();
        Assert.False(physics.Raycast(camera.ScreenPointToRay(beside), out var miss) && IsUnder(miss.Collider.Transform, tofi.Transform), $"{miss.Collider?.Object.Name}");
        var mark = play.TraceMark();
        Tap(play, beside);
        Assert.DoesNotContain("Tofi plays Stretch for a tap", play.Engine.Log.Texts);

        // On his tummy: he stretches and waves, and giggles.
        var tummy = tofi.Transform.FindPath("Root/Hips/Spine") ?? throw new InvalidOperationException("no spine");
        Tap(play, ScreenOf(camera, tummy.Position));
        Assert.Equal("Stretch", tofi.GetPart<AnimationController>()!.CurrentState);
        Assert.Contains("Tofi plays Stretch for a tap", play.Engine.Log.Texts);
        Assert.Contains(play.TraceSince(mark), e => e.Kind == TraceKind.Sound && e.Name == "Giggle_SFX");
        Assert.True(tofi.GetPart<AudioSource>()!.IsPlaying);
    }
}
