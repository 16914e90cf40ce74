/*
 * Tests pointer presses, trigger moments, the CharacterController and ray casts in a headless
 * engine. The pointer and trigger tests step the host and read the journal of a ContactProbe,
 * since those moments are delivered during a step, while Move and Raycast give their answer at
 * once. Sizes are chosen so that the expected stop, distance or gap follows from the collider
 * edges. WithCamera gives the pointer tests the main camera that turns a screen point into a ray,
 * and Figure gives the mesh tests a shape with empty space inside its bounds.
 */
using System.Numerics;

namespace TofiAR.Platform.Tests;

/// <summary>Counts the collider moments its object receives.</summary>
internal sealed class ContactProbe : Script
{
    /// <summary>
    /// Moments in the order they came. 2D contacts are noted with the other object's name, 3D ones
    /// with its tag, so a test can tell which side was met.
    /// </summary>
    public List<string> Journal = [];

    protected internal override void OnPointerDown(PointerEvent pointer) => Journal.Add("down");

    protected internal override void OnPointerDrag(PointerEvent pointer) => Journal.Add("drag");

    protected internal override void OnPointerUp(PointerEvent pointer) => Journal.Add("up");

    protected internal override void OnTriggerStay2D(Part other) => Journal.Add($"stay:{other.Object.Name}");

    protected internal override void OnTriggerExit2D(Part other) => Journal.Add($"exit:{other.Object.Name}");

    protected internal override void OnTriggerEnter(Part other) => Journal.Add($"enter:{other.Object.Tag}");
}

public class PhysicsTests
{
    private static HeadlessHost WithCamera(bool orthographic = false)
    {
        var host = new HeadlessHost();
        var cam = host.Engine.CreateObject("Main Camera", Camera.MainCameraTag);
        // Ten units back and looking along +Z, so an object with a smaller Z is met first; a press
        // at (640, 360) hits what lies at the origin.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddPart(new Camera { Orthographic = orthographic });
        return host;
    }

    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", false }, { "sphere", false }, { "mesh", false }, { "box2d", false },
        { "box", true }, { "sphere", true }, { "mesh", true }, { "box2d", true },
    };

    /// <summary>
    /// The mesh is a sphere of radius 0.5, so it can meet the same presses as the others; a name
    /// not listed, here box2d, takes the last arm.
    /// </summary>
    private static Collider AddShape(SceneObject obj, string shape) => shape switch
    {
        "box" => obj.AddPart(new BoxCollider()),
        "sphere" => obj.AddPart(new SphereCollider()),
        "mesh" => obj.AddPart(new MeshCollider { SharedMesh = Primitives.Sphere(0.5f) }),
        _ => obj.AddPart(new BoxCollider2D()),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_pointer_pressed_over_a_collider_reaches_it_and_not_the_one_behind(string shape, bool orthographic)
    {
        var host = WithCamera(orthographic);
        var front = host.Engine.CreateObject("Front");
        front.Transform.Position = new Vector3(0, 0, 0);
        AddShape(front, shape);
        var frontProbe = front.AddPart(new ContactProbe());
        var back = host.Engine.CreateObject("Back");
        back.Transform.Position = new Vector3(0, 0, 3);
        // Four times as large, so it shows round the front object and can be met by the last
        // press.
        back.Transform.LocalScale = new Vector3(4);
        AddShape(back, shape);
        var backProbe = back.AddPart(new ContactProbe());
        host.Step();

        var input = host.Engine.Input;
        input.PressPointer(new Vector2(640, 360));
        host.Step();
        // Moved well off the object: the one pressed keeps the pointer until release, so drag and
        // up still go to it.
        input.MovePointer(new Vector2(900, 100));
        host.Step();
        input.ReleasePointer();
        host.Step();

        Assert.Equal(["down", "drag", "up"], frontProbe.Journal);
        Assert.Empty(backProbe.Journal);

        // Off the front object's edge, the big one behind is what the pointer meets.
        input.PressPointer(new Vector2(640, 400));
        // Press and release both come before the next step, which must still deliver the two of
        // them.
        input.ReleasePointer();
        host.Step();
        Assert.Equal(["down", "up"], backProbe.Journal);
    }

    [Fact]
    public void A_press_on_nothing_reaches_no_one_and_a_disabled_collider_is_passed_through()
    {
        var host = WithCamera();
        var front = host.Engine.CreateObject("Front");
        var frontCollider = front.AddPart(new BoxCollider());
        var frontProbe = front.AddPart(new ContactProbe());
        var back = host.Engine.CreateObject("Back");
        back.Transform.Position = new Vector3(0, 0, 2);
        back.AddPart(new BoxCollider());
        var backProbe = back.AddPart(new ContactProbe());
        host.Step();

        host.Engine.Input.PressPointer(new Vector2(5, 5));
        host.Engine.Input.ReleasePointer();
        host.Step();
        frontCollider.Enabled = false;
        host.Engine.Input.PressPointer(new Vector2(640, 360));
        host.Step();

        Assert.Empty(frontProbe.Journal);
        Assert.Equal(["down"], backProbe.Journal);
    }

    [Fact]
    public void A_piece_lying_on_its_slot_takes_the_press_from_the_slots_trigger()
    {
        var host = WithCamera(orthographic: true);
        var slot = host.Engine.CreateObject("Slot");
        // Slot and piece have the same place and size, so depth cannot decide; the solid collider
        // is preferred to the trigger although the slot was made first.
        slot.AddPart(new BoxCollider2D { IsTrigger = true });
        var slotProbe = slot.AddPart(new ContactProbe());
        var piece = host.Engine.CreateObject("Piece");
        piece.AddPart(new BoxCollider2D());
        var pieceProbe = piece.AddPart(new ContactProbe());
        host.Engine.Input.PressPointer(new Vector2(640, 360));
        host.Step();
        Assert.Equal(["down"], pieceProbe.Journal);
        Assert.Empty(slotProbe.Journal);
    }

    [Fact]
    public void A_piece_over_its_slot_gets_trigger_stay_every_physics_step_and_exit_when_moved_off()
    {
        // Each frame of 0.04 s holds two physics steps of 0.02 s, so three frames give the six
        // stays expected below.
        var host = new HeadlessHost(frameDelta: 0.04);
        host.Engine.Clock.FixedDeltaTime = 0.02;
        var slot = host.Engine.CreateObject("Slot");
        slot.AddPart(new BoxCollider2D { IsTrigger = true });
        var slotProbe = slot.AddPart(new ContactProbe());
        var piece = host.Engine.CreateObject("Piece");
        // Unit boxes 0.6 and 0.3 apart overlap, since both are less than 1; at 1.5 a gap of 0.5
        // opens.
        piece.Transform.Position = new Vector3(0.6f, 0.3f, 0);
        piece.AddPart(new BoxCollider2D());
        piece.AddPart(new Body2D());
        var pieceProbe = piece.AddPart(new ContactProbe());

        host.Step(3);
        Assert.Equal(Enumerable.Repeat("stay:Slot", 6), pieceProbe.Journal);
        Assert.Equal(Enumerable.Repeat("stay:Piece", 6), slotProbe.Journal);

        pieceProbe.Journal.Clear();
        piece.Transform.Position = new Vector3(1.5f, 0, 0);
        host.Step(2);
        // One exit, although the two frames hold four physics steps.
        Assert.Equal(["exit:Slot"], pieceProbe.Journal);
        Assert.Equal("exit:Piece", slotProbe.Journal[^1]);
    }

    /// <summary>
    /// At 45 degrees the slot's corner reaches 0.71 along X and the piece's side 0.5, so they meet
    /// up to a distance of 1.21: 1.15 overlaps and 1.25 does not. Unturned, the limit is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(45f, 0f, true)]
    [InlineData(45f, 1.15f, true)]
    [InlineData(45f, 1.25f, false)]
    [InlineData(0f, 1.01f, false)]
    public void Turned_2d_boxes_overlap_as_their_shapes_do(float degrees, float x, bool overlap)
    {
        var host = new HeadlessHost();
        var slot = host.Engine.CreateObject("Slot");
        slot.AddPart(new BoxCollider2D());
        slot.Transform.LocalRotation = Transform.Euler(0, 0, degrees);
        var piece = host.Engine.CreateObject("Piece");
        piece.AddPart(new BoxCollider2D());
        piece.AddPart(new Body2D());
        piece.Transform.Position = new Vector3(x, 0, 0);
        var probe = piece.AddPart(new ContactProbe());
        host.RunFor(0.1);
        Assert.Equal(overlap, probe.Journal.Count > 0);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_character_on_a_floor_is_grounded_walks_off_the_edge_and_falls(string floorKind)
    {
        var host = new HeadlessHost(frameDelta: 0.02);
        var floor = host.Engine.CreateObject("Floor");
        if (floorKind == "box")
        {
            // Centre -0.5 and height 1 put the top at Y = 0, level with the plane used for the
            // mesh floor; both end at X = 2.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddPart(new BoxCollider { Size = new Vector3(4, 1, 4) });
        }
        else
        {
            floor.AddPart(new MeshCollider { SharedMesh = Primitives.Plane(4, 4, 4) });
        }

        var player = host.Engine.CreateObject("Player", "Player");
        player.Transform.Position = new Vector3(0, 1.5f, 0);
        var cc = player.AddPart(new CharacterController { Center = new Vector3(0, 1, 0) });

        var fall = 0f;
        void Tick(Vector3 walk)
        {
            // On the ground a steady -1 presses the character down so that the next Move meets the
            // floor again; in the air the speed grows by 9.81 * 0.02 each tick. The IsGrounded
            // read here is the one the previous Move left.
            fall = cc.IsGrounded ? -1f : fall - (9.81f * 0.02f);
            cc.Move((walk + new Vector3(0, fall, 0)) * 0.02f);
            host.Step();
        }

        for (var i = 0; i < 60; i++)
        {
            Tick(Vector3.Zero);
        }

        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, player.Transform.Position.Y, 2);

        // Walking along the floor slides over it and stays grounded.
        for (var i = 0; i < 50; i++)
        {
            Tick(new Vector3(2, 0, 0));
        }

        Assert.True(cc.IsGrounded);
        // 50 ticks of 0.02 s at speed 2 bring it to the floor's edge at X = 2, where it is still
        // held; the next 50 carry it off.
        Assert.Equal(2f, player.Transform.Position.X, 1);
        Assert.Equal(0f, player.Transform.Position.Y, 2);

        for (var i = 0; i < 50; i++)
        {
            Tick(new Vector3(2, 0, 0));
        }

        Assert.False(cc.IsGrounded);
        Assert.True(player.Transform.Position.Y < -1f);
    }

    [Fact]
    public void A_character_stops_at_a_wall_and_slides_along_it()
    {
        var host = new HeadlessHost();
        var wall = host.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(2, 0, 0);
        wall.AddPart(new BoxCollider { Size = new Vector3(1, 4, 10) });
        var cc = host.Engine.CreateObject("Player").AddPart(new CharacterController());

        for (var i = 0; i < 40; i++)
        {
            var flags = cc.Move(new Vector3(0.1f, 0, 0.05f));
            if (i == 39)
            {
                Assert.True(flags.HasFlag(CollisionFlags.Sides));
            }
        }

        // The wall's near face is at 2 - 0.5 = 1.5 and the character stops its radius short of it,
        // at 1, though 40 moves asked for 4. Z goes on unhindered: 40 * 0.05 = 2.
        Assert.Equal(1f, cc.Transform.Position.X, 2);
        Assert.Equal(2f, cc.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    public void A_walking_character_steps_up_a_ledge_no_taller_than_its_step_and_stops_at_a_taller_one(float ledge, bool climbs)
    {
        var host = new HeadlessHost(frameDelta: 0.02);
        var floor = host.Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddPart(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var step = host.Engine.CreateObject("Step");
        // Raising the centre by half the ledge rests the step on the floor with its top at Y =
        // ledge. It covers Z from 2 to 4.
        step.Transform.Position = new Vector3(0, ledge / 2, 3);
        step.AddPart(new BoxCollider { Size = new Vector3(4, ledge, 2) });
        var player = host.Engine.CreateObject("Player");
        // StepOffset 0.3 lies between the ledges of 0.28 and 0.45, which decides the cases.
        var cc = player.AddPart(new CharacterController { Center = new Vector3(0, 0.5f, 0), Height = 1f, Radius = 0.25f, StepOffset = 0.3f });

        // The model it carries has a collider of its own for fingers: that is no ground or wall to it.
        var model = host.Engine.CreateObject("Model");
        model.Transform.SetParent(player.Transform);
        model.AddPart(new BoxCollider { Size = new Vector3(0.6f, 1f, 0.5f), Center = new Vector3(0, 0.5f, 0) });

        for (var i = 0; i < 100; i++)
        {
            // 100 moves cover 4 along Z if nothing blocks them, and the small downward part keeps
            // the character on the ground.
            cc.Move(new Vector3(0, -0.4f, 2) * 0.02f);
            host.Step();
        }

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.Equal(ledge, p.Y, 2);
            Assert.True(p.Z > 3f, $"stopped at {p}");
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            Assert.Equal(2 - 0.25f, p.Z, 1);
        }
    }

    [Fact]
    public void Entering_a_3d_trigger_tells_both_sides_once_with_the_others_tag()
    {
        var host = new HeadlessHost();
        var finish = host.Engine.CreateObject("Finish");
        finish.Transform.Position = new Vector3(0, 0, 5);
        finish.AddPart(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        var finishProbe = finish.AddPart(new ContactProbe());
        var player = host.Engine.CreateObject("Player", "Player");
        var cc = player.AddPart(new CharacterController());
        var playerProbe = player.AddPart(new ContactProbe());

        // 60 moves of 0.1 reach Z = 6, and the trigger starts at Z = 4, so the character is inside
        // for some twenty steps and must still report a single enter.
        for (var i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0, 0, 0.1f));
            host.Step();
        }

        Assert.Equal(["enter:Player"], finishProbe.Journal);
        Assert.Equal(["enter:Untagged"], playerProbe.Journal);
        Assert.True(cc.Transform.Position.Z > 5.9f, "a trigger does not stop the character");
    }

    [Fact]
    public void Mesh_colliders_are_hit_by_their_triangles_not_their_bounds()
    {
        var host = new HeadlessHost();
        // With a base radius of 1 and a height of 2 about the origin, the cone reaches only 0.1 to
        // each side at Y = 0.8, so a ray at X = 0.5 misses.
        var cone = host.Engine.CreateObject("Cone").AddPart(new MeshCollider { SharedMesh = Primitives.Cone(1f, 2f, 48) });
        var physics = host.Engine.Service<PhysicsSystem>();

        // Near the apex the bounds are wide but the cone is thin.
        Assert.False(physics.Raycast(new Ray(new Vector3(0.5f, 0.8f, -5), Vector3.UnitZ), out _));
        Assert.True(physics.Raycast(new Ray(new Vector3(0, 0.8f, -5), Vector3.UnitZ), out var hit));
        Assert.Same(cone, hit.Collider);
        Assert.InRange(hit.Distance, 4.8f, 5f);
        Assert.True(hit.Normal.Z < 0);

        // Doubled, the cone reaches about 0.6 at that height and the same ray now hits. No step
        // runs in between, so a ray cast has to use the transform as it stands.
        cone.Transform.LocalScale = new Vector3(2);
        Assert.True(physics.Raycast(new Ray(new Vector3(0.5f, 0.8f, -5), Vector3.UnitZ), out _));
    }

    /// <summary>A figure of one mesh: a body 1 wide and 2 tall with an arm hanging from a shoulder 0.5 to its right.</summary>
    private static Mesh Figure()
    {
        var body = Primitives.Box(new Vector3(1, 2, 0.6f));
        var arm = Primitives.Box(new Vector3(0.3f, 1.2f, 0.3f));
        // Puts the arm at X 1.0 to 1.3 and Y -0.3 to 0.9, which leaves a gap of 0.5 between it and
        // the body's side.
        var armAt = new Vector3(1.15f, 0.3f, 0);
        Vector3[] vertices = [.. body.Vertices, .. arm.Vertices.Select(v => v + armAt)];
        // The arm's indices count from its own first vertex, so they are shifted past the body's.
        int[] indices = [.. body.Indices, .. arm.Indices.Select(i => i + body.Vertices.Length)];
        return new Mesh("Figure", vertices, [.. body.Normals, .. arm.Normals], [.. body.Uvs, .. arm.Uvs], [.. body.Colors, .. arm.Colors], indices);
    }

    [Fact]
    public void A_ray_meets_the_figure_s_arm_but_passes_the_empty_space_between_arm_and_body_inside_its_bounds()
    {
        var host = new HeadlessHost();
        var tofi = host.Engine.CreateObject("Tofi");
        tofi.Transform.Position = new Vector3(2, 0, 0);
        tofi.Transform.LocalScale = new Vector3(1.5f);
        var collider = tofi.AddPart(new MeshCollider { SharedMesh = Figure() });
        var physics = host.Engine.Service<PhysicsSystem>();
        // Takes a point in the figure's own coordinates and applies its scale of 1.5 and its
        // offset of 2 in X, so the rays can be given for the unscaled figure.
        Ray Through(float x, float y) => new(new Vector3(2 + (x * 1.5f), y * 1.5f, -5), Vector3.UnitZ);

        Assert.True(physics.Raycast(Through(1.15f, 0.3f), out var arm));
        Assert.Same(collider, arm.Collider);
        // The arm's front face is 0.15 before its middle, 0.225 when scaled, so the ray travels
        // 4.775.
        Assert.InRange(arm.Distance, 5 - (0.15f * 1.5f) - 0.001f, 5 - (0.15f * 1.5f) + 0.001f);

        // Between the arm and the body, and below the hand: inside the bounds, outside the figure.
        Assert.True(collider.SharedMesh!.BoundsMax.X > 1.2f && collider.SharedMesh.BoundsMin.Y < -0.9f);
        // X 0.75 falls in the gap from 0.5 to 1.0; the second ray passes below the hand, which
        // ends at Y = -0.3.
        Assert.False(physics.Raycast(Through(0.75f, 0.3f), out _));
        Assert.False(physics.Raycast(Through(1.15f, -0.6f), out _));
    }

    [Fact]
    public void A_character_walking_past_a_mesh_collider_is_still_pushed_by_it_near_and_a_far_one_is_passed_over_by_its_bounds()
    {
        var host = new HeadlessHost();
        var figure = host.Engine.CreateObject("Tofi");
        figure.Transform.Position = new Vector3(0, 1, 0);
        figure.Transform.LocalScale = new Vector3(1.5f);
        var collider = figure.AddPart(new MeshCollider { SharedMesh = Figure() });

        // The bounds (about 1.7 by 2 by 0.6, scaled 1.5) lie within reach only near the figure.
        Assert.True(collider.MayReach(new Vector3(0, 1, 0), 0));
        // Scaled, the bounds end at X = 1.3 * 1.5 = 1.95. From X = 4 that is 2.05 away, within
        // 2.5; from X = 9 it is 7.05.
        Assert.True(collider.MayReach(new Vector3(4, 1, 0), 2.5f));
        Assert.False(collider.MayReach(new Vector3(9, 1, 0), 2.5f));

        // A character walking into the figure's side stops at it, as before the quick test.
        var cc = host.Engine.CreateObject("Player").AddPart(new CharacterController { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
        // With its centre 0.8 higher, the capsule spans Y 0.2 to 1.8, inside the body's -0.5 to
        // 2.5, so it meets the flat side.
        cc.Transform.Position = new Vector3(-4, 0.2f, 0);
        for (var i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0.1f, 0, 0));
            host.Step();
        }

        // The body's side is at -0.5 * 1.5 = -0.75 and the radius adds 0.3; without a stop, 60
        // moves would reach X = 2.
        Assert.InRange(cc.Transform.Position.X, -0.75f - 0.3f - 0.05f, -0.75f - 0.3f + 0.05f);
    }
}
