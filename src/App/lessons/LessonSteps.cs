using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>Steps every AR lesson controller takes the same way: first-run mark, rise, buttons, look-ups.</summary>
public static class LessonSteps
{
    /// <summary>The model root of a lesson scene; its children are the character models.</summary>
    public const string ModelRoot = "MODEL_3D";

    /// <summary>The model root's state that lifts the characters out of the page.</summary>
    public const string RiseState = "Show_Model3D";

    public const string RiseSound = "Rise_SFX";

    public const string HasPlayedKey = "HasPlayed";

    /// <summary>
    /// "MODEL_3D" for a cover controller: the cover page's own when it holds one (the prayer cover
    /// brings Tofira alone while the quiz pages share Tofi and Tofira), else the scene's.
    /// </summary>
    public static SceneObject? ModelRootOf(Script page) =>
        page.Transform.Find(ModelRoot)?.Object is { ActiveSelf: true } own ? own : page.Engine.Find(ModelRoot);

    /// <summary>Marks that an AR lesson has been opened; writing it again changes nothing.</summary>
    public static void MarkPlayed(Engine engine) => engine.Settings.SetInt(HasPlayedKey, 1);

    /// <summary>A part of the first active object with this name, or null when either is missing.</summary>
    public static T? PartOf<T>(Engine engine, string objectName)
        where T : class => engine.Find(objectName)?.GetPart<T>();

    /// <summary>Child <paramref name="index"/> of a model root, or null when the scene lacks it.</summary>
    public static Transform? Child(SceneObject? root, int index) =>
        root != null && index < root.Transform.ChildCount ? root.Transform.GetChild(index) : null;

    public static AnimationController? ControllerOf(SceneObject? root, int childIndex) =>
        Child(root, childIndex)?.Object.GetPart<AnimationController>();

    /// <summary>Plays the rise from the default pose.</summary>
    public static void Rise(AnimationController? modelRoot)
    {
        modelRoot?.Rebind();
        modelRoot?.Play(RiseState);
    }

    public static void SetParameter(Engine engine, string objectName, string parameter, bool value) =>
        PartOf<AnimationController>(engine, objectName)?.SetBool(parameter, value);

    /// <summary>After a wait, slides a button in on its parameter and plays its sound.</summary>
    public static IEnumerator<Wait> BringInButton(Engine engine, string objectName, string parameter, double afterSeconds)
    {
        yield return Wait.Seconds(afterSeconds);
        var button = engine.Find(objectName);
        button?.GetPart<AnimationController>()?.SetBool(parameter, true);
        button?.GetPart<AudioSource>()?.Play();
    }

}
