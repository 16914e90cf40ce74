/*
 * Builds a lesson scene in a headless host, so that tests can run page controllers without a
 * window or a camera. The constructor creates the shared named objects, Page and ModelRoot add the
 * models, and the static helpers send tracker events and read the outcome. A test adds its objects
 * first, steps the host, and then delivers events.
 */
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.Letters.Tests;

/// <summary>A hijaiyah or shalat lesson scene built in code, with every object its controllers look up.</summary>
internal sealed class LetterScene
{
    public readonly HeadlessHost Host = new();

    /// <summary>
    /// Controllers find these objects by name, so each string must match the name the lesson code
    /// asks for.
    /// </summary>
    public LetterScene()
    {
        Hint = Engine.CreateObject("Image_Hud_Scan").AddPart(new AnimationController());
        RiseSound = Engine.CreateObject("Rise_SFX").AddPart(new AudioSource());
        LoadingSound = Engine.CreateObject("Loading_SFX").AddPart(new AudioSource());
        Dots = Engine.CreateObject("Particle_System_DOT").AddPart(new ParticleEffect());
        Twinkle = Engine.CreateObject("Particle_System_TWINKLE").AddPart(new ParticleEffect());
        Panel = Engine.CreateObject("Panel_PilihKarakter").AddPart(new AnimationController());
    }

    public Engine Engine => Host.Engine;

    public AnimationController Hint { get; }

    public AudioSource RiseSound { get; }

    public AudioSource LoadingSound { get; }

    public ParticleEffect Dots { get; }

    public ParticleEffect Twinkle { get; }

    public AnimationController Panel { get; }

    /// <summary>A page target whose child 0 is a model root holding Tofi (child 0) and Tofira (child 1).</summary>
    public SceneObject Page(string name, params Part[] parts)
    {
        var page = Engine.CreateObject(name);
        page.AddPart(new AudioSource());
        var root = page.AddChild("Model");
        root.AddPart(new AnimationController());
        Character(root, "Tofi");
        Character(root, "Tofira");
        // The parts under test go on last, when the model root and both characters are already in
        // place below the page.
        foreach (var part in parts)
        {
            page.AddPart(part);
        }

        return page;
    }

    /// <summary>"MODEL_3D" (or another root name) with one character as child 0.</summary>
    public SceneObject ModelRoot(string name, string character)
    {
        var root = Engine.CreateObject(name);
        root.AddPart(new AnimationController());
        Character(root, character);
        return root;
    }

    /// <summary>
    /// The extra "Body" renderer lies below the character, so Shown and Hidden also check that a
    /// change reaches deeper levels.
    /// </summary>
    private static void Character(SceneObject root, string name)
    {
        var character = root.AddChild(name);
        character.AddPart(new AnimationController());
        character.AddPart(new Renderer());
        character.AddPart(new BoxCollider());
        character.AddChild("Body").AddPart(new Renderer());
    }

    /// <summary>
    /// Follows child indices down from the root: no path gives the root's own controller, and 1
    /// gives Tofira's. The object reached must have a controller.
    /// </summary>
    public static AnimationController ControllerOf(SceneObject root, params int[] path)
    {
        var t = root.Transform;
        foreach (var i in path)
        {
            t = t.GetChild(i);
        }

        return t.Object.GetPart<AnimationController>()!;
    }

    /// <summary>
    /// Shown and Hidden are not opposites: with some renderers on and others off both are false,
    /// and with no renderers both are true.
    /// </summary>
    public static bool Shown(SceneObject root) => root.GetPartsInChildren<Renderer>().All(r => r.Enabled);

    public static bool Hidden(SceneObject root) => root.GetPartsInChildren<Renderer>().All(r => !r.Enabled);

    /// <summary>
    /// Hands the event straight to the page's ImageTargetBase part, which must exist. It takes
    /// effect during the call, without a step of the host.
    /// </summary>
    public static void Found(SceneObject page) => TrackerService.Deliver(page.GetPart<ImageTargetBase>()!, TrackerEventKind.Found);

    public static void Lost(SceneObject page) => TrackerService.Deliver(page.GetPart<ImageTargetBase>()!, TrackerEventKind.Lost);

    public IEnumerable<string> LogTexts => Engine.Log.Texts;

    /// <summary>
    /// Gives a new part on each call, so that every page gets its own.
    /// </summary>
    public static ImageTargetBehaviour Dispatcher() => new();
}
