using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Behind the other close button of the zoomed guide picture.</summary>
public class TutupPanduan : Script
{
    public void tutup() => PanduanZoom.Close(Engine);
}
