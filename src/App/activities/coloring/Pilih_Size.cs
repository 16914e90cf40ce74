using TofiAR.Platform;

namespace TofiAR.App.Activities.Coloring;

/// <summary>In the coloring scene beside the brush buttons; it has no fields and does nothing at any moment.</summary>
public class Pilih_Size : Script
{
}
