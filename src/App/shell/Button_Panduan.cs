/*
 * Shows or hides the guide panels by scale, from the saved "FirstPlayed" value and the last button
 * pressed. Each button records its number in status_clicked and starts Validasi_Panduan, which
 * lays the panels out. While "FirstPlayed" is 1 all panels are hidden whatever was pressed, so
 * Show_Panduan must reset it to 0 before the other buttons have an effect.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>The guide panels of a menu: hidden at every start once dismissed, brought back by a guide button.</summary>
public class Button_Panduan : Script
{
    public int FirstPlayed;
    public int status_clicked;
    public SceneObject? Panel_Panduan_1;
    public SceneObject? Panel_Panduan_2;
    public SceneObject? Panel_Link;

    protected override void Start() => StartSequence(Validasi_Panduan());

    public void FirstAppRun() => StartSequence(Validasi_Panduan());

    public void Show_Panduan()
    {
        Engine.Settings.SetInt("FirstPlayed", 0);
        status_clicked = 1;
        StartSequence(Validasi_Panduan());
    }

    public void Panduan_Button_Play()
    {
        status_clicked = 2;
        StartSequence(Validasi_Panduan());
    }

    public void Panduan_Button_Info()
    {
        status_clicked = 3;
        StartSequence(Validasi_Panduan());
    }

    public void Button_Cancel_Panduan_Clicked()
    {
        // A layout still waiting from an earlier press would bring the dismissed guide back.
        StopAllSequences();
        Engine.Settings.SetInt("FirstPlayed", 1);
        status_clicked = 0;
        StartSequence(Validasi_Panduan());
    }

    public void Tutup_PopUp_Link() => Hide(Panel_Link);

    private IEnumerator<Wait> Validasi_Panduan()
    {
        FirstPlayed = Engine.Settings.GetInt("FirstPlayed");
        // Copied before the wait, so a press during that second does not change this run's layout.
        var clicked = status_clicked;
        if (FirstPlayed == 1)
        {
            Hide(Panel_Panduan_1);
            Hide(Panel_Panduan_2);
            Hide(Panel_Link);
        }
        else if (FirstPlayed == 0 && clicked is 1 or 2 or 3)
        {
            // After one second, 1 shows only the first panel, 2 shows the second with the link
            // panel, and 3 hides all three. With 0, as at a fresh start, this branch is skipped
            // and the panels keep their scale.
            yield return Wait.Seconds(1);
            SetShown(Panel_Panduan_1, clicked == 1);
            SetShown(Panel_Panduan_2, clicked == 2);
            SetShown(Panel_Link, clicked == 2);
        }

        Log.Info(FirstPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Hide(SceneObject? panel) => SetShown(panel, false);

    private static void SetShown(SceneObject? panel, bool shown) => panel!.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
}
