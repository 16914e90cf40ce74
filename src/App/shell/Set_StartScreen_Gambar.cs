using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Behind the start-screen picture buttons: remembers the chosen picture for the scene data.</summary>
public class Set_StartScreen_Gambar : Script
{
    public void Set_Value_StartScreen_Gambar(int StartScreen) => Engine.Settings.SetInt("Starting_Screen", StartScreen);
}
