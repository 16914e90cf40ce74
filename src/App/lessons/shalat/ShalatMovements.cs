namespace TofiAR.App.Lessons.Shalat;

/// <summary>One step of a shalat page's movement: a wait, the page sound, a parameter, or holding the model still.</summary>
public readonly record struct MovementStep(MovementAction Action, string Parameter = "", double Seconds = 0)
{
    public static MovementStep Wait(double seconds) => new(MovementAction.Wait, Seconds: seconds);

    public static MovementStep Set(string parameter) => new(MovementAction.Set, parameter);

    public static readonly MovementStep Sound = new(MovementAction.Sound);
    public static readonly MovementStep Freeze = new(MovementAction.Freeze);
    public static readonly MovementStep Unfreeze = new(MovementAction.Unfreeze);
}

public enum MovementAction
{
    Wait,
    Sound,
    Set,
    Freeze,
    Unfreeze,
}

/// <summary>
/// Each shalat page's movement on the praying model, step by step. Several pages set the
/// parameter of the movement before their own (the model's graph leaves that movement for the
/// page's one), exactly as the pages were authored.
/// </summary>
public static class ShalatMovements
{
    private static MovementStep Wait(double s) => MovementStep.Wait(s);

    private static MovementStep Set(string movement) => MovementStep.Set("Shalat_Tofi_" + movement);

    private static readonly MovementStep Sound = MovementStep.Sound;
    private static readonly MovementStep Freeze = MovementStep.Freeze;
    private static readonly MovementStep Unfreeze = MovementStep.Unfreeze;

    public static readonly IReadOnlyDictionary<string, MovementStep[]> Pages = new Dictionary<string, MovementStep[]>(StringComparer.Ordinal)
    {
        ["Cover"] = [Set("COVER"), Wait(2), Sound],
        ["Shalat_Niat"] = [Wait(1), Sound, Set("BERDIRITEGAK")],
        ["Shalat_Takbiratul Ihram"] = [Wait(1), Sound, Set("BERDIRITEGAK"), Wait(3), Set("TAKBIR")],
        ["Shalat_Al-Fatihah"] = [Set("ALFATIHAH"), Wait(0.2), Freeze, Wait(1), Sound, Wait(4), Unfreeze, Set("ALFATIHAH")],
        ["Shalat_Ruku"] = [Wait(1), Sound, Set("ALFATIHAH")],
        ["Shalat_I'tidal"] = [Set("RUKU"), Wait(1), Sound],
        ["Shalat_Sujud"] = [Set("ITIDAL"), Wait(1), Sound],
        ["Shalat_Duduk2Sujud"] = [Wait(1), Sound, Set("BERDIRITEGAK"), Wait(4), Set("SUJUD")],
        ["Shalat_TahiyatAwal"] = [Set("DUDUK_2_SUJUD"), Wait(1), Sound],
        ["Shalat_TahiyatAkhir"] = [Set("TASYAHUD_AWAL"), Wait(1), Sound, Wait(9), Set("TASYAHUD_AKHIR")],
        ["Shalat_Salam"] = [Set("TASYAHUD_AKHIR"), Wait(1), Sound],
        ["Shalat_11"] = [Sound, Set("SALAM"), Wait(0.2), Freeze, Wait(5), Unfreeze],
        ["Shalat_12"] = [Set("TARTIB"), Wait(1), Sound],
    };
}
