using System.Text.Json;

namespace TofiAR.Platform;

/// <summary>
/// The engine's assets by name: meshes, textures, animation controllers and clips, particle
/// effects and sound clips. Parts look their names up here; a missing name gives null and the
/// part says so once in the log.
/// </summary>
public sealed class ContentLibrary
{
    public const string ControllerSuffix = ".controller.json";
    public const string ClipSuffix = ".clip.json";
    public const string EffectSuffix = ".effect.json";

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Image> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textureFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ControllerDefinition> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectDefinition> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> _sounds = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Decodes image files other than PNG (JPEG); the desktop host fills it.</summary>
    public Func<byte[], Image?>? ImageDecoder { get; set; }

    /// <summary>Where a content file that cannot be read is named; the engine sets its own log.</summary>
    public DebugLog? Log { get; set; }

    /// <summary>
    /// What a picture that cannot be read shows instead: a soft grey, so a button or card keeps its
    /// place and its text is still read on it.
    /// </summary>
    public static Image Placeholder()
    {
        var image = new Image(2, 2);
        image.Fill(new Color(0.85f, 0.85f, 0.85f, 1f));
        return image;
    }

    // ---- meshes ----

    public Mesh AddMesh(string name, Mesh mesh) => Put(_meshes, name, mesh);

    /// <summary>A registered mesh, else a primitive of that name ("Sphere", "Box", ...), else null.</summary>
    public Mesh? Mesh(string name)
    {
        lock (_gate)
        {
            if (_meshes.TryGetValue(name, out var m))
            {
                return m;
            }

            var primitive = Primitives.ByName(name);
            if (primitive != null)
            {
                _meshes[name] = primitive;
            }

            return primitive;
        }
    }

    // ---- textures ----

    public Image AddTexture(string name, Image image) => Put(_textures, name, image);

    /// <summary>Names a texture file, decoded the first time it is asked for.</summary>
    public void AddTextureFile(string name, string file) => Put(_textureFiles, name, file);

    public Image? Texture(string name)
    {
        string? file;
        lock (_gate)
        {
            if (_textures.TryGetValue(name, out var image))
            {
                return image;
            }

            if (!_textureFiles.TryGetValue(name, out file))
            {
                return null;
            }
        }

        Image? loaded;
        try
        {
            loaded = LoadImage(file);
            loaded?.CanBeReadAgain(() => ReadAgain(file));
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Skipped(file, e, "shows a plain placeholder");
            loaded = Placeholder();
        }

        if (loaded != null)
        {
            AddTexture(name, loaded);
        }

        return loaded;
    }

    /// <summary>The pixels of a picture let go of, from its file again; none (a clear picture) if it no longer reads.</summary>
    private byte[] ReadAgain(string file)
    {
        Log?.Info($"Picture {file} read again from its file");
        try
        {
            return LoadImage(file)?.Pixels ?? [];
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Skipped(file, e, "shows clear");
            return [];
        }
    }

    /// <summary>
    /// Lets go of the pictures read from files that <paramref name="keep"/> does not name (a scene gone
    /// took them along); each is read again from its file when next asked for. Returns those let go.
    /// </summary>
    public List<Image> ForgetTexturesExcept(IReadOnlySet<string> keep)
    {
        lock (_gate)
        {
            var gone = _textures.Where(t => !keep.Contains(t.Key) && _textureFiles.ContainsKey(t.Key)).ToList();
            foreach (var (name, _) in gone)
            {
                _textures.Remove(name);
            }

            return [.. gone.Select(t => t.Value)];
        }
    }

    /// <summary>Whether a picture is known by this name, without decoding it.</summary>
    public bool HasTexture(string name)
    {
        lock (_gate)
        {
            return _textures.ContainsKey(name) || _textureFiles.ContainsKey(name);
        }
    }

    /// <summary>Reads a PNG here, anything else through <see cref="ImageDecoder"/>; null if it cannot.</summary>
    public Image? LoadImage(string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(file);
        if (Png.IsPng(bytes))
        {
            return Png.Decode(bytes);
        }

        return ImageDecoder?.Invoke(bytes);
    }

    // ---- animation ----

    public ControllerDefinition AddController(ControllerDefinition controller) => Put(_controllers, controller.Name, controller);

    public ControllerDefinition? Controller(string name) => Get(_controllers, name);

    public AnimationClip AddClip(AnimationClip clip) => Put(_clips, clip.Name, clip);

    public AnimationClip? Clip(string name) => Get(_clips, name);

    // ---- particles ----

    public EffectDefinition AddEffect(EffectDefinition effect) => Put(_effects, effect.Name, effect);

    public EffectDefinition? Effect(string name) => Get(_effects, name);

    // ---- sounds ----

    public SoundClip AddSound(SoundClip clip) => Put(_sounds, clip.Name, clip);

    /// <summary>Registers a WAV file under a name, its length read from the file's header.</summary>
    public SoundClip AddSoundFile(string name, string file) => AddSound(new SoundClip(name, file, WavHeader.ReadLength(file)));

    public SoundClip? Sound(string name) => Get(_sounds, name);

    public IReadOnlyCollection<string> SoundNames
    {
        get
        {
            lock (_gate)
            {
                return _sounds.Keys.ToArray();
            }
        }
    }

    private T Put<T>(Dictionary<string, T> map, string name, T value)
    {
        lock (_gate)
        {
            map[name] = value;
        }

        return value;
    }

    private T? Get<T>(Dictionary<string, T> map, string name)
        where T : class
    {
        lock (_gate)
        {
            return map.TryGetValue(name, out var value) ? value : null;
        }
    }

    // ---- folders ----

    /// <summary>
    /// Registers what the content folder holds: definitions and meshes anywhere below it, sounds
    /// below "audio" by file name and by the names "data/audio.json" gives them, pictures below
    /// "art", "ui" and "book" (decoded when first asked for).
    /// </summary>
    public void LoadContent(string contentFolder)
    {
        LoadDefinitions(contentFolder);
        LoadMeshes(contentFolder);
        LoadSounds(Path.Combine(contentFolder, "audio"));
        LoadSoundManifest(Path.Combine(contentFolder, "data", "audio.json"), Path.Combine(contentFolder, "audio"));
        foreach (var pictures in new[] { "art", "ui", "book" })
        {
            LoadTextures(Path.Combine(contentFolder, pictures));
        }
    }

    /// <summary>
    /// Reads every "*.controller.json", "*.clip.json" and "*.effect.json" below a folder, named by
    /// their "name" field. A malformed file throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public int LoadDefinitions(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!file.EndsWith(ControllerSuffix, StringComparison.Ordinal) && !file.EndsWith(ClipSuffix, StringComparison.Ordinal)
                && !file.EndsWith(EffectSuffix, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                var json = File.ReadAllText(file);
                if (file.EndsWith(ControllerSuffix, StringComparison.Ordinal))
                {
                    AddController(ReadController(json, file));
                }
                else if (file.EndsWith(ClipSuffix, StringComparison.Ordinal))
                {
                    AddClip(DataJson.Read<AnimationClip>(json, file));
                }
                else
                {
                    AddEffect(ReadEffect(json, file));
                }

                count++;
            }
            catch (Exception e) when (IsUnreadable(e) && Log != null)
            {
                // Whatever named it finds nothing and says so once, as for any missing name.
                Skipped(file, e, "is left out");
            }
        }

        return count;
    }

    /// <summary>
    /// Registers the clips a sound manifest lists ({ "clips": [ { "name", "file", "seconds" } ] },
    /// files relative to the sound folder). A clip's length is read from its file's header; while
    /// the file is not made yet, the manifest's first "seconds" figure stands in for it.
    /// </summary>
    public int LoadSoundManifest(string manifestFile, string soundFolder)
    {
        if (!File.Exists(manifestFile))
        {
            return 0;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(manifestFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{manifestFile}: not valid JSON ({e.Message})", e);
        }

        using var _ = doc;
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{manifestFile}: no \"clips\" list");
        }

        var count = 0;
        foreach (var clip in clips.EnumerateArray())
        {
            var name = clip.ValueKind == JsonValueKind.Object && clip.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            var file = clip.ValueKind == JsonValueKind.Object && clip.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file))
            {
                throw new InvalidDataException($"{manifestFile}: clip {count} needs a \"name\" and a \"file\"");
            }

            var path = Path.Combine(soundFolder, file);
            var length = File.Exists(path) ? SoundLength(path)
                : clip.TryGetProperty("seconds", out var sec) && sec.ValueKind == JsonValueKind.Array && sec.GetArrayLength() > 0 && sec[0].ValueKind == JsonValueKind.Number ? sec[0].GetDouble()
                : clip.TryGetProperty("seconds", out sec) && sec.ValueKind == JsonValueKind.Number ? sec.GetDouble()
                : 0;
            AddSound(new SoundClip(name, path, length));
            count++;
        }

        return count;
    }

    /// <summary>Registers every ".wav" below a folder under its file name without the extension.</summary>
    public int LoadSounds(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.wav", SearchOption.AllDirectories))
        {
            AddSound(new SoundClip(Path.GetFileNameWithoutExtension(file), file, SoundLength(file)));
            count++;
        }

        return count;
    }

    /// <summary>A WAV's length from its header; a damaged one is named and kept as a clip of no length, which plays silent.</summary>
    private double SoundLength(string file)
    {
        try
        {
            return WavHeader.ReadLength(file);
        }
        catch (Exception e) when (IsUnreadable(e) && Log != null)
        {
            Skipped(file, e, "plays as silence");
            return 0;
        }
    }

    /// <summary>Reads every ".obj" below a folder as a mesh named by its file name without the extension.</summary>
    public int LoadMeshes(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.obj", SearchOption.AllDirectories))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                AddMesh(name, ObjReader.Read(File.ReadAllText(file), name));
                count++;
            }
            catch (Exception e) when (IsUnreadable(e) && Log != null)
            {
                Skipped(file, e, "is left out");
            }
        }

        return count;
    }

    /// <summary>Registers every ".png" and ".jpg" below a folder under its file name without the extension.</summary>
    public int LoadTextures(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var count = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is ".png" or ".jpg" or ".jpeg")
            {
                AddTextureFile(Path.GetFileNameWithoutExtension(file), file);
                count++;
            }
        }

        return count;
    }

    private static bool IsUnreadable(Exception e) =>
        e is InvalidDataException or JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException;

    private void Skipped(string file, Exception e, string instead)
    {
        var why = e.Message.StartsWith(file + ": ", StringComparison.Ordinal) ? e.Message[(file.Length + 2)..] : e.Message;
        Log?.Once($"content:{file}", LogLevel.Warning, $"Content: {file} cannot be read ({why}); it {instead}, the rest loads");
    }

    public static ControllerDefinition ReadController(string json, string source)
    {
        var c = DataJson.Read<ControllerDefinition>(json, source);
        var own = c.Clips.ToDictionary(k => k.Name, StringComparer.Ordinal);
        // Clips from elsewhere are resolved at play time, so only the controller's own are checked here.
        var problems = c.Problems(name => own.TryGetValue(name, out var clip) ? clip : new AnimationClip { Name = name });
        return problems.Count == 0 ? c : throw new InvalidDataException($"{source}: {string.Join("; ", problems)}");
    }

    public static EffectDefinition ReadEffect(string json, string source)
    {
        var e = DataJson.Read<EffectDefinition>(json, source);
        var problems = e.Problems();
        return problems.Count == 0 ? e : throw new InvalidDataException($"{source}: {string.Join("; ", problems)}");
    }
}
