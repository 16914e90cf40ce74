using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>The two character buttons: the choice is kept under "Character" for the garden.</summary>
public class Set_GameCharacter : Script
{
    public void SET_Chacarter_TOFI() => Engine.Settings.SetText(GardenGame.CharacterKey, GardenGame.Tofi);

    public void SET_Chacarter_TOFIRA() => Engine.Settings.SetText(GardenGame.CharacterKey, GardenGame.Tofira);
}
