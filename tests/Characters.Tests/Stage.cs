using System.Numerics;
using TofiAR.Platform;
using TofiAR.Tools.CharGen;

namespace TofiAR.Characters.Tests;

/// <summary>
/// The generated content in a folder of its own, and an engine with one character brought in
/// through a scene file's include, as a lesson scene brings it in.
/// </summary>
public sealed class Stage
{
    private static readonly Lazy<string> Root = new(() =>
    {
        var root = Path.Combine(Path.GetTempPath(), "tofi-characters-" + Environment.ProcessId);
        var folder = Path.Combine(root, "content", "characters");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Generator.Write(folder);
        return root;
    });

    private Stage(HeadlessHost host, SceneObject model)
    {
        Host = host;
        Model = model;
        Anim = model.GetPart<AnimationController>()!;
    }

    /// <summary>The content folder that holds the generated characters, as scene includes read it.</summary>
    public static string ContentFolder => Path.Combine(Root.Value, "content");

    public static string Folder => Path.Combine(ContentFolder, "characters");

    public HeadlessHost Host { get; }

    public SceneObject Model { get; }

    public AnimationController Anim { get; }

    public static ContentLibrary Library()
    {
        var library = new ContentLibrary();
        library.LoadDefinitions(Folder);
        return library;
    }

    /// <summary>An engine with the fragment brought in as a root object named after it.</summary>
    public static Stage With(string fragment, string name)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true, Assets = Library() });
        host.Engine.Trace.Enabled = true;
        var json = $$"""{ "objects": [ { "include": "characters/{{fragment}}", "name": "{{name}}" } ] }""";
        var scene = SceneFile.Parse(json, "test.scene.json", "Test", -1, PartTypes.WithPlatform(), ContentFolder);
        var model = scene.Roots[0];
        host.Engine.AddRoot(model);
        return new Stage(host, model);
    }

    public static Stage Tofi() => With(Generator.TofiFragment, "Tofi");

    public static Stage Tofira() => With(Generator.TofiraFragment, "Tofira");

    public static Stage Shalat() => With(Generator.ShalatFragment, "Tofi_Shalat");

    public Transform Joint(string name) => Model.Transform.FindPath(Rig.PathOf(name)) ?? throw new ArgumentException(name);

    /// <summary>
    /// A landmark (forehead, palm_L, knee_R...) in the body's own frame, as the engine posed it:
    /// the model's frame turned with the root, which turns the body (and the praying model's mat)
    /// to face the viewer.
    /// </summary>
    public Vector3 Landmark(string name)
    {
        var (_, joint, local) = Skeleton.Landmarks.First(l => l.Name == name);
        return Vector3.Transform(Vector3.Transform(local, Joint(joint).LocalToWorld), Unturn);
    }

    public Vector3 At(string joint) => Vector3.Transform(Joint(joint).Position, Unturn);

    /// <summary>A joint's rotation in the body's own frame.</summary>
    public Quaternion Rotation(string joint) => Unturn * Joint(joint).Rotation;

    private Quaternion Unturn => Quaternion.Inverse(Joint("Root").Rotation);

    public List<string> StatesEntered() => Host.Engine.Trace.Of(TraceKind.State, Model.Name).Select(e => e.Name).ToList();

    public IEnumerable<string> Warnings() => Host.Engine.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);
}
