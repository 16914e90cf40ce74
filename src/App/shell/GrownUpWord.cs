using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// A word for the grown-up on a card: stay with the child, keep the play area clear, take a break
/// now and then, and the pictures and videos stay on this computer unless the grown-up shares them.
/// The first AR scene that opens shows it by itself until the grown-up taps "Mengerti", which is
/// remembered in "GrownUpWordSeen"; the parents' panel of the main menu opens it again.
/// </summary>
public class GrownUpWord : Script
{
    public const string SavedKey = "GrownUpWordSeen";

    /// <summary>The card with its dimmed backdrop, shown and hidden by its scale.</summary>
    public SceneObject? Panel_Pendamping;

    /// <summary>True in the AR scenes: shown when the scene opens, until it has been read once.</summary>
    public bool ShowOnFirstOpen;

    public bool IsShown => Panel_Pendamping?.Transform.LocalScale == Vector3.One;

    /// <summary>Whether the grown-up has read the word (tapped "Mengerti") on this computer.</summary>
    public static bool Seen(Engine engine) => engine.Settings.GetInt(SavedKey) == 1;

    protected override void Start()
    {
        if (ShowOnFirstOpen && !Seen(Engine))
        {
            Show();
        }
    }

    public void Show()
    {
        Panel_Pendamping!.Transform.LocalScale = Vector3.One;
        Log.Info("Grown-up word shown");
    }

    /// <summary>"Mengerti": the card goes and is not shown by itself again.</summary>
    public void Close()
    {
        Panel_Pendamping!.Transform.LocalScale = Vector3.Zero;
        Engine.Settings.SetInt(SavedKey, 1);
    }
}
