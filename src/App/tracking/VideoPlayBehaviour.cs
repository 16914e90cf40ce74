using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>A video-on-target object: its renderer shows the video of the tracker player on the same object once ready.</summary>
public class VideoPlayBehaviour : VideoOnTargetBase
{
    protected override void Awake()
    {
        var player = GetPart<TrackerVideoPlayer>() ?? Object.AddPart<TrackerVideoPlayer>();
        player.RegisterListener(TrackerEventKind.Ready, OnReady);
        player.RegisterListener(TrackerEventKind.End, OnEnd);
        player.Loop = loop;
        Player = player;
        if (!string.IsNullOrEmpty(url))
        {
            SetPlayerSource(url);
        }
    }

    public void SetPlayerSource(string source) => SetSource(source);

    public void OnReady(TrackerEvent evt) => OnPrepared();

    public void OnEnd(TrackerEvent evt)
    {
    }
}
