/*
 * Wraps the engine's video player, which Awake finds or adds on the same object. The playback
 * members forward to it without a null check, so Awake must have run before they are used. Its
 * prepared and loop-point callbacks become Ready and End events, and repeating is done here by
 * rewinding after End.
 */
using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>Offers the tracker's media-player contract on top of the engine's video player, with its ready and end events.</summary>
public class EngineVideoPlayer : TrackerEventDispatcher, IMediaPlayer
{
    private VideoPlayer? vPlayer;
    public bool loop;

    protected override void Awake()
    {
        vPlayer = GetPart<VideoPlayer>() ?? Object.AddPart<VideoPlayer>();
        vPlayer.Source = VideoSourceKind.Url;
        vPlayer.PlayOnAwake = true;
        vPlayer.RenderMode = VideoRenderMode.ApiOnly;
        vPlayer.PrepareCompleted += _ => DispatchEvent(TrackerEventKind.Ready);
        vPlayer.LoopPointReached += OnLoopPointReached;
    }

    public string Source
    {
        get => vPlayer!.Url;
        set => vPlayer!.Url = value;
    }

    public bool Play()
    {
        vPlayer!.Play();
        return true;
    }

    public bool Pause()
    {
        vPlayer!.Pause();
        return true;
    }

    public bool IsPrepared => vPlayer!.IsPrepared;

    public VideoTexture? Texture => vPlayer!.Texture;

    /// <summary>
    /// Zero until the player is prepared, and also while it has no texture.
    /// </summary>
    public int VideoWidth => IsPrepared ? Texture?.Width ?? 0 : 0;

    public int VideoHeight => IsPrepared ? Texture?.Height ?? 0 : 0;

    /// <summary>
    /// Seconds, from frames over rate: 300 frames at 25 per second give 12, and a rate of zero
    /// gives 0 without dividing.
    /// </summary>
    public float Duration => vPlayer!.FrameRate > 0 ? (float)(vPlayer.FrameCount / vPlayer.FrameRate) : 0f;

    public bool IsPlaying => vPlayer!.IsPlaying;

    public float Seek
    {
        get => (float)vPlayer!.Time;
        set => vPlayer!.Time = value;
    }

    /// <summary>The engine player's volume is not reached through this contract.</summary>
    public float Volume
    {
        get => 1.0f;
        set { }
    }

    public bool Stop()
    {
        vPlayer!.Stop();
        return true;
    }

    private void OnLoopPointReached(VideoPlayer player)
    {
        // End is raised on each pass, looping or not, before the rewind.
        DispatchEvent(TrackerEventKind.End);
        if (loop)
        {
            player.Time = 0;
            player.Play();
        }
    }
}
