using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// Measures the frame rate and, every few seconds, steps the graphics quality down when it is too low
/// or up when it is comfortably high; it stops adapting once the rate has stayed in the band for long
/// enough or the changes keep reversing. The level reached stays for the rest of the run.
/// </summary>
public class AutoQualityGraphics : Script
{
    private int numberOfDataPoints;
    private float currentAverageFps;
    public float TimeIntervalToAdaptQualitySettings = 10.0f;
    public float LowerFPSThreshold = 25.0f;
    public float UpperFPSThreshold = 40.0f;
    private int stability;
    private bool lastMovementWasDown;
    private int flickering;

    /// <summary>False once adaptation has ended: the script has taken itself out.</summary>
    public bool Adapting => Enabled;

    protected override void Start() => StartSequence(AdaptQuality());

    protected override void Update()
    {
        // A frame of no duration (the very first one) has no rate to count.
        if (Time.DeltaTime > 0)
        {
            UpdateCumulativeAverageFPS((float)(1.0 / Time.DeltaTime));
        }
    }

    public float UpdateCumulativeAverageFPS(float newFPS)
    {
        ++numberOfDataPoints;
        currentAverageFps += (newFPS - currentAverageFps) / numberOfDataPoints;
        return currentAverageFps;
    }

    private IEnumerator<Wait> AdaptQuality()
    {
        var quality = Engine.Quality;
        while (true)
        {
            yield return Wait.Seconds(TimeIntervalToAdaptQualitySettings);
            DevelopmentLog("Current Average Framerate is: " + currentAverageFps.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (currentAverageFps < LowerFPSThreshold)
            {
                quality.DecreaseLevel(false);
                --stability;
                if (!lastMovementWasDown)
                {
                    ++flickering;
                }

                lastMovementWasDown = true;
                DevelopmentLog("Reducing Quality Level, now " + quality.LevelName);
                if (flickering >= 2)
                {
                    DevelopmentLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Flickering detected, staying at {0} to stabilise.", quality.LevelName));
                    Remove();
                    yield break;
                }
            }
            else if (currentAverageFps > UpperFPSThreshold)
            {
                quality.IncreaseLevel(false);
                --stability;
                if (lastMovementWasDown)
                {
                    ++flickering;
                }

                lastMovementWasDown = false;
                DevelopmentLog("Increasing Quality Level, now " + quality.LevelName);
            }
            else
            {
                ++stability;
            }

            if (stability >= 4)
            {
                DevelopmentLog("Framerate is stable now, removing automatic adaptation.");
                Remove();
                yield break;
            }

            numberOfDataPoints = 0;
            currentAverageFps = 0;
        }
    }

    // The script takes itself out: it counts no more frames and its sequence ends here.
    private void Remove() => Enabled = false;

    private void DevelopmentLog(string line)
    {
        if (Engine.Application.IsDevelopmentBuild)
        {
            Log.Info(line);
        }
    }
}
