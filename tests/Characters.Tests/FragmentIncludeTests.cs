/*
 * Parses small scene texts that include a character fragment and looks at the objects that come
 * out, or at the message of the exception. Parse wraps the given objects in a scene and resolves
 * includes against Stage's content folder; no engine runs.
 */
using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Characters.Tests;

public class FragmentIncludeTests
{
    private static Scene Parse(string objects) =>
        SceneFile.Parse($$"""{ "objects": [ {{objects}} ] }""", "test.scene.json", "Test", -1, PartTypes.WithPlatform(), Stage.ContentFolder);

    [Fact]
    public void An_included_object_takes_the_includers_name_and_place_and_keeps_the_fragments_insides()
    {
        // Reading the property generates the characters on first use in the process, so the
        // included file exists.
        _ = Stage.Folder;
        var scene = Parse("""
            { "name": "MODEL_3D", "children": [
              { "include": "characters/Tofira.object.json", "name": "Anak", "position": [0.1, 0, 0], "scale": [0.12, 0.12, 0.12],
                "parts": [{ "type": "BoxCollider" }], "children": [{ "name": "Label" }] } ] }
            """);

        var child = scene.FindPath("MODEL_3D/Anak")!;
        Assert.Equal(new Vector3(0.1f, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(0.12f, child.Transform.LocalScale.X);
        // The controller comes from the fragment and the collider from the including object: its
        // parts join the fragment's instead of replacing them.
        Assert.NotNull(child.GetPart<AnimationController>());
        Assert.NotNull(child.GetPart<BoxCollider>());
        Assert.NotNull(scene.FindPath("MODEL_3D/Anak/Root/Hips/Spine/Chest/Neck/Head/Jilbab"));
        // The includer's own children come after the fragment's.
        Assert.Equal("Label", child.Transform.GetChild(child.Transform.ChildCount - 1).Object.Name);
        Assert.True(child.GetPartsInChildren<Renderer>().Count > 40);
    }

    [Theory]
    [InlineData("""{ "include": "characters/Nobody.object.json", "name": "X" }""", "Nobody.object.json")]
    [InlineData("""{ "include": 3, "name": "X" }""", "a file name")]
    [InlineData("""{ "include": "../../etc/passwd", "name": "X" }""", "must be a path inside the content folder")]
    [InlineData("""{ "include": "/etc/passwd", "name": "X" }""", "must be a path inside the content folder")]
    [InlineData("""{ "include": "characters/Tofi.object.json", "name": "X", "colour": 1 }""", "colour")]
    public void A_wrong_include_names_what_is_wrong(string obj, string expected)
    {
        _ = Stage.Folder;
        var e = Assert.Throws<SceneFileException>(() => Parse(obj));
        // Matching a piece of the message leaves the rest of its wording free to change.
        Assert.Contains(expected, e.Message);
    }
}
