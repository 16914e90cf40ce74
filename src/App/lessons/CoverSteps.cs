using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>
/// A cover page's poses: the character plays its cover animation and, after twenty seconds of
/// uninterrupted tracking, stretches from its default pose. The sections differ only in which
/// character and which parameters.
/// </summary>
public static class CoverSteps
{
    public const double StretchAfterSeconds = 20.0;

    public static IEnumerator<Wait> CoverThenStretch(AnimationController? character, string coverParameter, string stretchParameter)
    {
        character?.SetBool(coverParameter, true);
        yield return Wait.Seconds(StretchAfterSeconds);
        character?.Rebind();
        character?.SetBool(stretchParameter, true);
    }
}

/// <summary>The cover page as its dispatcher-driven controllers run it, in both book sections.</summary>
public static class DispatcherCover
{
    public const string CoverPage = "Cover";

    /// <summary>The cover character alone: audio, controllers, renderers, colliders, canvases; hiding does not rebind.</summary>
    public static readonly ModelVisibility CharacterParts = ModelVisibility.WholeCharacter;

    /// <summary>The rise a tenth of a second after the find; on the page named "Cover", the rise sound and the poses.</summary>
    public static IEnumerator<Wait> Sequence(Engine engine, SceneObject? model3D, Transform? character, Func<string?> page, string coverParameter, string stretchParameter)
    {
        yield return Wait.Seconds(0.1);
        LessonSteps.Rise(model3D?.GetPart<AnimationController>());
        var controller = character?.Object.GetPart<AnimationController>();
        controller?.Rebind();
        if (page() != CoverPage)
        {
            yield break;
        }

        LessonSteps.PartOf<AudioSource>(engine, LessonSteps.RiseSound)?.Play();
        yield return Wait.For(CoverSteps.CoverThenStretch(LessonSteps.ControllerOf(model3D, 0), coverParameter, stretchParameter));
    }
}

/// <summary>The cover page as its scan-marker controllers run it, in both book sections.</summary>
public static class ScanMarkerCover
{
    /// <summary>The scan markers' cover name is all lower case, unlike the dispatcher's.</summary>
    public const string CoverPage = "cover";

    /// <summary>The cover character alone: renderers, colliders, audio, controllers; hiding does not rebind.</summary>
    public static readonly ModelVisibility CharacterParts = new(
        rebindWhenHidden: false,
        ModelPart.Renderers,
        ModelPart.Colliders,
        ModelPart.AudioSources,
        ModelPart.AnimationControllers);

    /// <summary>A frame after the rise: the character back to its default pose, then the poses on "cover".</summary>
    public static IEnumerator<Wait> Sequence(Transform? character, Func<string?> page, string coverParameter, string stretchParameter)
    {
        yield return Wait.NextFrame;
        var controller = character?.Object.GetPart<AnimationController>();
        controller?.Rebind();
        var name = page();
        if (name == "Unknown" || name != CoverPage)
        {
            yield break;
        }

        yield return Wait.For(CoverSteps.CoverThenStretch(controller, coverParameter, stretchParameter));
    }
}
