using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>
/// Drives the first blend shape of its object's skinned mesh up from 0 to 99 and down from 100 to
/// 1, one step every 0.02 s, for as long as the object lives: a face that moves without a clip.
/// On a character's root, whose face is a skinned renderer of its head, it drives the first one below.
/// </summary>
#pragma warning disable CS8981 // the scenes name the class so
public sealed class blendshape : Script
#pragma warning restore CS8981
{
    private const double StepSeconds = 0.02;

    private SkinnedRenderer? thisSkinnedMeshRenderer;

    /// <summary>The game time the next step is due; steps keep to it rather than to the frame they ran in.</summary>
    private double _nextStepAt;

    protected override void Start()
    {
        thisSkinnedMeshRenderer = GetPart<SkinnedRenderer>() ?? Object.GetPartsInChildren<SkinnedRenderer>().FirstOrDefault();
        _nextStepAt = Time.Time;
        StartSequence(ShapeKeyAnimation());
    }

    private IEnumerator<Wait> ShapeKeyAnimation()
    {
        // Each cycle begins the next as its last step ends; one loop does that without a new
        // sequence every four seconds.
        while (true)
        {
            for (var i = 0f; i < 100f; i++)
            {
                thisSkinnedMeshRenderer?.SetBlendShapeWeight(0, i);
                yield return Step();
            }

            for (var i = 0f; i < 100f; i++)
            {
                thisSkinnedMeshRenderer?.SetBlendShapeWeight(0, 100f - i);
                yield return Step();
            }
        }
    }

    // A wait measured from when the step was due, so a cycle lasts 4 s at 60 frames a second too
    // (a plain 0.02 s wait lasts two frames there and would stretch it to over 6 s).
    private Wait Step()
    {
        _nextStepAt += StepSeconds;
        return Wait.Seconds(Math.Max(0, _nextStepAt - Time.Time));
    }
}
