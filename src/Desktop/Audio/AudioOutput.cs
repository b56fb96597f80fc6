using Raylib_cs;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model through raylib. The host calls <see cref="Initialize"/> once,
/// <see cref="Update"/> once a frame after the engine's frame, and <see cref="Shutdown"/> at exit.
/// <para>Every live <see cref="AudioSource"/> gets a voice: looping sources stream their clip through an
/// audio stream refilled from the samples (so loops join exactly), others play a sound alias of their
/// clip. Volume, pitch and pan follow the source each frame; a voice stops when its source stops, is
/// disabled, or goes with its scene. One-shots play on a small pool of aliases per clip.</para>
/// <para>Without an audio device (or when muted at start) nothing is opened and the game runs silent;
/// the engine log says so once.</para>
/// </summary>
public static unsafe class AudioOutput
{
    private const int StreamFrames = 4096;  // per stream buffer: ~93 ms, enough for a slow frame
    private const int OneShotVoices = 4;

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly Sound[] OneShots = new Sound[OneShotVoices];
        public int OneShotCount, Next;
    }

    private enum VoiceState { Stopped, Playing, Paused }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Streamed;
        public AudioStream Stream;
        public Sound Alias;
        public int Cursor;
        public int PlayId = -1;
        public VoiceState State;
        public bool Seen;
        public float Volume = -1f, Pitch = -1f, Pan = -1f;
    }

    private static readonly Dictionary<AudioClip, ClipSounds> s_clips = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<AudioSource, Voice> s_voices = new(ReferenceEqualityComparer.Instance);
    private static readonly List<AudioSource> s_gone = new();
    private static readonly short[] s_fill = new short[StreamFrames];
    private static bool s_initialised, s_ready, s_announced, s_mutedAtStart;
    private static AudioSystem? s_system;
    private static long s_lastEvent;

    /// <summary>True when an audio device is open.</summary>
    public static bool IsReady => s_ready;

    /// <summary>Silences the output (the model goes on); for tests and a mute switch of the host.</summary>
    public static bool Muted { get; set; }

    /// <summary>Opens the audio device, unless <paramref name="mute"/> asks to run silent.</summary>
    public static void Initialize(bool mute = false)
    {
        if (s_initialised) return;
        s_initialised = true;
        s_announced = false;
        s_mutedAtStart = mute;
        if (mute) return;
        try
        {
            InitAudioDevice();
            s_ready = IsAudioDeviceReady();
        }
        catch (Exception)
        {
            // A missing native audio backend is the same as no device: run silent.
            s_ready = false;
        }
    }

    /// <summary>Brings the voices in line with the engine's sources; call once a frame.</summary>
    public static void Update(Engine engine)
    {
        if (!s_announced)
        {
            s_announced = true;
            if (s_ready) engine.Log.Info("Audio device ready.");
            else if (s_mutedAtStart) engine.Log.Info("Audio muted: no audio device opened.");
            else engine.Log.Warning(s_initialised ? "No audio device: the game runs silent." : "Audio output not initialised: the game runs silent.");
        }
        var system = engine.GetService<AudioSystem>();
        if (!s_ready || system is null) return;
        try
        {
            Sync(engine, system);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, "audio output");
        }
    }

    /// <summary>Releases every voice and sound and closes the device.</summary>
    public static void Shutdown()
    {
        if (s_ready)
        {
            foreach (var v in s_voices.Values) Release(v);
            foreach (var c in s_clips.Values) Release(c);
            CloseAudioDevice();
        }
        s_voices.Clear();
        s_clips.Clear();
        s_system = null;
        s_lastEvent = 0;
        s_ready = s_initialised = s_announced = false;
    }

    private static void Sync(Engine engine, AudioSystem system)
    {
        if (!ReferenceEquals(system, s_system))
        {
            // A new engine: drop voices of the old one.
            foreach (var v in s_voices.Values) Release(v);
            s_voices.Clear();
            s_system = system;
            s_lastEvent = 0;
        }
        SetMasterVolume(Muted ? 0f : 1f);

        foreach (var v in s_voices.Values) v.Seen = false;
        var sources = system.Sources;
        for (int i = 0; i < sources.Count; i++) SyncSource(system, sources[i]);
        foreach (var pair in s_voices)
            if (!pair.Value.Seen) s_gone.Add(pair.Key);
        foreach (var gone in s_gone)
        {
            Release(s_voices[gone]);
            s_voices.Remove(gone);
        }
        s_gone.Clear();

        PlayOneShots(engine, system);
    }

    private static void SyncSource(AudioSystem system, AudioSource source)
    {
        if (!s_voices.TryGetValue(source, out var v))
        {
            if (!source.IsPlaying) return;
            v = new Voice();
            s_voices[source] = v;
        }
        v.Seen = true;
        var clip = source.Clip;
        if (!ReferenceEquals(v.Clip, clip) || v.Streamed != source.Loop)
        {
            Release(v);
            v.Clip = clip;
            v.Streamed = source.Loop;
            v.PlayId = -1;
            if (clip != null && clip.SampleCount > 0) Load(v, clip);
            else v.Clip = null;
        }
        if (v.Clip is null) return;

        if (source.IsPlaying)
        {
            if (v.PlayId != source.PlayId) Start(v, source.PlayId);
            else if (v.State == VoiceState.Paused) Resume(v);
        }
        else if (source.IsPaused)
        {
            if (v.State == VoiceState.Playing) Pause(v);
        }
        else if (v.State != VoiceState.Stopped) Stop(v);

        float volume = system.Gain(source);
        float pitch = source.Pitch;
        float pan = RaylibPan(system.Pan(source));
        if (volume != v.Volume || pitch != v.Pitch || pan != v.Pan)
        {
            v.Volume = volume;
            v.Pitch = pitch;
            v.Pan = pan;
            if (v.Streamed)
            {
                SetAudioStreamVolume(v.Stream, volume);
                SetAudioStreamPitch(v.Stream, pitch);
                SetAudioStreamPan(v.Stream, pan);
            }
            else
            {
                SetSoundVolume(v.Alias, volume);
                SetSoundPitch(v.Alias, pitch);
                SetSoundPan(v.Alias, pan);
            }
        }
        if (v.Streamed && v.State == VoiceState.Playing) Refill(v);
    }

    /// <summary>raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right). Sources are never panned
    /// fully to one side: a sound beside the listener is still heard in both ears.</summary>
    private static float RaylibPan(float rightness) => 0.5f - 0.5f * PanWidth * rightness;

    private const float PanWidth = 0.6f;

    private static void PlayOneShots(Engine engine, AudioSystem system)
    {
        long last = system.LastSequence;
        long from = Math.Max(s_lastEvent + 1, last - AudioSystem.HistoryCapacity + 1);
        long oldestFrame = engine.Time.FrameCount - 1; // a first look at a system skips stale one-shots
        for (long q = from; q <= last; q++)
        {
            if (!system.TryGetEvent(q, out var e) || e.Kind != AudioEventKind.OneShot || e.Clip is null) continue;
            if (e.Frame < oldestFrame || e.Clip.SampleCount == 0) continue;
            var sounds = SoundsOf(e.Clip);
            if (sounds.OneShotCount < OneShotVoices) sounds.OneShots[sounds.OneShotCount++] = LoadSoundAlias(sounds.Base);
            var alias = sounds.OneShots[sounds.Next];
            sounds.Next = (sounds.Next + 1) % OneShotVoices;
            SetSoundVolume(alias, system.Gain(e.Source, e.Volume));
            SetSoundPitch(alias, e.Source.Pitch);
            SetSoundPan(alias, RaylibPan(system.Pan(e.Source)));
            StopSound(alias);
            PlaySound(alias);
        }
        s_lastEvent = last;
    }

    private static ClipSounds SoundsOf(AudioClip clip)
    {
        if (s_clips.TryGetValue(clip, out var c)) return c;
        c = new ClipSounds();
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            c.Base = LoadSoundFromWave(wave); // SampleCount counts frames; raylib copies the samples
        }
        s_clips[clip] = c;
        return c;
    }

    private static void Load(Voice v, AudioClip clip)
    {
        if (v.Streamed)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            v.Stream = LoadAudioStream((uint)clip.SampleRate, 16, 1);
        }
        else v.Alias = LoadSoundAlias(SoundsOf(clip).Base);
        v.State = VoiceState.Stopped;
        v.Volume = v.Pitch = v.Pan = -1f;
    }

    private static void Start(Voice v, int playId)
    {
        v.PlayId = playId;
        v.State = VoiceState.Playing;
        if (v.Streamed)
        {
            StopAudioStream(v.Stream); // empties both buffers
            v.Cursor = 0;
            Refill(v);
            PlayAudioStream(v.Stream);
        }
        else
        {
            StopSound(v.Alias);
            PlaySound(v.Alias);
        }
    }

    private static void Stop(Voice v)
    {
        v.State = VoiceState.Stopped;
        if (v.Streamed) StopAudioStream(v.Stream);
        else StopSound(v.Alias);
    }

    private static void Pause(Voice v)
    {
        v.State = VoiceState.Paused;
        if (v.Streamed) PauseAudioStream(v.Stream);
        else PauseSound(v.Alias);
    }

    private static void Resume(Voice v)
    {
        v.State = VoiceState.Playing;
        if (v.Streamed) ResumeAudioStream(v.Stream);
        else ResumeSound(v.Alias);
    }

    /// <summary>Fills every drained stream buffer with the next samples of the clip, wrapping at its end.</summary>
    private static void Refill(Voice v)
    {
        var samples = v.Clip!.Samples;
        for (int guard = 0; guard < 2 && IsAudioStreamProcessed(v.Stream); guard++)
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                s_fill[i] = samples[v.Cursor];
                if (++v.Cursor >= samples.Length) v.Cursor = 0;
            }
            fixed (short* p = s_fill) UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    private static void Release(Voice v)
    {
        if (v.Clip is null) return;
        if (v.Streamed)
        {
            StopAudioStream(v.Stream);
            UnloadAudioStream(v.Stream);
        }
        else
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }
        v.Clip = null;
        v.State = VoiceState.Stopped;
    }

    private static void Release(ClipSounds c)
    {
        for (int i = 0; i < c.OneShotCount; i++) UnloadSoundAlias(c.OneShots[i]);
        UnloadSound(c.Base);
    }
}
