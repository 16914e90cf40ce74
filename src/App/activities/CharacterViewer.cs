using TofiAR.Platform;

namespace TofiAR.App.Activities;

/// <summary>
/// On the character viewer scene: plays the characters' parameters step by step, for checking the
/// models by eye. A step sets parameters on the models it names ("Tofi=anim_tofi_berhasil_1",
/// "Tofira=!anim_Jalan" to clear one); a model is reset before a parameter is set, as the lessons
/// reset it, so a step starts at once even while the last one still plays. Right and Left change step, Space plays the step again; the steps
/// also follow each other every <see cref="SecondsEach"/> seconds, or the "@seconds" a step gives.
/// </summary>
public sealed class CharacterViewer : Script
{
    public AnimationController? Tofi;
    public AnimationController? Tofira;
    public AnimationController? Shalat;

    /// <summary>The model roots: each plays its rise when the list starts over.</summary>
    public List<AnimationController> Roots = [];

    public float SecondsEach = 6f;

    public List<string> Steps =
    [
        "",
        "Tofi=anim_tofi_berhasil_1 Tofira=anim_tofira_berhasil_1 Shalat=Shalat_Tofi_BERDIRITEGAK",
        "Tofi=anim_tofi_alhamdulillah_1 Tofira=anim_tofira_berhasil_2 Shalat=Shalat_Tofi_TAKBIR",
        "Tofi=anim_tofi_alhamdulillah_2 Tofira=anim_tofira_berhasil_3 Shalat=Shalat_Tofi_ALFATIHAH",
        "Tofi=anim_tofi_alhamdulillah_3 Tofira=anim_tofira_salah_1 Shalat=Shalat_Tofi_RUKU",
        "Tofi=anim_tofi_salah_1 Tofira=anim_tofira_salah_2 Shalat=Shalat_Tofi_ITIDAL",
        "Tofi=anim_tofi_salah_2 Tofira=anim_tofira_salah_3 Shalat=Shalat_Tofi_SUJUD",
        "Tofi=anim_tofi_salah_3 Tofira=anim_tofira_cover Shalat=Shalat_Tofi_DUDUK_2_SUJUD @7",
        "Tofi=anim_tofi_cover Tofira=anim_tofira_stretch Shalat=Shalat_Tofi_TASYAHUD_AWAL",
        "Tofi=anim_tofi_stretch Tofira=anim_Jalan Shalat=Shalat_Tofi_TASYAHUD_AKHIR",
        "Tofi=anim_Jalan Tofira=!anim_Jalan Shalat=Shalat_Tofi_SALAM",
        "Tofi=!anim_Jalan Tofi=anim_Berhasil Tofira=anim_Berhasil Shalat=Shalat_Tofi_COVER",
        "Shalat=Shalat_Tofi_TARTIB @28",
    ];

    /// <summary>The step now playing.</summary>
    public int Index;

    private double _nextAt;

    protected override void Start() => StartOver(Index);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Right))
        {
            Play(Index + 1);
        }
        else if (input.GetKeyDown(Key.Left))
        {
            Play(Index - 1);
        }
        else if (input.GetKeyDown(Key.Space))
        {
            Play(Index);
        }
        else if (Time.Time >= _nextAt)
        {
            Play(Index + 1);
        }
    }

    protected override void OnGui()
    {
        var step = Steps.Count == 0 ? "" : Steps[Index];
        Engine.Service<Gui>().Label(new GuiRect(16, 12, 1200, 24), $"{Index + 1}/{Steps.Count}  {(step.Length == 0 ? "idle" : step)}");
    }

    /// <summary>Plays a step; past the end the list starts over with every model reset and risen again.</summary>
    public void Play(int index)
    {
        if (Steps.Count == 0)
        {
            return;
        }

        var wrapped = ((index % Steps.Count) + Steps.Count) % Steps.Count;
        if (wrapped == 0)
        {
            StartOver(wrapped);
            return;
        }

        Run(wrapped);
    }

    private void StartOver(int index)
    {
        foreach (var c in (ReadOnlySpan<AnimationController?>)[Tofi, Tofira, Shalat])
        {
            c?.Rebind();
        }

        foreach (var root in Roots)
        {
            root.Rebind();
            root.Play("Show_Model3D");
        }

        Run(Math.Clamp(index, 0, Math.Max(0, Steps.Count - 1)));
    }

    private void Run(int index)
    {
        Index = index;
        var seconds = (double)SecondsEach;
        foreach (var word in Steps[index].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith('@'))
            {
                seconds = double.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }

            var eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                Log.Warning($"CharacterViewer: step word '{word}' is not Model=parameter");
                continue;
            }

            var model = word[..eq] switch { "Tofi" => Tofi, "Tofira" => Tofira, "Shalat" => Shalat, _ => null };
            var parameter = word[(eq + 1)..];
            var value = !parameter.StartsWith('!');
            if (model == null)
            {
                Log.Warning($"CharacterViewer: no model '{word[..eq]}'");
                continue;
            }

            if (value)
            {
                model.Rebind();
            }

            model.SetBool(value ? parameter : parameter[1..], value);
        }

        _nextAt = Time.Time + seconds;
    }
}
