/*
 * Renders the whole piece in one pass into a float buffer one loop long, then converts it to an
 * audio clip. Build works out pitches and beat positions bar by bar and hands each to Note, which
 * synthesises straight into the buffer. Drums renders each drum once and has Mix stamp copies onto
 * the beats. Both only add to the buffer and wrap past its end, so layers can be written in any
 * order, but the conversion must come last. The arrangement grows by bar number: arpeggio, kick
 * and on-beat hats join at the fifth bar, melody and snare at the ninth.
 */
using HillRoute.Platform.Audio;

namespace HillRoute.Game.Content;

/// <summary>
/// Builds the music loop: 16 bars at 100 beats a minute in C major over I–V–vi–IV, with soft pads, a
/// bass line, an arpeggio with echoes, a melody in the second half and light drums. Every note is
/// rendered onto a circular buffer, so tails that pass the end sound at the start and the loop joins
/// seamlessly.
/// </summary>
internal static class MusicLoopBuilder
{
    private const int Bpm = 100;
    /// <summary>
    /// The melody table has a row for each bar from the ninth on, so raising this without adding
    /// rows makes Build index past its end.
    /// </summary>
    private const int Bars = 16;
    private const int SamplesPerBeat = Synth.Rate * 60 / Bpm; // 26460, exact
    /// <summary>
    /// 26460 × 4 × 16 = 1,693,440 samples, or 38.4 seconds.
    /// </summary>
    private const int LoopSamples = SamplesPerBeat * 4 * Bars;

    // Chord tones (MIDI) with smooth voice leading, and bass roots.
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, // C
        new[] { 59, 62, 67 }, // G
        new[] { 60, 64, 69 }, // Am
        new[] { 60, 65, 69 }, // F
    };
    /// <summary>
    /// Parallel to Chords: both are indexed by the bar's place in the four-bar progression.
    /// </summary>
    private static readonly int[] Roots = { 36, 43, 45, 41 };

    // Melody of bars 9 to 16 as (note, beats).
    private static readonly (int note, float beats)[][] Melody =
    {
        new[] { (76, 1f), (79, 1f), (76, 1f), (72, 1f) },
        new[] { (74, 2f), (71, 1f), (74, 1f) },
        new[] { (72, 1f), (76, 1f), (81, 2f) },
        new[] { (77, 1.5f), (76, 0.5f), (72, 2f) },
        new[] { (79, 1.5f), (81, 0.5f), (79, 1f), (76, 1f) },
        new[] { (74, 1f), (79, 1f), (74, 2f) },
        new[] { (76, 1f), (72, 1f), (69, 2f) },
        new[] { (72, 2f), (69, 1f), (67, 1f) },
    };

    /// <summary>
    /// One entry per eighth note of a bar. 0 to 2 pick a chord tone an octave up; 3 is the lowest
    /// tone two octaves up, so over C the values give 72, 76, 79 and 84.
    /// </summary>
    private static readonly int[] ArpPattern = { 0, 1, 2, 3, 2, 1, 2, 1 };
    private static readonly int[] ArpPatternB = { 0, 2, 1, 3, 1, 2, 3, 2 };

    public static AudioClip Build()
    {
        var buf = new float[LoopSamples];
        var padTable = Synth.Wavetable(1f, 0.45f, 0.25f, 0.14f, 0.08f, 0.04f);
        var pluckTable = Synth.Wavetable(1f, 0.35f, 0.12f, 0.06f);
        var bassTable = Synth.Wavetable(1f, 0.3f, 0.08f);
        var fluteTable = Synth.Wavetable(1f, 0.22f, 0.08f);

        for (int bar = 0; bar < Bars; bar++)
        {
            int c = bar % 4;
            double barStart = bar * 4.0;
            var chord = Chords[c];

            foreach (int n in chord)
            {
                float hz = Synth.NoteHz(n);
                // Two voices about 4 cents sharp and flat beat slowly against each other, around
                // 1.2 times a second at middle C. The 0.9 s release overlaps the next chord's 0.45
                // s attack, which crossfades the bars.
                Note(buf, barStart, 4.0, hz * 1.0023f, 0.06f, padTable, attack: 0.45f, release: 0.9f);
                Note(buf, barStart, 4.0, hz / 1.0023f, 0.06f, padTable, attack: 0.45f, release: 0.9f);
            }

            float root = Synth.NoteHz(Roots[c]);
            if (bar < 4)
                Note(buf, barStart, 3.8, root, 0.3f, bassTable, attack: 0.02f, release: 0.3f, decayTau: 2.5f);
            else
            {
                Note(buf, barStart, 1.4, root, 0.32f, bassTable, attack: 0.01f, release: 0.12f, decayTau: 1.2f);
                Note(buf, barStart + 1.5, 0.45, root, 0.22f, bassTable, attack: 0.01f, release: 0.1f, decayTau: 0.8f);
                // 1.4983 is seven equal-tempered semitones, a fifth above the root; the next note
                // is the octave.
                Note(buf, barStart + 2.0, 0.95, root * 1.4983f, 0.26f, bassTable, attack: 0.01f, release: 0.12f, decayTau: 1f);
                Note(buf, barStart + 3.5, 0.45, root * 2f, 0.18f, bassTable, attack: 0.01f, release: 0.1f, decayTau: 0.8f);
            }

            if (bar >= 4)
            {
                var pattern = bar >= 12 ? ArpPatternB : ArpPattern;
                float level = bar >= 8 ? 0.075f : 0.1f; // steps back under the melody
                for (int e = 0; e < 8; e++)
                {
                    int idx = pattern[e];
                    int note = idx < 3 ? chord[idx] + 12 : chord[0] + 24;
                    float hz = Synth.NoteHz(note);
                    double at = barStart + e * 0.5;
                    Note(buf, at, 0.5, hz, level, pluckTable, attack: 0.004f, release: 0.25f, decayTau: 0.22f);
                    // Echoes three and six eighths later.
                    Note(buf, at + 1.5, 0.5, hz, level * 0.35f, pluckTable, attack: 0.004f, release: 0.25f, decayTau: 0.22f);
                    Note(buf, at + 3.0, 0.5, hz, level * 0.12f, pluckTable, attack: 0.004f, release: 0.25f, decayTau: 0.22f);
                }
            }

            if (bar >= 8)
            {
                double at = barStart;
                // Each row's beats add up to 4, which keeps the running position inside its bar.
                foreach (var (note, beats) in Melody[bar - 8])
                {
                    // Holding 92% of the written length starts the release just before the next
                    // note.
                    Note(buf, at, beats * 0.92, Synth.NoteHz(note), 0.16f, fluteTable, attack: 0.04f, release: 0.22f, vibrato: 0.004f);
                    at += beats;
                }
            }
        }

        Drums(buf);
        return new AudioClip("music", Synth.ToPcm(buf));
    }

    private static void Drums(float[] buf)
    {
        var kick = KickSample();
        var snare = SnareSample();
        var hat = HatSample();
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int e = 0; e < 8; e++)
            {
                double beat = bar * 4 + e * 0.5;
                bool offbeat = (e & 1) == 1;
                if (bar < 4) { if (offbeat) Mix(buf, hat, beat, 0.5f); }
                else Mix(buf, hat, beat, offbeat ? 0.6f : 0.35f);
            }
            if (bar >= 4)
            {
                Mix(buf, kick, bar * 4, 1f);
                Mix(buf, kick, bar * 4 + 2, 0.85f);
            }
            if (bar >= 8)
            {
                Mix(buf, snare, bar * 4 + 1, 1f);
                Mix(buf, snare, bar * 4 + 3, 1f);
                // An extra kick half a beat before the 13th bar and before the loop restarts; the
                // latter's tail wraps to the start.
                if (bar % 4 == 3) Mix(buf, kick, bar * 4 + 3.5, 0.6f);
            }
        }
    }

    private static void Mix(float[] buf, float[] sample, double beat, float gain)
    {
        int start = (int)Math.Round(beat * SamplesPerBeat);
        for (int i = 0; i < sample.Length; i++) buf[(start + i) % buf.Length] += sample[i] * gain;
    }

    private static float[] KickSample()
    {
        var x = new float[Synth.Samples(0.35)];
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Pitch falls from 118 Hz towards 48 Hz. Adding frequency / rate per sample keeps the
            // phase, counted in cycles, continuous while the pitch moves.
            phase += (48f + 70f * MathF.Exp(-t / 0.03f)) / Synth.Rate;
            // The 40-sample ramp, under a millisecond, softens the onset.
            x[i] = 0.3f * MathF.Exp(-t / 0.12f) * Synth.Sin(phase) * MathF.Min(1f, i / 40f);
        }
        return x;
    }

    private static float[] SnareSample()
    {
        var x = new float[Synth.Samples(0.25)];
        var noise = new Synth.Noise(0x5A4Eu);
        Synth.Resonator band = default;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float body = Synth.Sin(185.0 * t) * MathF.Exp(-t / 0.04f);
            float rattle = band.Process(noise.Next(), 2000f, 0.7f) * MathF.Exp(-t / 0.07f);
            x[i] = 0.1f * body + 0.16f * rattle;
        }
        return x;
    }

    private static float[] HatSample()
    {
        var x = new float[Synth.Samples(0.06)];
        var noise = new Synth.Noise(0x4A7u);
        var low = new Synth.LowPass();
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = noise.Next();
            // Subtracting the low-passed copy of the same noise value leaves mainly what lies
            // above 7000 Hz.
            x[i] = 0.05f * (n - low.Process(n, 7000f)) * MathF.Exp(-t / 0.018f);
        }
        return x;
    }

    /// <summary>Adds one note. Beats are counted from the loop start; the envelope rises over
    /// <paramref name="attack"/> seconds, decays with <paramref name="decayTau"/> (0: holds), and falls to
    /// silence over <paramref name="release"/> seconds after the note's length.</summary>
    private static void Note(float[] buf, double startBeat, double beats, float hz, float amp, float[] table,
        float attack, float release, float decayTau = 0f, float vibrato = 0f)
    {
        int start = (int)Math.Round(startBeat * SamplesPerBeat);
        int hold = (int)Math.Round(beats * SamplesPerBeat);
        int rel = Math.Max(1, Synth.Samples(release));
        int att = Math.Max(1, Synth.Samples(attack));
        // Per-sample factor that brings the level to 1/e after decayTau seconds.
        float decay = decayTau > 0f ? MathF.Exp(-1f / (decayTau * Synth.Rate)) : 1f;
        double step = hz / (double)Synth.Rate, phase = 0;
        float level = 1f, releaseFrom = 1f;
        int total = hold + rel;
        for (int n = 0; n < total; n++)
        {
            float env;
            if (n < hold)
            {
                env = (n < att ? n / (float)att : 1f) * level;
                // Remembers the last held level, so the release starts where the note really is,
                // even if it decayed or ended mid-attack, and no jump is heard.
                releaseFrom = env;
            }
            else env = releaseFrom * (1f - (n - hold) / (float)rel);
            level *= decay;
            double s = step;
            // Vibrato waits 0.2 s. At 5 Hz that is one whole cycle, so it enters at zero deviation
            // and the pitch does not jump.
            if (vibrato > 0f && n > Synth.Rate / 5) s *= 1.0 + vibrato * Synth.Sin(5.0 * n / Synth.Rate);
            phase += s;
            // The last arpeggio echo starts at beat 66.5, sample 1,759,590, and lands on 66,150,
            // which is beat 2.5 of the loop.
            int i = (start + n) % buf.Length;
            buf[i] += amp * env * Synth.Table(table, phase);
        }
    }
}
