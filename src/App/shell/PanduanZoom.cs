using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Closes the zoomed guide picture, for the two close scripts.</summary>
internal static class PanduanZoom
{
    public static void Close(Engine engine) => engine.Find("Image_Panduan_Zoom")?.SetActive(false);
}
