namespace TofiAR.Platform;

/// <summary>
/// The engine's videos: the backend that opens them and the playbacks it moves on in game time,
/// once a frame in the advance step.
/// </summary>
public sealed class VideoService
{
    private readonly List<VideoPlayback> _playbacks = [];
    private readonly Engine _engine;
    private int _textures;

    private VideoService(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Advance, Advance);
    }

    /// <summary>Opens the videos; the desktop host sets a decoding backend before the first scene.</summary>
    public IVideoBackend Backend { get; set; } = new HeadlessVideoBackend();

    public IReadOnlyList<VideoPlayback> Playbacks => _playbacks;

    public static VideoService Of(Engine engine) => engine.GetService<VideoService>() ?? engine.AddService(new VideoService(engine));

    /// <summary>The texture a renderer names, if a live video has it.</summary>
    public VideoTexture? FindTexture(string name)
    {
        foreach (var p in _playbacks)
        {
            if (p.Texture?.Name == name)
            {
                return p.Texture;
            }
        }

        return null;
    }

    internal VideoPlayback Join(string owner)
    {
        var playback = new VideoPlayback(this, owner);
        _playbacks.Add(playback);
        return playback;
    }

    internal void Leave(VideoPlayback playback)
    {
        playback.Close();
        _playbacks.Remove(playback);
    }

    internal VideoTexture NewTexture(int width, int height)
    {
        var texture = new VideoTexture($"video:{++_textures}", width, height);
        _engine.Assets.AddTexture(texture.Name, texture.Frame);
        return texture;
    }

    internal DebugLog Log => _engine.Log;

    private void Advance()
    {
        var delta = _engine.Clock.DeltaTime;
        foreach (var p in _playbacks.ToArray())
        {
            p.Advance(delta);
        }
    }
}
