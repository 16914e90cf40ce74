/*
 * Checks how scene JSON is turned into live objects and how mistakes in it are reported. Most
 * tests pass a text to SceneFile.Parse with the part types from Types, then either inspect the
 * resulting objects or compare the message of the SceneFileException. The last one writes a folder
 * of scene files and loads one of them through a catalog and a headless engine.
 */
namespace TofiAR.Platform.Tests;

public class SceneFileTests
{
    /// <summary>
    /// Covers each kind of value in one scene: nested children, a tag, position and scale, an
    /// inactive object, references, arrays, a colour and a button binding. The button comes before
    /// the Manager object it calls, so bindings must be resolved after all objects exist.
    /// </summary>
    private const string Menu = """
        {
          // Comments are allowed: scene authors leave notes.
          "objects": [
            { "name": "Canvas", "parts": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Slider_Loading", "parts": [ { "type": "Slider", "Value": 0.25 } ] },
                { "name": "Button_Play", "tag": "Menu", "position": [1, 2, 3], "scale": [2, 2, 2],
                  "parts": [ { "type": "Button",
                               "OnClick": [ { "target": "Manager", "part": "Target", "call": "Go", "args": ["MenuBerdoaAR", 3] } ] } ] }
              ] },
            { "name": "Manager", "active": false,
              "parts": [ { "type": "Target", "Panel": { "ref": "Canvas/Slider_Loading" }, "Bar": { "ref": "Canvas/Slider_Loading" },
                           "Names": ["a", "b"], "Speed": 1.5, "Tint": "#FF8000" } ] }
          ]
        }
        """;

    /// <summary>
    /// A part's "type" is looked up among registered classes, so Target must be added to the
    /// platform's own before any scene here can name it.
    /// </summary>
    private static PartTypes Types()
    {
        var types = PartTypes.WithPlatform();
        types.Register(typeof(Target));
        return types;
    }

    /// <summary>
    /// Has one field for each kind of value the loader must fill. Panel and Bar are given the same
    /// path in the menu scene, and the field's type decides whether the object itself or its Slider
    /// is assigned.
    /// </summary>
    public sealed class Target : Script
    {
        public SceneObject? Panel;
        public Slider? Bar;
        public string[] Names = [];
        public float Speed;
        public Color Tint;
        public List<string> Calls = [];

        /// <summary>
        /// Records its arguments as text, so "MenuBerdoaARx3" shows that the binding passed both a
        /// string and a whole number.
        /// </summary>
        public void Go(string scene, int times) => Calls.Add($"{scene}x{times}");
    }

    [Fact]
    public void A_scene_file_becomes_objects_with_parts_fields_references_and_bindings()
    {
        var scene = SceneFile.Parse(Menu, "menu.scene.json", "MainMenu", 1, Types(), null);
        var manager = scene.FindPath("Manager")!;
        var target = manager.GetPart<Target>()!;
        Assert.False(manager.ActiveSelf);
        Assert.Same(scene.FindPath("Canvas/Slider_Loading"), target.Panel);
        Assert.Equal(0.25f, target.Bar!.Value);
        Assert.Equal(["a", "b"], target.Names);
        Assert.Equal(1.5f, target.Speed);
        Assert.Equal(1f, target.Tint.R);
        // The colour's green byte is 80 in hexadecimal, 128 of 255 or about 0.502, so it is
        // compared to two decimals.
        Assert.Equal(0.5f, target.Tint.G, 2);
        var button = scene.FindPath("Canvas/Button_Play")!;
        Assert.Equal("Menu", button.Tag);
        Assert.Equal(2f, button.Transform.LocalScale.X);
        button.GetPart<Button>()!.OnClick.Invoke();
        // The call arrives even though Manager is inactive in the file.
        Assert.Equal(["MenuBerdoaARx3"], target.Calls);
    }

    [Theory]
    [InlineData("\"Panel\": { \"ref\": \"Canvas/Nope\" }", "object 'Manager': field 'Target.Panel': reference 'Canvas/Nope' is not an object of this scene")]
    [InlineData("\"Bar\": { \"ref\": \"Manager\" }", "object 'Manager': field 'Target.Bar': 'Manager' has no Slider")]
    [InlineData("\"Speed\": \"fast\"", "object 'Manager': field 'Target.Speed': cannot read \"fast\" as Single")]
    [InlineData("\"Sped\": 1", "object 'Manager': field 'Target.Sped': Target has no public field")]
    [InlineData("\"Tint\": [1]", "object 'Manager': field 'Target.Tint': expected an array of 3 to 4 numbers")]
    public void A_bad_field_fails_with_the_file_object_and_field(string field, string expected)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert the case's
        // field. Canvas is there without a Slider_Loading child, and Manager has no Slider, which
        // the two reference cases depend on.
        var json = $$"""{ "objects": [ { "name": "Canvas" }, { "name": "Manager", "parts": [ { "type": "Target", {{field}} } ] } ] }""";
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "bad.scene.json", "Bad", 0, Types(), null));
        Assert.StartsWith("bad.scene.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The cases fail at successive points of resolving a binding: the target object, the
    /// operation's name, the number of arguments, and a part type that exists but is not on the
    /// target.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "Nowhere", "part": "Target", "call": "Go", "args": ["x", 1] }""", "target 'Nowhere' is not an object")]
    [InlineData("""{ "target": "Manager", "part": "Target", "call": "Stop" }""", "Target has no public operation 'Stop'")]
    [InlineData("""{ "target": "Manager", "part": "Target", "call": "Go", "args": ["x"] }""", "Target.Go takes no 1 argument(s)")]
    [InlineData("""{ "target": "Manager", "part": "Slider", "call": "Go" }""", "'Manager' has no Slider")]
    public void A_bad_binding_fails_with_the_file_object_and_field(string binding, string expected)
    {
        var json = $$"""{ "objects": [ { "name": "Manager", "parts": [ { "type": "Target" } ] }, { "name": "B", "parts": [ { "type": "Button", "OnClick": [ {{binding}} ] } ] } ] }""";
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "bind.scene.json", "Bind", 0, Types(), null));
        // The index in "OnClick[0]" tells the author which entry of the list is wrong, and the
        // object named is the button's, not the target's.
        Assert.Contains("bind.scene.json: object 'B': field 'Button.OnClick[0]'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The cases go from a wrong name inside a sound file to text that breaks off and a root that
    /// is an array. An unknown key is an error too, so a misspelling is not silently ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"parts\": [ { \"type\": \"Nope\" } ] } ] }", "object 'A': field 'type': there is no part class named 'Nope'")]
    [InlineData("{ \"objects\": [ { \"tag\": \"x\" } ] }", "field 'name': every object needs a name")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"colour\": 1 } ] }", "object 'A': field 'colour': unknown key")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", ", "is not valid JSON")]
    [InlineData("[]", "field 'objects'")]
    public void A_broken_file_names_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<SceneFileException>(() => SceneFile.Parse(json, "broken.scene.json", "Broken", 0, Types(), null));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_catalog_reads_the_build_list_and_scene_files_of_a_folder()
    {
        var folder = Directory.CreateTempSubdirectory("scenes").FullName;
        try
        {
            // The order of this list gives the build indexes: Splash is 0 and MainMenu is 1, which
            // is what Load(1) picks below.
            File.WriteAllText(Path.Combine(folder, "build.json"), """{ "scenes": ["Splash", "MainMenu"] }""");
            File.WriteAllText(Path.Combine(folder, "Splash.scene.json"), """{ "objects": [ { "name": "Video" } ] }""");
            File.WriteAllText(Path.Combine(folder, "MainMenu.scene.json"), """{ "objects": [ { "name": "Menu" } ] }""");
            var catalog = SceneCatalog.FromFolder(folder, null);
            var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true, Catalog = catalog });
            host.Engine.Scenes.Load(1);
            host.Step();
            Assert.Equal("MainMenu", host.Engine.ActiveScene.Name);
            Assert.Equal(1, host.Engine.ActiveScene.BuildIndex);
            Assert.NotNull(host.Engine.Find("Menu"));

            // Missing has no scene file in the folder, and the error must come when the catalog is
            // read, not later when the scene is loaded.
            File.WriteAllText(Path.Combine(folder, "build.json"), """{ "scenes": ["Splash", "Missing"] }""");
            var e = Assert.Throws<SceneFileException>(() => SceneCatalog.FromFolder(folder, null));
            Assert.Contains("'Missing'", e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
