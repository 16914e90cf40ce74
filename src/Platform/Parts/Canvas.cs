namespace TofiAR.Platform;

/// <summary>The root of a screen-space UI; a disabled canvas draws none of its children.</summary>
public class Canvas : Part
{
    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder;
}
