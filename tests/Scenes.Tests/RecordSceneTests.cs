using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>The REC overlay and the recorder behind it, on the real AR scenes with a stand-in window and encoder.</summary>
public class RecordSceneTests
{
    /// <summary>
    /// Screen size, window and encoder are all set before the first Step, so the first draw list is
    /// already laid out for the given size and a recording started later opens files in the
    /// returned encoder.
    /// </summary>
    private static (ScenePlay Play, Encoder Encoder) Started(int width = 1280, int height = 720)
    {
        var play = new ScenePlay("MenuBerdoaAR");
        play.Engine.Screen.SetSize(width, height);
        _ = new WindowStandIn(play.Engine);
        var encoder = new Encoder();
        VideoRecorder.Of(play.Engine).Encoder = encoder.Open;
        play.Host.Step();
        return (play, encoder);
    }

    private static VideoRecordBehaviour Recorder(ScenePlay play) => play.Get("AR Camera").GetPart<VideoRecordBehaviour>()!;

    private static List<GuiDraw> Drawn(ScenePlay play) => [.. play.Engine.Service<Gui>().DrawList];

    /// <summary>
    /// The expected numbers hang together on a height of 1080: 108 is a tenth of it, 129.6 is 1.2
    /// times 108, and 962 + 108 = 1070 leaves 10 pixels under the button.
    /// </summary>
    [Fact]
    public void On_a_1080_pixel_screen_the_button_is_129_6_by_108_at_962_with_font_43()
    {
        var (play, _) = Started(1920, 1080);
        var button = Assert.Single(Drawn(play), d => d.Kind == GuiDrawKind.Button);
        Assert.Equal("REC", button.Text);
        Assert.Equal(5, button.Rect.X);
        Assert.Equal(962, button.Rect.Y, 3);
        Assert.Equal(129.6f, button.Rect.Width, 3);
        Assert.Equal(108, button.Rect.Height, 3);
        Assert.Equal(43, button.FontSize);
    }

    [Fact]
    public void The_button_records_the_view_with_a_mark_that_blinks_each_second_and_stops_into_a_file()
    {
        var (play, encoder) = Started();
        var window = play.Engine.Service<FrameCapture>().Backend as WindowStandIn;
        // Kept for both taps: the button's text changes to Stop during the recording, but the
        // second tap goes to the same rectangle.
        var rect = Assert.Single(Drawn(play), d => d.Kind == GuiDrawKind.Button).Rect;
        var recorder = Recorder(play);
        // The headless loop runs far faster than the clock: room for every frame, so the timeline is whole.
        recorder.QueueFrames = 10_000;
        play.TapGui(rect);
        Assert.True(recorder.isRecording);

        var seen = new List<(string Mark, string Time, string Button)>();
        // Each pass runs 1.05 seconds, so the readings fall at about 0, 1.05, 2.10 and 3.15, clear
        // of the second boundaries. The loop ends near 4.2 seconds, which at 30 frames a second
        // gives about 126 frames.
        for (var i = 0; i < 4; i++)
        {
            var drawn = Drawn(play);
            var labels = drawn.Where(d => d.Kind == GuiDrawKind.Label).ToList();
            seen.Add((labels[0].Text, labels[1].Text, drawn.Single(d => d.Kind == GuiDrawKind.Button).Text));
            Assert.Equal(new Color(1, 0, 0), labels[0].Tint);
            Assert.Equal(Color.Black, labels[1].Tint);
            play.RunFor(1.05);
        }

        // The mark shows in the very pass whose button started the recording, under the old label.
        Assert.Equal([("● REC", "00:00", "REC"), ("   REC", "00:01", "Stop"), ("● REC", "00:02", "Stop"), ("   REC", "00:03", "Stop")], seen);
        play.TapGui(rect);
        Assert.False(recorder.isRecording);
        Assert.DoesNotContain(Drawn(play), d => d.Kind == GuiDrawKind.Label);

        var file = Assert.Single(encoder.Files);
        Assert.True(file.Closed, "the file is finished when the recording stops");
        Assert.Equal(Path.Combine(play.Engine.Folders.Videos, "Tofi_Tofira_Media", "ARVideo"), Path.GetDirectoryName(file.Format.File));
        Assert.Matches(@"^Kawanda_Tofi_Tofira\d{4}-\d{2}-\d{2}-\d{6}\.avi$", Path.GetFileName(file.Format.File));
        Assert.Equal((1280, 720, 30.0), (file.Format.Width, file.Format.Height, file.Format.FramesPerSecond));
        // Four seconds and a little at 30 frames a second, whatever the window's rate.
        Assert.InRange(file.Frames, 122, 130);
        // The window draws 60 frames a second; only the ones the file uses are read back.
        Assert.Equal(file.Frames, window!.Reads.Count);
        Assert.Equal(WindowStandIn.Pixel, file.LastPixel);
        Assert.Equal(0, recorder.Recording!.Dropped);
    }

    [Fact]
    public void A_writer_that_falls_behind_drops_frames_and_counts_them_without_holding_up_the_frames()
    {
        var (play, encoder) = Started();
        // The gate closes before the recording starts, so the writer sticks on its first frame and
        // later frames have to queue or be dropped.
        encoder.Hold.Reset();
        var recorder = Recorder(play);
        recorder.StartRecording();
        var before = play.Host.Time;
        play.RunFor(2);
        // Scene time must still advance the full two seconds, to two decimals, while the writer is
        // stuck.
        Assert.Equal(2, play.Host.Time - before, 2);
        var recording = recorder.Recording!;
        // Two seconds at the file's 30 frames a second, less what the queue and the frame in hand hold.
        Assert.InRange(recording.Dropped, 60 - recorder.QueueFrames - 3, 60);
        // Received less dropped is what was accepted. Nothing has been written yet, so that is the
        // queue's content plus the one frame the blocked writer holds.
        Assert.True(recording.Received - recording.Dropped <= recorder.QueueFrames + 1, "no more frames wait than the queue holds");

        // The gate opens before the stop, because the file can't be finished while WriteFrame is
        // still waiting on it.
        encoder.Hold.Set();
        recorder.StopRecording();
        Assert.True(Assert.Single(encoder.Files).Closed);
        Assert.Contains(play.Engine.Log.Texts, t => t.StartsWith("Video ", StringComparison.Ordinal) && t.Contains($"{recording.Dropped} dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two ways out are tried on separate plays: loading another scene after a start by key, and
    /// FinishAll after a start by method. Neither calls StopRecording, yet both files must end up
    /// closed.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_or_closing_the_app_mid_recording_finishes_the_file()
    {
        var (play, encoder) = Started();
        Recorder(play).QueueFrames = 10_000;
        // The key is down for exactly one step, so the scene sees a single press and then a
        // release before the recording runs on.
        play.Engine.Input.PressKey(RecordHelp.RecordKey);
        play.Host.Step();
        play.Engine.Input.ReleaseKey(RecordHelp.RecordKey);
        play.RunFor(1);
        Assert.True(Recorder(play).isRecording, "V starts a recording");
        play.Engine.Scenes.Load("MainMenu");
        play.Host.Step(2);
        Assert.True(Assert.Single(encoder.Files).Closed);

        var (again, second) = Started();
        Recorder(again).QueueFrames = 10_000;
        Recorder(again).StartRecording();
        again.RunFor(1);
        VideoRecorder.Of(again.Engine).FinishAll();
        Assert.True(Assert.Single(second.Files).Closed);
        // One second at 30 frames a second gives about 30 frames; the bound of 20 leaves slack
        // while still proving that frames were written before the close.
        Assert.True(second.Files[0].Frames > 20);
    }

    [Theory]
    [InlineData("Canvas_Pendamping/Panel_Pendamping")]
    [InlineData("Canvas_UI/LoadingPanel")]
    [InlineData("Canvas_UI/Capture_UI/Panel_Share_Image_Landscape")]
    public void A_card_over_the_screen_hides_the_button_and_a_tap_there_records_nothing(string card)
    {
        var (play, _) = Started();
        // Read while the button is still drawn, since the card removes it from the draw list and
        // the later taps need its place.
        var rect = Assert.Single(Drawn(play), d => d.Kind == GuiDrawKind.Button).Rect;
        play.Get(card).SetActive(true);
        play.Get(card).Transform.LocalScale = System.Numerics.Vector3.One;
        play.Host.Step();
        Assert.DoesNotContain(Drawn(play), d => d.Kind == GuiDrawKind.Button);

        play.TapGui(rect);
        Assert.False(Recorder(play).isRecording);

        // The card stays active and only its scale drops to zero, so this shows that a card scaled
        // away no longer blocks the button.
        play.Get(card).Transform.LocalScale = System.Numerics.Vector3.Zero;
        play.TapGui(rect);
        Assert.True(Recorder(play).isRecording);
    }

    /// <summary>
    /// Whole hours are left out, not carried into the minutes: 1:02:03 shows as 02:03, not 62:03.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 5, "09:05")]
    [InlineData(1, 2, 3, "02:03")]
    [InlineData(0, 12, 30, "12:30")]
    [InlineData(0, 0, 7, "00:07")]
    public void The_time_shows_minutes_and_seconds_only(int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, RecordHelp.Elapsed(new TimeSpan(hours, minutes, seconds)));

    /// <summary>Stands in for the video encoder: counts what each file was given.</summary>
    private sealed class Encoder
    {
        public List<File> Files { get; } = [];

        /// <summary>Closed, every frame waits: a writer far behind.</summary>
        public ManualResetEventSlim Hold { get; } = new(true);

        /// <summary>
        /// Handed to the recorder as its encoder delegate. Each call adds one File, so a single
        /// entry in Files means a single recording was opened.
        /// </summary>
        public IVideoFileWriter Open(VideoFormat format)
        {
            var file = new File(format, Hold);
            // List isn't built for simultaneous changes, so the lock keeps two opens on different
            // threads from damaging it.
            lock (Files)
            {
                Files.Add(file);
            }

            return file;
        }

        public sealed class File(VideoFormat format, ManualResetEventSlim hold) : IVideoFileWriter
        {
            public VideoFormat Format { get; } = format;

            public int Frames { get; private set; }

            public (byte, byte, byte, byte)? LastPixel { get; private set; }

            public bool Closed { get; private set; }

            /// <summary>
            /// Waits on the gate before counting, so a frame held back is not in Frames. LastPixel
            /// is overwritten each time and ends as the last frame's pixel.
            /// </summary>
            public void WriteFrame(Image frame)
            {
                hold.Wait();
                Frames++;
                LastPixel = frame.GetPixel(3, 3);
            }

            public void WriteSound(ReadOnlySpan<float> samples)
            {
            }

            /// <summary>
            /// Just records the close; Frames and LastPixel stay readable for the assertions that
            /// follow.
            /// </summary>
            public void Dispose() => Closed = true;
        }
    }
}
