using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>On the splash video's plane: hidden until the video is ready; fits the main camera to the screen.</summary>
public class SplashVideoScript : Script
{
    protected override void Awake()
    {
        var plane = GetPart<Renderer>()!;
        plane.Enabled = false;
        var player = GetPart<TrackerVideoPlayer>()!;
        player.RegisterListener(TrackerEventKind.End, _ => { });
        player.RegisterListener(TrackerEventKind.Ready, _ => plane.Enabled = true);
    }

    protected override void Update()
    {
        var screen = Engine.Screen;
        var aspect = (float)screen.Width / screen.Height;
        if (Camera.Main(Engine) is { } camera)
        {
            // Half-height 2.6 in portrait; half-width 2.6 otherwise.
            camera.OrthographicSize = aspect < 1f ? 2.6f : 2.6f / aspect;
        }
    }
}
