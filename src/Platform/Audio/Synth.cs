namespace HillRoute.Platform.Audio;

/// <summary>Small building blocks for generated clips: float buffers, a sine table, seeded noise,
/// resonant filters, loop cross-fades and conversion to 16-bit PCM.</summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;
    private const int TableSize = 4096;
    private static readonly float[] s_sine = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles (any real number).</summary>
    public static float Sin(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        float a = (float)(x - i);
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * a;
    }

    /// <summary>A one-cycle wavetable from harmonic amplitudes (index 0 is the fundamental).</summary>
    public static float[] Wavetable(params float[] harmonics)
    {
        var t = new float[TableSize + 1];
        for (int h = 0; h < harmonics.Length; h++)
        {
            if (harmonics[h] == 0f) continue;
            for (int i = 0; i <= TableSize; i++) t[i] += harmonics[h] * s_sine[(i * (h + 1)) % TableSize];
        }
        return t;
    }

    public static float Table(float[] table, double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        float a = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * a;
    }

    /// <summary>Seeded white noise in -1..1 (xorshift).</summary>
    public struct Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A two-pole band-pass resonator (constant peak gain) whose centre may move per sample.</summary>
    public struct Resonator
    {
        private float _y1, _y2, _x1, _x2;

        public float Process(float x, float centreHz, float q)
        {
            float w = 2f * MathF.PI * Math.Clamp(centreHz, 20f, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w) / (2f * q);
            float cos = MathF.Cos(w);
            float a0 = 1f + alpha;
            float y = (alpha * x - alpha * _x2 + 2f * cos * _y1 - (1f - alpha) * _y2) / a0;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>One-pole low-pass.</summary>
    public struct LowPass
    {
        private float _y;
        public float Process(float x, float cutoffHz)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
            _y += a * (x - _y);
            return _y;
        }
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Folds the last <paramref name="fade"/> samples of <paramref name="src"/> (length
    /// <paramref name="loopLength"/> + fade) into its start, so the loop of <paramref name="loopLength"/> samples
    /// joins without a click.</summary>
    public static float[] CrossfadeLoop(float[] src, int loopLength, int fade)
    {
        var dst = new float[loopLength];
        Array.Copy(src, dst, loopLength);
        for (int i = 0; i < fade && loopLength + i < src.Length; i++)
        {
            float w = (i + 0.5f) / fade;
            dst[i] = src[i] * w + src[loopLength + i] * (1f - w);
        }
        return dst;
    }

    /// <summary>Short linear fades at both ends so a one-shot clip starts and stops at silence.</summary>
    public static void EdgeFades(float[] x, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, x.Length);
        fadeOut = Math.Min(fadeOut, x.Length);
        for (int i = 0; i < fadeIn; i++) x[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Scales to a peak of <paramref name="peakDbfs"/> decibels below full scale and converts to 16 bits.</summary>
    public static short[] ToPcm(float[] x, float peakDbfs = -3f)
    {
        float peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, MathF.Abs(v));
        float gain = peak > 0f ? MathF.Pow(10f, peakDbfs / 20f) / peak : 0f;
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
