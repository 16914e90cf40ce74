/*
 * Reads scene files without running them and checks that what they refer to exists: event
 * bindings, controllers, effects, sounds, pictures, captions and page names. Load turns one scene
 * into a flat list of its objects, and each test picks parts out of that list and compares them
 * with the content library, a data file or a fixed list of page names. EventsOf finds a part's
 * events by reflection, so the binding test needs no list of part types. No clock or input is
 * involved, so a failure points at scene data, content or part classes and not at timing.
 */
using TofiAR.App;
using TofiAR.App.Lessons.Letters;
using TofiAR.App.Lessons.Shalat;
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>
/// Theories run once per scene, so a failure names the scene it is about, and most assertion
/// messages add the object's path.
/// </summary>
public class SceneFileTests
{
    /// <summary>The AR lessons, whose models, effects and sounds all come from the generated content.</summary>
    private static readonly string[] Lessons = ["MenuBerdoaAR", "MenuBerdoaAR_Cover", "MenuHijaiahAR", "MenuHijaiahAR_Cover", "MenuShalatAR"];

    /// <summary>
    /// Order counts: the list is compared with the targets as they come in the scene, after the
    /// cover, so moving a page in the scene file fails the test.
    /// </summary>
    private static readonly string[] LetterPages = ["page_1", "page_2", "page_3", "page_4", "page_5", "page_6", "page_7", "page_8", "page_9", "page_10", "page_game", "page_game_garden"];

    /// <summary>
    /// Compared in order with both the scene's targets and the keys of ShalatMovements.Pages, so
    /// the three have to change together.
    /// </summary>
    private static readonly string[] ShalatPages =
    [
        "Cover", "Shalat_Niat", "Shalat_Takbiratul Ihram", "Shalat_Al-Fatihah", "Shalat_Ruku", "Shalat_I'tidal", "Shalat_Sujud",
        "Shalat_Duduk2Sujud", "Shalat_TahiyatAwal", "Shalat_TahiyatAkhir", "Shalat_Salam", "Shalat_11", "Shalat_12",
    ];

    /// <summary>
    /// Sorted by character code, so the order of the cases doesn't depend on the machine's language
    /// or on how the catalog lists them.
    /// </summary>
    public static TheoryData<string> SceneNames => [.. ScenePlay.Catalog().Names.Order(StringComparer.Ordinal)];

    public static TheoryData<string> LessonNames => [.. Lessons];

    /// <summary>
    /// Each root is followed by its descendants, inactive ones not being filtered out here, so the
    /// checks cover the whole tree. A name the catalog doesn't know fails in this method and not in
    /// an assertion.
    /// </summary>
    private static List<SceneObject> Load(string name)
    {
        var catalog = ScenePlay.Catalog();
        var scene = SceneFile.Load(catalog.FileOf(name)!, name, catalog.BuildIndexOf(name), AppParts.Register(PartTypes.WithPlatform()), Repository.Content.Content);
        return [.. scene.Roots.SelectMany(r => r.SelfAndDescendants())];
    }

    /// <summary>
    /// Reads each public property whose type is an event, whatever its name. OfType also drops null
    /// values, so an event that was never set simply adds no bindings.
    /// </summary>
    private static IEnumerable<SceneEventBase> EventsOf(Part part) =>
        part.GetType().GetProperties()
            .Where(p => typeof(SceneEventBase).IsAssignableFrom(p.PropertyType))
            .Select(p => (SceneEventBase?)p.GetValue(part))
            .OfType<SceneEventBase>();

    /// <summary>
    /// A binding must belong to an object of this scene, and its method must be public and declared
    /// by the target's class or one of its bases. Renaming or hiding an operation that a scene
    /// calls shows up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_binding_of_every_scene_calls_a_public_operation_of_a_part_in_that_scene(string name)
    {
        var all = Load(name);
        var bindings = all.SelectMany(o => o.Parts).SelectMany(EventsOf).SelectMany(e => e.Bindings).ToList();
        Assert.All(bindings, b => Assert.Contains(b.Owner, all));
        Assert.All(bindings, b => Assert.True(b.Method.IsPublic && b.Method.DeclaringType!.IsInstanceOfType(b.Target), b.Description));
    }

    [Theory]
    [MemberData(nameof(LessonNames))]
    public void A_lesson_names_only_characters_controllers_effects_sounds_and_pictures_the_content_has(string name)
    {
        var all = Load(name);
        var library = ScenePlay.Library;
        var controllers = all.SelectMany(o => o.Parts.OfType<AnimationController>());
        Assert.All(controllers, c => Assert.True(library.Controller(c.Controller) != null, $"{c.Transform.Path}: controller '{c.Controller}'"));
        // Pictures with an empty texture name are skipped as having nothing to load. Image targets
        // get no such filter: each must name a picture that exists.
        var pictures = all.SelectMany(o => o.Parts.OfType<RawImage>()).Where(i => i.Texture.Length > 0)
            .Select(i => (i.Transform.Path, i.Texture))
            .Concat(all.Select(o => o.GetPart<ImageTargetBase>()).OfType<ImageTargetBase>().Select(t => (t.Transform.Path, Texture: t.Image)));
        Assert.All(pictures, p => Assert.True(File.Exists(Repository.Content.ContentFile(p.Texture)), $"{p.Path}: picture '{p.Texture}'"));
        Assert.All(all.SelectMany(o => o.Parts.OfType<ParticleEffect>()), e => Assert.True(library.Effect(e.Effect) != null, $"{e.Transform.Path}: effect '{e.Effect}'"));
        // A source may have no clip in the scene; just those that name one are looked up.
        var clips = all.SelectMany(o => o.Parts.OfType<AudioSource>()).Where(a => a.Clip.Length > 0);
        Assert.All(clips, a => Assert.True(library.Sound(a.Clip) != null, $"{a.Transform.Path}: clip '{a.Clip}'"));
        // Requires at least one animated object with a child called Root, so a scene that loads
        // without any such character can't pass on empty lists.
        Assert.Contains(all, o => o.Transform.Find("Root") != null && o.GetPart<AnimationController>() != null);
    }

    /// <summary>
    /// The two scenes rise through different states, so the name is a parameter: a page's
    /// controller must contain the state that its own scene uses.
    /// </summary>
    [Theory]
    [InlineData("MenuHijaiahAR", "Show_Model3D_Small")]
    [InlineData("MenuHijaiahAR_Cover", "Show_Model3D")]
    public void Every_hijaiyah_page_holds_its_own_model_root_with_Tofi_then_Tofira(string name, string rise)
    {
        var all = Load(name);
        var targets = all.Select(o => o.GetPart<ImageTargetBase>()).OfType<ImageTargetBase>().ToList();
        // The cover has to come first, which is what lets the loop below skip one target and be
        // left with the letter and game pages.
        Assert.Equal(["Cover", .. LetterPages], targets.Select(t => t.Object.Name));
        Assert.All(targets, t => Assert.Equal($"book/hijaiyah/{t.Object.Name}.png", t.Image));

        foreach (var page in targets.Skip(1).Select(t => t.Object))
        {
            // The model root is taken by position, so another child placed before it would be
            // checked in its stead.
            var root = page.Transform.GetChild(0);
            var riser = root.Object.GetPart<AnimationController>();
            if (page.GetPart<ScanMarker_HijaiahAR_Game>() != null)
            {
                // The garden game's page shows its models as they are: no rise to wait in.
                Assert.Null(riser);
            }
            else
            {
                Assert.NotNull(ScenePlay.Library.Controller(riser!.Controller)!.FindState(rise));
            }

            // The order is part of the check: Tofi is the first child and Tofira the second.
            Assert.Equal(["Tofi", "Tofira"], root.Children.Select(c => c.Object.Name));
            Assert.NotNull(page.GetPart<AudioSource>());
        }

        var model = all.Single(o => o.Name == "MODEL_3D").Transform;
        Assert.Equal("Tofi", model.GetChild(0).Object.Name);
        var panel = all.Single(o => o.Name == "Panel_PilihKarakter");
        Assert.Contains("anim_pilih_karakter", ScenePlay.Library.Controller(panel.GetPart<AnimationController>()!.Controller)!.Parameters);
        Assert.All(panel.GetPartsInChildren<Button>(), b => Assert.True(b.Interactable));
        var hint = ScenePlay.Library.Controller(all.Single(o => o.Name == "Image_Hud_Scan").GetPart<AnimationController>()!.Controller)!;
        // The hint controller must have exactly these two parameters, in this order; a third one
        // would fail as well.
        Assert.Equal(["Hud_Scan", "Image_Hud_Scan"], hint.Parameters);
    }

    /// <summary>
    /// The expected caption is built from the data file by joining a group's letter names with " -
    /// ", so a group of three names gives "x - y - z". Text and data can't drift apart unnoticed.
    /// </summary>
    [Theory]
    [InlineData("MenuHijaiahAR")]
    [InlineData("MenuHijaiahAR_Cover")]
    public void Each_letter_page_caption_names_the_page_letter_group_as_the_book_prints_it(string name)
    {
        using var letters = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Repository.Content.ContentFile("data/letters.json")));
        var groups = letters.RootElement.GetProperty("groups").EnumerateArray()
            .Select(g => string.Join(" - ", g.GetProperty("letters").EnumerateArray().Select(l => l.GetProperty("name").GetString())))
            .ToList();
        var all = Load(name);
        Assert.Equal(10, groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            // Groups count from 0 and pages from 1, so group 0 belongs to page_1 and group 9 to
            // page_10.
            Assert.Equal(groups[i], all.Single(o => o.Name == $"page_{i + 1}").GetPart<PageCaption>()!.Teks);
        }
    }

    [Fact]
    public void The_scan_marker_hijaiyah_scene_wires_each_page_to_its_controller_with_the_page_name()
    {
        var all = Load("MenuHijaiahAR_Cover");
        foreach (var target in all.Select(o => o.GetPart<ImageTargetBase>()).OfType<ImageTargetBase>())
        {
            // Exactly one binding each way is allowed, since a second one would run the page's
            // reaction twice for a single find.
            var found = Assert.Single(target.OnFound.Bindings);
            var lost = Assert.Single(target.OnLost.Bindings);
            Assert.Equal("_TrackFound", found.Method.Name);
            Assert.Equal("OnTrackingLost", lost.Method.Name);
            Assert.Same(target.Object, found.Owner);
            // Found and lost must reach the same controller instance, because the loss has to act
            // on the state that the find set up.
            Assert.Same(found.Target, lost.Target);
            // Three controller types are expected. Any other reaches the last arm, where the cast
            // throws and fails the test.
            var name = found.Target switch
            {
                ScanMarker_HijaiahAR letter => letter.Value_NamaTarget_Aktif,
                ScanMarker_HijaiahAR_Game game => game.Value_NamaTarget_Aktif,
                _ => ((ScanMarker_HijaiahAR_Cover)found.Target).Value_NamaTarget_Aktif,
            };
            // Works in both directions: the garden page must have the game controller, and no
            // other page may have it.
            Assert.Equal(target.Object.Name == "page_game_garden", found.Target is ScanMarker_HijaiahAR_Game);
            // The name equals the object's name except for the cover, whose object is Cover but
            // whose value is the lower-case cover.
            Assert.Equal(target.Object.Name == "Cover" ? "cover" : target.Object.Name, name);
        }
    }

    [Fact]
    public void Every_shalat_page_has_its_marker_its_sound_and_shows_its_movement_once()
    {
        var all = Load("MenuShalatAR");
        var targets = all.Select(o => o.GetPart<ImageTargetBase>()).OfType<ImageTargetBase>().ToList();
        Assert.Equal(ShalatPages, targets.Select(t => t.Object.Name));
        foreach (var target in targets)
        {
            var marker = target.Object.GetPart<Default_Scan_Marker>()!;
            Assert.Equal(target.Object.Name, marker.Value_NamaTarget_Aktif);
            // The flag must be set in the scene file itself, as nothing has run yet that could
            // have changed it.
            Assert.True(marker._showModel);
            Assert.Equal($"book/shalat/{target.Object.Name}.png", target.Image);
            // Looking the clip up must give an entry with exactly the same name, so a lookup that
            // landed on a differently spelled sound would fail.
            Assert.Equal(ScenePlay.Library.Sound(target.Object.GetPart<AudioSource>()!.Clip)!.Name, target.Object.GetPart<AudioSource>()!.Clip);
            // Contains is used here in place of Single, so a page may have further bindings beside
            // those to its marker.
            Assert.Contains(target.OnFound.Bindings, b => b.Target == marker && b.Method.Name == "TrackFound");
            Assert.Contains(target.OnLost.Bindings, b => b.Target == marker && b.Method.Name == "OnTrackingLost");
        }

        // Cover is left out on both sides; the remaining movement pages must match the list in
        // name and order.
        Assert.Equal(ShalatPages.Skip(1), ShalatMovements.Pages.Keys.Where(k => k != "Cover"));
        // The praying figure is the first child of Model3D_Shalat, outside the pages, and needs
        // the tofi_shalat controller.
        var praying = all.Single(o => o.Name == "Model3D_Shalat").Transform.GetChild(0).Object;
        Assert.Equal("tofi_shalat", praying.GetPart<AnimationController>()!.Controller);
    }
}
