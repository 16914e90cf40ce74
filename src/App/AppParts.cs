using TofiAR.Platform;

namespace TofiAR.App;

/// <summary>Makes the app's behaviour classes known to scene files by their class names.</summary>
public static class AppParts
{
    public static PartTypes Register(PartTypes types)
    {
        types.Register(typeof(AppParts).Assembly);
        return types;
    }
}
