using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>On the music object of "MainMenu": survives every scene change and sets its volume from the active scene.</summary>
public class BGMusicManager : Script
{
    private static readonly Dictionary<string, float> Volumes = new(StringComparer.Ordinal)
    {
        ["MainMenu"] = 1.0f,
        ["MenuMewarnai"] = 0.7f,
        ["PlaylistDoa"] = 0.0f,
        ["MenuBerdoaAR"] = 0.5f,
        ["MenuBerdoaAR_Cover"] = 0.5f,
        ["MenuHijaiahAR"] = 0.5f,
        ["MenuHijaiahAR_Cover"] = 0.5f,
        ["Puzzle_Hijaiah"] = 0.4f,
        ["Garden"] = 0.15f,
    };

    /// <summary>
    /// Set once the surviving music object exists. Kept per engine rather than per process, so
    /// every engine (and every test) starts without music.
    /// </summary>
    public bool created
    {
        get => Session.Of(Engine).Created;
        private set => Session.Of(Engine).Created = value;
    }

    private bool _survivor;

    protected override void Awake() => BG_Music_Manager();

    protected override void Update()
    {
        if (Volumes.TryGetValue(Engine.ActiveScene.Name, out var volume) && GetPart<AudioSource>() is { } music)
        {
            music.Volume = volume;
        }
    }

    protected override void OnDestroy()
    {
        // Destroying the survivor (the session's end) lets the next "MainMenu" start the music again.
        if (_survivor)
        {
            created = false;
        }
    }

    public void BG_Music_Manager()
    {
        if (Engine.ActiveScene.Name == "MainMenu" && !created)
        {
            Object.KeepAlive();
            created = true;
            _survivor = true;
        }
        else
        {
            Object.Destroy();
        }
    }

    /// <summary>Whether this engine has its surviving music object.</summary>
    public static bool IsCreated(Engine engine) => Session.Of(engine).Created;

    private sealed class Session
    {
        public bool Created;

        public static Session Of(Engine engine) => engine.GetService<Session>() ?? engine.AddService(new Session());
    }
}
