using System.Numerics;

namespace HillRoute.Platform.Replays;

/// <summary>
/// The path of a recorded body: its pose every <see cref="Interval"/> physics steps, positions to the centimetre and
/// rotations in 16-bit parts. <see cref="PoseAt"/> reads a smooth pose between the samples (Catmull-Rom through the
/// positions, spherical between the rotations). Storage is sized up front, so adding allocates nothing.
/// </summary>
/// <remarks>Encoded form (<see cref="Write"/>): the interval and the sample count as varints, then per sample the
/// change from the sample before (the first from zero) as zig-zag varints: x, y, z in centimetres, then the four
/// rotation parts (scaled by 32767, w kept ≥ 0). At driving speed a sample takes about ten bytes.</remarks>
public sealed class PoseTrack
{
    public const int MaxSamples = InputTape.MaxSteps;
    private const float Centimetres = 100f, RotationScale = 32767f;

    private int[] _p;
    private short[] _q;

    public PoseTrack(int interval = 10, int capacity = InputTape.InitialCapacity / 10)
    {
        Interval = Math.Clamp(interval, 1, 250);
        capacity = Math.Clamp(capacity, 4, MaxSamples);
        _p = new int[capacity * 3];
        _q = new short[capacity * 4];
    }

    /// <summary>Physics steps between two samples; sample i is the pose after step i × interval.</summary>
    public int Interval { get; }
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A copy holding just the samples taken.</summary>
    public PoseTrack Copy()
    {
        var copy = new PoseTrack(Interval, Math.Max(4, Count));
        Array.Copy(_p, copy._p, Count * 3);
        Array.Copy(_q, copy._q, Count * 4);
        copy.Count = Count;
        return copy;
    }

    /// <summary>Adds a sample in its stored precision; false once <see cref="MaxSamples"/> are held.</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (Count >= MaxSamples) return false;
        if (Count * 3 == _p.Length)
        {
            int grown = Math.Min(MaxSamples, Count * 2);
            Array.Resize(ref _p, grown * 3);
            Array.Resize(ref _q, grown * 4);
        }
        int i = Count * 3;
        _p[i] = Quantise(position.X);
        _p[i + 1] = Quantise(position.Y);
        _p[i + 2] = Quantise(position.Z);
        var q = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        if (q.W < 0f) q = -q;
        int j = Count * 4;
        _q[j] = Part(q.X);
        _q[j + 1] = Part(q.Y);
        _q[j + 2] = Part(q.Z);
        _q[j + 3] = Part(q.W);
        Count++;
        return true;
    }

    public Vector3 Position(int sample)
    {
        int i = Math.Clamp(sample, 0, Math.Max(0, Count - 1)) * 3;
        return Count == 0 ? Vector3.Zero : new Vector3(_p[i], _p[i + 1], _p[i + 2]) / Centimetres;
    }

    public Quaternion Rotation(int sample)
    {
        if (Count == 0) return Quaternion.Identity;
        int j = Math.Clamp(sample, 0, Count - 1) * 4;
        var q = new Quaternion(_q[j] / RotationScale, _q[j + 1] / RotationScale, _q[j + 2] / RotationScale, _q[j + 3] / RotationScale);
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>The pose after <paramref name="step"/> physics steps (fractions between steps allowed); held at the
    /// ends. False with no samples.</summary>
    public bool PoseAt(float step, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return false;
        }
        float at = Math.Clamp(float.IsFinite(step) ? step / Interval : 0f, 0f, Count - 1);
        int i = Math.Min((int)at, Count - 1);
        float t = at - i;
        if (i >= Count - 1)
        {
            position = Position(Count - 1);
            rotation = Rotation(Count - 1);
            return true;
        }
        position = CatmullRom(Position(i - 1), Position(i), Position(i + 1), Position(i + 2), t);
        rotation = Quaternion.Slerp(Rotation(i), Rotation(i + 1), t);
        return true;
    }

    public void Write(ByteWriter w)
    {
        w.VarUInt((uint)Interval);
        w.VarUInt((uint)Count);
        for (int k = 0; k < Count; k++)
        {
            for (int c = 0; c < 3; c++) w.VarInt(_p[k * 3 + c] - (k > 0 ? _p[(k - 1) * 3 + c] : 0));
            for (int c = 0; c < 4; c++) w.VarInt(_q[k * 4 + c] - (k > 0 ? _q[(k - 1) * 4 + c] : 0));
        }
    }

    public static PoseTrack Read(ref ByteReader r)
    {
        uint interval = r.VarUInt();
        if (interval is 0 or > 250) throw new InvalidDataException($"the path's sample interval {interval} is out of range");
        uint count = r.VarUInt();
        if (count > MaxSamples) throw new InvalidDataException($"the path has {count} samples, more than {MaxSamples}");
        var track = new PoseTrack((int)interval, (int)Math.Max(4, count));
        for (int k = 0; k < count; k++)
        {
            for (int c = 0; c < 3; c++)
            {
                long v = (long)r.VarInt() + (k > 0 ? track._p[(k - 1) * 3 + c] : 0);
                if (v is < int.MinValue or > int.MaxValue) throw new InvalidDataException("a path position is out of range");
                track._p[k * 3 + c] = (int)v;
            }
            for (int c = 0; c < 4; c++)
            {
                int v = r.VarInt() + (k > 0 ? track._q[(k - 1) * 4 + c] : 0);
                if (v is < -32767 or > 32767) throw new InvalidDataException("a path rotation is out of range");
                track._q[k * 4 + c] = (short)v;
            }
            track.Count++;
        }
        return track;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static int Quantise(float v) =>
        float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * Centimetres), -2_000_000_000f, 2_000_000_000f) : 0;

    private static short Part(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * RotationScale);
}
