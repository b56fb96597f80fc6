using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Content;

/// <summary>
/// The game's sounds, synthesised in code: each is built on first use (deterministic, fixed seeds)
/// and then shared. Loops (<see cref="EngineLoop"/>, <see cref="MusicLoop"/>) join seamlessly.
/// Every clip peaks 3 dB below full scale (the click 6 dB), so nothing clips.
/// </summary>
public static class GeneratedClips
{
    private static readonly Lazy<AudioClip> s_engine = new(BuildEngineLoop);
    private static readonly Lazy<AudioClip> s_chime = new(BuildCheckpointChime);
    private static readonly Lazy<AudioClip> s_shout = new(BuildPassengerShout);
    private static readonly Lazy<AudioClip> s_crash = new(BuildCrashThud);
    private static readonly Lazy<AudioClip> s_click = new(BuildClick);
    private static readonly Lazy<AudioClip> s_horn = new(BuildHorn);
    private static readonly Lazy<AudioClip> s_music = new(MusicLoopBuilder.Build);
    private static readonly Lazy<AudioClip> s_denied = new(BuildDenied);
    private static readonly Lazy<AudioClip> s_confirm = new(BuildConfirm);
    private static readonly Lazy<AudioClip> s_complete = new(BuildComplete);
    private static readonly Lazy<AudioClip> s_failed = new(BuildFailed);
    private static readonly Lazy<AudioClip> s_nitro = new(BuildNitroBurn);

    /// <summary>Engine base frequency of <see cref="EngineLoop"/>, Hz, at pitch 1.</summary>
    public const float EngineBaseHz = 48f;

    /// <summary>A one-second seamless loop of a low engine tone; set the source's pitch from engine speed.</summary>
    public static AudioClip EngineLoop => s_engine.Value;
    /// <summary>A two-note bell for a reached checkpoint.</summary>
    public static AudioClip CheckpointChime => s_chime.Value;
    /// <summary>A short voiced "hey!" for a hit passenger.</summary>
    public static AudioClip PassengerShout => s_shout.Value;
    /// <summary>A low noise burst for a crash.</summary>
    public static AudioClip CrashThud => s_crash.Value;
    /// <summary>An interface tick.</summary>
    public static AudioClip Click => s_click.Value;
    /// <summary>A two-tone car horn.</summary>
    public static AudioClip Horn => s_horn.Value;
    /// <summary>A seamless music loop of 38.4 s: chords, bass, arpeggio, melody and light drums.</summary>
    public static AudioClip MusicLoop => s_music.Value;
    /// <summary>Two short low buzzes, falling: an action that was refused.</summary>
    public static AudioClip Denied => s_denied.Value;
    /// <summary>A quick rising pair of bell notes: an action that went through.</summary>
    public static AudioClip Confirm => s_confirm.Value;
    /// <summary>A rising four-note bell arpeggio: a mission completed.</summary>
    public static AudioClip MissionComplete => s_complete.Value;
    /// <summary>Three soft falling tones: a mission failed.</summary>
    public static AudioClip MissionFailed => s_failed.Value;
    /// <summary>A seamless loop of a roaring hiss, played while nitro burns.</summary>
    public static AudioClip NitroBurn => s_nitro.Value;

    /// <summary>A clip by its name ("engine", "checkpoint", "shout", "crash", "click", "horn", "music", "complete",
    /// "failed"), or null.</summary>
    public static AudioClip? ByName(string? name) => name switch
    {
        "engine" => EngineLoop,
        "checkpoint" => CheckpointChime,
        "shout" => PassengerShout,
        "crash" => CrashThud,
        "click" => Click,
        "horn" => Horn,
        "music" => MusicLoop,
        "complete" => MissionComplete,
        "failed" => MissionFailed,
        _ => null,
    };

    public static readonly string[] Names = { "engine", "checkpoint", "shout", "crash", "click", "horn", "music", "complete", "failed" };

    /// <summary>Starts synthesising the clips on worker threads (the music loop, the longest, on its own), so
    /// the scenes find them built; a clip asked for while its synthesis runs waits for it.</summary>
    public static void Prepare()
    {
        Task.Run(() => s_music.Value);
        Task.Run(() =>
        {
            foreach (var clip in new[] { s_engine, s_click, s_chime, s_shout, s_crash, s_horn, s_denied, s_confirm }) _ = clip.Value;
        });
    }

    private static AudioClip BuildEngineLoop()
    {
        int loop = Synth.Rate; // one second: every integer-Hz part repeats exactly
        int fade = Synth.Samples(0.06);
        var x = new float[loop + fade];
        float[] amps = { 1f, 0.85f, 0.55f, 0.62f, 0.35f, 0.3f, 0.22f, 0.18f, 0.12f, 0.1f, 0.07f, 0.05f };
        var phases = new double[amps.Length];
        var noise = new Synth.Noise(0xE46u);
        for (int k = 0; k < phases.Length; k++) phases[k] = (noise.Next() + 1f) * 0.5f;
        var low = new Synth.LowPass();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            float v = 0f;
            for (int k = 0; k < amps.Length; k++) v += amps[k] * Synth.Sin(EngineBaseHz * (k + 1) * t + phases[k]);
            float rumble = 1f + 0.12f * Synth.Sin(8 * t) + 0.06f * Synth.Sin(3 * t + 0.3);
            float firing = 0.5f + 0.5f * Synth.Sin(EngineBaseHz * 2 * t);
            float n = low.Process(noise.Next(), 500f) * firing * firing * 2.2f;
            x[i] = v * rumble + n;
        }
        return new AudioClip("engine", Synth.ToPcm(Synth.CrossfadeLoop(x, loop, fade)));
    }

    private static void Bell(float[] x, double start, float hz, float amp)
    {
        float[] ratios = { 1f, 2.0f, 2.99f, 4.16f, 5.43f };
        float[] gains = { 1f, 0.45f, 0.22f, 0.12f, 0.06f };
        float[] taus = { 0.7f, 0.45f, 0.28f, 0.18f, 0.1f };
        int s0 = Synth.Samples(start), attack = Synth.Samples(0.003);
        for (int p = 0; p < ratios.Length; p++)
        {
            float decay = MathF.Exp(-1f / (taus[p] * Synth.Rate));
            float env = amp * gains[p];
            double step = hz * ratios[p] / Synth.Rate, phase = 0;
            for (int i = s0, n = 0; i < x.Length; i++, n++)
            {
                float a = n < attack ? n / (float)attack : 1f;
                x[i] += env * a * Synth.Sin(phase);
                phase += step;
                env *= decay;
            }
        }
    }

    private static AudioClip BuildDenied()
    {
        var x = new float[Synth.Samples(0.36)];
        var low = new Synth.LowPass();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            bool second = t >= 0.19;
            double local = second ? t - 0.19 : t;
            if (local > 0.15) { x[i] = low.Process(0f, 1800f); continue; }
            float hz = second ? 146f : 196f;
            float square = Synth.Sin(hz * t) + Synth.Sin(3 * hz * t) / 3f + Synth.Sin(5 * hz * t) / 5f;
            float env = MathF.Min(1f, (float)local / 0.006f) * MathF.Min(1f, (0.15f - (float)local) / 0.02f);
            x[i] = low.Process(square * env * 0.8f, 1800f);
        }
        return new AudioClip("denied", Synth.ToPcm(x, -6f));
    }

    private static AudioClip BuildConfirm()
    {
        var x = new float[Synth.Samples(0.7)];
        Bell(x, 0.0, Synth.NoteHz(84), 0.7f);   // C6
        Bell(x, 0.07, Synth.NoteHz(91), 0.8f);  // G6
        Synth.EdgeFades(x, 0, Synth.Samples(0.06));
        return new AudioClip("confirm", Synth.ToPcm(x, -6f));
    }

    private static AudioClip BuildComplete()
    {
        var x = new float[Synth.Samples(1.6)];
        Bell(x, 0.0, Synth.NoteHz(72), 0.6f);   // C5
        Bell(x, 0.11, Synth.NoteHz(76), 0.6f);  // E5
        Bell(x, 0.22, Synth.NoteHz(79), 0.65f); // G5
        Bell(x, 0.36, Synth.NoteHz(84), 0.8f);  // C6
        Synth.EdgeFades(x, 0, Synth.Samples(0.25));
        return new AudioClip("complete", Synth.ToPcm(x, -3f));
    }

    private static AudioClip BuildFailed()
    {
        // Soft, rounded tones (a sine with a little third harmonic), each sliding slightly down.
        var x = new float[Synth.Samples(1.1)];
        float[] notes = { Synth.NoteHz(67), Synth.NoteHz(63), Synth.NoteHz(60) }; // G4, E flat 4, C4
        double[] starts = { 0.0, 0.2, 0.4 };
        double[] lengths = { 0.18, 0.18, 0.6 };
        var low = new Synth.LowPass();
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                double local = t - starts[k];
                if (local < 0 || local > lengths[k]) continue;
                double hz = notes[k] * (1.0 - 0.03 * local / lengths[k]);
                float env = MathF.Min(1f, (float)local / 0.01f) * MathF.Min(1f, (float)(lengths[k] - local) / 0.08f);
                v += env * (Synth.Sin(hz * local) + 0.25f * Synth.Sin(3 * hz * local));
            }
            x[i] = low.Process(v, 2400f);
        }
        Synth.EdgeFades(x, 0, Synth.Samples(0.05));
        return new AudioClip("failed", Synth.ToPcm(x, -3f));
    }

    private static AudioClip BuildCheckpointChime()
    {
        var x = new float[Synth.Samples(1.3)];
        Bell(x, 0.0, Synth.NoteHz(79), 0.8f);  // G5
        Bell(x, 0.14, Synth.NoteHz(84), 1f);   // C6, a fourth up
        Synth.EdgeFades(x, 0, Synth.Samples(0.08));
        return new AudioClip("checkpoint", Synth.ToPcm(x));
    }

    private static AudioClip BuildPassengerShout()
    {
        float len = 0.42f;
        var x = new float[Synth.Samples(len)];
        var noise = new Synth.Noise(0x4E1u);
        Synth.Resonator f1 = default, f2 = default, f3 = default, h1 = default, h2 = default;
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Pitch rises into the vowel and falls at the end, as in an exclamation.
            float f0 = t < 0.12f ? 250f + 90f * (t / 0.12f) : 340f - 110f * ((t - 0.12f) / (len - 0.12f));
            f0 *= 1f + 0.01f * Synth.Sin(6.5 * t);
            phase += f0 / Synth.Rate;
            float glottal = 0f;
            int harmonics = Math.Min(18, (int)(4200f / f0));
            for (int k = 1; k <= harmonics; k++) glottal += Synth.Sin(phase * k) / k;

            // "e" gliding to "i".
            float g = Math.Clamp((t - 0.15f) / 0.2f, 0f, 1f);
            float F1 = 600f + (320f - 600f) * g, F2 = 1900f + (2400f - 1900f) * g, F3 = 2600f + (3000f - 2600f) * g;
            float voiced = t < 0.05f ? 0f : t < 0.1f ? (t - 0.05f) / 0.05f : t < 0.3f ? 1f : MathF.Max(0f, 1f - (t - 0.3f) / (len - 0.3f));
            float v = voiced * (f1.Process(glottal, F1, 7f) + 0.6f * f2.Process(glottal, F2, 15f) + 0.3f * f3.Process(glottal, F3, 18f));

            // Breathy "h" before the vowel.
            float breath = t < 0.09f ? MathF.Sin(MathF.PI * t / 0.09f) : 0f;
            float nz = noise.Next();
            float h = breath * 0.5f * (h1.Process(nz, 1800f, 2f) + 0.7f * h2.Process(nz, 2600f, 3f));
            x[i] = v + h;
        }
        Synth.EdgeFades(x, Synth.Samples(0.004), Synth.Samples(0.03));
        return new AudioClip("shout", Synth.ToPcm(x));
    }

    private static AudioClip BuildCrashThud()
    {
        var x = new float[Synth.Samples(0.9)];
        var noise = new Synth.Noise(0xC4A5u);
        var low = new Synth.LowPass();
        Synth.Resonator crunch = default, rattle = default;
        double phase = 0;
        // A few rattles of loose parts after the impact.
        var rattles = new float[5];
        for (int r = 0; r < rattles.Length; r++) rattles[r] = 0.06f + 0.35f * (noise.Next() + 1f) * 0.5f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 40f + 55f * MathF.Exp(-t / 0.08f);
            phase += hz / Synth.Rate;
            float thump = MathF.Exp(-t / 0.2f) * Synth.Sin(phase);
            float n = noise.Next();
            float body = low.Process(n, 260f) * MathF.Exp(-t / 0.14f) * 3f;
            float c = crunch.Process(n, 1700f, 0.9f) * MathF.Exp(-t / 0.05f) * 0.9f;
            float rat = 0f;
            foreach (var r0 in rattles)
                if (t >= r0) rat += MathF.Exp(-(t - r0) / 0.02f);
            rat = rattle.Process(n, 3200f, 4f) * rat * 0.5f;
            x[i] = thump + body + c + rat;
        }
        Synth.EdgeFades(x, Synth.Samples(0.002), Synth.Samples(0.1));
        return new AudioClip("crash", Synth.ToPcm(x));
    }

    private static AudioClip BuildNitroBurn()
    {
        int loop = Synth.Samples(0.8);
        int fade = Synth.Samples(0.08);
        var x = new float[loop + fade];
        var noise = new Synth.Noise(0x4E17u);
        var low = new Synth.LowPass();
        Synth.Resonator hiss = default, roar = default;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            float n = noise.Next();
            float flutter = 1f + 0.25f * Synth.Sin(23.75 * t) + 0.1f * Synth.Sin(61.25 * t);
            x[i] = (hiss.Process(n, 2600f, 0.7f) * 0.5f + roar.Process(n, 180f, 1.2f) * 1.4f + low.Process(n, 700f) * 0.8f) * flutter;
        }
        return new AudioClip("nitro", Synth.ToPcm(Synth.CrossfadeLoop(x, loop, fade)));
    }

    private static AudioClip BuildClick()
    {
        var x = new float[Synth.Samples(0.035)];
        var noise = new Synth.Noise(0xC11Cu);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = MathF.Exp(-t / 0.005f) * Synth.Sin(2400.0 * t) + 0.35f * MathF.Exp(-t / 0.0015f) * noise.Next();
        }
        Synth.EdgeFades(x, Synth.Samples(0.0005), Synth.Samples(0.005));
        return new AudioClip("click", Synth.ToPcm(x, -6f));
    }

    private static AudioClip BuildHorn()
    {
        var x = new float[Synth.Samples(0.7)];
        var table = Synth.Wavetable(1f, 0.55f, 0.4f, 0.3f, 0.2f, 0.14f, 0.09f, 0.05f);
        Synth.Resonator nasal = default;
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            float v = Synth.Table(table, 415.0 * t) + 0.9f * Synth.Table(table, 523.0 * t);
            x[i] = 0.6f * v + nasal.Process(v, 1200f, 2f);
        }
        Synth.EdgeFades(x, Synth.Samples(0.015), Synth.Samples(0.06));
        return new AudioClip("horn", Synth.ToPcm(x));
    }
}
