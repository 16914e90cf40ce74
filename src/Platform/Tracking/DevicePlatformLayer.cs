namespace TofiAR.Platform;

/// <summary>The tracker's platform layer for this device: its camera and its torch.</summary>
public sealed class DevicePlatformLayer : ITrackerPlatformLayer
{
    public string Name => "device";
}
