namespace TofiAR.Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,

    /// <summary>Follows the device among the rotations that are allowed.</summary>
    AutoRotation,
}

/// <summary>
/// The screen as the host reports it (size in pixels) and as scenes ask for it (orientation,
/// allowed rotations, sleep time-out). A desktop window applies what it can and keeps the rest.
/// </summary>
public sealed class Screen
{
    /// <summary>The sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The sleep time-out the device's own settings decide.</summary>
    public const int SystemSetting = -2;

    private bool _toLandscapeLeft = true;
    private bool _toLandscapeRight = true;
    private bool _toPortraitUpsideDown = true;
    private bool _toPortrait = true;
    private ScreenOrientation _orientation = ScreenOrientation.AutoRotation;

    /// <summary>Width in pixels; set by the host when the window changes.</summary>
    public int Width { get; set; } = 1920;

    /// <summary>Height in pixels; set by the host when the window changes.</summary>
    public int Height { get; set; } = 1080;

    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Raised with the setting's name each time a scene sets an orientation setting, in call order.</summary>
    public event Action<string>? SettingChanged;

    public bool AutorotateToLandscapeLeft
    {
        get => _toLandscapeLeft;
        set => Set(ref _toLandscapeLeft, value, nameof(AutorotateToLandscapeLeft));
    }

    public bool AutorotateToLandscapeRight
    {
        get => _toLandscapeRight;
        set => Set(ref _toLandscapeRight, value, nameof(AutorotateToLandscapeRight));
    }

    public bool AutorotateToPortraitUpsideDown
    {
        get => _toPortraitUpsideDown;
        set => Set(ref _toPortraitUpsideDown, value, nameof(AutorotateToPortraitUpsideDown));
    }

    public bool AutorotateToPortrait
    {
        get => _toPortrait;
        set => Set(ref _toPortrait, value, nameof(AutorotateToPortrait));
    }

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set => Set(ref _orientation, value, nameof(Orientation));
    }

    /// <summary>The engine's screen, made on first use.</summary>
    public static Screen Of(Engine engine) => engine.GetService<Screen>() ?? engine.AddService(new Screen());

    private void Set<T>(ref T field, T value, string name)
    {
        field = value;
        SettingChanged?.Invoke(name);
    }
}
