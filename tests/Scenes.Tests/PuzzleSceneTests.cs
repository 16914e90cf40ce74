/*
 * Plays the puzzle menu and the puzzle scene through simulated pointer, touch and button input,
 * and checks what a child would see and hear. Most tests start from OpenPuzzle, which taps a menu
 * tile and waits for the puzzle scene, then use Drag to move pieces by their world positions
 * turned into screen points. Input takes effect when the host steps a frame, so the order of input
 * calls and steps matters throughout. Results are read from the scene's objects, the saved
 * settings, the log and a trace of timed sounds and particles, which is compared with the host's
 * clock.
 */
using System.Numerics;
using TofiAR.App.Activities.Puzzle;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

public class PuzzleSceneTests
{
    private const string Group = "PUZZLE_sajimha";

    /// <summary>
    /// The order counts: it must match the first three children of DragImage, and the placing test
    /// treats the last entry as the piece that completes the puzzle.
    /// </summary>
    private static readonly string[] Pieces = ["Huruf_tsa", "Huruf_jim", "Huruf_ha"];

    private static string PiecePath(string piece) => $"Puzzle/{Group}/DragImage/{piece}";

    private static Camera MainCamera(ScenePlay play) => Camera.Main(play.Engine)!;

    private static Vector2 ScreenOf(ScenePlay play, Vector3 world)
    {
        // Uses the main camera of the scene now active, so a point must be worked out again after
        // a scene change or a new window size.
        var s = MainCamera(play).WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A finger down on a world point and up again, without moving, as a child taps a tile.</summary>
    private static void Tap(ScenePlay play, Vector3 world)
    {
        play.Engine.Input.PressPointer(ScreenOf(play, world));
        play.Host.Step();
        // No frame runs after the release, so the caller's next step is the first to see the
        // finger up. Tests that look at the state between press and release rely on this.
        play.Engine.Input.ReleasePointer();
    }

    /// <summary>The puzzle menu, its tile of this group tapped, and the puzzle scene once it has opened.</summary>
    private static ScenePlay OpenPuzzle(string group = Group)
    {
        var play = new ScenePlay("MenuPuzzle");
        Tap(play, play.Get($"Tiles/Tile_{group}").Transform.Position);
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == PuzzleGroups.PuzzleScene, 5));
        // The scene's name has changed by now; two more frames let the new scene run before a test
        // reads its objects.
        play.Host.Step(2);
        return play;
    }

    /// <summary>
    /// Grabs the piece at its middle, moves the finger to the world point in a few frames and lifts
    /// it there; a null target lifts it where it was grabbed. Returns the game time of the release.
    /// </summary>
    private static double Drag(ScenePlay play, string piece, Vector3? to, Action? whileHeld = null)
    {
        var input = play.Engine.Input;
        var from = ScreenOf(play, play.Get(PiecePath(piece)).Transform.Position);
        input.PressPointer(from);
        play.Host.Step();
        // With no target the four moves below all go to the grab point, so the piece is held for
        // as many frames as in a real drag but the finger stays still.
        var end = to is { } target ? ScreenOf(play, target) : from;
        for (var i = 1; i <= 4; i++)
        {
            // The divisor is a float, so the finger goes to 0.25, 0.5, 0.75 and then exactly 1 of
            // the way; whole-number division would leave it at the start until the last frame.
            input.MovePointer(Vector2.Lerp(from, end, i / 4f));
            play.Host.Step();
        }

        // Runs after the last move and before the lift, the one point where a caller can check the
        // piece while it is still held.
        whileHeld?.Invoke();
        input.ReleasePointer();
        play.Host.Step();
        // The clock is read after the frame that handled the release, so it equals the time of
        // trace events from that same frame and can be compared with them exactly.
        return play.Host.Time;
    }

    /// <summary>
    /// Follows the piece's own detector reference instead of building a slot name, so it gives the
    /// place where that piece really belongs.
    /// </summary>
    private static Vector3 SlotOf(ScenePlay play, string piece) => play.Get(PiecePath(piece)).GetPart<puzzle_hijaiah>()!.detector!.Transform.Position;

    private static int Count(ScenePlay play, string line) => play.Engine.Log.Texts.Count(t => t == line);

    [Fact]
    public void A_tapped_tile_saves_its_group_on_the_next_frame_and_opens_the_puzzle_on_that_group_no_sooner_than_one_and_a_half_seconds()
    {
        var play = new ScenePlay("MenuPuzzle");
        var tile = play.Get($"Tiles/Tile_{Group}");
        Assert.Equal(Vector3.Zero, play.Get("Canvas/LoadingPanel").Transform.LocalScale);

        Tap(play, tile.Transform.Position);
        var tapped = play.Host.Time;
        Assert.Equal(Vector3.One, play.Get("Canvas/LoadingPanel").Transform.LocalScale);
        // Nothing is saved in the frame of the press; the group appears after the next step, while
        // the loading panel is already shown at full scale.
        Assert.Equal("", play.Engine.Settings.GetText(PuzzleGroups.SavedKey));
        play.Host.Step();
        Assert.Equal(Group, play.Engine.Settings.GetText(PuzzleGroups.SavedKey));

        // One step and 1.4 seconds have passed since the tap, still short of the 1.5 second wait,
        // so the menu must still be active.
        play.RunFor(1.4);
        Assert.Equal("MenuPuzzle", play.Engine.ActiveScene.Name);
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == PuzzleGroups.PuzzleScene, 1));
        // The small margin below 1.5 absorbs rounding of the summed frame times; the two frames
        // above it allow for the wait ending between frames and the scene opening after it.
        Assert.InRange(play.Host.Time - tapped, 1.5 - 1e-6, 1.5 + (2 * play.Host.FrameDelta));
        play.Host.Step(2);

        var shown = play.Engine.FindAllWithTag(PuzzleGroups.GroupTag).Select(g => g.Name);
        Assert.Equal([Group], shown);
        Assert.Equal(Pieces, play.Get($"Puzzle/{Group}/DragImage").Transform.Children.Take(3).Select(c => c.Object.Name));
    }

    /// <summary>The tile's fields are changed in the real scene: its scene has no tile of these kinds.</summary>
    [Theory]
    [InlineData("MainMenu", "PUZZLE_abata")]
    [InlineData("Puzzle_Hijaiah", "null")]
    [InlineData("Puzzle_Hijaiah", "puzzle_abata")]
    public void A_tile_for_another_scene_or_for_no_group_loads_its_scene_and_keeps_the_saved_group(string scene, string group)
    {
        var play = new ScenePlay("MenuPuzzle");
        // Saves a group that differs from the tile's own, so a wrong overwrite would show up in
        // the checks below.
        play.Engine.Settings.SetText(PuzzleGroups.SavedKey, "PUZZLE_kaflammim");
        var tile = play.Get("Tiles/Tile_PUZZLE_abata");
        var loader = tile.GetPart<LoadLevel_Collider>()!;
        // Both fields must be set before the tap. The first case has a real group name but leads
        // to another scene; the other two lead to the puzzle with the text "null" and with a
        // lower-case prefix, so the test also fixes that the prefix is case-sensitive.
        loader.NamaScene = scene;
        loader.PuzzleHuruf = group;

        Tap(play, tile.Transform.Position);
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == scene, 5));
        play.Host.Step(2);

        Assert.Equal("PUZZLE_kaflammim", play.Engine.Settings.GetText(PuzzleGroups.SavedKey));
        if (scene == PuzzleGroups.PuzzleScene)
        {
            Assert.Equal(["PUZZLE_kaflammim"], play.Engine.FindAllWithTag(PuzzleGroups.GroupTag).Select(g => g.Name));
        }
    }

    [Fact]
    public void On_a_fresh_install_the_puzzle_shows_no_group()
    {
        var play = new ScenePlay(PuzzleGroups.PuzzleScene);
        Assert.Empty(play.Engine.FindAllWithTag(PuzzleGroups.GroupTag));
        // The lookup by name finds no DragImage while no group is shown, yet the component on
        // Puzzle still holds the full list of groups, in the order of PuzzleGroups.Names.
        Assert.Null(play.Engine.Find("DragImage"));
        Assert.Equal(PuzzleGroups.Names, play.Get("Puzzle").GetPart<getActivePuzzle>()!.PUZZLE.Select(g => g.Name));
    }

    /// <summary>
    /// The first value is the message shown when the position check fails. The second picks the
    /// target: null lifts the piece where it was grabbed, a piece name means that piece's slot, and
    /// an empty text means a bare spot on the board.
    /// </summary>
    public static TheoryData<string, string?> WrongReleases => new()
    {
        { "a tap without a move", null },
        { "over another piece's slot", "Huruf_jim" },
        { "on the empty board", "" },
    };

    [Theory]
    [MemberData(nameof(WrongReleases))]
    public void A_wrong_release_puts_the_piece_back_at_its_start_position_and_size_with_the_wrong_sound(string why, string? slotOf)
    {
        var play = OpenPuzzle();
        var piece = play.Get(PiecePath("Huruf_tsa"));
        var start = piece.Transform.Position;
        var startScale = piece.Transform.LocalScale;
        var slotScale = piece.GetPart<puzzle_hijaiah>()!.detector!.Transform.LocalScale;
        Vector3? to = slotOf switch
        {
            null => null,
            "" => play.Get($"Puzzle/{Group}/Papan").Transform.Position + new Vector3(0, 0.45f, 0),
            _ => SlotOf(play, slotOf),
        };

        // Counted before the drag, so the check below measures the one sound this release adds.
        var salah = play.Engine.Trace.Of(TraceKind.Sound, "SFX_Salah").Count;
        // A held piece takes the size of its slot, which is why the start size has to be restored
        // after a wrong release.
        Drag(play, "Huruf_tsa", to, () => Assert.Equal(slotScale, piece.Transform.LocalScale));

        Assert.True(Vector3.Distance(start, piece.Transform.Position) < 1e-5f, why);
        Assert.Equal(startScale, piece.Transform.LocalScale);
        Assert.False(piece.GetPart<puzzle_hijaiah>()!.OnPosition);
        Assert.Equal(salah + 1, play.Engine.Trace.Of(TraceKind.Sound, "SFX_Salah").Count);
        // The line is logged one frame after the release: none yet here, one after the next step.
        // It also follows a correct placement that leaves the puzzle unfinished, so it means "not
        // complete", not "wrong slot".
        Assert.Equal(0, Count(play, puzzle_hijaiah.NopeLine));
        play.Host.Step();
        Assert.Equal(1, Count(play, puzzle_hijaiah.NopeLine));
        Assert.True(piece.GetPart<BoxCollider2D>()!.Enabled, "a piece put back can be grabbed again");
    }

    [Fact]
    public void A_held_piece_is_under_its_finger_from_the_first_frame_of_the_drag_and_draws_above_every_other_picture()
    {
        var play = OpenPuzzle();
        var jim = play.Get(PiecePath("Huruf_jim"));
        var ha = play.Get(PiecePath("Huruf_ha"));
        var sprite = jim.GetPart<SpriteRenderer>()!;
        // The list is fixed before the drag starts and includes the second piece, which is left
        // out of the order check later because it is held, and so raised, as well.
        var others = play.Engine.FindParts<SpriteRenderer>().Where(s => s != sprite && s.IsActiveAndEnabled).ToList();
        var input = play.Engine.Input;
        // The grab is 20 pixels right of and 15 below the middle. The piece must centre itself
        // under the pointer instead of keeping that offset, as the half-pixel checks show.
        var mouse = ScreenOf(play, jim.Transform.Position) + new Vector2(20, -15);
        var touch = ScreenOf(play, ha.Transform.Position);

        // The mouse holds one piece while a finger on the touch screen takes another.
        input.PressPointer(mouse);
        input.SetTouch(1, touch, Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        mouse += new Vector2(-180, 130);
        touch += new Vector2(60, 200);
        input.MovePointer(mouse);
        input.SetTouch(1, touch, new Vector2(60, 200), TouchPhase.Moved);
        play.Host.Step();

        Assert.True(Vector2.Distance(mouse, ScreenOf(play, jim.Transform.Position)) < 0.5f, "the piece's middle is under the mouse");
        Assert.True(Vector2.Distance(touch, ScreenOf(play, ha.Transform.Position)) < 0.5f, "the other piece's middle is under its finger");
        Assert.Equal(0f, jim.Transform.Position.Z);
        Assert.All(others.Where(o => o.Object != ha), o => Assert.True(sprite.SortingOrder > o.SortingOrder, $"'{o.Transform.Path}' draws over the held piece"));

        input.ReleasePointer();
        input.SetTouch(1, touch, Vector2.Zero, TouchPhase.Ended);
        play.Host.Step();
        // After the lift the piece shares its drawing order with some other picture again, so the
        // raised order lasted no longer than the hold.
        Assert.Contains(others, o => o.SortingOrder == sprite.SortingOrder);
        Assert.Equal(jim.GetPart<puzzle_hijaiah>()!.pos_awal, jim.Transform.Position);
        Assert.Equal(ha.GetPart<puzzle_hijaiah>()!.pos_awal, ha.Transform.Position);
    }

    [Fact]
    public void Placing_the_three_pieces_says_each_letter_and_the_third_brings_confetti_the_win_sounds_and_the_back_panel_once()
    {
        var play = OpenPuzzle();
        var panel = play.Get("Canvas/Panel_Back_Puzzle");
        Assert.False(play.Anim("Canvas/Panel_Back_Puzzle").GetBool(puzzle_hijaiah.PanelParameter));
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);

        double released = 0;
        for (var i = 0; i < Pieces.Length; i++)
        {
            var piece = play.Get(PiecePath(Pieces[i]));
            var slot = piece.GetPart<puzzle_hijaiah>()!.detector!;
            // Lets go about 0.16 units from the slot's middle (0.12 across, 0.1 down), so the
            // exact position check that follows proves that the piece snaps into place.
            released = Drag(play, Pieces[i], slot.Transform.Position + new Vector3(0.12f, -0.1f, 0));

            Assert.Equal(slot.Transform.Position, piece.Transform.Position);
            Assert.Equal(slot.Transform.LocalScale, piece.Transform.LocalScale);
            Assert.True(piece.GetPart<puzzle_hijaiah>()!.OnPosition);
            // Placing turns the collider off, unlike a wrong release, which leaves it on so that
            // the piece can be taken again.
            Assert.False(piece.GetPart<BoxCollider2D>()!.Enabled);
            Assert.Equal(slot.Transform.LocalPosition, play.Get("Pop_VFX").Transform.LocalPosition);
            Assert.Contains(play.Engine.Trace.Of(TraceKind.Sound, "SFX_SoundDrag"), e => e.Time == released);
            Assert.Contains(play.Engine.Trace.Of(TraceKind.Particles, "Pop"), e => e.Time == released);
            // Runs just past the half second between the release and the spoken letter, so that
            // sound is in the trace by now.
            play.RunFor(0.6);
            var letter = piece.GetPart<AudioSource>()!.Clip;
            var said = Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, piece.Name), e => e.Name == letter);
            Assert.Equal(released + 0.5, said.Time, 2);
            // The first two placements each add a "not complete" line, giving 1 and then 2. The
            // third logs the done line instead, so the count stays at 2.
            Assert.Equal(i < 2 ? i + 1 : 2, Count(play, puzzle_hijaiah.NopeLine));
            if (i < 2)
            {
                Assert.Empty(play.Engine.Trace.Of(TraceKind.Particles, "Confetti_VFX"));
            }
        }

        Assert.Equal(1, Count(play, puzzle_hijaiah.DoneLine));
        // With the 0.6 seconds already run in the loop this reaches 3.1 seconds after the last
        // release. The panel is told to open at a little over 2.5, which leaves it about half a
        // second to grow to full size.
        play.RunFor(2.5);
        var frame = play.Host.FrameDelta;
        var confetti = Assert.Single(play.Engine.Trace.Of(TraceKind.Particles, "Confetti_VFX")).Time;
        // The confetti comes one to two frames after the half-second wait, so it does not start in
        // the very frame the wait ends.
        Assert.InRange(confetti - released, 0.5 + frame - 1e-6, 0.5 + (2 * frame) + 1e-6);
        Assert.Equal(confetti, Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, "Confetti_Pop_SFX")).Time);
        // Equal to two decimals. Counting from the confetti, the win sounds follow after one
        // second and the panel after two.
        Assert.Equal(confetti + 1, Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, "Win_SFX")).Time, 2);
        Assert.Equal(confetti + 1, Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, "Yeay_SFX")).Time, 2);
        Assert.Equal(confetti + 2, play.SetTrueAt("Panel_Back_Puzzle", puzzle_hijaiah.PanelParameter)!.Value, 2);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        // A placed piece ignores further touches, and nothing celebrates twice.
        var placed = play.Get(PiecePath("Huruf_ha"));
        var at = placed.Transform.Position;
        Drag(play, "Huruf_ha", at + new Vector3(0, -0.8f, 0));
        // Longer than the whole celebration takes, so a second one would have shown its confetti
        // by the time of the checks.
        play.RunFor(3);
        Assert.Equal(at, placed.Transform.Position);
        Assert.Equal(1, Count(play, puzzle_hijaiah.DoneLine));
        Assert.Single(play.Engine.Trace.Of(TraceKind.Particles, "Confetti_VFX"));
    }

    [Fact]
    public void A_second_finger_on_a_held_piece_neither_moves_it_nor_drops_it()
    {
        var play = OpenPuzzle();
        var piece = play.Get(PiecePath("Huruf_tsa"));
        var sprite = piece.GetPart<SpriteRenderer>()!;
        var order = sprite.SortingOrder;
        var input = play.Engine.Input;
        var at = ScreenOf(play, piece.Transform.Position);
        input.PressPointer(at);
        // The second finger lands 10 pixels from the first, on the same piece and before any frame
        // has run, so both touches begin in the same frame.
        input.SetTouch(2, at + new Vector2(10, 0), Vector2.Zero, TouchPhase.Began);
        play.Host.Step();
        var slot = ScreenOf(play, SlotOf(play, "Huruf_tsa"));
        // The fingers move apart over the same four frames; a piece that followed the second one,
        // or a point between them, would miss the slot.
        var elsewhere = at + new Vector2(300, 40);
        for (var i = 1; i <= 4; i++)
        {
            input.MovePointer(Vector2.Lerp(at, slot, i / 4f));
            input.SetTouch(2, Vector2.Lerp(at, elsewhere, i / 4f), Vector2.Zero, TouchPhase.Moved);
            play.Host.Step();
        }

        Assert.True(Vector2.Distance(slot, ScreenOf(play, piece.Transform.Position)) < 0.5f, "the piece stays under the finger that took it");
        input.SetTouch(2, elsewhere, Vector2.Zero, TouchPhase.Ended);
        play.Host.Step();
        Assert.True(Vector2.Distance(slot, ScreenOf(play, piece.Transform.Position)) < 0.5f, "the second finger's lift drops nothing");
        input.ReleasePointer();
        // The piece is placed by the first finger's lift alone. A second of play gives any late
        // extra sound or log line time to appear, so the counts of one below mean the release was
        // handled once.
        play.RunFor(1);

        Assert.Equal(SlotOf(play, "Huruf_tsa"), piece.Transform.Position);
        Assert.Single(play.Engine.Trace.Of(TraceKind.Sound, "SFX_SoundDrag"));
        Assert.Empty(play.Engine.Trace.Of(TraceKind.Sound, "SFX_Salah"));
        Assert.Equal(1, Count(play, puzzle_hijaiah.NopeLine));
        // The drawing order raised during the hold also goes back after a correct placement.
        Assert.Equal(order, sprite.SortingOrder);
    }

    [Theory]
    [InlineData("Canvas/Panel_Back_Puzzle/Kotak/Button_HurufLain", "MenuPuzzle")]
    [InlineData("Canvas/Panel_Back_Puzzle/Kotak/Button_Menu", "MainMenu")]
    [InlineData("Canvas/Button_Back", "MenuPuzzle")]
    public void The_back_panel_and_the_back_button_lead_to_another_group_or_the_menu(string button, string scene)
    {
        var play = OpenPuzzle();
        if (button.Contains("Panel_Back_Puzzle", StringComparison.Ordinal))
        {
            // Opens the panel by its animator parameter instead of solving the puzzle. Its buttons
            // start at zero scale, so the 0.6 seconds let it grow before the press; the plain back
            // button needs no such wait.
            play.Anim("Canvas/Panel_Back_Puzzle").SetBool(puzzle_hijaiah.PanelParameter, true);
            play.RunFor(0.6);
        }

        play.Press(button);
        Assert.Equal(Vector3.One, play.Get("Canvas/LoadingPanel").Transform.LocalScale);
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == scene, 5));
    }

    /// <summary>Whether a flat box of this world centre and size lies wholly on the screen (or, with <paramref name="covers"/>, covers it).</summary>
    private static bool OnScreen(ScenePlay play, Vector3 centre, Vector2 size, bool covers = false)
    {
        // Checks two opposite corners, which is enough for a box that lies square to the screen.
        // In a window 1280 wide, a box from 10 to 1270 is inside, while one from -5 to 1290 covers
        // the width.
        var camera = MainCamera(play);
        var low = camera.WorldToScreen(centre - new Vector3(size / 2, 0));
        var high = camera.WorldToScreen(centre + new Vector3(size / 2, 0));
        var screen = play.Engine.Screen;
        return covers
            ? low.X <= 0 && low.Y <= 0 && high.X >= screen.Width && high.Y >= screen.Height
            : low.X >= 0 && low.Y >= 0 && high.X <= screen.Width && high.Y <= screen.Height;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 1024)]
    [InlineData(2560, 1080)]
    public void In_a_window_of_any_shape_every_tile_piece_and_slot_is_in_view_over_a_backdrop_that_fills_it(int width, int height)
    {
        var play = OpenPuzzle();
        play.Engine.Screen.SetSize(width, height);
        // The view fits itself to the new size when a frame runs, so corners measured before this
        // step would belong to the old window.
        play.Host.Step();
        var things = play.Get($"Puzzle/{Group}/DragImage").Transform.Children.Concat(play.Get($"Puzzle/{Group}/Slots").Transform.Children);
        Assert.All(things, t => Assert.True(OnScreen(play, t.Position, new Vector2(t.LossyScale.X, t.LossyScale.Y)), $"'{t.Object.Name}' is cut off"));
        var board = play.Get("Latar").Transform;
        Assert.True(OnScreen(play, board.Position, new Vector2(board.LocalScale.X, board.LocalScale.Y), covers: true));

        // The menu is checked on a different path: it loads with the window already in this shape,
        // while the puzzle was resized after opening.
        play.Press("Canvas/Button_Back");
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MenuPuzzle", 5));
        play.Host.Step(2);
        var tiles = play.Get("Tiles").Transform.Children;
        // A tile is measured by its collider, so what must stay in view is the area that can be
        // tapped.
        Assert.All(tiles, t => Assert.True(OnScreen(play, t.Position, new Vector2(t.Object.GetPart<BoxCollider>()!.Size.X, t.Object.GetPart<BoxCollider>()!.Size.Y)), $"'{t.Object.Name}' is cut off"));
        var backdrop = play.Get("Latar").Transform;
        Assert.True(OnScreen(play, backdrop.Position, new Vector2(backdrop.LocalScale.X, backdrop.LocalScale.Y), covers: true));
    }

    [Fact]
    public void The_main_menu_tile_opens_the_puzzle_menu_and_the_music_plays_at_four_tenths_in_the_puzzle()
    {
        var play = new ScenePlay("MainMenu");
        play.Press("Canvas/Panel_Panduan_1/Kartu/Button_Tutup");
        var tile = play.Get("Canvas/Sections/Button_MenuPuzzle");
        Assert.False(tile.Transform.Find("Badge_Segera")!.Object.ActiveSelf);
        play.Press("Canvas/Sections/Button_MenuPuzzle");
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == "MenuPuzzle", 5));
        play.Host.Step(2);

        Tap(play, play.Get($"Tiles/Tile_{Group}").Transform.Position);
        Assert.True(play.Host.RunUntil(() => play.Engine.ActiveScene.Name == PuzzleGroups.PuzzleScene, 5));
        play.Host.Step(2);
        // The music object is looked up after two scene changes, so the test also fixes that it
        // lives through them and goes on playing.
        var music = play.Engine.Find("DontDestroySession")!.GetPart<AudioSource>()!;
        Assert.Equal(0.4f, music.Volume);
        Assert.True(music.IsPlaying);
    }
}
