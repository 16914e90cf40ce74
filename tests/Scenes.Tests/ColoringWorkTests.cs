/*
 * Drives the colouring scene through real button presses and the stepped clock, and checks that a
 * child's painting survives closing, restarting, damaged files and failed saves. A test makes its
 * own temporary root with Folders, opens one picture with Open, paints on the surface's canvas
 * directly, and then looks at the disk under that root. Work in progress goes to the app's data
 * folder under the picture's name, while pictures saved with the button go to the Pictures folder.
 * Opening a second ScenePlay over the same folders stands for a restart of the app.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>Nothing a child painted is lost: the work comes back after a restart, saves never replace each other.</summary>
public class ColoringWorkTests
{
    private const string Scene = "MenuMewarnai";

    private static readonly uint Green = PaintCanvas.Pack(46, 158, 68);

    /// <summary>
    /// Each call makes a new directory, so one test's files can't be found by another. The root is
    /// returned as well, so that tests can build the expected paths by hand instead of asking the
    /// code under test.
    /// </summary>
    private static (string Root, AppFolders Folders) Folders()
    {
        var root = Directory.CreateTempSubdirectory("coloring-work-").FullName;
        return (root, AppFolders.Under(root, AppFolders.DefaultAppName));
    }

    /// <summary>
    /// Chooses the picture as a child would and gives the page 0.3 seconds to open before its
    /// surface is fetched. Files that should be found on opening must already be in the folders
    /// when this is called.
    /// </summary>
    private static (ScenePlay Play, PaintingSurface Surface) Open(string picture, AppFolders folders)
    {
        var play = new ScenePlay(Scene, folders: folders);
        play.Press($"Canvas_Pilih/Button_{picture}");
        play.RunFor(0.3);
        return (play, play.Get($"Halaman/{picture}").GetPart<PaintingSurface>()!);
    }

    private static PaintingTools Tools(ScenePlay play) => play.Get("Mewarnai").GetPart<PaintingTools>()!;

    [Fact]
    public void Work_in_progress_comes_back_after_the_scene_and_the_app_close_and_undo_starts_from_there()
    {
        var (root, folders) = Folders();
        var (play, surface) = Open("Gambar_3", folders);
        Assert.True(surface.Canvas!.Fill(800, 100, Green));
        surface.Canvas.BeginStroke(new Vector2(100, 1000), Green, 20);
        surface.Canvas.StrokeTo(new Vector2(1500, 1100));
        surface.Canvas.EndStroke();
        // ToArray takes a copy, so the comparison after the restart is with the pixels as they
        // were here.
        var painted = surface.Canvas.Paint.ToArray();

        // Nothing reports a change and the save delay is not waited out, so leaving the scene must
        // itself write the work. The file is checked right after two steps, without waiting for a
        // worker.
        play.Engine.Scenes.Load("MainMenu");
        play.Host.Step(2);
        var work = Path.Combine(root, "data", AppFolders.DefaultAppName, "coloring", "Gambar_3.png");
        Assert.True(File.Exists(work));
        // The finished work is the one file in the folder, so no half-written or temporary file
        // stays beside it.
        Assert.Equal([work], Directory.GetFiles(Path.GetDirectoryName(work)!));

        var (again, reopened) = Open("Gambar_3", folders);
        Assert.Equal(painted, reopened.Canvas!.Paint.ToArray());
        // The restored paint is the new base: undo can't reach back to strokes made before the
        // restart.
        Assert.False(reopened.Canvas.History.CanUndo);
        Assert.False(again.Get("Halaman/Gambar_1").ActiveSelf);
    }

    [Fact]
    public void The_work_is_written_a_second_after_the_last_change_while_the_child_goes_on()
    {
        var (root, folders) = Folders();
        var (play, surface) = Open("Gambar_2", folders);
        var work = Path.Combine(root, "data", AppFolders.DefaultAppName, "coloring", "Gambar_2.png");
        surface.Canvas!.Fill(800, 100, Green);
        // The canvas was painted without going through the pointer, so the test tells the surface
        // itself. The save delay counts from here.
        surface.Changed();
        play.RunFor(PaintingSurface.KeepAfterSeconds * 0.5);
        Assert.False(File.Exists(work));

        // The two waits add up to 1.5 times the delay: at half of it no file may exist, and now
        // the deadline has passed.
        play.RunFor(PaintingSurface.KeepAfterSeconds);
        Assert.True(SpinUntil(() => File.Exists(work)), "the worker wrote the work");
        var kept = Png.Decode(File.ReadAllBytes(work));
        // Pixels lie row by row with four bytes each. For a picture 1600 wide, the pixel at (800,
        // 100) would start at (100 * 1600 + 800) * 4 = 643200.
        Assert.Equal(Green, BitConverter.ToUInt32(kept.Pixels, ((100 * kept.Width) + 800) * 4));
    }

    [Theory]
    [InlineData("not a picture at all")]
    [InlineData("\x89PNG\r\n\x1a\n truncated")]
    public void A_damaged_work_file_is_set_aside_with_a_log_line_and_the_picture_starts_blank(string content)
    {
        var (root, folders) = Folders();
        var dir = Path.Combine(root, "data", AppFolders.DefaultAppName, "coloring");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Gambar_4.png"), content);

        var (play, surface) = Open("Gambar_4", folders);
        Assert.True(surface.Canvas!.Paint.ToArray().All(p => p == PaintCanvas.White));
        // The unreadable bytes are kept under another name rather than deleted, and the usual name
        // becomes free for the next save.
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, "Gambar_4.damaged.png")));
        Assert.False(File.Exists(Path.Combine(dir, "Gambar_4.png")));
        Assert.Contains(play.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Gambar_4.png is damaged", StringComparison.Ordinal) && l.Text.Contains("starts blank", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_saves_in_the_same_second_make_two_pictures()
    {
        var (root, folders) = Folders();
        var (play, surface) = Open("Gambar_1", folders);
        // Both saves read this fixed clock and so get the same time stamp; 13:05:09 becomes 130509
        // in the name. The second save therefore has to find a different name.
        play.Engine.LocalClock.Set(new DateTime(2027, 1, 3, 13, 5, 9));
        surface.Canvas!.Fill(800, 100, Green);
        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Simpan");
        var first = Tools(play).LastSaved!;
        // A second fill makes the two pictures differ, so the byte comparison below would catch a
        // second save that had also replaced the first.
        surface.Canvas.Fill(10, 1190, Green);
        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Simpan");
        var second = Tools(play).LastSaved!;

        Assert.Equal("Gambar_1_20270103_130509.png", Path.GetFileName(first));
        Assert.NotEqual(first, second);
        Assert.NotEqual(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(root, "Pictures", "Tofi_Tofira_Media", "Mewarnai")).Length);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_gives_a_gentle_message_and_keeps_the_painting()
    {
        var (root, folders) = Folders();
        // A plain file named Pictures makes it impossible to create folders below that path, so
        // the save fails without any change to permissions.
        File.WriteAllText(Path.Combine(root, "Pictures"), "a file where the folder should be");
        var (play, surface) = Open("Gambar_1", folders);
        surface.Canvas!.Fill(800, 100, Green);
        var painted = surface.Canvas.Paint.ToArray();

        play.Press("Canvas_Mewarnai/Panel_Alat/Button_Simpan");
        Assert.Null(Tools(play).LastSaved);
        Assert.Equal(PaintingTools.NotSavedText, play.Get("Canvas_Mewarnai/Text_Pesan").GetPart<TextLabel>()!.Text);
        Assert.Contains(play.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Coloring picture could not be saved", StringComparison.Ordinal));
        // A failed save must leave both the pixels and the undo history alone, so that the child
        // can go on or try again.
        Assert.Equal(painted, surface.Canvas.Paint.ToArray());
        Assert.True(surface.Canvas.History.CanUndo);

        play.RunFor(PaintingTools.MessageSeconds + 0.1);
        Assert.Equal("", play.Get("Canvas_Mewarnai/Text_Pesan").GetPart<TextLabel>()!.Text);
    }

    // The worker's write is the one thing here not on the stepped clock: wait for it, bounded.
    private static bool SpinUntil(Func<bool> done) => SpinWait.SpinUntil(done, TimeSpan.FromSeconds(20));
}
