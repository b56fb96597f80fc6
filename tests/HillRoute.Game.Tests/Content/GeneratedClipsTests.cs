/*
 * Checks the generated sound clips by measuring their samples, without playing them. Each test
 * fetches a clip from GeneratedClips, by name or as MusicLoop, and works on its sample array. A
 * table sets the accepted lengths, and the same test checks peak and loudness. The two loops must
 * join up at the wrap, the one-shots must begin and end near zero, and the music must grow louder
 * without going quiet.
 */
using HillRoute.Game.Content;

namespace HillRoute.Game.Tests.Content;

public class GeneratedClipsTests
{
    public static TheoryData<string, float, float> Lengths => new()
    {
        // name, shortest and longest acceptable length in seconds
        { "engine", 1f, 1f },
        { "checkpoint", 0.5f, 2f },
        { "shout", 0.2f, 0.8f },
        { "crash", 0.3f, 1.5f },
        { "click", 0.01f, 0.1f },
        { "horn", 0.3f, 1.5f },
        { "music", 30f, 60f },
        { "complete", 1f, 2.5f },
        { "failed", 0.6f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clips_have_their_length_and_peak_below_full_scale(string name, float min, float max)
    {
        var clip = GeneratedClips.ByName(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, min, max);
        // With 32767 as full scale, the accepted peak runs from 14745 to 23592. A peak at -3 dB is
        // near 23200 and one at -6 dB near 16400, so both targets fit.
        int peak = 0;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            // The cast to int comes before Math.Abs because the lowest 16-bit value, -32768, has
            // no positive 16-bit counterpart and Math.Abs would throw on it.
            peak = Math.Max(peak, Math.Abs((int)s));
            energy += (double)s * s;
        }
        // Normalised to about -3 dBFS (the click -6 dBFS): loud enough, never clipping.
        Assert.InRange(peak, (int)(32767 * 0.45), (int)(32767 * 0.72));
        // This is the root mean square. The peak check alone would pass a clip that holds one
        // spike and is otherwise silent.
        Assert.True(Math.Sqrt(energy / clip.SampleCount) > 500, "clip is nearly silent");
        Assert.Same(clip, GeneratedClips.ByName(name)); // built once
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("music")]
    public void Loops_join_without_a_click(string name)
    {
        var s = GeneratedClips.ByName(name)!.Samples;
        int maxStep = 0;
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            int d = Math.Abs(s[i] - s[i - 1]);
            maxStep = Math.Max(maxStep, d);
            meanStep += d;
        }
        meanStep /= s.Length - 1;
        // When the clip loops, the last sample is followed by the first. With a mean step of 100
        // the seam may be up to 400; the floor of 64 keeps a very smooth clip from getting an
        // impossibly tight limit.
        int seam = Math.Abs(s[0] - s[^1]);
        // The step across the seam looks like any other step of the clip.
        Assert.True(seam <= Math.Max(4 * meanStep, 64), $"seam step {seam}, mean step {meanStep:0}, max {maxStep}");
        // And the waveform keeps its slope across the seam.
        int before = s[^1] - s[^2], across = s[0] - s[^1], after = s[1] - s[0];
        // The seam step should lie near the average of its two neighbours: with 10 before and 14
        // after, about 12 is expected.
        Assert.True(Math.Abs(across - (before + after) / 2) <= Math.Max(3 * meanStep, 64));
    }

    [Theory]
    [InlineData("checkpoint")]
    [InlineData("shout")]
    [InlineData("crash")]
    [InlineData("click")]
    [InlineData("horn")]
    [InlineData("complete")]
    [InlineData("failed")]
    public void One_shots_start_and_end_at_silence(string name)
    {
        var s = GeneratedClips.ByName(name)!.Samples;
        // 300 is under one percent of full scale; a larger jump from or to silence would be heard
        // as a click.
        Assert.True(Math.Abs((int)s[0]) < 300);
        Assert.True(Math.Abs((int)s[^1]) < 300);
    }

    [Fact]
    public void Music_moves_through_its_sections()
    {
        var clip = GeneratedClips.MusicLoop;
        // Louder later sections (drums, melody) than the opening bars, no silent stretch.
        double Rms(float from, float to)
        {
            int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate);
            double e = 0;
            for (int i = a; i < b; i++) e += (double)clip.Samples[i] * clip.Samples[i];
            return Math.Sqrt(e / (b - a));
        }
        double opening = Rms(0.5f, 9f), end = Rms(29f, 38f);
        Assert.True(end > opening, $"opening {opening:0}, end {end:0}");
        // Checks whole seconds; a remainder shorter than one second at the end is not measured.
        for (float t = 0; t + 1f <= clip.Length; t += 1f) Assert.True(Rms(t, t + 1f) > 300, $"quiet at {t} s");
    }
}
