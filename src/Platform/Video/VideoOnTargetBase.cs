using System.Numerics;

namespace TofiAR.Platform;

/// <summary>How a video-on-target object fits the picture to its plane.</summary>
public enum VideoScaleMode
{
    /// <summary>The picture fills the plane as it is.</summary>
    Stretch,

    /// <summary>The plane keeps its width; its depth follows the picture's shape.</summary>
    FitWidth,

    /// <summary>The plane keeps its depth; its width follows the picture's shape.</summary>
    FitHeight,
}

/// <summary>
/// The tracker's base for an object whose renderer shows a video once its media player has it
/// ready; it dispatches a ready event of its own then.
/// </summary>
public abstract class VideoOnTargetBase : TrackerEventDispatcher
{
    /// <summary>The video to play; empty sets none at creation.</summary>
    public string url = "";

    public bool loop;

    public VideoScaleMode scaleMode = VideoScaleMode.FitWidth;

    /// <summary>The media player this object drives.</summary>
    public IMediaPlayer? Player { get; protected set; }

    /// <summary>Sets the player's source; the player prepares it and reports ready.</summary>
    protected void SetSource(string source)
    {
        if (Player != null)
        {
            Player.Source = source;
        }
    }

    /// <summary>The player is ready: show its picture on this object's renderer.</summary>
    protected void OnPrepared()
    {
        var renderer = GetPart<Renderer>();
        if (Player?.Texture is { } texture && renderer != null)
        {
            renderer.Texture = texture.Name;
            Fit(texture.Width, texture.Height);
            renderer.Enabled = true;
        }

        DispatchEvent(TrackerEventKind.Ready);
    }

    private void Fit(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var aspect = (float)height / width;
        var s = Transform.LocalScale;
        Transform.LocalScale = scaleMode switch
        {
            VideoScaleMode.FitWidth => new Vector3(s.X, s.Y, s.X * aspect),
            VideoScaleMode.FitHeight => new Vector3(s.Z / aspect, s.Y, s.Z),
            _ => s,
        };
    }
}
