using System.Numerics;
using TofiAR.App;
using TofiAR.App.Shell;
using TofiAR.Platform;

namespace TofiAR.SceneKit;

/// <summary>
/// One of the app's scene files running on the headless host with the generated content
/// (characters, controllers, effects, the sound manifest), the tracker's events injected by hand:
/// the kit every behaviour test of a scene runs on.
/// </summary>
public sealed class ScenePlay
{
    /// <summary>The headless host's fixed frame, in seconds.</summary>
    public const double Frame = 1.0 / 60;

    private static readonly Lazy<ContentLibrary> Content = new(() =>
    {
        var characters = Repository.Content.ContentFile("characters/Tofi.object.json");
        if (!File.Exists(characters))
        {
            throw new InvalidOperationException($"{characters} is missing: tools/make-content makes it");
        }

        var library = new ContentLibrary();
        library.LoadDefinitions(Repository.Content.Content);
        library.LoadSoundManifest(Repository.Content.ContentFile("data/audio.json"), Repository.Content.ContentFile("audio"));

        // The characters' meshes carry their colours, which the coloring scene changes.
        library.LoadMeshes(Repository.Content.ContentFile("characters/meshes"));

        // The coloring pictures are painted on, so their pixels take part: named as the scenes name them.
        foreach (var file in Directory.EnumerateFiles(Repository.Content.ContentFile("art/coloring"), "*.png"))
        {
            library.AddTextureFile($"art/coloring/{Path.GetFileName(file)}", file);
        }

        return library;
    });

    /// <param name="random">Draws to script (a <see cref="ScriptedRandom"/>); the engine's own otherwise.</param>
    /// <param name="folders">The app's folders, when a test looks at what the scene keeps or saves; else a fresh temporary one.</param>
    /// <param name="grownUpWordSeen">
    /// Whether the grown-up has already read the word an AR scene shows the first time: a scene is
    /// played as on a computer where that was done, unless a test is about the word itself.
    /// </param>
    /// <param name="settings">The saved settings, when a test starts the app again on what an earlier start saved.</param>
    public ScenePlay(string scene, RandomService? random = null, AppFolders? folders = null, bool grownUpWordSeen = true, SavedSettings? settings = null)
    {
        Host = new HeadlessHost(new EngineOptions
        {
            Folders = folders,
            Settings = settings,
            RethrowScriptErrors = true,
            LoadScenesInline = true,
            Catalog = Catalog(),
            Assets = Content.Value,
            Content = Repository.Content,
        });
        AppParts.Register(Engine.Scenes.Types);
        if (random != null)
        {
            Engine.AddService(random);
        }

        Engine.Trace.Enabled = true;
        if (grownUpWordSeen && !GrownUpWord.Seen(Engine))
        {
            Engine.Settings.SetInt(GrownUpWord.SavedKey, 1);
        }

        Engine.Scenes.Load(scene);
        Host.Step(2);
    }

    public static ContentLibrary Library => Content.Value;

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public static SceneCatalog Catalog() => SceneCatalog.FromFolder(Repository.Content);

    public SceneObject Get(string path) => Engine.ActiveScene.FindPath(path) ?? throw new ArgumentException($"no '{path}' in {Engine.ActiveScene.Name}");

    public AnimationController Anim(string path) => Get(path).GetPart<AnimationController>()!;

    public ImageTargetBase Page(string name) => Get(name).GetPart<ImageTargetBase>()!;

    /// <summary>Found on the page, as the tracker reports it: placed in front of the camera first.</summary>
    public void Found(string page, Vector3? at = null)
    {
        var target = Page(page);
        TrackerService.PlaceTarget(target, at ?? new Vector3(0, 0, 0.4f), Quaternion.Identity);
        TrackerService.Deliver(target, TrackerEventKind.Found);
    }

    public void Lost(string page) => TrackerService.Deliver(Page(page), TrackerEventKind.Lost);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>A tap on the middle of an overlay button (GUI pixels, from the top left): down one frame, up the next.</summary>
    public void TapGui(GuiRect button)
    {
        var at = new Vector2(button.X + (button.Width / 2), Engine.Screen.Height - (button.Y + (button.Height / 2)));
        Engine.Input.PressPointer(at);
        Host.Step();
        Engine.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>A tap on the overlay button this pass drew with this label.</summary>
    public void TapGui(string label) =>
        TapGui(Engine.Service<Gui>().DrawList.Single(d => d.Kind == GuiDrawKind.Button && d.Text == label).Rect);

    /// <summary>A tap on the middle of the button, which must be the button a child sees there; then one frame.</summary>
    public void Press(string path)
    {
        var button = Get(path).GetPart<Button>()!;
        var ui = Engine.Service<UiSystem>();
        var centre = button.GetPart<RectArea>()!.ScreenRect(Engine.Screen).Centre;
        Assert.True(ui.ButtonAt(centre) == button, $"a tap on the middle of '{path}' presses '{ui.ButtonAt(centre)?.Transform.Path ?? "nothing"}'");
        button.Press();
        Host.Step();
    }

    /// <summary>Game time at which a parameter of an object of this name was first set true, from <paramref name="since"/> on, or null.</summary>
    public double? SetTrueAt(string objectName, string parameter, double since = 0) =>
        Engine.Trace.Of(TraceKind.Parameter, objectName).Where(e => e.Name == parameter && e.Detail == "true" && e.Time >= since).Select(e => (double?)e.Time).FirstOrDefault();

    /// <summary>A mark in the trace: <see cref="TraceSince"/> gives what was recorded after it, even within the same frame.</summary>
    public int TraceMark() => Engine.Trace.Entries.Count;

    public IEnumerable<TraceEntry> TraceSince(int mark) => Engine.Trace.Entries.Skip(mark);

    /// <summary>Game time of the first trace entry of this kind, object name and name (a state, a clip, an effect) from <paramref name="since"/> on, or null.</summary>
    public double? FirstAt(TraceKind kind, string objectName, string name, double since = 0) =>
        Engine.Trace.Of(kind, objectName).Where(e => e.Name == name && e.Time >= since).Select(e => (double?)e.Time).FirstOrDefault();

    /// <summary>Something happened <paramref name="expected"/> seconds after <paramref name="start"/>, up to a few frames late.</summary>
    public static void At(double expected, double start, double? actual, int framesLate = 2)
    {
        Assert.True(actual != null, $"expected at +{expected:0.000} s, never happened");
        var offset = actual!.Value - start;
        Assert.True(
            offset >= expected - 1e-6 && offset <= expected + (framesLate * Frame) + 1e-6,
            $"expected at +{expected:0.000} s (up to {framesLate} frames late), happened at +{offset:0.000} s");
    }

    public List<string> StatesOf(string objectName) => Engine.Trace.Of(TraceKind.State, objectName).Select(e => e.Name).ToList();

    public List<string> SoundsPlayed() => Engine.Trace.Of(TraceKind.Sound).Select(e => e.Name).ToList();

    /// <summary>Every active object of this name in the scene, in hierarchy order.</summary>
    public List<SceneObject> All(string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in Engine.ActiveScene.Roots)
        {
            Collect(root);
        }

        return found;

        void Collect(SceneObject o)
        {
            if (!o.ActiveSelf)
            {
                return;
            }

            if (o.Name == name)
            {
                found.Add(o);
            }

            foreach (var child in o.Transform.Children)
            {
                Collect(child.Object);
            }
        }
    }

    /// <summary>What a child sees of a model: its renderers on, and it has risen above a speck.</summary>
    public static bool Seen(SceneObject model) => Shown(model) && model.Transform.LossyScale.Y > 0.01f;

    public static bool Shown(SceneObject model) => model.GetPartsInChildren<Renderer>().All(r => r.Enabled);

    public static bool Hidden(SceneObject model) => model.GetPartsInChildren<Renderer>().All(r => !r.Enabled);

    /// <summary>The words a child can read on the screen now: enabled labels with text on shown, active UI.</summary>
    public List<TextLabel> ReadableLabels() =>
        [.. Engine.ActiveScene.Roots.SelectMany(r => r.GetPartsInChildren<TextLabel>())
            .Where(l => l.Enabled && l.Text.Length > 0 && l.Object.ActiveInHierarchy && !l.Object.IsDestroyed && l.GetPart<RectArea>() is { IsShown: true })];

    /// <summary>Readable labels whose rectangle lies over the given object's rectangle.</summary>
    public List<TextLabel> ReadableOver(string path)
    {
        var area = Get(path).GetPart<RectArea>()!.ScreenRect(Engine.Screen);
        return [.. ReadableLabels().Where(l => Overlap(l.GetPart<RectArea>()!.ScreenRect(Engine.Screen), area))];
    }

    public static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public TextLabel Caption => Get("Canvas_UI/Text_Keterangan").GetPart<TextLabel>()!;

    public bool CaptionShows(string text) => Caption.Text == text && Caption.Transform.LocalScale == Vector3.One;
}
