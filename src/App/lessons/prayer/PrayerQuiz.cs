using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>
/// What the prayer quiz's two controllers hold alike, in the order they declare it: the prayer
/// text to be matched, the characters' success and failure parameters and the voices. One object,
/// so the twins cannot drift apart.
/// </summary>
public sealed class PrayerQuizState
{
    /// <summary>The prayer text to be matched, copied from the picker at each found page.</summary>
    public string Text_Doa = "";

    public string[] anim_berhasil_tofi = ["", "", "", ""];
    public string[] anim_salah_tofi = ["", "", ""];
    public string[] anim_berhasil_tofira = ["", "", ""];
    public string[] anim_salah_tofira = ["", "", ""];
    public AudioSource?[] vo_benar = new AudioSource?[2];
    public AudioSource?[] vo_salah = new AudioSource?[2];

    /// <summary>The four animation tables, as the quiz's controllers fill them before the first frame.</summary>
    public void FillAnimations()
    {
        anim_berhasil_tofi = [.. PrayerQuiz.SuccessTofi];
        anim_berhasil_tofira = [.. PrayerQuiz.SuccessTofira];
        anim_salah_tofi = [.. PrayerQuiz.FailureTofi];
        anim_salah_tofira = [.. PrayerQuiz.FailureTofira];
    }

    public void FindVoices(Engine engine)
    {
        vo_benar = PrayerQuiz.FindVoices(engine, PrayerQuiz.CorrectVoices);
        vo_salah = PrayerQuiz.FindVoices(engine, PrayerQuiz.WrongVoices);
    }
}

/// <summary>The operations of the controller running the shared check that the check calls back.</summary>
public interface IPrayerQuizController
{
    Engine Engine { get; }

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
    /// <remarks>The page name is read when the check runs, a frame after it starts; the twins name it differently.</remarks>
    public static IEnumerator<Wait> Check(IPrayerQuizController c, PrayerQuizState quiz, SceneObject? model, Func<string?> pageName)
    {
        yield return Wait.NextFrame;

        // All five are drawn every time, in this order, over the whole of each table.
        var random = RandomService.Of(c.Engine);
        var tofiSuccess = random.Range(0, quiz.anim_berhasil_tofi.Length);
        var tofiraSuccess = random.Range(0, quiz.anim_berhasil_tofira.Length);
        var tofiFailure = random.Range(0, quiz.anim_salah_tofi.Length);
        var tofiraFailure = random.Range(0, quiz.anim_salah_tofira.Length);
        var wrongVoice = random.Range(0, quiz.vo_salah.Length);

        var page = PrayerPages.Match(pageName(), quiz.Text_Doa);
        if (page != null)
        {
            c.Engine.Log.Info(page.MatchLine);
            SetOn(model, 0, quiz.anim_berhasil_tofi, tofiSuccess);
            SetOn(model, 1, quiz.anim_berhasil_tofira, tofiraSuccess);
            c.Engine.Find(quiz.Text_Doa)?.Destroy();
            yield return Wait.Seconds(VoiceAfterMatchSeconds);
            c.Validasi_Ketika_Game_Selesai();
            yield break;
        }

        c.Engine.Log.Info(PrayerPages.NoMatchLine);
        yield return Wait.Seconds(FailureAfterSeconds);
        SetOn(model, 0, quiz.anim_salah_tofi, tofiFailure);
        SetOn(model, 1, quiz.anim_salah_tofira, tofiraFailure);
        if (c.Engine.Find(quiz.Text_Doa) != null)
        {
            Entry(quiz.vo_salah, wrongVoice)?.Play();
            // Seen as well as heard: with the sound off the card still says "try again".
            PrayerCard.Of(c.Engine)?.Coba_Lagi();
        }
    }

    /// <summary>After a match: Next while prayer texts remain, otherwise Finish with confetti.</summary>
    public static void Decide(IPrayerQuizController c, PrayerQuizState quiz)
    {
        if (c.Engine.FindAllWithTag(PrayerPages.TextTag).Count > 0)
        {
            Entry(quiz.vo_benar, 1)?.Play();
            c.StartSequence(c.Button_Lanjut());
        }
        else
        {
            c.StartSequence(c.Button_Selesai());
            Entry(quiz.vo_benar, 0)?.Play();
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
