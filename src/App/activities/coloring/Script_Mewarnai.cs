using TofiAR.Platform;

namespace TofiAR.App.Activities.Coloring;

/// <summary>
/// On the coloring scene's root: switches between the picture-choice screen and the coloring screen
/// and shows exactly one of the four pictures, 0.2 s after it was chosen.
/// </summary>
public class Script_Mewarnai : Script
{
    /// <summary>Seconds between the choice and the picture appearing.</summary>
    public const double PictureDelaySeconds = 0.2;

    public static readonly string[] PictureNames = ["Gambar_1", "Gambar_2", "Gambar_3", "Gambar_4"];

    /// <summary>0: the picture-choice screen; 1: the coloring screen.</summary>
    public SceneObject[] Canvas = [];

    /// <summary>The four pictures, for "Gambar_1" to "Gambar_4".</summary>
    public SceneObject[] GambarMewarnai = [];

    protected override void Start()
    {
        Menu_Pilih_Gambar();
        Disable_Semua_Gambar_Mewarnai();
    }

    public void Click_Pilih_Gambar(string nama_gambar) => StartSequence(_Click_Pilih_Gambar(nama_gambar));

    public void Menu_Pilih_Gambar()
    {
        Canvas[0].SetActive(true);
        Canvas[1].SetActive(false);
    }

    public void Mulai_Mewarnai()
    {
        Canvas[0].SetActive(false);
        Canvas[1].SetActive(true);
    }

    public void Disable_Semua_Gambar_Mewarnai()
    {
        for (var i = 0; i < 4; i++)
        {
            GambarMewarnai[i].SetActive(false);
        }
    }

    /// <summary>The picture a name shows: its place among the four names, else the first.</summary>
    public static int IndexOf(string nama_gambar) => Math.Max(0, Array.IndexOf(PictureNames, nama_gambar));

    private IEnumerator<Wait> _Click_Pilih_Gambar(string nama_gambar)
    {
        var index = IndexOf(nama_gambar);
        Mulai_Mewarnai();
        Disable_Semua_Gambar_Mewarnai();
        yield return Wait.Seconds(PictureDelaySeconds);
        GambarMewarnai[index].SetActive(true);
    }
}
