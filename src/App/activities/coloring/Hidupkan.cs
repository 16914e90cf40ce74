using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Coloring;

/// <summary>
/// On the coloring scene's root: on the pictures of Tofi and Tofira the "Hidupkan!" button brings
/// the 3D characters out in front of the picture wearing the colours painted on their clothes,
/// cheering; the colours are saved and stay on the characters in every scene until "Reset_Warna".
/// </summary>
public class Hidupkan : Script
{
    /// <summary>The pictures with the characters on them: those with a region map.</summary>
    public static readonly string[] Pictures = ["Gambar_1", "Gambar_4"];

    public PaintingTools? Tools;

    /// <summary>The button, shown only on a picture with the characters.</summary>
    public SceneObject? Button_Hidupkan;

    /// <summary>The stage in front of the picture holding "Tofi" and "Tofira"; inactive until called.</summary>
    public SceneObject? Panggung;

    /// <summary>The panel with the stage's close and reset buttons; shown by its scale.</summary>
    public SceneObject? Panel_Panggung;

    /// <summary>The parameters that make each character cheer.</summary>
    public string Tofi_Cheer = "anim_tofi_berhasil_1";

    public string Tofira_Cheer = "anim_tofira_berhasil_1";

    public bool IsOpen => Panggung is { ActiveSelf: true };

    protected override void Start() => Show(Panel_Panggung, false);

    protected override void Update()
    {
        var surface = Tools?.Active;
        Show(Button_Hidupkan, surface != null && Pictures.Contains(surface.Name) && Tools!.IsColoring && !IsOpen);
    }

    public void Hidupkan_Karakter()
    {
        if (Tools?.Active is not { } surface || surface.Open() is not { } canvas || Panggung == null)
        {
            return;
        }

        if (Engine.Assets.Texture(CharacterColors.RegionMapOf(surface.LineArt)) is { } regions)
        {
            CharacterColors.Save(Engine.Settings, CharacterColors.Read(canvas, regions));
        }

        Panggung.SetActive(true);
        Show(Panel_Panggung, true);
        Tools.Paused = true;
        CharacterColors.DressAll(Engine);
        Cheer("Tofi", Tofi_Cheer);
        Cheer("Tofira", Tofira_Cheer);
    }

    public void Tutup_Panggung()
    {
        Panggung?.SetActive(false);
        if (Tools != null)
        {
            Tools.Paused = false;
        }

        Show(Panel_Panggung, false);
    }

    /// <summary>The characters wear their own colours again, here and in every scene.</summary>
    public void Reset_Warna()
    {
        CharacterColors.Reset(Engine.Settings);
        CharacterColors.DressAll(Engine);
    }

    private void Cheer(string name, string parameter)
    {
        foreach (var anim in Panggung!.GetPartsInChildren<AnimationController>().Where(a => a.Object.Name == name))
        {
            anim.SetBool(parameter, true);
        }
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o != null)
        {
            o.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
        }
    }
}
