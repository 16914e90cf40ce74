/*
 * Each ONOFF_FlashLight call flips onoff, starts the matching sound-and-icon sequence and switches
 * the tracker's torch. Start looks the objects up by name, replacing any scene values, so it must
 * run first. The light counts as off at the start.
 */
using TofiAR.Platform;

namespace TofiAR.App.Tracking;

/// <summary>The AR scenes' torch button: switches the camera light with a sound and an icon for each direction.</summary>
public class FlashLight : Script
{
    private bool onoff;
    public SceneObject? SFX_Btn_On;
    public SceneObject? SFX_Btn_Off;
    public AudioSource? sfx_on;
    public AudioSource? sfx_off;
    public SceneObject? img_FlashOn;
    public SceneObject? img_FlashOff;

    protected override void Start()
    {
        SFX_Btn_On = Engine.Find("Light_sfx_on");
        SFX_Btn_Off = Engine.Find("Light_sfx_off");
        // Both icons are found before either is hidden, since a hidden object is no longer found
        // by name.
        img_FlashOn = Engine.Find("img_FlashOn");
        img_FlashOff = Engine.Find("img_FlashOff");
        sfx_on = SFX_Btn_On!.GetPart<AudioSource>();
        sfx_off = SFX_Btn_Off!.GetPart<AudioSource>();
        img_FlashOn!.SetActive(false);
        img_FlashOff!.SetActive(true);
    }

    public void ONOFF_FlashLight()
    {
        // The old state picks the branch: false on the first press, so the torch goes on.
        var wasOn = onoff;
        onoff = !onoff;
        if (wasOn)
        {
            StartSequence(PlaySFX_off());
            Engine.Tracker.SetTorch(false, Log);
        }
        else
        {
            StartSequence(PlaySFX_on());
            Engine.Tracker.SetTorch(true, Log);
        }
    }

    /// <summary>
    /// Changes sound and icons only; onoff and the torch stay as they are.
    /// </summary>
    public void PlaySfxButton_ON() => StartSequence(PlaySFX_on());

    public void PlaySfxButton_OFF() => StartSequence(PlaySFX_off());

    private IEnumerator<Wait> PlaySFX_on()
    {
        sfx_on!.Play();
        img_FlashOn!.SetActive(true);
        img_FlashOff!.SetActive(false);
        yield break;
    }

    private IEnumerator<Wait> PlaySFX_off()
    {
        sfx_off!.Play();
        img_FlashOn!.SetActive(false);
        img_FlashOff!.SetActive(true);
        yield break;
    }
}
