using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>In an AR scene: slides the header and footer button bars in and out by their animations.</summary>
public class LibFunc_AR : Script
{
    public AnimationController? ButtonHeader;
    public AnimationController? ButtonFotter;

    public void Show_Button_UI_AR()
    {
        ButtonHeader!.Play("Show_ButtonHeader_AR");
        ButtonFotter!.Play("Show_ButtonFooter_AR");
    }

    public void Hide_Button_UI_AR()
    {
        ButtonHeader!.Play("Hide_ButtonHeader_AR");
        ButtonFotter!.Play("Hide_ButtonFooter_AR");
    }
}
