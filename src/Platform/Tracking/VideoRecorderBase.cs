namespace TofiAR.Platform;

/// <summary>
/// Records the view its camera draws (the models on the camera picture, without the buttons over
/// it) with the app's sound into a video file in the user's videos folder, under
/// "Tofi_Tofira_Media/ARVideo/". The frames are encoded off the frame loop; a recording still
/// running ends, its file complete, when the object goes or the app closes.
/// </summary>
public class VideoRecorderBase : Script
{
    public const string VideoFolder = MediaFiles.Folder + "/ARVideo";

    /// <summary>Frames per second of the file.</summary>
    public double FrameRate = 30;

    /// <summary>Frames that may wait for the encoder before more are dropped.</summary>
    public int QueueFrames = 8;

    /// <summary>Seconds of sound the tap holds between two frames.</summary>
    public double SoundBufferSeconds = 2;

    private VideoRecording? _recording;
    private IDisposable? _frames;
    private SoundCapture? _sound;
    private float[] _samples = [];
    private double _startedAt;

    public bool isRecording => _recording != null;

    /// <summary>Game time since the recording started; zero when none runs.</summary>
    public TimeSpan RecordingTime => _recording == null ? TimeSpan.Zero : TimeSpan.FromSeconds(Time.Time - _startedAt);

    /// <summary>The recording running, or the last one.</summary>
    public VideoRecording? Recording { get; private set; }

    public void StartRecording()
    {
        if (_recording != null)
        {
            return;
        }

        var recorder = VideoRecorder.Of(Engine);
        if (recorder.Encoder == null)
        {
            Log.Warning("Video: nothing here can record a video");
            return;
        }

        var folder = Path.Combine(Engine.Folders.Videos, VideoFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Video folder {folder} cannot be made: {e.Message}");
            return;
        }

        var file = MediaFiles.Unused(Path.Combine(folder, MediaFiles.Stamp(Engine.LocalClock.Now) + ".avi"));
        var output = Engine.Service<AudioSystem>().Output;
        _sound = output?.Capture(SoundBufferSeconds);
        _recording = new VideoRecording(recorder, file, FrameRate, QueueFrames, output?.SampleRate ?? 0, _sound == null ? 0 : output!.Channels, Log);
        Recording = _recording;
        _startedAt = Time.Time;
        _frames = Engine.Service<FrameCapture>().StreamView(_recording.Offer, _recording.Wants);
        Log.Info($"Video: recording to {file}");
    }

    public void StopRecording()
    {
        if (_recording == null)
        {
            return;
        }

        _frames?.Dispose();
        _frames = null;
        // The frames already being read back belong to the recording too.
        Engine.Service<FrameCapture>().Flush();
        PumpSound();
        _sound?.Dispose();
        _sound = null;
        var recording = _recording;
        _recording = null;
        recording.Finish();
    }

    protected internal override void Update() => PumpSound();

    protected internal override void OnDestroy() => StopRecording();

    private void PumpSound()
    {
        if (_sound == null || _recording == null)
        {
            return;
        }

        var unread = _sound.Unread;
        if (unread <= 0)
        {
            return;
        }

        if (_samples.Length < unread)
        {
            _samples = new float[unread];
        }

        var read = _sound.Read(_samples.AsSpan(0, unread));
        _recording.OfferSound(_samples.AsSpan(0, read));
    }
}

/// <summary>The tracker's screenshot: the next finished frame, written as a PNG file.</summary>
public class ScreenshotBase : Script
{
    /// <summary>Asks for the frame being drawn; it is written to <paramref name="file"/> once read back.</summary>
    public void TakeScreenshot(string file) =>
        Engine.Service<FrameCapture>().Request(frame =>
        {
            using (frame)
            {
                try
                {
                    File.WriteAllBytes(file, Png.Encode(frame.Image, alpha: false));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Screenshot {file} could not be written: {e.Message}");
                }
            }
        });
}
