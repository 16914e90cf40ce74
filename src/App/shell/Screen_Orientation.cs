/*
 * Turns two flags into one of three orientation presets at start, each passed through Apply, which
 * writes the allowed rotations and then the orientation itself.
 */
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>In a scene with two flags: fixes the screen orientation and the allowed rotations when the scene starts.</summary>
public class Screen_Orientation : Script
{
    public bool POTRAIT;
    public bool LANDSCAPE;

    protected override void Start()
    {
        if (POTRAIT && !LANDSCAPE)
        {
            _ScreenPotrait();
        }
        else if (LANDSCAPE && !POTRAIT)
        {
            _ScreenLandscape();
        }
        else
        {
            // Taken when both flags are set or neither is: true and true, like false and false,
            // gives auto-rotation.
            _AutoRotation();
        }
    }

    public void _ScreenPotrait() => Apply("SCREEN IS POTRAIT", left: false, right: false, portrait: true, ScreenOrientation.Portrait);

    /// <summary>
    /// Asks for landscape left, while rotation to both landscape sides stays allowed.
    /// </summary>
    public void _ScreenLandscape() => Apply("SCREEN IS LANDSCAPE", left: true, right: true, portrait: false, ScreenOrientation.LandscapeLeft);

    public void _AutoRotation() => Apply("SCREEN IS AUTOROTATION", left: true, right: true, portrait: true, ScreenOrientation.AutoRotation);

    private void Apply(string line, bool left, bool right, bool portrait, ScreenOrientation orientation)
    {
        Log.Info(line);
        var screen = Engine.Screen;
        screen.AutorotateToLandscapeLeft = left;
        screen.AutorotateToLandscapeRight = right;
        // Upside-down portrait is off in all three presets, auto-rotation included.
        screen.AutorotateToPortraitUpsideDown = false;
        screen.AutorotateToPortrait = portrait;
        screen.Orientation = orientation;
    }
}
