using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>
/// Sets one boolean of its object's animation controller before the first frame: the dispatcher
/// scenes' scanning hint starts shown, as nothing sets "Hud_Scan" before the first lost page.
/// </summary>
public class ParameterAtStart : Script
{
    public string Parameter = "";
    public bool Value = true;

    protected override void Start() => GetPart<AnimationController>()?.SetBool(Parameter, Value);
}
