namespace TofiAR.Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,

    /// <summary>Turns with the device among the rotations allowed.</summary>
    AutoRotation,
}

/// <summary>
/// The screen the app draws on: its size in pixels (the host sets it; headless 1280×720), the
/// orientation asked for with its four rotation permissions, and the sleep time-out.
/// </summary>
public sealed class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private ScreenOrientation _orientation;
    private bool _asked;

    public Screen(int width = 1280, int height = 720)
    {
        SetSize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Dots per inch; desktop monitors are near 96.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>
    /// The orientation asked for; it stays until something sets another. Until a scene asks, it is the
    /// window's shape, and follows it when the host reports a new size.
    /// </summary>
    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            _asked = true;
        }
    }

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Seconds before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>What the window's shape shows: wider than tall is landscape left, else portrait.</summary>
    public ScreenOrientation ShapeOrientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public float Aspect => (float)Width / Height;

    /// <summary>Raised after the size changes, with the new width and height.</summary>
    public event Action<int, int>? Resized;

    /// <summary>The host reports the window's drawable size.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a screen of {width}x{height} has no pixels");
        }

        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        if (!_asked)
        {
            _orientation = ShapeOrientation;
        }

        Resized?.Invoke(width, height);
    }
}
