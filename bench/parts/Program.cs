/*
 * Measures what one engine frame costs under a fixed, repeatable load. The top-level code
 * registers a controller and an effect, builds the scene, then hooks a callback onto the update
 * phase that drives the animation, walking, ray casts and face morphs. After the warm-up it times
 * whole frames with FrameTiming and prints one "name: value" line per result. The callback shares
 * frame, morphHits and blended with the code around it, and the two counters are not reset between
 * warm-up and timing.
 */
using System.Numerics;
using TofiAR.Bench;
using TofiAR.Platform;

// 200 animated characters of 30 joints, 20 effects of 500 particles and 100 colliders, stepped at 60
// frames a second; two more characters with a face morph changing every frame, blended as the host
// blends it before it draws, and a ray against their mesh colliders.
const int Characters = 200;
const int Joints = 30;
const int Effects = 20;
const int ParticlesEach = 500;
const int Frames = 3_000;
const int Warmup = 600;

var host = new HeadlessHost(new EngineOptions { LoadScenesInline = true });
var engine = host.Engine;
// Parts find the controller and the effect by name, so "Character" and "Sparkle" here must match
// the strings given to the parts below.
engine.Assets.AddController(CharacterController());
engine.Assets.AddEffect(new EffectDefinition
{
    Name = "Sparkle",
    Loop = true,
    Duration = 1,
    MaxParticles = ParticlesEach,
    Rate = ParticlesEach,
    Lifetime = [0.9f, 1f],
    Speed = [1, 3],
    Gravity = [0, -2, 0],
    SizeOverLife = [[0, 1], [1, 0]],
    ColorOverLife = [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]],
});

var camera = engine.CreateObject("Main Camera", Camera.MainCameraTag);
camera.Transform.Position = new Vector3(0, 1, -20);
camera.AddPart(new Camera());

var controllers = new List<AnimationController>();
for (var c = 0; c < Characters; c++)
{
    var character = engine.CreateObject($"Character_{c}");
    // Integer division makes a grid 20 wide and 10 deep: character 45 stands at x 5, z 2.
    character.Transform.Position = new Vector3(c % 20, 0, c / 20);
    var hips = character.AddChild("Hips");
    for (var j = 0; j < Joints; j++)
    {
        // The names Hips and J0 to J29 form the paths the animation curves address, so renaming a
        // joint here means changing CharacterController as well.
        hips.AddChild($"J{j}").AddPart(new Renderer { Mesh = "Capsule" });
    }

    controllers.Add(character.AddPart(new TofiAR.Platform.AnimationController { Controller = "Character" }));
}

var effects = new List<ParticleEffect>();
for (var e = 0; e < Effects; e++)
{
    // Seeds run from 1 to 20, so each effect has its own and gets the same one on every run.
    var fx = engine.CreateObject($"Effect_{e}").AddPart(new ParticleEffect { Effect = "Sparkle", Seed = e + 1 });
    fx.Transform.Position = new Vector3(e, 2, 0);
    fx.Play();
    effects.Add(fx);
}

// 100 colliders: 40 puzzle slots with 10 pieces on bodies, 40 boxes and spheres, a floor, a finish
// trigger, the walking character, and 7 more boxes along its way.
for (var i = 0; i < 40; i++)
{
    var slot = engine.CreateObject($"Slot_{i}");
    slot.Transform.Position = new Vector3(i % 10, i / 10, 0);
    slot.AddPart(new BoxCollider2D { IsTrigger = true });
}

for (var i = 0; i < 10; i++)
{
    var piece = engine.CreateObject($"Piece_{i}");
    // Piece i lies 0.3 across and 0.2 up from slot i in the bottom row.
    piece.Transform.Position = new Vector3(i + 0.3f, 0.2f, 0);
    piece.AddPart(new BoxCollider2D());
    piece.AddPart(new Body2D());
}

for (var i = 0; i < 40; i++)
{
    var solid = engine.CreateObject($"Solid_{i}");
    // Ten to a row, 3 apart: solid 27 gets x = 7 * 3 - 15 = 6 and z = 2 * 3 + 5 = 11. Even ones
    // are boxes and odd ones spheres, 20 of each.
    solid.Transform.Position = new Vector3((i % 10 * 3) - 15, 0.5f, (i / 10 * 3) + 5);
    if (i % 2 == 0)
    {
        solid.AddPart(new BoxCollider());
    }
    else
    {
        solid.AddPart(new SphereCollider());
    }
}

var floor = engine.CreateObject("Floor");
floor.Transform.Position = new Vector3(0, -0.5f, 0);
floor.AddPart(new BoxCollider { Size = new Vector3(200, 1, 200) });
var finish = engine.CreateObject("Finish");
finish.Transform.Position = new Vector3(0, 1, 30);
finish.AddPart(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 2, 4) });
for (var i = 0; i < 7; i++)
{
    engine.CreateObject($"Post_{i}").AddPart(new BoxCollider()).Transform.Position = new Vector3(3, 0.5f, i * 4);
}

// The face: a detailed sphere with a smile and a blink; each frame both weights change and the
// shape is blended into a buffer the size of the mesh, kept from frame to frame.
var face = Primitives.Sphere(0.5f, 48, 32);
// A shape holds one offset per vertex, in vertex order, with zero where nothing moves. Here the
// lower half widens and lifts: a vertex at x 0.4 moves 0.08 outward and 0.05 up.
face.BlendShapes.Add(new BlendShape("Smile", [.. face.Vertices.Select(v => v.Y < 0 ? new Vector3(v.X * 0.2f, 0.05f, 0) : Vector3.Zero)]));
face.BlendShapes.Add(new BlendShape("Blink", [.. face.Vertices.Select(v => v.Y > 0.2f ? new Vector3(0, -0.1f, 0) : Vector3.Zero)]));
var faces = new List<SkinnedRenderer>();
for (var c = 0; c < 2; c++)
{
    var head = engine.CreateObject($"Face_{c}");
    head.Transform.Position = new Vector3(c * 2, 1, 5);
    // Both heads share one mesh, while the weights are set on each renderer.
    faces.Add(head.AddPart(new SkinnedRenderer { SharedMesh = face }));
    head.AddPart(new MeshCollider { SharedMesh = face });
}

// The two faces are blended into this buffer in turn, so after a frame it holds the second one's
// shape.
var blended = new Vector3[face.Vertices.Length];
var morphHits = 0;

var walker = engine.CreateObject("Player", "Player").AddPart(new TofiAR.Platform.CharacterController { Center = new Vector3(0, 1, 0) });
var physics = engine.Service<PhysicsSystem>();

var frame = 0;
engine.Hook(FramePhase.Update, () =>
{
    // Counting before use makes the first frame 1. One character is triggered per frame, so each
    // gets its turn every 200 frames.
    frame++;
    // A few characters cheer each frame; the one-shot clears itself and returns to idle.
    controllers[frame % Characters].SetBool("Cheer", true);
    // Time comes from the frame count and not from a clock, so the walk and the rays take the same
    // course on a slow machine.
    var t = frame / 60f;
    walker.Move(new Vector3(MathF.Sin(t) * 0.05f, -0.05f, MathF.Cos(t * 0.3f) * 0.05f));
    physics.Raycast(new Ray(new Vector3(0, 1, -20), Vector3.Normalize(new Vector3(MathF.Sin(t) * 0.2f, 0, 1))), out _);
    foreach (var f in faces)
    {
        // The weights mirror each other: frame 130 gives 30 and 70. After 100 frames the first
        // drops from 99 to 0, and the second jumps from 1 to 100.
        f.SetBlendShapeWeight(0, frame % 100);
        f.SetBlendShapeWeight(1, 100 - (frame % 100));
        face.Deform(f.BlendShapeWeights, blended);
        // The sideways swing of 0.3 stays inside the sphere's radius of 0.5. A hit counts only
        // when the collider belongs to this face, not to something in front of it.
        if (physics.Raycast(new Ray(f.Transform.Position + new Vector3(MathF.Sin(t) * 0.3f, 0, -3), Vector3.UnitZ), out var hit) && hit.Collider.Object == f.Object)
        {
            morphHits++;
        }
    }
});

// Warming up first keeps one-off costs, such as JIT compilation, out of the timed frames.
host.Step(Warmup);
// Each frame advances by a fixed 1/60 s however long it took, so 3,000 frames simulate 50 s.
var timing = FrameTiming.Measure(Frames, () => engine.Frame(1.0 / 60.0));
// A snapshot after the last timed frame, not an average over the run.
var live = engine.Service<ParticleSystem>().LiveParticles;
Console.WriteLine($"characters: {Characters}");
Console.WriteLine($"joints_per_character: {Joints}");
Console.WriteLine($"effects: {Effects}");
Console.WriteLine($"characters_cheering: {controllers.Count(c => c.CurrentState == "Cheer")}");
// Proof that the animation really moves joints. The path must exist, so Joints cannot go below 6.
Console.WriteLine($"characters_posed: {controllers.Count(c => c.Transform.FindPath("Hips/J5")!.LocalRotation != Quaternion.Identity)}");
Console.WriteLine($"live_particles: {live}");
Console.WriteLine($"colliders: {physics.Count}");
Console.WriteLine($"morph_characters: {faces.Count}");
Console.WriteLine($"morph_vertices: {face.Vertices.Length}");
Console.WriteLine($"morph_ray_hits: {morphHits}");
Console.WriteLine($"frames: {Frames}");
Console.WriteLine($"frame_ms_median: {timing.Median:0.000}");
Console.WriteLine($"frame_ms_p95: {timing.Percentile(95):0.000}");
Console.WriteLine($"frame_ms_mean: {timing.Mean:0.000}");
Console.WriteLine($"bytes_allocated_per_frame: {timing.BytesPerFrame:0.0}");
Console.WriteLine($"gen0_collections: {timing.Gen0Collections}");

// Builds a two-state machine: Idle loops until the Cheer parameter is set, and Cheer plays once
// and returns at its end. Clearing the parameter on entry matters, because if it stayed true the
// return to Idle would meet the condition for cheering again.
static ControllerDefinition CharacterController()
{
    var idle = new List<AnimationCurve>();
    var cheer = new List<AnimationCurve>();
    for (var j = 0; j < Joints; j++)
    {
        // The first and last keys are equal, so the loop closes without a jump. The second key
        // uses j, which gives each joint a curve of its own.
        idle.Add(new AnimationCurve
        {
            Path = $"Hips/J{j}",
            Channel = AnimatedChannel.Rotation,
            Interpolation = Interpolation.Smooth,
            Keys = [Key(0, 0, 0, 0), Key(0.5f, 10, j, 0), Key(1f, 0, 0, 5), Key(2f, 0, 0, 0)],
        });
        cheer.Add(new AnimationCurve
        {
            Path = $"Hips/J{j}",
            Channel = AnimatedChannel.Rotation,
            Keys = [Key(0, 0, 0, 0), Key(0.3f, 40, 0, 0), Key(0.6f, 0, 0, 0)],
        });
    }

    idle.Add(new AnimationCurve { Path = "Hips", Channel = AnimatedChannel.Position, Keys = [Key(0, 0, 1, 0), Key(1, 0, 1.05f, 0), Key(2, 0, 1, 0)] });
    return new ControllerDefinition
    {
        Name = "Character",
        DefaultState = "Idle",
        Parameters = ["Cheer"],
        States =
        [
            new StateDefinition { Name = "Idle", Clip = "Idle" },
            new StateDefinition { Name = "Cheer", Clip = "Cheer", ClearOnEnter = ["Cheer"] },
        ],
        Transitions =
        [
            new TransitionDefinition { From = "Idle", To = "Cheer", When = new() { ["Cheer"] = true } },
            new TransitionDefinition { From = "Cheer", To = "Idle", AtEnd = true },
        ],
        Clips =
        [
            new AnimationClip { Name = "Idle", Loop = true, Curves = idle },
            new AnimationClip { Name = "Cheer", Curves = cheer },
        ],
    };

    static Keyframe Key(float t, float x, float y, float z) => new() { T = t, V = [x, y, z] };
}
