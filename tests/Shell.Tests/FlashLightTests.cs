/*
 * Checks that FlashLight keeps torch, icons and sounds in step, and in which order it acts. Scene
 * builds the button with its two sounds and icons, and the Sound parts write to one shared
 * journal, so a test can read both the order of the sounds and the torch state at each. The button
 * follows its own on/off state, which starts at off whatever the tracker's torch is doing.
 */
namespace TofiAR.Shell.Tests;

public class FlashLightTests
{
    /// <summary>Writes each play, with the torch state at that moment, into a shared journal.</summary>
    private sealed class Sound(string name, List<string> journal) : AudioSource
    {
        public override void Play()
        {
            // The torch state is read at the moment of playing, so the entry shows whether the
            // sound came before or after the switch.
            journal.Add($"{name} (torch {(Engine.Tracker.TorchOn ? "on" : "off")})");
            base.Play();
        }
    }

    private static (FlashLight Torch, SceneObject IconOn, SceneObject IconOff, List<string> Journal) Scene(bool torchBefore)
    {
        var world = new World();
        // The torch is set before the button exists, to stand for one already lit when the scene
        // starts.
        world.Engine.Tracker.SetTorch(torchBefore, world.Engine.Log);
        var journal = new List<string>();
        world.Engine.CreateObject("Light_sfx_on").AddPart(new Sound("on", journal));
        world.Engine.CreateObject("Light_sfx_off").AddPart(new Sound("off", journal));
        var iconOn = world.Engine.CreateObject("img_FlashOn");
        var iconOff = world.Engine.CreateObject("img_FlashOff");
        var torch = world.Engine.CreateObject("Button_Flash").AddPart(new FlashLight());
        world.Step();
        return (torch, iconOn, iconOff, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_press_always_switches_the_torch_on_with_the_sound_before_the_request(bool torchBefore)
    {
        var (torch, iconOn, iconOff, journal) = Scene(torchBefore);
        Assert.Equal((false, true), (iconOn.ActiveSelf, iconOff.ActiveSelf));

        torch.ONOFF_FlashLight();

        Assert.True(torch.Engine.Tracker.TorchOn);
        Assert.Equal([$"on (torch {(torchBefore ? "on" : "off")})"], journal);
        Assert.Equal((true, false), (iconOn.ActiveSelf, iconOff.ActiveSelf));
    }

    [Fact]
    public void Two_presses_end_off_with_both_sounds_once_each_in_order()
    {
        var (torch, iconOn, iconOff, journal) = Scene(torchBefore: false);
        torch.ONOFF_FlashLight();
        torch.ONOFF_FlashLight();
        Assert.False(torch.Engine.Tracker.TorchOn);
        // Each entry shows the torch state from before its press, since the sound plays first: the
        // off sound is heard while the torch is still on.
        Assert.Equal(["on (torch off)", "off (torch on)"], journal);
        Assert.Equal((false, true), (iconOn.ActiveSelf, iconOff.ActiveSelf));
    }

    [Fact]
    public void The_sound_buttons_change_only_icon_and_sound_and_the_next_press_still_switches_on()
    {
        var (torch, iconOn, _, journal) = Scene(torchBefore: false);
        torch.PlaySfxButton_ON();
        Assert.True(iconOn.ActiveSelf);
        Assert.False(torch.Engine.Tracker.TorchOn);

        torch.ONOFF_FlashLight();
        Assert.True(torch.Engine.Tracker.TorchOn);
        // Had PlaySfxButton_ON changed the press state, this press would have played the off
        // sound; a second "on" shows that it did not.
        Assert.Equal(["on (torch off)", "on (torch off)"], journal);

        torch.PlaySfxButton_OFF();
        Assert.False(iconOn.ActiveSelf);
        Assert.True(torch.Engine.Tracker.TorchOn);
    }
}
