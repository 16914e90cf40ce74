using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>The main menu's quit button.</summary>
public class QuitButton : Script
{
    public void Quit() => Engine.Quit();
}
