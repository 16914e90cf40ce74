using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>The prayer-text picker on "TEXTParent": exactly one of its prayer texts is visible after a pick.</summary>
public class randomVariable : Script
{
    public const string NoTextsLeftLine = "TEXT HABIS";

    /// <summary>Name of the prayer text shown; absent until the first pick.</summary>
    public string? Nama_Doa_Aktif;

    /// <summary>The prayer texts at the last pick.</summary>
    public List<SceneObject> Text_Berdoa = [];

    protected override void Start() => Random_Text();

    /// <summary>Hides every prayer text and shows one, drawn uniformly among those left.</summary>
    public void Random_Text()
    {
        Text_Berdoa = new List<SceneObject>(Transform.ChildCount);
        foreach (var child in Transform.Children.ToArray())
        {
            Text_Berdoa.Add(child.Object);
            child.Object.GetPart<TextLabel>()?.Enabled = false;
        }

        if (Text_Berdoa.Count == 0)
        {
            Log.Info(NoTextsLeftLine);
            return;
        }

        var chosen = Text_Berdoa[RandomService.Of(Engine).Range(0, Text_Berdoa.Count)];
        chosen.GetPart<TextLabel>()?.Enabled = true;
        Nama_Doa_Aktif = chosen.Name;
    }
}
