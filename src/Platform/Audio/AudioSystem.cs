using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Audio;

public enum AudioEventKind { Play, Stop, Pause, Resume, OneShot }

/// <summary>One thing a source was asked to do, numbered in order. Outputs replay one-shots from these;
/// tests read them to see what was played. Events of an unloaded scene's sources are dropped at the switch.</summary>
public readonly record struct AudioEvent(long Sequence, AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume, long Frame);

/// <summary>
/// The engine-wide audio model: master volume and mute, the live sources and the listener, and a
/// numbered history of play requests. It plays nothing itself; an output (the desktop host's) reads
/// <see cref="Sources"/> and the history every frame, so headless runs behave the same, only silent.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many recent events are kept; an output must read at least this often.</summary>
    public const int HistoryCapacity = 256;

    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly AudioEvent[] _history = new AudioEvent[HistoryCapacity];
    private float _masterVolume = 1f, _musicVolume = 1f, _effectsVolume = 1f;

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        Muted = IsOn(engine.Options.Values.GetValueOrDefault("mute"));
        engine.AddFrameHook(FrameStage.Audio, AdvanceSources);
        engine.Scenes.SceneActivated += ForgetOtherScenes;
    }

    /// <summary>The engine's audio system, made and registered on first use.</summary>
    public static AudioSystem Of(Engine engine)
    {
        var s = engine.GetService<AudioSystem>();
        if (s != null) return s;
        s = new AudioSystem(engine);
        engine.AddService(s);
        return s;
    }

    public Engine Engine => _engine;

    public float MasterVolume
    {
        get => _masterVolume;
        set { if (float.IsFinite(value)) _masterVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Scales the sources marked <see cref="AudioSource.IsMusic"/>, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { if (float.IsFinite(value)) _musicVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Scales every other source, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set { if (float.IsFinite(value)) _effectsVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Silences every output (the option "mute" sets it at start).</summary>
    public bool Muted { get; set; }

    /// <summary>Sources that are enabled on active objects, in the order they went live.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener that went live last, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>The first live source marked as music, or none.</summary>
    public AudioSource? MusicSource
    {
        get
        {
            foreach (var s in _sources) if (s.IsMusic) return s;
            return null;
        }
    }

    /// <summary>Number of the latest event; 0 before the first.</summary>
    public long LastSequence { get; private set; }

    /// <summary>The event with this number, if it is still kept.</summary>
    public bool TryGetEvent(long sequence, out AudioEvent e)
    {
        if (sequence < 1 || sequence > LastSequence || sequence <= LastSequence - HistoryCapacity)
        {
            e = default;
            return false;
        }
        e = _history[(int)(sequence % HistoryCapacity)];
        return e.Sequence == sequence;
    }

    /// <summary>How many kept events match (a null filter matches all).</summary>
    public int CountEvents(AudioEventKind kind, AudioClip? clip = null, AudioSource? source = null)
    {
        int n = 0;
        long first = Math.Max(1, LastSequence - HistoryCapacity + 1);
        for (long q = first; q <= LastSequence; q++)
        {
            ref readonly var e = ref _history[(int)(q % HistoryCapacity)];
            if (e.Sequence == q && e.Kind == kind && (clip is null || e.Clip == clip) && (source is null || e.Source == source)) n++;
        }
        return n;
    }

    /// <summary>Loudness of a source now, 0..1: master volume, the music or effects volume, mute, the source's volume and, for a 3D
    /// source, its distance from the listener (full up to MinDistance, silent from MaxDistance).</summary>
    public float Gain(AudioSource source) => Gain(source, source.Volume);

    /// <summary>Loudness of something the source plays at <paramref name="volume"/> (a one-shot's volume).</summary>
    public float Gain(AudioSource source, float volume)
    {
        if (Muted || source.Mute) return 0f;
        float g = _masterVolume * (source.IsMusic ? _musicVolume : _effectsVolume) * Math.Clamp(volume, 0f, 1f);
        if (source.Is3D && Listener is { } l)
        {
            float d = Vector3.Distance(l.Transform.Position, source.Transform.Position);
            float min = source.MinDistance, max = Math.Max(source.MaxDistance, min + 1e-3f);
            g *= d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
        }
        return g;
    }

    /// <summary>Left-right placement of a source, -1 (left) to +1 (right); 0 unless it is 3D with a listener.</summary>
    public float Pan(AudioSource source)
    {
        if (!source.Is3D || Listener is not { } l) return 0f;
        var to = source.Transform.Position - l.Transform.Position;
        float len = to.Length();
        if (len < 1e-4f) return 0f;
        return Math.Clamp(Vector3.Dot(l.Transform.Right, to / len), -1f, 1f);
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Register(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void Unregister(AudioListener l) => _listeners.Remove(l);

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        long q = ++LastSequence;
        _history[(int)(q % HistoryCapacity)] = new AudioEvent(q, kind, source, clip, volume, _engine.Time.FrameCount);
    }

    // Events of sources of an unloaded scene would keep that whole scene alive: a switch forgets them.
    private void ForgetOtherScenes(Scene active)
    {
        for (int i = 0; i < _history.Length; i++)
            if (_history[i].Source is { } s && s.SceneObject?.Scene != active) _history[i] = default;
        _listeners.RemoveAll(l => l.SceneObject?.Scene != active);
        _sources.RemoveAll(s => s.SceneObject?.Scene != active);
    }

    // Playback positions follow real time: audio does not stop when the game is paused.
    private void AdvanceSources()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    private static bool IsOn(string? v) =>
        v != null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) ||
                      v.Equals("yes", StringComparison.OrdinalIgnoreCase) || v.Equals("on", StringComparison.OrdinalIgnoreCase));
}
