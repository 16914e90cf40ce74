using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>What the shared prayer check reads of the controller running it, live at each step.</summary>
public interface IPrayerQuizController
{
    Engine Engine { get; }

    /// <summary>"MODEL_3D": Tofi is child 0, Tofira child 1.</summary>
    SceneObject? Model_3D { get; }

    /// <summary>The page being checked.</summary>
    string? PageName { get; }

    /// <summary>The prayer text to be matched.</summary>
    string Text_Doa { get; }

    string[] anim_berhasil_tofi { get; }

    string[] anim_salah_tofi { get; }

    string[] anim_berhasil_tofira { get; }

    string[] anim_salah_tofira { get; }

    AudioSource?[] vo_benar { get; }

    AudioSource?[] vo_salah { get; }

    TimedSequence StartSequence(IEnumerator<Wait> steps);

    void Validasi_Ketika_Game_Selesai();

    IEnumerator<Wait> Button_Lanjut();

    IEnumerator<Wait> Button_Selesai();
}

/// <summary>
/// The prayer-matching quiz that the dispatcher controller and its scan-marker twin share: the
/// characters' animation tables, the voices, the check of a scanned page and the Next and Finish buttons.
/// </summary>
public static class PrayerQuiz
{
    public const string NextButton = "Button_Lanjut";
    public const string NextButtonShown = "anim_button_lanjut";
    public const string FinishButton = "Button_Selesai";
    public const string FinishButtonShown = "anim_button_selesai";
    public const string Confetti = "Confetti_VFX_3D";
    public const string TextParent = "TEXTParent";

    public const double VoiceAfterMatchSeconds = 0.5;
    public const double FailureAfterSeconds = 1.0;
    public const double ButtonAfterVoiceSeconds = 2.0;

    public static readonly IReadOnlyList<string> SuccessTofi =
        ["anim_tofi_berhasil_1", "anim_tofi_alhamdulillah_1", "anim_tofi_alhamdulillah_2", "anim_tofi_alhamdulillah_3"];

    public static readonly IReadOnlyList<string> SuccessTofira = ["anim_tofira_berhasil_1", "anim_tofira_berhasil_2", "anim_tofira_berhasil_3"];

    public static readonly IReadOnlyList<string> FailureTofi = ["anim_tofi_salah_1", "anim_tofi_salah_2", "anim_tofi_salah_3"];

    public static readonly IReadOnlyList<string> FailureTofira = ["anim_tofira_salah_1", "anim_tofira_salah_2", "anim_tofira_salah_3"];

    /// <summary>"Correct" voices: index 0 closes the quiz, index 1 leads to the next prayer.</summary>
    public static readonly IReadOnlyList<string> CorrectVoices = ["VO_Benar_1", "VO_Benar_2"];

    public static readonly IReadOnlyList<string> WrongVoices = ["VO_Salah_1", "VO_Salah_2"];

    /// <summary>Both characters: parts switched renderers, colliders, audio, controllers; hiding rebinds too.</summary>
    public static readonly ModelVisibility Characters = new(
        rebindWhenHidden: true,
        ModelPart.Renderers,
        ModelPart.Colliders,
        ModelPart.AudioSources,
        ModelPart.AnimationControllers);

    public static void ShowCharacters(SceneObject? model) => Characters.Show(LessonSteps.Child(model, 0), LessonSteps.Child(model, 1));

    public static void HideCharacters(SceneObject? model) => Characters.Hide(LessonSteps.Child(model, 0), LessonSteps.Child(model, 1));

    /// <summary>Back to the characters' default pose, Tofi first.</summary>
    public static void RebindCharacters(SceneObject? model)
    {
        LessonSteps.ControllerOf(model, 0)?.Rebind();
        LessonSteps.ControllerOf(model, 1)?.Rebind();
    }

    public static void HideButtons(Engine engine)
    {
        LessonSteps.SetParameter(engine, NextButton, NextButtonShown, false);
        LessonSteps.SetParameter(engine, FinishButton, FinishButtonShown, false);
    }

    public static AudioSource?[] FindVoices(Engine engine, IReadOnlyList<string> names) =>
        [.. names.Select(name => LessonSteps.PartOf<AudioSource>(engine, name))];

    /// <summary>The prayer text shown by the picker on "TEXTParent" ("" before its first pick).</summary>
    public static string ShownText(SceneObject? textParent) => textParent?.GetPart<randomVariable>()?.Nama_Doa_Aktif ?? "";

    /// <summary>
    /// The check of a scanned page, a frame after it starts: a match cheers, removes the prayer text
    /// and, half a second later, decides between Next and Finish; anything else is a gentle "try again".
    /// </summary>
    public static IEnumerator<Wait> Check(IPrayerQuizController c)
    {
        yield return Wait.NextFrame;

        // All five are drawn every time, in this order, over the whole of each table.
        var random = RandomService.Of(c.Engine);
        var tofiSuccess = random.Range(0, c.anim_berhasil_tofi.Length);
        var tofiraSuccess = random.Range(0, c.anim_berhasil_tofira.Length);
        var tofiFailure = random.Range(0, c.anim_salah_tofi.Length);
        var tofiraFailure = random.Range(0, c.anim_salah_tofira.Length);
        var wrongVoice = random.Range(0, c.vo_salah.Length);

        var page = PrayerPages.Match(c.PageName, c.Text_Doa);
        if (page != null)
        {
            c.Engine.Log.Info(page.MatchLine);
            SetOn(c.Model_3D, 0, c.anim_berhasil_tofi, tofiSuccess);
            SetOn(c.Model_3D, 1, c.anim_berhasil_tofira, tofiraSuccess);
            c.Engine.Find(c.Text_Doa)?.Destroy();
            yield return Wait.Seconds(VoiceAfterMatchSeconds);
            c.Validasi_Ketika_Game_Selesai();
            yield break;
        }

        c.Engine.Log.Info(PrayerPages.NoMatchLine);
        yield return Wait.Seconds(FailureAfterSeconds);
        SetOn(c.Model_3D, 0, c.anim_salah_tofi, tofiFailure);
        SetOn(c.Model_3D, 1, c.anim_salah_tofira, tofiraFailure);
        if (c.Engine.Find(c.Text_Doa) != null)
        {
            Entry(c.vo_salah, wrongVoice)?.Play();
            // Seen as well as heard: with the sound off the card still says "try again".
            PrayerCard.Of(c.Engine)?.Coba_Lagi();
        }
    }

    /// <summary>After a match: Next while prayer texts remain, otherwise Finish with confetti.</summary>
    public static void Decide(IPrayerQuizController c)
    {
        if (c.Engine.FindAllWithTag(PrayerPages.TextTag).Count > 0)
        {
            Entry(c.vo_benar, 1)?.Play();
            c.StartSequence(c.Button_Lanjut());
        }
        else
        {
            c.StartSequence(c.Button_Selesai());
            Entry(c.vo_benar, 0)?.Play();
            LessonSteps.PartOf<ParticleEffect>(c.Engine, Confetti)?.Play();
        }
    }

    public static IEnumerator<Wait> BringInNext(Engine engine) =>
        LessonSteps.BringInButton(engine, NextButton, NextButtonShown, ButtonAfterVoiceSeconds);

    public static IEnumerator<Wait> BringInFinish(Engine engine) =>
        LessonSteps.BringInButton(engine, FinishButton, FinishButtonShown, ButtonAfterVoiceSeconds);

    private static void SetOn(SceneObject? model, int child, string[] table, int index)
    {
        var parameter = Entry(table, index);
        if (!string.IsNullOrEmpty(parameter))
        {
            LessonSteps.ControllerOf(model, child)?.SetBool(parameter, true);
        }
    }

    private static T? Entry<T>(T?[] table, int index) => index >= 0 && index < table.Length ? table[index] : default;
}
