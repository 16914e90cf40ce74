using System.Globalization;
using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>
/// The overlay button that starts and stops a video of the AR view (or V), with a red mark that
/// blinks once a second and the minutes and seconds recorded.
/// </summary>
public class RecordHelp : Script
{
    public const Key RecordKey = Key.V;

    private VideoRecordBehaviour? vrb;

    protected override void Start() => vrb = Camera.Main(Engine)?.GetPart<VideoRecordBehaviour>();

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(RecordKey))
        {
            Toggle();
        }
    }

    protected override void OnGui()
    {
        // While a picture is taken the scene's buttons step aside; this one does too.
        if (Engine.Find("Canvas_UI")?.GetPart<Canvas>() is { Enabled: false })
        {
            return;
        }

        var gui = Engine.Service<Gui>();
        var button = ButtonRect(Engine.Screen.Height);
        gui.ButtonStyle.FontSize = (int)(0.4f * button.Height);
        gui.Color = Color.White;
        if (gui.Button(button, vrb!.isRecording ? "Stop" : "REC"))
        {
            Toggle();
        }

        if (vrb.isRecording)
        {
            var t = vrb.RecordingTime;
            gui.LabelStyle.FontSize = 32;
            gui.Color = new Color(1, 0, 0);
            gui.Label(new GuiRect(10, 2, 100, 60), Mark(t));
            gui.Color = Color.Black;
            gui.Label(new GuiRect(10, 32, 100, 60), Elapsed(t));
        }
    }

    /// <summary>The record button's place: bottom left, a tenth of the screen's height tall.</summary>
    public static GuiRect ButtonRect(int screenHeight)
    {
        var u = 0.1f * screenHeight;
        return new GuiRect(5, screenHeight - u - 10, 1.2f * u, u);
    }

    /// <summary>"● REC" in even seconds, the mark left out in odd ones.</summary>
    public static string Mark(TimeSpan t) => (t.Seconds % 2 == 0 ? "●" : "  ") + " REC";

    /// <summary>Minutes and seconds of the time span, two digits each; hours are not shown.</summary>
    public static string Elapsed(TimeSpan t) =>
        t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);

    private void Toggle()
    {
        if (vrb!.isRecording)
        {
            vrb.StopRecording();
        }
        else
        {
            vrb.StartRecording();
        }
    }
}
