using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Fixtures;

/// <summary>One character model below "MODEL_3D", with the parts a lesson switches.</summary>
public sealed record Character(SceneObject Object, RecordingAnimator Animator, Renderer Renderer, Collider Collider, AudioSource Audio, Renderer HiddenPiece);

/// <summary>
/// An AR lesson scene built in code on a headless host: the objects the lessons find by name,
/// each with recording parts that write into one journal. Add what a test needs, then <see cref="Begin"/>.
/// </summary>
public sealed class LessonScene
{
    public const double Frame = 1.0 / 60.0;

    public LessonScene()
    {
        Host = new HeadlessHost();
        Random = new ScriptedRandom();
        Engine.AddService<RandomService>(Random);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Journal Journal { get; } = new();

    public ScriptedRandom Random { get; }

    public SceneObject? Model { get; private set; }

    public RecordingAnimator? ModelAnimator { get; private set; }

    public List<Character> Characters { get; } = [];

    public RecordingAnimator? Hud { get; private set; }

    public SceneObject? TextParent { get; private set; }

    public toogle_PanelPertanyaan? Panel { get; private set; }

    public IEnumerable<string> LogTexts => Engine.Log.Texts;

    /// <summary>"MODEL_3D" with the rise state and one child per character, each with a hidden inner piece.</summary>
    public LessonScene WithModel(params string[] characters)
    {
        Model = Engine.CreateObject("MODEL_3D");
        ModelAnimator = Model.AddPart(new RecordingAnimator(Journal));
        foreach (var name in characters)
        {
            var obj = Model.AddChild(name);
            var animator = obj.AddPart(new RecordingAnimator(Journal));
            var renderer = obj.AddPart(new Renderer());
            var collider = obj.AddPart(new BoxCollider());
            var audio = obj.AddPart(new RecordingAudio(Journal));
            obj.AddPart(new Canvas());
            var inner = obj.AddChild(name + "_Accessory");
            var piece = inner.AddPart(new Renderer());
            inner.SetActive(false);
            Characters.Add(new Character(obj, animator, renderer, collider, audio, piece));
        }

        return this;
    }

    public Character Tofi => Characters.Single(c => c.Object.Name == "Tofi");

    /// <summary>The scanning hint, "Image_Hud_Scan".</summary>
    public LessonScene WithHud()
    {
        Hud = Engine.CreateObject("Image_Hud_Scan").AddPart(new RecordingAnimator(Journal));
        return this;
    }

    /// <summary>An object with a recording sound, such as "Rise_SFX" or a voice.</summary>
    public LessonScene WithSounds(params string[] names)
    {
        foreach (var name in names)
        {
            Engine.CreateObject(name).AddPart(new RecordingAudio(Journal));
        }

        return this;
    }

    public LessonScene WithEffects(params string[] names)
    {
        foreach (var name in names)
        {
            Engine.CreateObject(name).AddPart(new RecordingParticles(Journal));
        }

        return this;
    }

    /// <summary>A button that slides in on its parameter and plays its sound.</summary>
    public LessonScene WithButton(string name)
    {
        var obj = Engine.CreateObject(name);
        obj.AddPart(new RecordingAnimator(Journal));
        obj.AddPart(new RecordingAudio(Journal));
        obj.AddPart(new Button());
        return this;
    }

    /// <summary>"TEXTParent" with its picker and the given prayer texts, tagged and labelled.</summary>
    public LessonScene WithPrayerTexts(params string[] names)
    {
        TextParent = Engine.CreateObject("TEXTParent");
        foreach (var name in names)
        {
            TextParent.AddChild(name, PrayerPages.TextTag).AddPart(new TextLabel { Text = name });
        }

        TextParent.AddPart(new randomVariable());
        return this;
    }

    public LessonScene WithQuestionPanel(bool open)
    {
        Panel = Engine.CreateObject("Panel_Pertanyaan").AddPart(new toogle_PanelPertanyaan { Status_Panel_Pertanyaan = open });
        return this;
    }

    /// <summary>The loading effect's two particle effects and its sound.</summary>
    public LessonScene WithLoadingEffect() => WithEffects("Particle_System_DOT", "Particle_System_TWINKLE").WithSounds("Loading_SFX");

    /// <summary>Everything the prayer quiz finds by name, with the seven prayer texts unless others are given.</summary>
    public static LessonScene PrayerQuiz(params string[] texts) =>
        new LessonScene()
            .WithModel("Tofi", "Tofira")
            .WithHud()
            .WithSounds("Rise_SFX", "VO_Benar_1", "VO_Benar_2", "VO_Salah_1", "VO_Salah_2")
            .WithButton("Button_Lanjut")
            .WithButton("Button_Selesai")
            .WithEffects("Confetti_VFX_3D")
            .WithLoadingEffect()
            .WithQuestionPanel(open: false)
            .WithPrayerTexts(texts.Length > 0 ? texts : [.. PrayerPages.Quiz.Select(p => p.PrayerText)]);

    /// <summary>A page target object with a sound of its own and the given parts, in order.</summary>
    public SceneObject AddPage(string name, params Part[] parts)
    {
        var page = Engine.CreateObject(name);
        page.AddPart(new RecordingAudio(Journal));
        foreach (var part in parts)
        {
            page.AddPart(part);
        }

        return page;
    }

    /// <summary>Runs the first frame: every script's step before its first frame.</summary>
    public LessonScene Begin()
    {
        Host.Step();
        Journal.Forget();
        return this;
    }

    /// <summary>The tracker finds the page now, between frames; returns the time of the find.</summary>
    public double Find(SceneObject page, object? data = null)
    {
        TrackerService.Deliver(page.GetPart<ImageTargetBase>()!, TrackerEventKind.Found, data);
        return Host.Time;
    }

    public double Lose(SceneObject page)
    {
        TrackerService.Deliver(page.GetPart<ImageTargetBase>()!, TrackerEventKind.Lost);
        return Host.Time;
    }

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Runs until game time reaches <paramref name="time"/>.</summary>
    public void RunUntil(double time) => Host.RunFor(Math.Max(0, time - Host.Time));

    public RecordingAnimator AnimatorOf(string objectName) => Engine.Find(objectName)!.GetPart<RecordingAnimator>()!;

    public AudioSource SoundOf(string objectName) => Engine.Find(objectName)!.GetPart<AudioSource>()!;

    public bool ModelShown(Character c) => c.Renderer.Enabled && c.Collider.Enabled && c.Audio.Enabled && c.Animator.Enabled;

    public bool ModelHidden(Character c) => !c.Renderer.Enabled && !c.Collider.Enabled && !c.Audio.Enabled && !c.Animator.Enabled;
}

/// <summary>Checks that an event happened a given time after another, within a frame or two.</summary>
public static class Timeline
{
    public static void At(double expectedOffset, double start, double actual, int framesLate = 2)
    {
        var offset = actual - start;
        Assert.True(
            offset >= expectedOffset - 1e-6 && offset <= expectedOffset + (framesLate * LessonScene.Frame) + 1e-6,
            $"expected at +{expectedOffset:0.000} s (up to {framesLate} frames late), happened at +{offset:0.000} s");
    }
}
