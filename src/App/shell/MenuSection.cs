using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// A section button of the main menu: opens its scene through the menu's loading panel, or, while
/// the section's scene is not part of the app yet, wears a "coming soon" badge and says so.
/// </summary>
public class MenuSection : Script
{
    public string NamaScene = "";
    public LoadLevel? Level;
    public SceneObject? Badge_Segera;
    public SceneObject? PopUp_Segera;

    /// <summary>Seconds the "coming soon" note stays up.</summary>
    public float Lama_PopUp = 2f;

    public bool Tersedia => Engine.Scenes.Catalog.Contains(NamaScene);

    protected override void Start() => Badge_Segera?.SetActive(!Tersedia);

    public void Buka()
    {
        if (Tersedia)
        {
            Level!.LoadScene(NamaScene);
            return;
        }

        StopAllSequences();
        StartSequence(Segera());
    }

    private IEnumerator<Wait> Segera()
    {
        PopUp_Segera!.Transform.LocalScale = Vector3.One;
        yield return Wait.Seconds(Lama_PopUp);
        PopUp_Segera.Transform.LocalScale = Vector3.Zero;
    }
}
