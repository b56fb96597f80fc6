using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Replays;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome : byte
{
    /// <summary>Left before the end (the player went home, reloaded, or a continue followed a failure).</summary>
    Unfinished = 0,
    Complete = 1,
    Failed = 2,
}

/// <summary>A damaged or unknown replay file: what is wrong, for the player, as a key of the texts and its arguments
/// (the message is the English text).</summary>
public sealed class ReplayFileException(string key, params object?[] args)
    : Exception(string.Format(CultureInfo.InvariantCulture, TextTables.Default.English.Entries[key], args))
{
    public string Key { get; } = key;
    public object?[] Args { get; } = args;
}

/// <summary>
/// One recorded run: what it played (the stored mode, level, vehicle and upgrades it started with), its random
/// seed, the game and simulation versions, how it ended, the vehicle's input of every physics step and the
/// vehicle's path. Replaying the inputs through the play scene with the same seed and values drives the same run
/// step for step (docs/replays.md has the file layout).
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Bump whenever a change alters what the same inputs drive (vehicle physics, the world, traffic, the
    /// mission's rules or timings): replays recorded before are then refused rather than played wrongly.</summary>
    public const int CurrentSimulationVersion = 2;
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 4 * 1024 * 1024;
    private const int MaxBodyBytes = 16 * 1024 * 1024;
    private static readonly byte[] s_magic = "HRREPLAY"u8.ToArray();

    public int SimulationVersion = CurrentSimulationVersion;
    public string GameVersion = "";
    public DateTime RecordedUtc;
    public int Seed;

    // The stored values the run started with.
    public int FreeMode, TimeMode, TimeModeStart, LevelNumber, VehicleNumber;
    public int EngineLevel, SteerLevel, BrakeLevel, Controls;

    public RunOutcome Outcome;
    /// <summary>Mission time left, time driven (the mission's clock) and points reached when the recording ended.</summary>
    public float MissionTimeLeft, TimeDriven;
    public int PointsReached, PointCount;
    /// <summary>The time limit the run started with.</summary>
    public float TimeLimit;

    public InputTape Tape = new(16);
    public PoseTrack Path = new();

    /// <summary>Physics steps recorded.</summary>
    public int Steps => Tape.Count;
    public float Seconds => Steps * StepSeconds;
    public const float StepSeconds = 0.02f;

    public bool Playable => SimulationVersion == CurrentSimulationVersion;
    public bool Timed => FreeMode != 1 && TimeMode == 1;

    /// <summary>"1.0 (simulation 1)".</summary>
    public string VersionText => $"{GameVersion} (simulation {SimulationVersion.ToString(CultureInfo.InvariantCulture)})";

    /// <summary>Why the replay cannot be watched (in English), or null.</summary>
    public string? RefusalMessage => RefusalIn(TextTables.Default.English);

    /// <summary>Why the replay cannot be watched in the language of <paramref name="texts"/>, or null.</summary>
    public string? RefusalIn(TextTable texts) => Playable ? null :
        string.Format(texts.Culture, texts.Entries["replays.other_simulation"], VersionText, CurrentSimulationVersion);

    /// <summary>The run's values from the stored settings as they are now.</summary>
    public void TakeStoredValues(StoredSettings s)
    {
        FreeMode = s.GetInt(StoredKeys.FreeMode);
        TimeMode = s.GetInt(StoredKeys.TimeMode);
        TimeModeStart = s.GetInt(StoredKeys.TimeModeStart);
        LevelNumber = s.GetInt(StoredKeys.LevelNumber);
        VehicleNumber = s.GetInt(StoredKeys.VehicleNumber);
        EngineLevel = s.GetInt(StoredKeys.VehicleEngine(VehicleNumber));
        SteerLevel = s.GetInt(StoredKeys.VehicleSteer(VehicleNumber));
        BrakeLevel = s.GetInt(StoredKeys.VehicleBrake(VehicleNumber));
        Controls = s.GetInt(StoredKeys.Controls);
    }

    /// <summary>Writes the run's values into the stored settings (a sandbox, for watching).</summary>
    public void PutStoredValues(StoredSettings s)
    {
        s.SetInt(StoredKeys.FreeMode, FreeMode);
        s.SetInt(StoredKeys.TimeMode, TimeMode);
        s.SetInt(StoredKeys.TimeModeStart, TimeModeStart);
        s.SetInt(StoredKeys.LevelNumber, LevelNumber);
        s.SetInt(StoredKeys.VehicleNumber, VehicleNumber);
        s.SetInt(StoredKeys.VehicleEngine(VehicleNumber), EngineLevel);
        s.SetInt(StoredKeys.VehicleSteer(VehicleNumber), SteerLevel);
        s.SetInt(StoredKeys.VehicleBrake(VehicleNumber), BrakeLevel);
        s.SetInt(StoredKeys.Controls, Controls);
    }

    /// <summary>"LEVEL 5", "TIMED RUN 3", "RANDOM LEVEL 12" or "FREE DRIVE" (in English).</summary>
    public string RunName => RunNameIn(TextTables.Default.English);

    /// <summary>The run's name in the language of <paramref name="texts"/>.</summary>
    public string RunNameIn(TextTable texts) => FreeMode == 1 ? texts.Entries["replays.free_drive"]
        : string.Format(texts.Culture, texts.Entries[Timed ? "replays.timed_run" : FreeMode == 2 ? "replays.random_level" : "replays.level"],
            (Timed ? TimeModeStart : LevelNumber) + 1);

    public string VehicleName => VehicleNameIn(TextTables.Default.English);

    /// <summary>The garage's name of the run's vehicle in the language of <paramref name="texts"/>.</summary>
    public string VehicleNameIn(TextTable texts) => texts.Entries[VehicleTable.NameKey(VehicleNumber)];

    /// <summary>m:ss.ff of a time in seconds.</summary>
    public static string Clock(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int hundredths = (int)MathF.Round(seconds * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    public byte[] Encode()
    {
        var w = new ByteWriter(8192);
        w.Bytes(s_magic);
        w.UInt16(FormatVersion);
        w.UInt16((ushort)Math.Clamp(SimulationVersion, 0, ushort.MaxValue));
        w.ShortString(Truncate(GameVersion, 64));
        w.Int64(RecordedUtc.ToUniversalTime().Ticks);
        w.Int32(Seed);
        foreach (int v in (int[])[FreeMode, TimeMode, TimeModeStart, LevelNumber, VehicleNumber, EngineLevel, SteerLevel, BrakeLevel, Controls])
            w.Int32(v);
        w.Byte((byte)Outcome);
        w.Single(MissionTimeLeft);
        w.Single(TimeDriven);
        w.Single(TimeLimit);
        w.Int32(PointsReached);
        w.Int32(PointCount);

        var body = new ByteWriter(16384);
        Tape.Write(body);
        Path.Write(body);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body.Written);
        w.Int32(body.Length);
        w.Int32((int)packed.Length);
        w.Bytes(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        w.UInt32(Crc32.HashToUInt32(w.Written));
        return w.Written.ToArray();
    }

    /// <summary>Reads a replay; anything damaged or unknown throws <see cref="ReplayFileException"/> with a message for
    /// the player. A replay of another simulation version reads (its header is listed) but is not <see cref="Playable"/>.</summary>
    public static ReplayFile Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes) throw new ReplayFileException("replays.too_large_mb", MaxFileBytes / (1024 * 1024));
        if (data.Length < s_magic.Length + 8 || !data[..s_magic.Length].SequenceEqual(s_magic))
            throw new ReplayFileException("replays.not_replay");
        uint stored = BitConverter.IsLittleEndian ? BitConverter.ToUInt32(data[^4..]) : System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (Crc32.HashToUInt32(data[..^4]) != stored)
            throw new ReplayFileException("replays.checksum");
        try
        {
            var r = new ByteReader(data[..^4]);
            r.Bytes(s_magic.Length);
            int format = r.UInt16();
            if (format != FormatVersion)
                throw new ReplayFileException("replays.format", format);
            var f = new ReplayFile { SimulationVersion = r.UInt16(), GameVersion = r.ShortString() };
            long ticks = r.Int64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException("the date is out of range");
            f.RecordedUtc = new DateTime(ticks, DateTimeKind.Utc);
            f.Seed = r.Int32();
            f.FreeMode = r.Int32(); f.TimeMode = r.Int32(); f.TimeModeStart = r.Int32(); f.LevelNumber = r.Int32();
            f.VehicleNumber = r.Int32(); f.EngineLevel = r.Int32(); f.SteerLevel = r.Int32(); f.BrakeLevel = r.Int32(); f.Controls = r.Int32();
            if (f.FreeMode is < 0 or > 2 || f.TimeMode is < 0 or > 1 || f.LevelNumber is < 0 or > 999 || f.TimeModeStart is < 0 or > 999
                || f.VehicleNumber < 0 || f.VehicleNumber >= PlayerVehicleDesigns.Count)
                throw new InvalidDataException("the run's level or vehicle is out of range");
            byte outcome = r.Byte();
            if (outcome > (byte)RunOutcome.Failed) throw new InvalidDataException($"the outcome {outcome} is unknown");
            f.Outcome = (RunOutcome)outcome;
            f.MissionTimeLeft = r.Single();
            f.TimeDriven = r.Single();
            f.TimeLimit = r.Single();
            f.PointsReached = r.Int32();
            f.PointCount = r.Int32();
            int bodyLength = r.Int32(), packedLength = r.Int32();
            if (bodyLength is < 0 or > MaxBodyBytes || packedLength < 0 || packedLength != r.Remaining)
                throw new InvalidDataException("the recorded steps have a bad length");
            var body = new byte[bodyLength];
            using (var inflate = new DeflateStream(new MemoryStream(r.Bytes(packedLength).ToArray()), CompressionMode.Decompress))
            {
                inflate.ReadExactly(body);
                if (inflate.ReadByte() >= 0) throw new InvalidDataException("the recorded steps run past their length");
            }
            var b = new ByteReader(body);
            f.Tape = InputTape.Read(ref b);
            f.Path = PoseTrack.Read(ref b);
            if (b.Remaining != 0) throw new InvalidDataException("there are bytes after the path");
            return f;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or DecoderFallbackException)
        {
            throw new ReplayFileException("replays.damaged_detail", e.Message);
        }
    }

    private static string Truncate(string s, int max) => s.Length <= max ? s : s[..max];
}
