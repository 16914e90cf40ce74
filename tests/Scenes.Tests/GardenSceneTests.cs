/*
 * Plays the garden walk in two settings: the full-size Garden scene, and its miniature in the
 * hijaiyah scan-marker scene, where lowering the garden page starts the game and raising it
 * returns to the AR view. OpenGarden or LowerTheGardenPage stores the chosen character and brings
 * the scene up, and Hold then feeds the stick frame by frame. The results are read from
 * transforms, animator parameters, the engine's trace and its log. Time moves only when the host
 * is stepped, so the expected times and distances can be given as numbers.
 */
using System.Numerics;
using TofiAR.App.Activities.Garden;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class GardenSceneTests
{
    /// <summary>
    /// World units per second at a full push in the full-size garden. The expected distances are
    /// this value times the length of the push.
    /// </summary>
    private const float Speed = 2.6f;

    /// <summary>The garden opened with this character saved, as the choice buttons leave it.</summary>
    private static ScenePlay OpenGarden(string? character = "TOFI")
    {
        // The garden is started once just to have an engine with settings. The character is then
        // stored and the scene loaded again, because the choice is read while the scene starts.
        var play = new ScenePlay("Garden");
        if (character != null)
        {
            play.Engine.Settings.SetText("Character", character);
            play.Engine.Scenes.Load("Garden");
            play.Host.Step(2);
        }

        return play;
    }

    /// <summary>Holds the arrow keys' direction for a while, as the host feeds it every frame.</summary>
    private static void Hold(ScenePlay play, Vector2 stick, double seconds, Func<bool>? until = null)
    {
        // The small tolerance keeps rounding in the summed frame times from adding one more step.
        // The until condition is asked before each step, so if it already holds no step is made.
        var end = play.Host.Time + seconds;
        while (play.Host.Time < end - 1e-9 && !(until?.Invoke() ?? false))
        {
            // The axes are set again before every step. Once this loop ends nobody feeds them,
            // which is how the tests let go of the stick.
            play.Engine.Input.SetAxis(Input.HorizontalAxis, stick.X);
            play.Engine.Input.SetAxis(Input.VerticalAxis, stick.Y);
            play.Host.Step();
        }
    }

    /// <summary>
    /// Takes Tofira whenever Tofi is inactive, without checking that she is active herself.
    /// </summary>
    private static SceneObject Player(ScenePlay play) => play.Get("Player_TOFI").ActiveSelf ? play.Get("Player_TOFI") : play.Get("Player_TOFIRA");

    /// <summary>
    /// Heading in degrees around the vertical axis: 0 looks along +Z, 90 along +X and -90 along -X.
    /// Straight back may come out as 180 or -180, so compare its absolute value.
    /// </summary>
    private static float Yaw(SceneObject o)
    {
        var f = o.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
    }

    [Theory]
    [InlineData("TOFI", true)]
    [InlineData("TOFIRA", false)]
    public void The_saved_character_and_its_name_tag_are_the_only_ones_active_before_the_first_frame(string saved, bool tofi)
    {
        var play = OpenGarden(saved);

        Assert.Equal(tofi, play.Get("Player_TOFI").ActiveSelf);
        Assert.Equal(!tofi, play.Get("Player_TOFIRA").ActiveSelf);
        Assert.Equal(tofi, play.Get("Canvas/Header/Nama_TOFI").ActiveSelf);
        Assert.Equal(!tofi, play.Get("Canvas/Header/Nama_TOFIRA").ActiveSelf);
        // Being active is not enough for the player to see the character, so visibility is checked
        // separately.
        Assert.True(ScenePlay.Seen(Player(play)));
    }

    /// <summary>
    /// The saved name has to match exactly: lower-case "tofira" is not taken for TOFIRA, and Tofi,
    /// who is active in the scene as built, stays.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tofira")]
    public void Any_other_saved_value_leaves_the_scene_its_own_choice(string saved)
    {
        var play = OpenGarden(saved);

        Assert.True(play.Get("Player_TOFI").ActiveSelf);
        Assert.False(play.Get("Player_TOFIRA").ActiveSelf);
        Assert.True(play.Get("Canvas/Header/Nama_TOFI").ActiveSelf);
    }

    [Fact]
    public void The_menu_tile_brings_the_choice_and_Tofira_walks_in_the_garden()
    {
        var play = new ScenePlay("MainMenu");
        // The setting is stored first and the menu loaded again, so that the menu's start already
        // finds it.
        play.Engine.Settings.SetInt("FirstPlayed", 1);
        play.Engine.Scenes.Load("MainMenu");
        play.Host.Step(2);
        play.Press("Canvas/Sections/Button_Garden");
        play.RunFor(0.8);
        // The tile merely opens the choice; the character is stored when one of the panel's
        // buttons is pressed.
        Assert.Equal("", play.Engine.Settings.GetText("Character"));

        play.Press("Canvas/Panel_PilihKarakter/Button_Tofira");
        Assert.Equal("TOFIRA", play.Engine.Settings.GetText("Character"));
        // The change of scene takes some frames, so the test runs until the garden is active, for
        // five seconds at most.
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "Garden", 5));
        play.Host.Step();

        Assert.True(play.Get("Player_TOFIRA").ActiveSelf);
        Assert.False(play.Get("Player_TOFI").ActiveSelf);
    }

    /// <summary>
    /// Half a push keeps the full turn but halves the pace: (0.5, 0) still faces 90 degrees and
    /// covers 2.6 * 0.5 = 1.3 units in the second. The sign turns the character without changing
    /// the distance.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0.5f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-0.6f, 0f, -90f)]
    public void The_stick_turns_the_character_to_its_direction_and_walks_it_at_speed_times_the_push(float x, float y, float yaw)
    {
        var play = OpenGarden();
        var player = Player(play);
        // Half a second lets the character settle on the ground, so the start position holds no
        // leftover drop and the height check below is fair.
        play.RunFor(0.5);
        var start = player.Transform.Position;

        Hold(play, new Vector2(x, y), 1.0);
        var moved = player.Transform.Position - start;

        Assert.Equal(yaw, Yaw(player), 1);
        // Only X and Z count as walking; height is checked on its own.
        Assert.Equal(Speed * new Vector2(x, y).Length(), new Vector2(moved.X, moved.Z).Length(), 1);
        Assert.Equal(0f, moved.Y, 2);
        Assert.True(player.GetPart<CharacterController>()!.IsGrounded);
        Assert.True(play.Anim("Player_TOFI/Tofi").GetBool("anim_Jalan"));
        Assert.True(play.Get("Player_TOFI/Debu_Jalan").GetPart<ParticleEffect>()!.IsEmitting);
    }

    [Fact]
    public void Letting_go_stops_the_walk_and_the_dust_restarts_the_idle_timer_and_keeps_the_heading()
    {
        var play = OpenGarden();
        var player = Player(play);
        // The idle timer belongs to the manager on the Finish object, not to the character.
        var manager = play.Get("Finish").GetPart<Player_Manager>()!;
        Hold(play, new Vector2(1, 0), 1.5);
        // Walking does not hold the timer back: 1.5 seconds take it below 4. A value above 4.9
        // after the stop therefore proves a restart and not merely a timer that never ran.
        Assert.True(manager.timeRemaining < 4f);

        play.Host.Step(2);
        Assert.False(play.Anim("Player_TOFI/Tofi").GetBool("anim_Jalan"));
        Assert.True(manager.timeRemaining > 4.9f, $"the timer was not reset: {manager.timeRemaining}");
        Assert.False(play.Get("Player_TOFI/Debu_Jalan").GetPart<ParticleEffect>()!.IsEmitting);
        // Without a push there is no direction to turn to, so the last heading must stay instead
        // of springing back to 0.
        Assert.Equal(90f, Yaw(player), 1);

        // A push inside the dead zone is no walk: nothing changes.
        var at = player.Transform.Position;
        Hold(play, new Vector2(0, 0.1f), 0.5);
        Assert.False(play.Anim("Player_TOFI/Tofi").GetBool("anim_Jalan"));
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 1e-4f);
        Assert.Equal(90f, Yaw(player), 1);
    }

    [Fact]
    public void A_falling_character_accelerates_ignores_the_stick_until_it_lands_and_then_walks()
    {
        var play = OpenGarden();
        var player = Player(play);
        // The position is set directly, which leaves the character in the air. Three steps let the
        // fall begin before the starting height is read.
        player.Transform.Position += new Vector3(0, 3, 0);
        play.Host.Step(3);
        var y0 = player.Transform.Position.Y;
        var x0 = player.Transform.Position.X;

        Hold(play, new Vector2(1, 0), 0.3);
        var fallen = y0 - player.Transform.Position.Y;
        // A range is enough here, since the exact drop depends on how the steps add up the speed.
        Assert.InRange(fallen, 0.5f, 1.3f);
        // X has not moved although the stick was held to the right, so there is no steering in the
        // air.
        Assert.Equal(x0, player.Transform.Position.X, 3);

        Hold(play, new Vector2(1, 0), 1.5);
        Assert.True(player.GetPart<CharacterController>()!.IsGrounded);
        // Compared to one decimal, since the controller rests slightly above the ground.
        Assert.Equal(0.02f, player.Transform.Position.Y, 1);
        Assert.True(player.Transform.Position.X > x0 + 1f, "the landed character does not walk");
    }

    [Fact]
    public void The_idle_character_stretches_four_seconds_after_its_last_change_for_half_a_second_and_again_every_four()
    {
        var play = OpenGarden();
        // A short walk followed by a release gives the idle time a known beginning, and the times
        // below are measured from it.
        Hold(play, new Vector2(0, 1), 0.5);
        play.Host.Step();
        var stopped = play.Host.Time;
        // Nine seconds take in the stretches at 4 and 8 seconds and end before a third at 12.
        play.RunFor(9.0);

        // The trace keeps each change of the parameter with its time, so a pulse of half a second
        // is found without looking at every frame.
        var changes = play.Engine.Trace.Of(TraceKind.Parameter, "Tofi").Where(e => e.Name == "anim_Stretch").ToList();
        var on = changes.Where(e => e.Detail == "true").Select(e => e.Time - stopped).ToList();
        var off = changes.Where(e => e.Detail == "false").Select(e => e.Time - stopped).ToList();
        Assert.Equal(2, on.Count);
        Assert.Equal(4.0, on[0], 1);
        Assert.Equal(8.0, on[1], 1);
        Assert.Equal(on[0] + 0.5, off[0], 2);
        // Setting the parameter is not proof enough; the animator must also have entered the
        // state.
        Assert.Contains("Stretch", play.StatesOf("Tofi"));
    }

    [Fact]
    public void The_stretch_clears_the_parameter_on_the_model_it_started_on()
    {
        var play = OpenGarden();
        var manager = play.Get("Finish").GetPart<Player_Manager>()!;
        // After a restart the timer stands near 5 and the stretch comes 4 seconds later, so it is
        // due with about one second left. Setting 0.5 makes it due on the next step.
        manager.timeRemaining = 0.5f;
        play.Host.Step();
        // Either sign will do, because the animator may already have used up the parameter when it
        // entered the state.
        Assert.True(play.Anim("Player_TOFI/Tofi").GetBool("anim_Stretch") || play.Anim("Player_TOFI/Tofi").CurrentState == "Stretch");

        // Tofira takes over while Tofi stretches: Tofi's parameter is still the one cleared.
        play.Get("Player_TOFI").SetActive(false);
        play.Get("Player_TOFIRA").SetActive(true);
        // Goes just past the half second after which the stretch is cleared.
        play.RunFor(0.6);

        // The controller may clear it itself as the stretch starts; the script's own clear comes half a second on.
        var tofi = play.Engine.Trace.Of(TraceKind.Parameter, "Tofi").Where(e => e.Name == "anim_Stretch" && e.Detail is "true" or "false").ToList();
        // Exactly one set and one clear, half a second apart, both on Tofi. If the script looked
        // up the active model again when clearing, Tofi's clear would be missing and Tofira would
        // get one.
        Assert.Equal(["true", "false"], tofi.Select(e => e.Detail));
        Assert.Equal(0.5, tofi[1].Time - tofi[0].Time, 2);
        Assert.DoesNotContain(play.Engine.Trace.Of(TraceKind.Parameter, "Tofira"), e => e.Name == "anim_Stretch");
    }

    [Fact]
    public void Walking_the_path_over_the_bridge_to_the_finish_cheers_pops_confetti_brings_the_button_and_holds_the_finish_pose()
    {
        var play = OpenGarden("TOFIRA");
        var player = Player(play);
        var manager = play.Get("Finish").GetPart<Player_Manager>()!;
        var bridgeY = 0f;

        // The condition also serves as a probe in every frame: it notes the highest point near the
        // bridge and ends the walk as soon as the finish is reached. Fourteen seconds is the
        // limit, not the expected length.
        Hold(play, new Vector2(0, 1), 14, until: () =>
        {
            // Looks at the stretch from Z 9.4 to 10.2. Taking the maximum keeps the crown of the
            // bridge, whichever frames fall inside it.
            if (MathF.Abs(player.Transform.Position.Z - 9.8f) < 0.4f)
            {
                bridgeY = MathF.Max(bridgeY, player.Transform.Position.Y);
            }

            return manager.finish;
        });

        Assert.True(manager.finish, $"the walk ended at {player.Transform.Position}");
        var walk = play.Engine.Trace.Of(TraceKind.Position, "Player_TOFIRA");
        Assert.InRange(walk.Count, 19, 23);
        // A character that passed through the bridge would stay at ground height and fail the
        // lower limit.
        Assert.InRange(bridgeY, 0.1f, 0.2f);
        Assert.Single(play.Engine.Log.Texts, t => t == "is TRIGGERD!!!");
        Assert.NotNull(play.SetTrueAt("Tofira", "anim_Berhasil"));
        Assert.Contains("SFX_Pop_Confetti", play.SoundsPlayed());
        Assert.Contains("SFX_VO_Berhasil", play.SoundsPlayed());
        Assert.True(play.Get("Confetti_VFX").GetPart<ParticleEffect>()!.IsAlive);
        Assert.True(play.Anim("Canvas/Button_Selesai").GetBool("anim_button_lanjut"));

        // The stick can no longer walk the character away.
        Hold(play, new Vector2(1, -1), 2);
        // FinishPosition is compared with the local position, so the same check also works for the
        // scaled garden in the scan-marker scene.
        Assert.Equal(manager.FinishPosition, player.Transform.LocalPosition);
        // The character has turned round to face -Z, the side the following camera looks from. The
        // absolute value accepts both 180 and -180.
        Assert.Equal(180f, MathF.Abs(Yaw(player)), 1);
        Assert.Equal("Berhasil_Tahan", play.Anim("Player_TOFIRA/Tofira").CurrentState);
        // Two more seconds of pushing inside the finish must not trigger it a second time.
        Assert.Single(play.Engine.Log.Texts, t => t == "is TRIGGERD!!!");
        // The button's left edge has to be more than 100 pixels inside the right edge of the
        // screen, so it has really slid in and not merely had its parameter set.
        Assert.True(play.Get("Canvas/Button_Selesai").GetPart<RectArea>()!.ScreenRect(play.Engine.Screen).X < play.Engine.Screen.Width - 100);

        play.Press("Canvas/Button_Selesai");
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MainMenu", 5));
    }

    [Fact]
    public void Something_without_the_Player_tag_in_the_finish_starts_nothing()
    {
        var play = OpenGarden();
        var ball = play.Engine.CreateObject("Bola");
        ball.Transform.Position = new Vector3(0, 0.3f, 18);
        // The ball gets the same kind of controller as the characters, so what sets it apart at
        // the finish is the missing tag.
        var cc = ball.AddPart(new CharacterController { Radius = 0.2f, Height = 0.4f });
        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 make 3 units, from Z 18 to about 21. The check beyond 20 shows
            // that the ball really went through and wasn't stopped before the finish.
            cc.Move(new Vector3(0, 0, 0.05f));
            play.Host.Step();
        }

        Assert.True(ball.Transform.Position.Z > 20f);
        Assert.False(play.Get("Finish").GetPart<Player_Manager>()!.finish);
        Assert.DoesNotContain("is TRIGGERD!!!", play.Engine.Log.Texts);
        Assert.False(play.Anim("Canvas/Button_Selesai").GetBool("anim_button_lanjut"));
    }

    [Fact]
    public void The_camera_eases_behind_and_above_the_character_without_turning_or_overshooting()
    {
        var play = OpenGarden();
        var camera = play.Get("Main Camera");
        var follow = camera.GetPart<CameraFollow>()!;
        var target = play.Get("Player_TOFI/CamTarget").Transform;
        var rotation = camera.Transform.Rotation;
        // Two seconds let the camera come to rest, so its offset can be compared with the
        // configured height and distance.
        play.RunFor(2);
        var offset = camera.Transform.Position - target.Position;
        Assert.Equal(new Vector3(0, follow.height, -follow.distance).Length(), offset.Length(), 2);

        // Jump the character two metres ahead: the camera needs about its smoothing time to close most of it.
        Player(play).Transform.Position += new Vector3(0, 0, 2);
        play.Host.Step();
        // The place the camera is heading for along Z. The target stands still from here on, so
        // this stays valid for the whole loop.
        var desiredZ = target.Position.Z - follow.distance;
        var gaps = new List<float>();
        for (var t = 0; t < 90; t++)
        {
            gaps.Add(desiredZ - camera.Transform.Position.Z);
            play.Host.Step();
        }

        Assert.InRange(gaps[0], 1.6f, 2f);
        // smoothness is in seconds and the host makes 60 steps a second, so the product is a frame
        // number; a smoothness of 0.5 would read gaps[30]. By then most of the two units is
        // closed, but not all.
        Assert.InRange(gaps[(int)(follow.smoothness * 60)], 0.3f, 1.3f);
        // A gap below zero would put the camera ahead of its goal; the tiny allowance is for
        // rounding.
        Assert.All(gaps, g => Assert.True(g >= -1e-4f, "the camera overshot"));
        Assert.True(gaps[^1] < 0.02f);
        // The camera follows by moving alone, and its rotation has to be exactly the one it
        // started with.
        Assert.Equal(rotation, camera.Transform.Rotation);

        follow.Enabled = false;
        var still = camera.Transform.Position;
        Player(play).Transform.Position += new Vector3(1, 0, 0);
        play.RunFor(0.5);
        Assert.Equal(still, camera.Transform.Position);
    }

    [Fact]
    public void A_thumb_on_the_pad_walks_the_character_its_way_and_the_knob_springs_back_when_it_lifts()
    {
        var play = OpenGarden();
        var pad = play.Get("Canvas/Joystick");
        var stick = pad.GetPart<Joystick>()!;
        var rect = pad.GetPart<RectArea>()!.ScreenRect(play.Engine.Screen);
        var knob = play.Get("Canvas/Joystick/Knob").GetPart<RectArea>()!;
        var input = play.Engine.Input;

        // Four pixels from the centre lie inside the pad's dead zone, so touching the pad alone
        // gives no direction.
        input.PressPointer(rect.Centre + new Vector2(4, 0));
        play.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Drags a whole pad width from the centre, well outside the pad. The direction is cut to
        // length 1, so dragging further can't make the walk faster.
        input.MovePointer(rect.Centre + new Vector2(rect.Width, 0));
        play.RunFor(1);
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        Assert.Equal(90f, Yaw(Player(play)), 1);
        Assert.True(knob.Offset.X > 60);

        // A quarter of the height is half the way from the centre to the edge: (height / 4) /
        // (height / 2) = 0.5.
        input.MovePointer(rect.Centre + new Vector2(0, rect.Height / 4));
        play.Host.Step();
        Assert.Equal(0.5f, stick.Direction.Y, 2);

        input.ReleasePointer();
        play.Host.Step();
        // The direction drops to zero at once, while the knob needs time to glide back. The
        // character must not go on walking during that glide.
        Assert.Equal(Vector2.Zero, stick.Direction);
        play.RunFor(0.6);
        Assert.True(knob.Offset.Length() < 1f);
        Assert.False(play.Anim("Player_TOFI/Tofi").GetBool("anim_Jalan"));
    }

    /// <summary>The camera and bar of the game page as a found or lost leaves them: near, far, field of view, follow on, bar shown.</summary>
    private static (float, float, float, bool, bool) CameraSetup(ScenePlay play)
    {
        // Returned as one tuple, so a test compares the whole setup at once and a half-made switch
        // between the two views shows up. In the AR view follow is off and the bar shown; in the
        // game view it is the reverse.
        var camera = play.Get("AR Camera").GetPart<Camera>()!;
        return (camera.NearClipPlane, camera.FarClipPlane, camera.FieldOfView, camera.GetPart<CameraFollow>()!.Enabled, play.Get("Canvas_UI/Footer").ActiveSelf);
    }

    [Fact]
    public void The_game_page_is_the_ar_camera_while_tracked_and_the_game_camera_once_lowered_and_shows_its_models_without_a_rise()
    {
        var play = new ScenePlay("MenuHijaiahAR_Cover");
        var models = play.Get("page_game_garden/Model3D");
        var tofi = play.Anim("page_game_garden/Model3D/Tofi");
        // Kept for comparison at the end: finding and losing this page must leave the scanning
        // hint as it was.
        var hint = play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Image_Hud_Scan");
        Assert.True(play.Get("page_game_garden").Transform.Position.Y < -100, "the page's models wait out of sight until it is tracked");

        // A lost before any find must already give the game camera, with the models hidden and
        // their animator off.
        play.Lost("page_game_garden");
        Assert.True(ScenePlay.Hidden(models));
        Assert.False(tofi.Enabled);
        play.Host.Step();
        Assert.Equal((0.07f, 1f, 28f, true, false), CameraSetup(play));

        play.Found("page_game_garden");
        Assert.True(ScenePlay.Hidden(models), "the models show only on a later frame");
        // A find works over two frames: the first shows the models while the camera keeps its game
        // setup, and the second switches the camera and the bar.
        play.Host.Step();
        Assert.True(ScenePlay.Seen(models));
        Assert.True(tofi.Enabled);
        Assert.Equal((0.07f, 1f, 28f, true, false), CameraSetup(play));
        play.Host.Step();
        Assert.Equal((0.001f, 5f, 28f, false, true), CameraSetup(play));

        // Lowered and scanned again: the models' own state is as they left it; nothing rose, played or sounded.
        var scale = models.Transform.LocalScale;
        var place = tofi.Transform.LocalPosition;
        play.Lost("page_game_garden");
        play.Host.Step();
        Assert.Equal((0.07f, 1f, 28f, true, false), CameraSetup(play));
        play.Found("page_game_garden");
        play.Host.Step(2);
        Assert.Equal((0.001f, 5f, 28f, false, true), CameraSetup(play));
        Assert.Equal(scale, models.Transform.LocalScale);
        Assert.Equal(place, tofi.Transform.LocalPosition);
        Assert.Equal(hint, play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Image_Hud_Scan"));
        // Looks back over the whole run, so neither the first find nor the second may have played
        // a sound.
        Assert.Empty(play.SoundsPlayed());
        Assert.Empty(play.Engine.Trace.Of(TraceKind.Particles));
        Assert.DoesNotContain(play.Engine.Trace.Of(TraceKind.State), e => e.Name.StartsWith("Show_Model3D", StringComparison.Ordinal));
    }

    /// <summary>
    /// The find finishes its work on later frames, after the lost has been handled, and so decides
    /// the final state. Three steps leave it time for both of its stages.
    /// </summary>
    [Fact]
    public void A_lost_in_the_same_frame_as_the_find_still_shows_the_models_and_the_ar_setup_wins()
    {
        var play = new ScenePlay("MenuHijaiahAR_Cover");
        play.Found("page_game_garden");
        play.Lost("page_game_garden");
        play.Host.Step(3);

        Assert.True(ScenePlay.Seen(play.Get("page_game_garden/Model3D")));
        Assert.Equal((0.001f, 5f, 28f, false, true), CameraSetup(play));
    }

    /// <summary>The hijaiyah scan-marker scene with the garden page scanned and then lowered, the choice made on the way.</summary>
    private static ScenePlay LowerTheGardenPage(string character)
    {
        // The order matters: the find gets its frames to finish, the character is stored next, and
        // the page is lowered last, because the lowering is what reads the choice.
        var play = new ScenePlay("MenuHijaiahAR_Cover");
        play.Found("page_game_garden");
        play.Host.Step(3);
        play.Engine.Settings.SetText("Character", character);
        play.Lost("page_game_garden");
        play.Host.Step();
        return play;
    }

    [Fact]
    public void Lowering_the_garden_page_cuts_to_the_chosen_character_in_its_garden_and_raising_it_brings_the_page_back()
    {
        var play = new ScenePlay("MenuHijaiahAR_Cover");
        var camera = play.Get("AR Camera");
        var lens = camera.GetPart<Camera>()!;
        var follow = camera.GetPart<CameraFollow>()!;
        // The miniature garden and its canvas are switched together, so they are checked as a pair
        // on every change of view.
        var set = new[] { "Taman_Game", "Canvas_Game" }.Select(play.Get).ToList();
        Assert.All(set, o => Assert.False(o.ActiveSelf));
        Assert.True(lens.ShowsCameraPicture);

        play.Found("page_game_garden");
        play.Host.Step(3);
        play.Engine.Settings.SetText("Character", "TOFIRA");
        play.Lost("page_game_garden");
        play.Host.Step();

        // The game view: Tofira, chosen after the scene began, in the garden under its sky, the camera right behind and above her.
        Assert.All(set, o => Assert.True(o.ActiveInHierarchy));
        // The device's camera picture is off in the game view, since the garden has a sky of its
        // own.
        Assert.False(lens.ShowsCameraPicture);
        var tofira = play.Get("Taman_Game/Player_TOFIRA");
        Assert.True(tofira.ActiveInHierarchy);
        Assert.False(play.Get("Taman_Game/Player_TOFI").ActiveSelf);
        Assert.True(play.Get("Canvas_Game/Nama_TOFIRA").ActiveSelf);
        Assert.True(ScenePlay.Seen(tofira));
        var target = play.Get("Taman_Game/Player_TOFIRA/CamTarget").Transform.Position;
        // Exact equality after a single step shows a cut: an eased camera would still be on its
        // way from the AR position. The follow's velocity must be zero too, or the camera would
        // drift on from there.
        Assert.Equal(new Vector3(target.X, target.Y + follow.height, target.Z - follow.distance), camera.Transform.Position);
        Assert.Equal(Vector3.Zero, follow.Velocity);
        // X and Y are screen pixels and Z is the depth. She has to stand near the middle, in the
        // lower half, and between the clip planes to be drawn.
        var seen = lens.WorldToScreen(tofira.Transform.Position);
        Assert.InRange(seen.X, 0.4f * lens.PixelWidth, 0.6f * lens.PixelWidth);
        Assert.InRange(seen.Y, 0.02f * lens.PixelHeight, 0.5f * lens.PixelHeight);
        Assert.InRange(seen.Z, lens.NearClipPlane, lens.FarClipPlane);
        var hint = play.Get("Canvas_UI/Image_Hud_Scan").GetPart<RectArea>()!.ScreenRect(play.Engine.Screen);
        // The miniature is 0.019 of full size, so this point is one full-size unit above her feet.
        // It is a function because both she and the camera move before it is asked again.
        float Head() => lens.WorldToScreen(tofira.Transform.Position + new Vector3(0, 0.019f, 0)).Y;
        Assert.True(Head() < hint.Y, "her head is behind the scanning hint in the middle");
        var sun = lens.WorldToScreen(play.Get("Taman_Game/Taman/Langit/Matahari").Transform.Position);
        // The sky is the far end of the scene; if the far plane came nearer, the sun would be the
        // first to be cut off.
        Assert.InRange(sun.Z, lens.NearClipPlane, lens.FarClipPlane);

        // The keys walk her up the path and the camera comes after her.
        var start = tofira.Transform.Position;
        var cameraStart = camera.Transform.Position;
        Hold(play, new Vector2(0, 1), 2);
        var walked = tofira.Transform.Position - start;
        // 0.0494 is the full-size speed of 2.6 times the scale of 0.019, so two seconds give about
        // 0.099 units.
        Assert.Equal(2 * 0.0494f, walked.Z, 2);
        Assert.Equal(0f, walked.Y, 3);
        Assert.True(play.Anim("Taman_Game/Player_TOFIRA/Tofira").GetBool("anim_Jalan"));
        Assert.True(camera.Transform.Position.Z > cameraStart.Z + 0.05f);
        Assert.True(Head() < hint.Y, "walking, the camera lags so far that her head goes behind the hint");

        // Raised again: the page's models in the AR view, the camera where the tracker measures from, the game put away.
        var stopped = tofira.Transform.Position;
        play.Found("page_game_garden");
        play.Host.Step(2);
        Assert.True(ScenePlay.Seen(play.Get("page_game_garden/Model3D")));
        // The tracker places pages relative to the origin, so a camera left at its game position
        // would show the page's models in the wrong place.
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);
        Assert.True(lens.ShowsCameraPicture);
        Assert.All(set, o => Assert.False(o.ActiveSelf));
        Hold(play, new Vector2(0, 1), 1);
        // The keys are held for a second while the game is put away, and they must not move her
        // unseen.
        Assert.Equal(stopped, tofira.Transform.Position);

        // Lowered once more: she waits where she stopped.
        play.Lost("page_game_garden");
        play.Host.Step(2);
        Assert.True(tofira.ActiveInHierarchy);
        Assert.Equal(stopped.Z, tofira.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_garden_page_walk_crosses_the_bridge_to_the_finish_and_celebrates_in_the_miniature()
    {
        var play = LowerTheGardenPage("TOFI");
        var tofi = play.Get("Taman_Game/Player_TOFI");
        var manager = play.Get("Taman_Game/Finish").GetPart<Player_Manager>()!;
        var walk = tofi.GetPart<PlayerController_Script>()!;

        // Speed and garden are scaled by the same factor, so the walk takes as long as at full
        // size and the same limit of 14 seconds fits.
        Hold(play, new Vector2(0, 1), 14, until: () => manager.finish);

        Assert.True(manager.finish, $"the walk ended at {tofi.Transform.LocalPosition}");
        Assert.Single(play.Engine.Log.Texts, t => t == "is TRIGGERD!!!");
        Assert.True(play.Anim("Canvas_Game/Button_Selesai").GetBool("anim_button_lanjut"));
        Assert.Contains("SFX_Pop_Confetti", play.SoundsPlayed());

        // The garden's own effects, made to the miniature's size.
        var confetti = play.Get("Taman_Game/Confetti_VFX").GetPart<ParticleEffect>()!;
        Assert.True(confetti.ParticleCount > 0);
        // The size limits are the full-size 0.05 to 0.09 times 0.019, or 0.00095 to 0.00171.
        // Unscaled confetti would be about fifty times too big for this garden.
        Assert.All(confetti.Particles.ToArray(), p => Assert.InRange(p.StartSize, 0.05f * 0.019f, 0.09f * 0.019f));
        Assert.InRange(confetti.Particles[0].Velocity.Length(), 0, 5.5f * 0.019f);
        // LossyScale includes the scale of every parent, so this checks the dust as it appears in
        // the world.
        Assert.Equal(0.019f, walk.movementEffect!.Transform.LossyScale.X, 4);

        Hold(play, new Vector2(-1, 0), 1);
        // This has to be the local position: the garden is scaled, so the world position is a
        // different number.
        Assert.Equal(manager.FinishPosition, tofi.Transform.LocalPosition);
    }
}
