/*
 * Round trips of the two compact replay streams: input steps written by InputTape and vehicle
 * poses written by PoseTrack. Each good stream is filled, written into a ByteWriter, read back
 * through a ByteReader passed by ref and compared with its source. Inputs must come back exactly,
 * while poses may lose a little precision. Damaged tapes must fail with one exception type, and
 * float controls must round and clamp into the byte form.
 */
using System.Numerics;
using HillRoute.Platform.Replays;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Replays;

public class ReplayCodecTests
{
    private static VehicleStepInput In(byte gas, byte brake, sbyte steer, byte flags) => new() { Gas = gas, Brake = brake, Steer = steer, Flags = flags };

    /// <summary>
    /// The shapes cover no steps, one default step, one long run, 500 steps that all differ from
    /// their neighbour, and extremes. In the fourth tape gas wraps after 255 and steer runs from
    /// -127 to 127, since i % 255 - 127 cannot reach -128.
    /// </summary>
    public static TheoryData<VehicleStepInput[]> Tapes() => new()
    {
        Array.Empty<VehicleStepInput>(),
        new[] { default(VehicleStepInput) },
        Enumerable.Repeat(In(255, 0, 0, 4), 3000).ToArray(),
        Enumerable.Range(0, 500).Select(i => In((byte)i, (byte)(255 - i % 256), (sbyte)(i % 255 - 127), (byte)(i % 32))).ToArray(),
        new[] { In(0, 0, -127, 0), In(0, 0, 127, 0), In(0, 0, 127, 0), default, In(1, 2, 3, 255) },
    };

    [Theory]
    [MemberData(nameof(Tapes))]
    public void A_tape_reads_back_step_for_step(VehicleStepInput[] steps)
    {
        var tape = new InputTape(16);
        // Append reports success as a bool, and it must stay true far past the 16 given to the
        // constructor, as with the 3000-step tape.
        foreach (var s in steps) Assert.True(tape.Append(s));
        var w = new ByteWriter();
        tape.Write(w);
        var r = new ByteReader(w.Written);
        var back = InputTape.Read(ref r);
        // A remainder would mean the reader stopped short of what was written, even if the steps
        // match.
        Assert.Equal(0, r.Remaining);
        Assert.Equal(steps.Length, back.Count);
        for (int i = 0; i < steps.Length; i++) Assert.Equal(steps[i], back[i]);
    }

    [Fact]
    public void Held_inputs_cost_a_few_bytes()
    {
        var tape = new InputTape();
        for (int i = 0; i < 3000; i++) tape.Append(In(i < 1500 ? (byte)255 : (byte)0, 0, 0, 4));
        var w = new ByteWriter();
        tape.Write(w);
        // Four one-byte fields for 3000 steps would take 12000 bytes, so the limit only holds when
        // a run is stored once with its length.
        Assert.True(w.Length < 16, $"a minute of two held inputs took {w.Length} bytes");
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 5, 0, 0 })]           // a changed step with an empty mask
    [InlineData(new byte[] { 5, 0, 16, 1 })]        // a mask with unknown bits
    [InlineData(new byte[] { 5, 9 })]               // more repeats than steps
    [InlineData(new byte[] { 5, 0, 1 })]            // ends inside a step
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })] // longer than any run
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })] // an endless number
    public void A_damaged_tape_is_refused(byte[] bytes)
    {
        // Assert.Throws wants this exact type, so an index or end-of-stream exception escaping
        // from the reader fails the case.
        Assert.Throws<InvalidDataException>(() =>
        {
            var r = new ByteReader(bytes);
            InputTape.Read(ref r);
        });
    }

    [Fact]
    public void The_compact_form_rounds_and_clamps()
    {
        var s = VehicleStepInput.From(0.5f, 2f, -0.5f, true, false, true);
        // 0.5 * 255 is 127.5 and gives 128, and -0.5 * 127 is -63.5 and gives -64; truncation
        // would give 127 and -63.
        Assert.Equal(128, s.Gas);
        Assert.Equal(255, s.Brake);
        Assert.Equal(-64, s.Steer);
        Assert.True(s.HandBrake && s.ControlActive && !s.Nitro);
        var bad = VehicleStepInput.From(float.NaN, float.PositiveInfinity, float.NegativeInfinity, false, true, false);
        // Values that are not finite become 0 instead of being clamped: infinite brake is no
        // brake, not 255.
        Assert.Equal(0, bad.Gas);
        Assert.Equal(0, bad.Brake);
        Assert.Equal(0, bad.Steer);
    }

    [Fact]
    public void A_path_reads_back_to_the_centimetre_and_passes_through_its_samples()
    {
        var track = new PoseTrack(10, 4);
        var poses = Enumerable.Range(0, 40).Select(i => (new Vector3(i * 3.21f, MathF.Sin(i) * 2f, -i * 1.7f + 1000f),
            Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(i * 0.3f, 0.1f, -0.05f * i)))).ToList();
        foreach (var (p, q) in poses) Assert.True(track.Add(p, q));
        var w = new ByteWriter();
        track.Write(w);
        var r = new ByteReader(w.Written);
        var back = PoseTrack.Read(ref r);
        Assert.Equal(poses.Count, back.Count);
        for (int i = 0; i < poses.Count; i++)
        {
            Assert.True(Vector3.Distance(poses[i].Item1, back.Position(i)) <= 0.01f);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(poses[i].Item2, back.Rotation(i))) > 0.9999f);
            Assert.True(back.PoseAt(i * 10, out var at, out _));
            Assert.Equal(back.Position(i), at);
        }
        // Between samples, near the straight line between them; past the end, held there.
        back.PoseAt(15, out var mid, out _);
        // Samples lie 10 apart, so 15 is halfway between samples 1 and 2.
        Assert.True(Vector3.Distance(mid, (back.Position(1) + back.Position(2)) / 2f) < 0.5f);
        back.PoseAt(10_000, out var end, out _);
        Assert.Equal(back.Position(poses.Count - 1), end);
    }
}
