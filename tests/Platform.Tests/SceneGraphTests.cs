/*
 * Exercises the platform's object tree and page tracker: name and tag lookup, parts in children,
 * transforms composed through parents, and found and lost events. Tests that need frames build
 * objects in a HeadlessHost, call Step so that scripts run, then assert on what the step left
 * behind; purely structural tests work on bare SceneObject trees without an engine. The two nested
 * scripts split one frame between them, one acting in Update and the other observing in
 * LateUpdate.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

public class SceneGraphTests
{
    [Fact]
    public void A_destroyed_object_is_still_found_until_the_end_of_its_frame()
    {
        var host = new HeadlessHost();
        var target = host.Engine.CreateObject("Text_Bangun_Tidur");
        // One script destroys in Update and the other looks in LateUpdate, so a single Step covers
        // both moments of the same frame.
        var destroyer = host.Engine.CreateObject("destroyer").AddPart(new DestroyInUpdate());
        var checker = host.Engine.CreateObject("checker").AddPart(new FindInLateUpdate());
        host.Step();
        // True only if the lookup still succeeds after Destroy was called earlier in the frame;
        // the Null check below then shows that the object is gone once Step has returned.
        Assert.True(checker.FoundInLateUpdate);
        Assert.True(target.IsDestroyed);
        Assert.Null(host.Engine.Find("Text_Bangun_Tidur"));
        Assert.True(destroyer.Done);
    }

    private sealed class DestroyInUpdate : Script
    {
        public bool Done;

        protected internal override void Update()
        {
            // The flag limits the destroy to the first Update and also lets the test prove that
            // Update ran at all.
            if (!Done)
            {
                Engine.Find("Text_Bangun_Tidur")?.Destroy();
                Done = true;
            }
        }
    }

    private sealed class FindInLateUpdate : Script
    {
        public bool FoundInLateUpdate;

        /// <summary>
        /// The |= latches the result: one successful lookup is remembered even if later frames find
        /// nothing.
        /// </summary>
        protected internal override void LateUpdate() => FoundInLateUpdate |= Engine.Find("Text_Bangun_Tidur") != null;
    }

    [Fact]
    public void Find_skips_inactive_objects_and_tags_find_every_active_match()
    {
        var host = new HeadlessHost();
        var root = host.Engine.CreateObject("TEXTParent");
        // Both children carry the same tag, so a tag search returning exactly this one shows that
        // activity, not the tag, made the difference.
        var shown = root.AddChild("Text_Sebelum_Makan", "Text_Doa");
        var hidden = root.AddChild("Text_Sesudah_Makan", "Text_Doa");
        root.AddChild("Other");
        hidden.SetActive(false);
        Assert.Same(shown, host.Engine.Find("Text_Sebelum_Makan"));
        Assert.Null(host.Engine.Find("Text_Sesudah_Makan"));
        Assert.Equal([shown], host.Engine.FindAllWithTag("Text_Doa"));
    }

    [Fact]
    public void Parts_in_children_include_inactive_ones_and_child_lookups_follow_order()
    {
        var root = new SceneObject("MODEL_3D");
        var tofi = root.AddChild("Tofi");
        var tofira = root.AddChild("Tofira");
        // Deactivated before the lookups, so the count of 2 and the successful child lookup by
        // name both include an inactive object.
        tofira.SetActive(false);
        tofi.AddPart(new AnimationController());
        tofira.AddPart(new AnimationController());
        Assert.Equal(2, root.GetPartsInChildren<AnimationController>().Count);
        Assert.Same(tofi.Transform, root.Transform.GetChild(0));
        Assert.Same(tofira.Transform, root.Transform.Find("Tofira"));
        Assert.Equal(2, root.Transform.ChildCount);
        // With two children the valid indexes are 0 and 1, which makes 2 the first one out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(2));
    }

    [Fact]
    public void World_position_and_rotation_compose_through_parents()
    {
        var parent = new SceneObject("page");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = Transform.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("model");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about y takes +z to +x; the parent's scale doubles the offset.
        var p = child.Transform.Position;
        // Worked through: (0,0,1) is scaled to (0,0,2), turned to (2,0,0), then moved by the
        // parent's (1,0,0) to give (3,0,0).
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        // Setting a world position has to undo the parent's move, turn and scale: (5,1,0) becomes
        // (4,1,0), then (0,1,4), then a local (0,0.5,2). Reading it back checks that both
        // directions agree.
        child.Transform.Position = new Vector3(5, 1, 0);
        Assert.Equal(new Vector3(5, 1, 0).X, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        // The child has no rotation of its own, so the 90 degrees come from the parent alone.
        Assert.Equal(90f, AngleAboutY(child.Transform.Rotation), 2);
    }

    private static float AngleAboutY(Quaternion q)
    {
        // Turns the +z axis by q and measures its heading in the xz plane: +z gives 0 degrees and
        // +x gives 90.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}

public class TrackerServiceTests
{
    [Fact]
    public void Found_and_lost_reach_listeners_then_wiring_and_the_anchor_follows_the_page_found_last()
    {
        var host = new HeadlessHost();
        var a = host.Engine.CreateObject("page_2").AddPart(new ImageTargetBase());
        var b = host.Engine.CreateObject("page_3").AddPart(new ImageTargetBase());
        var anchor = host.Engine.CreateObject("MODEL_3D").AddPart(new PageAnchor());
        var seen = new List<string>();
        a.RegisterListener(TrackerEventKind.Found, e => seen.Add($"{e.KindName}:{e.CurrentTarget!.Name}"));
        // The wired handler writes to the same list as the listener, so the list also records
        // which of the two was called first.
        a.OnFound.Listen(e => seen.Add("wired"));
        Assert.Equal(2, host.Engine.Tracker.Targets.Count);

        // The pages get different depths, 0.4 and 0.5, before either is found; the anchor's z then
        // tells which page it follows.
        TrackerService.PlaceTarget(a, new System.Numerics.Vector3(0, 0, 0.4f), System.Numerics.Quaternion.Identity);
        TrackerService.PlaceTarget(b, new System.Numerics.Vector3(0.1f, 0, 0.5f), System.Numerics.Quaternion.Identity);
        host.Engine.Tracker.Report(a, TrackerEventKind.Found);
        host.Step();
        Assert.Equal(["findEvent:page_2", "wired"], seen);
        Assert.Equal(0.4f, anchor.Transform.Position.Z, 4);

        TrackerService.Deliver(b, TrackerEventKind.Found);
        host.Step();
        Assert.Equal(0.5f, anchor.Transform.Position.Z, 4);

        // Page a was never reported lost, so it becomes the last found page again when b goes.
        // Both results are read without a Step in between.
        TrackerService.Deliver(b, TrackerEventKind.Lost);
        Assert.Same(a, host.Engine.Tracker.LastFound);
        Assert.False(b.IsTracked);
    }
}
