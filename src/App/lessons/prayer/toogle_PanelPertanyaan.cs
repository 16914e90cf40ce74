using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>The open-or-closed flag of the question panel, on "Panel_Pertanyaan", set by the panel's controls.</summary>
public class toogle_PanelPertanyaan : Script
{
    /// <summary>True while the question panel counts as open.</summary>
    public bool Status_Panel_Pertanyaan = true;

    public void Panel_Pertanyaan_True() => Status_Panel_Pertanyaan = true;

    public void Panel_Pertanyaan_False() => Status_Panel_Pertanyaan = false;
}
