using TofiAR.Platform;

namespace TofiAR.App.Lessons;

/// <summary>The kinds of part a lesson switches to show or hide a character model.</summary>
public enum ModelPart
{
    Renderers,
    Colliders,
    Canvases,
    AudioSources,
    AnimationControllers,
}

/// <summary>
/// Shows and hides models by switching their parts, never by deactivating them, so they stay in the
/// scene and findable. Every part of each kind below each root is gathered afresh at each call,
/// inactive ones included, before the first flag is set; kinds are switched root after root, in
/// the order the lesson gives. A controller is rebound right after it is enabled, so the model
/// starts again from its default pose; whether hiding rebinds too differs per lesson.
/// </summary>
public sealed class ModelVisibility
{
    private readonly ModelPart[] _order;
    private readonly bool _rebindWhenHidden;

    /// <summary>One whole character: audio, controllers, renderers, colliders, canvases; hiding does not rebind.</summary>
    public static readonly ModelVisibility WholeCharacter = new(
        rebindWhenHidden: false,
        ModelPart.AudioSources,
        ModelPart.AnimationControllers,
        ModelPart.Renderers,
        ModelPart.Colliders,
        ModelPart.Canvases);

    public ModelVisibility(bool rebindWhenHidden, params ModelPart[] order)
    {
        _order = order;
        _rebindWhenHidden = rebindWhenHidden;
    }

    public void Show(params Transform?[] roots) => Switch(roots, enabled: true, rebind: true);

    public void Hide(params Transform?[] roots) => Switch(roots, enabled: false, rebind: _rebindWhenHidden);

    /// <summary>Shows without rebinding: the model stands again in the pose it was hidden in.</summary>
    public void Reveal(params Transform?[] roots) => Switch(roots, enabled: true, rebind: false);

    private void Switch(Transform?[] roots, bool enabled, bool rebind)
    {
        var sets = new List<List<Part>>();
        foreach (var root in roots)
        {
            if (root == null)
            {
                continue;
            }

            foreach (var kind in _order)
            {
                sets.Add(Gather(root.Object, kind));
            }
        }

        foreach (var set in sets)
        {
            foreach (var part in set)
            {
                part.Enabled = enabled;
                if (rebind && part is AnimationController controller)
                {
                    controller.Rebind();
                }
            }
        }
    }

    private static List<Part> Gather(SceneObject root, ModelPart kind) => kind switch
    {
        ModelPart.Renderers => [.. root.GetPartsInChildren<Renderer>()],
        ModelPart.Colliders => [.. root.GetPartsInChildren<Collider>()],
        ModelPart.Canvases => [.. root.GetPartsInChildren<Canvas>()],
        ModelPart.AudioSources => [.. root.GetPartsInChildren<AudioSource>()],
        _ => [.. root.GetPartsInChildren<AnimationController>()],
    };
}
