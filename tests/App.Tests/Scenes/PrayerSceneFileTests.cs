/*
 * Loads the two prayer quiz scene files and checks them in two ways. Some tests read the file into
 * a scene without running it and inspect its objects, page images and event bindings. Others call
 * Play, which runs the file in a headless host, then press buttons and deliver tracker events as a
 * player would cause them. The second kind reaches the controllers only through the bindings in
 * the file, so a broken binding shows up as missing behaviour.
 */
using TofiAR.App.Lessons.Prayer;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Scenes;

public class PrayerSceneFileTests
{
    /// <summary>
    /// Compared in sequence with the image targets found by walking the scene, so the order of the
    /// pages in the file counts as well as their names.
    /// </summary>
    private static readonly string[] Pages = ["Cover", "page_1", "page_2", "page_3", "page_4", "page_5", "page_6", "page_7", "page_8", "page_9", "page_10"];

    /// <summary>
    /// Each name must occur exactly once in the scene, since a duplicate would make a lookup by
    /// name ambiguous.
    /// </summary>
    private static readonly string[] NamedObjects =
    [
        "Tofi", "TEXTParent", "Panel_Pertanyaan", "Image_Hud_Scan", "Rise_SFX",
        "VO_Benar_1", "VO_Benar_2", "VO_Salah_1", "VO_Salah_2", "Button_Lanjut", "Button_Selesai",
        "Confetti_VFX_3D", "Particle_System_DOT", "Particle_System_TWINKLE", "Loading_SFX",
        "Header", "Footer", "Button_Back", "Button_Tutup", "Button_Pertanyaan",
    ];

    public static TheoryData<string> SceneNames => ["MenuBerdoaAR", "MenuBerdoaAR_Cover"];

    private static string FileOf(string scene) => Path.Combine(Repository.Content.Scenes, scene + ".scene.json");

    private static PartTypes Types() => AppParts.Register(PartTypes.WithPlatform());

    private static HeadlessHost Play(string scene)
    {
        var catalog = new SceneCatalog().Add(scene, () => SceneFile.Load(FileOf(scene), scene, 0, Types(), Repository.Content.Content));
        // Rethrowing makes an exception inside a script fail the test instead of passing
        // unnoticed, and inline loading makes the scene available as soon as Load returns.
        var host = new HeadlessHost(new EngineOptions { RethrowScriptErrors = true, LoadScenesInline = true, Catalog = catalog, Content = Repository.Content });
        host.Engine.Scenes.Load(scene);
        // The steps let the scene's scripts start, so that a prayer text has been drawn before a
        // test asks for it.
        host.Step(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_scene_file_loads_with_every_named_object_page_text_and_binding(string name)
    {
        var scene = SceneFile.Load(FileOf(name), name, 0, Types(), Repository.Content.Content);
        var all = scene.Roots.SelectMany(r => r.SelfAndDescendants()).ToList();

        foreach (var objectName in NamedObjects)
        {
            Assert.Single(all, o => o.Name == objectName);
        }

        // Objects without an image target give null, which OfType drops.
        var targets = all.Select(o => o.GetPart<ImageTargetBase>()).OfType<ImageTargetBase>().ToList();
        Assert.Equal(Pages, targets.Select(t => t.Object.Name));
        Assert.All(targets, t => Assert.Equal($"book/doa/{t.Object.Name}.png", t.Image));

        // The quiz pages share Tofi and Tofira; the cover holds Tofira alone on its own model root.
        Assert.Equal(["MODEL_3D", "Cover/MODEL_3D"], all.Where(o => o.Name == "MODEL_3D").Select(o => o.Transform.Path));
        Assert.Equal(["Tofi", "Tofira"], scene.FindPath("MODEL_3D")!.Transform.Children.Select(c => c.Object.Name));
        Assert.Equal(["Tofira"], scene.FindPath("Cover/MODEL_3D")!.Transform.Children.Select(c => c.Object.Name));
        var texts = all.Single(o => o.Name == "TEXTParent").Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(PrayerPages.Quiz.Select(p => p.PrayerText), texts.Select(t => t.Name));
        Assert.All(texts, t => Assert.Equal(PrayerPages.TextTag, t.Tag));
        Assert.All(texts, t => Assert.Contains('\n', t.GetPart<TextLabel>()!.Text));

        var bindings = all.SelectMany(o => o.Parts).SelectMany(EventsOf).SelectMany(e => e.Bindings).ToList();
        // Assert.All passes on an empty list, so without this line the two checks below would
        // prove nothing if no binding were found.
        Assert.NotEmpty(bindings);
        Assert.All(bindings, b => Assert.Contains(b.Owner, all));
        // IsInstanceOfType is false for null, so a binding whose target did not resolve fails
        // here, as does one whose method belongs to another type.
        Assert.All(bindings, b => Assert.True(b.Method.IsPublic && b.Method.DeclaringType!.IsInstanceOfType(b.Target), b.Description));
    }

    [Fact]
    public void The_scan_marker_scene_wires_each_page_to_its_own_controller()
    {
        var scene = SceneFile.Load(FileOf("MenuBerdoaAR_Cover"), "MenuBerdoaAR_Cover", 0, Types(), Repository.Content.Content);
        foreach (var page in Pages)
        {
            var target = scene.FindPath(page)!.GetPart<ImageTargetBase>()!;
            // Single demands exactly one listener, because a second one would handle the same find
            // twice.
            var found = Assert.Single(target.OnFound.Bindings);
            var lost = Assert.Single(target.OnLost.Bindings);
            Assert.Equal("_TrackFound", found.Method.Name);
            Assert.Equal("OnTrackingLost", lost.Method.Name);
            Assert.Same(target.Object, found.Owner);
            // Found and lost must reach the same controller instance, or a loss would act on a
            // controller that never saw the find.
            Assert.Same(found.Target, lost.Target);
        }

        // The cover has a controller type of its own, and its target value is lower case although
        // the object is named "Cover".
        Assert.Equal("cover", scene.FindPath("Cover")!.GetPart<ScanMarker_BerdoaAR_Cover>()!.Value_NamaTarget_Aktif);
        Assert.Equal("page_7", scene.FindPath("page_7")!.GetPart<ScanMarker_BerdoaAR>()!.Value_NamaTarget_Aktif);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_quiz_plays_from_the_scene_file_through_its_bindings(string name)
    {
        var host = Play(name);
        var engine = host.Engine;
        var picker = engine.Find("TEXTParent")!.GetPart<randomVariable>()!;
        // The draw is random, so the test reads its result and derives the matching page from it.
        // The name is kept in a local because the picker's value changes once the next text is
        // drawn.
        var shown = picker.Nama_Doa_Aktif!;
        var page = engine.Find(PrayerPages.Quiz.Single(p => p.PrayerText == shown).PageName)!.GetPart<ImageTargetBase>()!;

        // The panel has to be closed before the find is delivered, since an open panel holds back
        // scanning. The press acts within the call, so the scale can be checked without a step.
        engine.Find("Button_Tutup")!.GetPart<Button>()!.Press();
        Assert.Equal(System.Numerics.Vector3.Zero, engine.Find("Panel_Pertanyaan")!.Transform.LocalScale);
        TrackerService.Deliver(page, TrackerEventKind.Found);
        // Long enough for the whole sequence after a correct scan, up to the next button coming
        // in.
        host.RunFor(4.5);

        Assert.Contains(PrayerPages.Quiz.Single(p => p.PrayerText == shown).MatchLine, engine.Log.Texts);
        Assert.Null(engine.Find(shown));
        Assert.True(engine.Find("VO_Benar_2")!.GetPart<AudioSource>()!.IsPlaying);
        var next = engine.Find("Button_Lanjut")!;
        Assert.True(next.GetPart<AnimationController>()!.GetBool("anim_button_lanjut"));

        next.GetPart<Button>()!.Press();
        host.Step();

        Assert.False(next.GetPart<AnimationController>()!.GetBool("anim_button_lanjut"));
        // The button must both lower itself and draw a different text, which makes the next round
        // playable.
        Assert.NotEqual(shown, picker.Nama_Doa_Aktif);
        Assert.Equal(6, picker.Text_Berdoa.Count);
    }

    [Fact]
    public void In_the_scan_marker_scene_the_open_question_panel_holds_back_scanning()
    {
        var host = Play("MenuBerdoaAR_Cover");
        var page = host.Engine.Find("page_2")!.GetPart<ImageTargetBase>()!;

        // Button_Tutup is not pressed here, so the panel is still open as the scene starts with
        // it. Three seconds would be enough for a scan line to be logged if the find were
        // accepted.
        TrackerService.Deliver(page, TrackerEventKind.Found);
        host.RunFor(3);

        Assert.DoesNotContain(host.Engine.Log.Texts, t => t.StartsWith("SCAN", StringComparison.Ordinal));
        Assert.True(host.Engine.Find("Image_Hud_Scan")!.GetPart<AnimationController>()!.GetBool("Image_Hud_Scan"));
    }

    /// <summary>
    /// Finds events by reflection over public properties, so an event held in a field is not seen.
    /// The cast to a nullable type followed by OfType leaves out events that are null.
    /// </summary>
    private static IEnumerable<SceneEventBase> EventsOf(Part part) =>
        part.GetType().GetProperties()
            .Where(p => typeof(SceneEventBase).IsAssignableFrom(p.PropertyType))
            .Select(p => (SceneEventBase?)p.GetValue(part))
            .OfType<SceneEventBase>();
}
