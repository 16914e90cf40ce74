using TofiAR.Platform;

namespace TofiAR.SceneKit;

/// <summary>
/// Stands in for the window's read-back on the headless host: every copy is a frame of one colour,
/// and each read notes the game time, whether the frame was already wholly drawn and what the
/// scene's "Canvas_UI" and "Canvas_Watermark" showed then. Like the desktop host, it marks the
/// moment the cameras' view is drawn, before the canvases.
/// </summary>
public sealed class WindowStandIn : IFrameReadback
{
    public static readonly (byte, byte, byte, byte) Pixel = (30, 120, 200, 255);

    private readonly Engine _engine;
    private long _guiDrawnInFrame = -1;

    public WindowStandIn(Engine engine)
    {
        _engine = engine;
        engine.Hook(FramePhase.Render, () => engine.Service<FrameCapture>().ViewDrawn());
        engine.Hook(FramePhase.Gui, () => _guiDrawnInFrame = engine.Clock.FrameCount);
        engine.Service<FrameCapture>().Backend = this;
    }

    public List<(double Time, bool UiOn, bool WatermarkOn, bool AtEndOfFrame)> Reads { get; } = [];

    public IFrameCopy Start()
    {
        bool On(string name) => _engine.Find(name)?.GetPart<Canvas>()?.Enabled ?? false;
        Reads.Add((_engine.Clock.Time, On("Canvas_UI"), On("Canvas_Watermark"), _guiDrawnInFrame == _engine.Clock.FrameCount));
        return new Copy(_engine.Screen.Width, _engine.Screen.Height);
    }

    private sealed class Copy(int width, int height) : IFrameCopy
    {
        public int Width => width;

        public int Height => height;

        public bool IsDone => true;

        public void CopyTo(byte[] rgba)
        {
            for (var i = 0; i < rgba.Length; i += 4)
            {
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = Pixel;
            }
        }

        public void Dispose()
        {
        }
    }
}
