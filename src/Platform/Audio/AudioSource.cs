using HillRoute.Platform.Core;

namespace HillRoute.Platform.Audio;

/// <summary>
/// Plays a clip on its object. Only an enabled source on an active object plays: disabling it or
/// deactivating its object stops it, and enabling it with <see cref="PlayOnStart"/> plays it from the
/// beginning. Playback positions count real time, so sources go on while the game is paused.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing, _paused;
    private AudioSystem? _system;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing || _paused) Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed and pitch, 1 normal; kept within 0.05..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set { if (float.IsFinite(value)) _pitch = Math.Clamp(value, 0.05f, 4f); }
    }

    public bool Loop { get; set; }
    /// <summary>Plays whenever the source goes live (scene start, enable, activation).</summary>
    public bool PlayOnStart { get; set; }
    /// <summary>Silences the source; it keeps playing.</summary>
    public bool Mute { get; set; }
    /// <summary>Marks the scene's music (the source on the main camera).</summary>
    public bool IsMusic { get; set; }
    /// <summary>Placed in the world: quieter with distance from the listener, panned left or right.</summary>
    public bool Is3D { get; set; }
    public float MinDistance { get; set; } = 5f;
    public float MaxDistance { get; set; } = 120f;

    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }
    /// <summary>Bumped by every <see cref="Play"/>: an output restarts its voice when it changes.</summary>
    public int PlayId { get; private set; }
    /// <summary>Times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }
    /// <summary>Clips played by <see cref="PlayOneShot"/>.</summary>
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    private AudioSystem System => _system ??= AudioSystem.Of(Engine);

    /// <summary>Plays the clip from the beginning. Ignored (and logged at debug level) when the source is not
    /// live or has no clip.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        PlaybackTime = 0f;
        _playing = true;
        _paused = false;
        PlayId++;
        PlayCount++;
        System.Record(AudioEventKind.Play, this, _clip, _volume);
    }

    public void Stop()
    {
        if (!_playing && !_paused) return;
        _playing = _paused = false;
        PlaybackTime = 0f;
        if (SceneObject != null) System.Record(AudioEventKind.Stop, this, _clip, 0f);
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
        System.Record(AudioEventKind.Pause, this, _clip, 0f);
    }

    public void UnPause()
    {
        if (!_paused || !IsActiveAndEnabled) return;
        _paused = false;
        _playing = true;
        System.Record(AudioEventKind.Resume, this, _clip, _volume);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times
    /// <paramref name="volumeScale"/> (0..1). Ignored when the source is not live.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        OneShotCount++;
        LastOneShot = clip;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        System.Record(AudioEventKind.OneShot, this, clip, _volume * scale);
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (SceneObject is null) return false;
        if (!IsActiveAndEnabled)
        {
            Log.Debug($"{this}: {what} ignored, the source is disabled or its object inactive.");
            return false;
        }
        if (clip is null || clip.SampleCount == 0)
        {
            Log.Debug($"{this}: {what} ignored, no clip.");
            return false;
        }
        return true;
    }

    internal void Advance(float dt)
    {
        if (!_playing || _clip is null) return;
        PlaybackTime += dt * _pitch;
        float len = _clip.Length;
        if (PlaybackTime < len) return;
        if (Loop && len > 0f) PlaybackTime %= len;
        else
        {
            _playing = false;
            PlaybackTime = 0f;
        }
    }

    protected internal override void OnEnabled()
    {
        System.Register(this);
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        System.Unregister(this);
    }

    protected internal override void OnCloned()
    {
        _system = null;
        _playing = _paused = false;
        PlaybackTime = 0f;
        PlayId = PlayCount = OneShotCount = 0;
        LastOneShot = null;
    }
}
