namespace TofiAR.Platform;

/// <summary>Reads the rendered frame back into an image; the host that draws fills the reader.</summary>
public sealed class FrameCapture
{
    /// <summary>Returns the last drawn frame, or null when nothing has been drawn.</summary>
    public Func<Image?>? Reader { get; set; }

    /// <summary>The frame as drawn, or null with no drawing host (headless).</summary>
    public Image? ReadFrame() => Reader?.Invoke();
}
