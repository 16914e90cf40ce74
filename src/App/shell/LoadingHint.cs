using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// The loading screen's second line, chosen for where the load goes: a scene that films the book
/// asks for the book, any other (the menu, the garden, coloring) says the characters are waiting.
/// </summary>
public class LoadingHint : Script
{
    public List<string> BookScenes =
    [
        "MenuBerdoaAR",
        "MenuBerdoaAR_Cover",
        "MenuHijaiahAR",
        "MenuHijaiahAR_Cover",
        "MenuShalatAR",
        "TambahHalaman",
    ];

    public string BookText = "Siapkan bukumu!";

    public string OtherText = "Tofi dan Tofira sudah menunggu!";

    public void For(string scene)
    {
        if (GetPart<TextLabel>() is { } label)
        {
            label.Text = BookScenes.Contains(scene) ? BookText : OtherText;
        }
    }
}
