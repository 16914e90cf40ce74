namespace TofiAR.Platform;

/// <summary>
/// Plays a sound clip on its object, in game time: it is playing from <see cref="Play"/> until
/// the clip's length (scaled by pitch) has passed, unless it loops. A clip the content library
/// does not know plays silently until stopped. The device, if any, only follows; with none the
/// source behaves the same.
/// </summary>
public class AudioSource : Part
{
    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    // Game time is a sum of frame deltas; this absorbs its rounding at the clip's end.
    private const double TimeEpsilon = 1e-9;

    private PlayState _state;
    private double _anchorTime;
    private double _anchorPosition;
    private float _anchorPitch = 1f;
    private SoundClip? _clip;
    private bool _wasActive;

    /// <summary>The clip's name in the sound manifest.</summary>
    public string Clip = "";

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake;

    /// <summary>Playing, and (for a known clip that does not loop) not yet past its end.</summary>
    public virtual bool IsPlaying { get => _state == PlayState.Playing && (Loop || _clip == null || RawPosition < Length - TimeEpsilon); protected set => _state = value ? PlayState.Playing : PlayState.Stopped; }

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>The clip's length in seconds, 0 when the clip is unknown.</summary>
    public double Length => _clip?.Length ?? 0;

    /// <summary>Seconds into the clip; setting it seeks, playing or paused.</summary>
    public double Time
    {
        get
        {
            var p = RawPosition;
            return _clip == null ? p : Length <= 0 ? 0 : Loop ? p % Length : Math.Min(p, Length);
        }

        set
        {
            if (_state != PlayState.Stopped)
            {
                Anchor(_state, _clip == null ? Math.Max(0, value) : Math.Clamp(value, 0, Length));
            }
        }
    }

    /// <summary>The clip playing or last played.</summary>
    public SoundClip? PlayingClip => _clip;

    private double RawPosition => _state == PlayState.Playing
        ? _anchorPosition + ((Now - _anchorTime) * _anchorPitch)
        : _anchorPosition;

    private double Now => Object.Engine?.Clock.Time ?? 0;

    /// <summary>Plays the clip from its start.</summary>
    public virtual void Play()
    {
        var engine = Object.Engine;
        _clip = engine?.Assets.Sound(Clip);
        _state = PlayState.Stopped;
        _anchorPosition = 0;
        if (engine == null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            engine.Log.Once($"audio:{Transform.Path}:disabled", LogLevel.Warning, $"AudioSource on '{Transform.Path}' cannot play while disabled or inactive");
            return;
        }

        engine.Trace.Record(TraceKind.Sound, Object, Clip);
        Anchor(PlayState.Playing, 0);
        if (_clip == null)
        {
            // A missing sound plays silently until stopped, so the scene's timeline still runs.
            engine.Log.Once($"audio:{Transform.Path}:{Clip}", LogLevel.Warning, $"AudioSource on '{Transform.Path}' plays unknown sound clip '{Clip}'; it plays silently until stopped");
            return;
        }

        engine.Service<AudioSystem>().Started(this, _clip, 0);
    }

    public virtual void Pause()
    {
        if (_state != PlayState.Playing)
        {
            return;
        }

        var at = RawPosition;
        Anchor(PlayState.Paused, at);
        Object.Engine?.Service<AudioSystem>().Paused(this);
    }

    /// <summary>Goes on from where a pause left off.</summary>
    public virtual void UnPause()
    {
        if (_state != PlayState.Paused)
        {
            return;
        }

        Anchor(PlayState.Playing, _anchorPosition);
        Object.Engine?.Service<AudioSystem>().Resumed(this);
    }

    public virtual void Stop()
    {
        var was = _state;
        Anchor(PlayState.Stopped, 0);
        if (was != PlayState.Stopped)
        {
            Object.Engine?.Service<AudioSystem>().Stopped(this);
        }
    }

    /// <summary>Called once a frame: follows pitch changes, ends a clip that has run out, plays on activation.</summary>
    internal void Advance()
    {
        var active = IsActiveAndEnabled;
        if (active != _wasActive)
        {
            _wasActive = active;
            if (active && PlayOnAwake)
            {
                Play();
            }
            else if (!active && _state != PlayState.Stopped)
            {
                Stop();
            }
        }

        if (_state != PlayState.Playing)
        {
            return;
        }

        if (Pitch != _anchorPitch)
        {
            _anchorPosition = RawPosition;
            _anchorTime = Now;
            _anchorPitch = Pitch;
        }

        if (!Loop && _clip != null && RawPosition >= Length - TimeEpsilon)
        {
            Stop();
        }
    }

    protected internal override void OnAttachedToEngine(Engine engine)
    {
        engine.Service<AudioSystem>().Register(this);
        _wasActive = IsActiveAndEnabled;
        if (_wasActive && PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDetachedFromEngine(Engine engine)
    {
        if (_state != PlayState.Stopped)
        {
            engine.GetService<AudioSystem>()?.Stopped(this);
            _state = PlayState.Stopped;
        }

        engine.GetService<AudioSystem>()?.Unregister(this);
    }

    private void Anchor(PlayState state, double position)
    {
        _state = state;
        _anchorPosition = position;
        _anchorTime = Now;
        _anchorPitch = Pitch;
    }
}
