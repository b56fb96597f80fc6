using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Replays;

/// <summary>
/// The inputs of a recorded run, one <see cref="VehicleStepInput"/> per physics step. Appending stores into an
/// array sized up front (<see cref="InitialCapacity"/> steps, half an hour), so recording allocates nothing per
/// step; a longer run doubles it.
/// </summary>
/// <remarks>Encoded form (<see cref="Write"/>): the step count as a varint, then runs: a varint count of steps equal
/// to the step before (the step before the first counts as all zero), then, while steps remain, one changed step: a
/// mask byte (bit 0 gas, 1 brake, 2 steer, 3 flags; never 0) and the changed bytes in that order. A minute held on
/// one key costs a few bytes; a step that changes every input costs six.</remarks>
public sealed class InputTape
{
    public const int InitialCapacity = 90_000;
    /// <summary>The longest run a tape holds: four hours of 50 steps a second.</summary>
    public const int MaxSteps = 4 * 3600 * 50;

    private VehicleStepInput[] _steps;

    public InputTape(int capacity = InitialCapacity) => _steps = new VehicleStepInput[Math.Clamp(capacity, 16, MaxSteps)];

    public int Count { get; private set; }

    public VehicleStepInput this[int step] => (uint)step < (uint)Count ? _steps[step] : throw new ArgumentOutOfRangeException(nameof(step));

    /// <summary>Adds a step; false once <see cref="MaxSteps"/> are held (the step is not kept).</summary>
    public bool Append(in VehicleStepInput input)
    {
        if (Count >= MaxSteps) return false;
        if (Count == _steps.Length) Array.Resize(ref _steps, Math.Min(MaxSteps, _steps.Length * 2));
        _steps[Count++] = input;
        return true;
    }

    /// <summary>Replaces the last step's record (the step being recorded).</summary>
    public void SetLast(in VehicleStepInput input)
    {
        if (Count > 0) _steps[Count - 1] = input;
    }

    public void Clear() => Count = 0;

    /// <summary>A copy of the first <paramref name="count"/> steps.</summary>
    public InputTape Copy(int count = int.MaxValue)
    {
        int n = Math.Clamp(count, 0, Count);
        var copy = new InputTape(Math.Max(16, n));
        Array.Copy(_steps, copy._steps, n);
        copy.Count = n;
        return copy;
    }

    public void Write(ByteWriter w)
    {
        w.VarUInt((uint)Count);
        var previous = default(VehicleStepInput);
        int i = 0;
        while (i < Count)
        {
            int same = 0;
            while (i < Count && _steps[i].Equals(previous)) { same++; i++; }
            w.VarUInt((uint)same);
            if (i >= Count) break;
            var s = _steps[i];
            int mask = (s.Gas != previous.Gas ? 1 : 0) | (s.Brake != previous.Brake ? 2 : 0)
                | (s.Steer != previous.Steer ? 4 : 0) | (s.Flags != previous.Flags ? 8 : 0);
            w.Byte((byte)mask);
            if ((mask & 1) != 0) w.Byte(s.Gas);
            if ((mask & 2) != 0) w.Byte(s.Brake);
            if ((mask & 4) != 0) w.Byte((byte)s.Steer);
            if ((mask & 8) != 0) w.Byte(s.Flags);
            previous = s;
            i++;
        }
    }

    /// <summary>Reads a tape written by <see cref="Write"/>; a damaged one throws <see cref="InvalidDataException"/>.</summary>
    public static InputTape Read(ref ByteReader r)
    {
        uint count = r.VarUInt();
        if (count > MaxSteps) throw new InvalidDataException($"the run is {count} steps long, more than {MaxSteps}");
        var tape = new InputTape((int)Math.Max(16, count));
        var previous = default(VehicleStepInput);
        while (tape.Count < count)
        {
            uint same = r.VarUInt();
            if (same > count - (uint)tape.Count) throw new InvalidDataException("the inputs run past the run's end");
            for (uint k = 0; k < same; k++) tape._steps[tape.Count++] = previous;
            if (tape.Count >= count) break;
            int mask = r.Byte();
            if (mask is 0 or > 15) throw new InvalidDataException($"an input step has the bad mask {mask}");
            var s = previous;
            if ((mask & 1) != 0) s.Gas = r.Byte();
            if ((mask & 2) != 0) s.Brake = r.Byte();
            if ((mask & 4) != 0) s.Steer = (sbyte)r.Byte();
            if ((mask & 8) != 0) s.Flags = r.Byte();
            tape._steps[tape.Count++] = s;
            previous = s;
        }
        return tape;
    }
}
