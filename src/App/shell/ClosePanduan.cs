using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Behind the close button of the zoomed guide picture.</summary>
public class ClosePanduan : Script
{
    public void tutup() => PanduanZoom.Close(Engine);
}
