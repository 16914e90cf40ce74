/*
 * Checks two ways to play a video: EngineVideoPlayer, which adapts the engine's own player, and
 * VideoPlayBehaviour, which shows a tracker player's picture on a renderer. Both add the player
 * they need to their object and report through listeners. WithClip describes one short clip to a
 * headless backend, and the tests set a source and step the world until it is ready.
 */
namespace TofiAR.Shell.Tests;

public class VideoTests
{
    private const string Clip = "video/doa_intro.mp4";

    private static World WithClip()
    {
        var world = new World();
        // 60 frames at 30 per second give the two-second duration that the tests expect.
        VideoService.Of(world.Engine).Backend = new HeadlessVideoBackend().Describe(Clip, 60, 30, 640, 360);
        return world;
    }

    [Fact]
    public void The_engine_player_adapter_adds_a_player_reports_zero_size_until_prepared_and_a_fixed_volume()
    {
        var world = WithClip();
        var o = world.Engine.CreateObject("Video");
        var adapter = o.AddPart(new EngineVideoPlayer());
        var player = o.GetPart<VideoPlayer>();
        Assert.NotNull(player);
        Assert.Equal(VideoRenderMode.ApiOnly, player.RenderMode);
        var ready = 0;
        // The listener is registered before the source is set, so the ready event cannot be
        // missed.
        adapter.RegisterListener(TrackerEventKind.Ready, _ => ready++);

        adapter.Source = Clip;
        Assert.Equal(Clip, adapter.Source);
        Assert.Equal((0, 0), (adapter.VideoWidth, adapter.VideoHeight));
        // Setting the volume has no effect on what is read back, which stays at 1.0.
        adapter.Volume = 0.2f;
        Assert.Equal(1.0f, adapter.Volume);

        world.Step();
        Assert.Equal(1, ready);
        Assert.True(adapter.IsPrepared);
        Assert.True(adapter.IsPlaying);
        Assert.Equal((640, 360), (adapter.VideoWidth, adapter.VideoHeight));
        Assert.Equal(2.0f, adapter.Duration);

        adapter.Seek = 1.5f;
        Assert.Equal(1.5f, adapter.Seek, 4);
        // The picture follows the seek: 1.5 seconds x 30 frames per second is frame 45.
        Assert.Equal(45, adapter.Texture!.FrameIndex);
        Assert.True(adapter.Stop());
        Assert.False(adapter.IsPlaying);
        Assert.Equal(0f, adapter.Seek);
    }

    [Fact]
    public void A_looping_adapter_dispatches_an_end_at_every_pass_just_before_restarting_from_zero()
    {
        var world = WithClip();
        var o = world.Engine.CreateObject("Video");
        // A player already on the object must be reused, so the adapter may not add a second one.
        var existing = o.AddPart(new VideoPlayer());
        var adapter = o.AddPart(new EngineVideoPlayer { loop = true });
        Assert.Same(existing, o.GetPart<VideoPlayer>());
        var ends = new List<(float Time, bool Playing)>();
        // Position and state are recorded inside the callback, because the restart changes both
        // straight afterwards. Each end must show 2.0 seconds and not playing.
        adapter.RegisterListener(TrackerEventKind.End, _ => ends.Add((adapter.Seek, adapter.IsPlaying)));
        adapter.Source = Clip;

        // In 5.1 seconds the clip ends near 2 and 4, which leaves about 1.1 seconds of a third
        // pass. The range below allows for frames spent on starting.
        world.RunFor(5.1);
        Assert.Equal(2, ends.Count);
        Assert.All(ends, e => Assert.Equal((2.0f, false), e));
        Assert.True(adapter.IsPlaying);
        Assert.InRange(adapter.Seek, 0.9f, 1.2f);
    }

    [Fact]
    public void A_video_on_target_shows_the_picture_on_its_renderer_once_the_tracker_player_is_ready()
    {
        var world = WithClip();
        var o = world.Engine.CreateObject("Video_Target");
        // The renderer starts disabled, so finding it enabled later shows that the ready event
        // turned it on.
        var renderer = o.AddPart(new Renderer { Mesh = "plane", Enabled = false });
        var video = o.AddPart(new VideoPlayBehaviour { url = Clip, loop = true });
        var player = o.GetPart<TrackerVideoPlayer>();
        Assert.NotNull(player);
        Assert.True(player.Loop);
        Assert.Same(player, video.Player);
        var ready = 0;
        video.RegisterListener(TrackerEventKind.Ready, _ => ready++);

        world.Step();
        Assert.Equal(1, ready);
        Assert.True(renderer.Enabled);
        Assert.Equal(player.Texture!.Name, renderer.Texture);
        // The renderer holds a texture name, so the frame must also be registered under that name
        // in the engine's assets.
        Assert.Same(player.Texture.Frame, world.Engine.Assets.Texture(renderer.Texture));
        // The plane takes the shape of the picture: 360 / 640 = 0.5625 along Z.
        Assert.Equal(360f / 640f, o.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void A_video_on_target_without_a_url_sets_no_source_until_told()
    {
        var world = WithClip();
        var o = world.Engine.CreateObject("Video_Target");
        var renderer = o.AddPart(new Renderer { Enabled = false });
        var video = o.AddPart(new VideoPlayBehaviour());
        world.RunFor(1);
        Assert.Equal("", o.GetPart<TrackerVideoPlayer>()!.Source);
        Assert.False(renderer.Enabled);

        // Giving a source later must lead to the same result as a url set at creation.
        video.SetPlayerSource(Clip);
        world.Step();
        Assert.True(renderer.Enabled);
        Assert.True(video.Player!.IsPrepared);
    }
}
