using System.Globalization;

namespace TofiAR.Bench.Frame;

/// <summary>A scene to measure and, for an AR scene, the page the virtual camera holds up.</summary>
internal readonly record struct SceneChoice(string Scene, string? Page)
{
    public static SceneChoice Parse(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? new SceneChoice(text, null) : new SceneChoice(text[..colon], text[(colon + 1)..]);
    }

    public override string ToString() => Page == null ? Scene : $"{Scene}:{Page}";
}

/// <param name="Readback">Blocks of measured frames are in turn read back asynchronously, as a recorder reads them, and not.</param>
/// <param name="Record">Blocks of measured frames are in turn recorded to a video file by the scene's recorder, and not.</param>
/// <param name="Lower">Once its characters have risen, the page is lowered out of view, as the garden page's game asks.</param>
/// <param name="Paced">Frames are paced at the app's own cap of 60 a second, as a child sees them, instead of as fast as they go.</param>
internal sealed record BenchOptions(IReadOnlyList<SceneChoice> Scenes, int Frames, int? Quality, string? Shots, bool Readback = false, bool Record = false, bool Lower = false, bool Paced = false)
{
    /// <summary>A prayer scene and a letter scene, each with a page tracked, the menu, and the garden walked.</summary>
    public static readonly SceneChoice[] RealScenes =
    [
        new("MenuBerdoaAR", "page_2"),
        new("MenuHijaiahAR", "page_2"),
        new("MainMenu", null),
        new("Garden", null),
    ];

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var scenes = new List<SceneChoice>();
        var frames = 600;
        int? quality = null;
        string? shots = null;
        var readback = false;
        var record = false;
        var lower = false;
        var paced = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--quality":
                    quality = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--shots":
                    shots = Path.GetFullPath(args[++i]);
                    break;
                case "--readback":
                    readback = true;
                    break;
                case "--record":
                    record = true;
                    break;
                case "--lower":
                    lower = true;
                    break;
                case "--paced":
                    paced = true;
                    break;
                default:
                    scenes.Add(SceneChoice.Parse(args[i]));
                    break;
            }
        }

        return new BenchOptions(scenes.Count > 0 ? scenes : RealScenes, frames, quality, shots, readback, record, lower, paced);
    }

    /// <summary>The arguments that measure one scene of these.</summary>
    public IEnumerable<string> ForOneScene(SceneChoice scene)
    {
        yield return scene.ToString();
        yield return "--frames";
        yield return Frames.ToString(CultureInfo.InvariantCulture);
        if (Quality is { } q)
        {
            yield return "--quality";
            yield return q.ToString(CultureInfo.InvariantCulture);
        }

        if (Shots != null)
        {
            yield return "--shots";
            yield return Shots;
        }

        if (Readback)
        {
            yield return "--readback";
        }

        if (Record)
        {
            yield return "--record";
        }

        if (Lower)
        {
            yield return "--lower";
        }

        if (Paced)
        {
            yield return "--paced";
        }
    }
}
