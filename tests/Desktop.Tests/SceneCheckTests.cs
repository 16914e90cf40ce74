/*
 * Runs the scene check on a temporary folder of small scene files written by each test, against
 * the repository's real content. Check() gives back the exit code and the printed lines, and the
 * tests pin both: the code is 1 as soon as one scene has an error, and a scene's problems are
 * named by scene, object and field. Each test fills the folder before it calls Check().
 */
namespace TofiAR.Desktop.Tests;

public sealed class SceneCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scenes-").FullName;

    /// <summary>
    /// Three objects, counting the children: Canvas, Slider_Loading and Button_Play. The button's
    /// call names its target by path from the root, so the slider must stay under Canvas for this
    /// scene to pass.
    /// </summary>
    private const string Good = """
        { "objects": [
            { "name": "Canvas", "parts": [ { "type": "Canvas" } ], "children": [
              { "name": "Slider_Loading", "parts": [ { "type": "Slider", "Value": 0.5 } ] },
              { "name": "Button_Play", "parts": [ { "type": "Button",
                  "OnClick": [ { "target": "Canvas/Slider_Loading", "part": "Slider", "call": "set_Value", "args": [1] } ] } ] } ] } ] }
        """;

    /// <summary>
    /// No object here is called Nowhere, so the reference can't be resolved; the error must name
    /// Manager, which holds it.
    /// </summary>
    private const string BrokenReference = """
        { "objects": [ { "name": "Manager", "parts": [ { "type": "Canvas", "SortOrder": { "ref": "Nowhere" } } ] } ] }
        """;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string[] Lines) Check()
    {
        var output = new StringWriter();
        var code = SceneCheck.Run(_folder, Repository.Content.Content, output);
        // Empty entries are dropped, so the newline after the summary doesn't become a last line
        // and lines[^1] is the summary.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Each_scene_gets_a_line_and_any_error_fails_the_check()
    {
        File.WriteAllText(Path.Combine(_folder, "build.json"), """{ "scenes": ["Menu"] }""");
        File.WriteAllText(Path.Combine(_folder, "Menu.scene.json"), Good);
        var (code, lines) = Check();
        Assert.Equal(0, code);
        Assert.StartsWith("ok    Menu (3 objects)", lines[0], StringComparison.Ordinal);

        // Broken isn't in build.json, yet it must be reported: scenes in the folder are checked
        // whether or not the build list names them. The good scene keeps its ok line beside the
        // failing one.
        File.WriteAllText(Path.Combine(_folder, "Broken.scene.json"), BrokenReference);
        (code, lines) = Check();
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.StartsWith("ok    Menu", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ERROR Broken:", StringComparison.Ordinal) && l.Contains("Manager", StringComparison.Ordinal));
        Assert.Equal("2 scenes, 1 with errors", lines[^1]);
    }

    [Fact]
    public void A_build_list_naming_a_missing_scene_fails()
    {
        // The list names Splash but the folder holds no scene file at all, so the error can only
        // come from the list.
        File.WriteAllText(Path.Combine(_folder, "build.json"), """{ "scenes": ["Splash"] }""");
        var (code, lines) = Check();
        Assert.Equal(1, code);
        Assert.Contains("Splash", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_clips_and_pictures_no_content_provides_are_named_with_their_object_and_field()
    {
        File.WriteAllText(Path.Combine(_folder, "Menu.scene.json"), """
            { "objects": [
                { "name": "Bell", "parts": [ { "type": "AudioSource", "Clip": "Bell_SFX" } ] },
                { "name": "Voice", "parts": [ { "type": "AudioSource", "Clip": "VO_Nowhere" } ] },
                { "name": "Canvas", "parts": [ { "type": "Canvas" } ], "children": [
                  { "name": "Back", "parts": [ { "type": "RawImage", "Texture": "ui/button_back.png" } ] },
                  { "name": "Card", "parts": [ { "type": "RawImage", "Texture": "ui/card_nowhere.png" } ] } ] } ] }
            """);

        var (code, lines) = Check();

        Assert.Equal(1, code);
        var file = Path.Combine(_folder, "Menu.scene.json");
        // The whole output is compared, so Bell_SFX and ui/button_back.png, which the content has,
        // must add no line, and a scene with errors gets no ok line. Errors come in the order of
        // the objects, and Card is named by its path, Canvas/Card.
        Assert.Equal(
            [
                $"ERROR Menu: {file}: object 'Voice': field 'AudioSource.Clip': no sound clip named 'VO_Nowhere' in the content",
                $"ERROR Menu: {file}: object 'Canvas/Card': field 'RawImage.Texture': no picture named 'ui/card_nowhere.png' in the content",
                "1 scenes, 1 with errors",
            ],
            lines);
    }
}
