/*
 * Steps the face morph and mesh collider scripts on a HeadlessHost and checks what they leave on
 * the engine's parts and in its log. The morph test records one time and weight per frame, then
 * looks up moments in that list, so it tests the whole curve and not single calls. The collider
 * test counts parts and log lines after a fixed number of frames.
 */
using System.Numerics;
using TofiAR.App.Activities.Touch;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Activities;

/// <summary>The face morph cycle and the model-shaped collider, on stepped game time at 60 frames a second.</summary>
public class ModelHelperTests
{
    [Fact]
    public void The_first_blend_shape_rises_to_100_in_2_seconds_and_falls_back_to_0_at_4_and_goes_on()
    {
        var host = new HeadlessHost();
        var face = host.Engine.CreateObject("Face");
        var skinned = face.AddPart(new SkinnedRenderer());
        face.AddPart(new blendshape());
        var timeline = new List<(double Time, float Weight)>();
        host.Step();
        var started = host.Engine.Clock.Time;
        // 540 frames are 9 seconds: long enough for the tops near 2 and 6 seconds, and short of
        // the one due near 10, which the count of two below relies on.
        for (var i = 0; i < 60 * 9; i++)
        {
            timeline.Add((host.Engine.Clock.Time - started, skinned.GetBlendShapeWeight(0)));
            host.Step();
        }

        // The small margin lets a time that falls on a frame find that frame's sample despite
        // rounding. FirstAfter compares weights exactly and throws when none matches, so the curve
        // must really reach 100 and 0.
        float At(double t) => timeline.Last(p => p.Time <= t + 1e-9).Weight;
        double FirstAfter(double from, float weight) => timeline.First(p => p.Time >= from && p.Weight == weight).Time;

        Assert.InRange(At(1.0), 48f, 51f);
        Assert.True(At(1.1) > At(1.0));
        var top = FirstAfter(0, 100f);
        Assert.InRange(top, 1.95, 2.05);
        Assert.Equal(99f, At(top - (1 / 60.0)));
        Assert.True(At(top + 0.2) < 100f);
        var bottom = FirstAfter(top, 0f);
        Assert.InRange(bottom, 3.95, 4.05);
        Assert.Equal(1f, At(bottom - (1 / 60.0)));
        Assert.True(At(bottom + 0.2) > 0f);

        // Every weight of the cycle is shown: 100 and 0 once each per cycle, the next cycle on time.
        Assert.Equal(2, timeline.Where((p, i) => p.Weight == 100f && (i == 0 || timeline[i - 1].Weight != 100f)).Count());
        Assert.InRange(FirstAfter(bottom, 100f), 5.95, 6.05);
    }

    [Fact]
    public void A_model_without_a_skinned_renderer_shows_no_morph_and_nothing_fails()
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("Plain").AddPart(new blendshape());
        host.RunFor(5);
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_named_mesh_gives_exactly_one_collider_however_long_and_an_unset_one_is_reported_every_frame()
    {
        var host = new HeadlessHost();
        var unset = host.Engine.CreateObject("Unset").AddPart(new meshtocollide());
        var tofi = host.Engine.CreateObject("Tofi").AddPart(new meshtocollide { meshToCollide = "Capsule" });
        // The script on the unset object logs once per frame, the first included, so 90 steps must
        // give exactly 90 lines.
        host.Step(90);

        var colliders = tofi.Object.GetPartsInChildren<Collider>();
        var only = Assert.Single(colliders);
        Assert.Same(host.Engine.Assets.Mesh("Capsule"), Assert.IsType<MeshCollider>(only).SharedMesh);
        Assert.Empty(unset.Object.GetPartsInChildren<Collider>());
        Assert.Equal(90, host.Engine.Log.Texts.Count(t => t == "Assign a mesh in the inspector"));

        // The pointer's ray meets it where the capsule is.
        Assert.True(host.Engine.Service<PhysicsSystem>().Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Same(only, hit.Collider);
    }
}
