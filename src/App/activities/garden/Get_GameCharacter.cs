using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>In the garden, before the first frame: only the saved character's objects stay active.</summary>
public class Get_GameCharacter : Script
{
    public SceneObject? Character_TOFI;
    public SceneObject? Tmp_TOFI;
    public SceneObject? Character_TOFIRA;
    public SceneObject? Tmp_TOFIRA;

    protected override void Start() => ShowChosen();

    /// <summary>Shows the objects of the character saved now; the garden page asks again each time its game comes in.</summary>
    public void ShowChosen()
    {
        var chosen = Engine.Settings.GetText(GardenGame.CharacterKey);
        if (chosen == GardenGame.Tofi)
        {
            Character_TOFI?.SetActive(true);
            Character_TOFIRA?.SetActive(false);
            Tmp_TOFI?.SetActive(true);
            Tmp_TOFIRA?.SetActive(false);
        }
        else if (chosen == GardenGame.Tofira)
        {
            Character_TOFI?.SetActive(false);
            Character_TOFIRA?.SetActive(true);
            Tmp_TOFI?.SetActive(false);
            Tmp_TOFIRA?.SetActive(true);
        }

        // Anything else (nothing chosen yet) leaves the scene's own choice.
    }
}
