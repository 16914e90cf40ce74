using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// What the hijaiyah controllers share: which parts show the two characters of a letter page and
/// the page's decision after the rise (the choice panel on the game page, the page animations on a
/// letter page, nothing for any other name).
/// </summary>
public static class LetterSteps
{
    private static readonly ModelVisibility OnModelRoot = new(rebindWhenHidden: false, ModelPart.Renderers, ModelPart.Colliders);
    private static readonly ModelVisibility OnTarget = new(rebindWhenHidden: false, ModelPart.AudioSources);
    private static readonly ModelVisibility Controllers = new(rebindWhenHidden: false, ModelPart.AnimationControllers);

    /// <summary>The page's model root: child 0 of its target object.</summary>
    public static SceneObject? ModelRoot(SceneObject target) => LessonSteps.Child(target, 0)?.Object;

    /// <summary>Renderers and colliders of the model root, audio sources of the whole target, then controllers (each rebound).</summary>
    public static void Show(SceneObject target)
    {
        var root = LessonSteps.Child(target, 0);
        OnModelRoot.Show(root);
        OnTarget.Show(target.Transform);
        Controllers.Show(root);
    }

    /// <summary>The same parts in the same order, switched off; nothing is rebound.</summary>
    public static void Hide(SceneObject target)
    {
        var root = LessonSteps.Child(target, 0);
        OnModelRoot.Hide(root);
        OnTarget.Hide(target.Transform);
        Controllers.Hide(root);
    }

    /// <summary>Tofi (child 0), then Tofira (child 1), back to their default poses.</summary>
    public static void RebindCharacters(SceneObject? modelRoot)
    {
        LessonSteps.ControllerOf(modelRoot, 0)?.Rebind();
        LessonSteps.ControllerOf(modelRoot, 1)?.Rebind();
    }

    /// <summary>
    /// The page's decision, compared case-sensitively. Names outside the table ("Unknown",
    /// "page_game_garden", a page above ten) end here with the characters risen and idle.
    /// </summary>
    public static IEnumerator<Wait> PageAnimation(Engine engine, string? page, SceneObject? modelRoot, AnimationController? panel)
    {
        if (page == LetterPages.GamePage)
        {
            panel?.SetBool(LetterPages.CharacterPanelShown, true);
            yield break;
        }

        if (page == null || !LetterPages.Animations.TryGetValue(page, out var animations))
        {
            yield break;
        }

        yield return Wait.Seconds(LetterPages.AnimationAfterRiseSeconds);
        var tofi = LessonSteps.Child(modelRoot, 0);
        if (LetterPages.LogsTofiName(page))
        {
            engine.Log.Info(tofi?.Object.Name ?? "");
        }

        tofi?.Object.GetPart<AnimationController>()?.SetBool(animations.Tofi, true);
        LessonSteps.ControllerOf(modelRoot, 1)?.SetBool(animations.Tofira, true);
    }
}
