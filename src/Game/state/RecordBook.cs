using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.State;

/// <summary>What a record is kept for: a career level (by level number) or a timed run (by its start index).</summary>
public enum RunKind { Level, Timed }

/// <summary>A completed run: its time, when it was driven, the vehicle and its upgrade levels, and the time at
/// which each mission point was reached (by the point's set-up order: the stop first, then the checkpoints;
/// a timed run's five stops in order).</summary>
public sealed record RunRecord(float Time, DateTime Date, int Vehicle, int Engine, int Steer, int Brake, float[] Splits)
{
    /// <summary>The time at point <paramref name="point"/>, or NaN when the record has none there.</summary>
    public float SplitAt(int point) => (uint)point < (uint)Splits.Length ? Splits[point] : float.NaN;
}

/// <summary>
/// The best run of every career level and timed run, in its own file beside the settings ("records.json"),
/// read strictly and written atomically like the settings (<see cref="KeptFile"/>): a damaged file is kept
/// aside and the game starts without records. One book per engine (<see cref="Of"/>); with settings kept in
/// memory the records are too.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    public const int Version = 1;
    /// <summary>Largest records file read; twenty-nine records take a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>Level numbers and run indices above this are refused when reading.</summary>
    public const int MaxIndex = 999;

    // The file's shape, generated at build time: no reflection when the first scene opens the records.
    private static readonly RecordsJson s_json = RecordsJson.Default;

    private readonly Dictionary<(RunKind, int), RunRecord> _best = new();
    private readonly KeptFile? _file;
    private readonly EngineLog _log;
    // The records this book set since its last save: what a save adds to the file as it finds it.
    private readonly HashSet<(RunKind, int)> _changed = new();
    // Set by Clear until the next save is written: that save forgets what another copy of the game wrote too.
    private bool _cleared;

    /// <param name="path">The records file; null keeps the records in memory.</param>
    public RecordBook(string? path, EngineLog log)
    {
        _log = log;
        if (path is null) return;
        _file = new KeptFile(path, log, "records", "no records", MaxFileBytes);
        if (_file.Load(Accept) == KeptFileLoad.Loaded)
            log.Info($"Records loaded from {path} ({_best.Count} kept).");
    }

    /// <summary>The records file, or null when the records live in memory.</summary>
    public string? Path => _file?.Path;
    public bool IsPersistent => _file?.IsPersistent ?? false;
    public bool LastWriteFailed => _file?.LastWriteFailed ?? false;
    public int Count => _best.Count;

    /// <summary>The engine's book: beside its settings file, or in memory when the settings are. Opened on first
    /// use, or taken from <see cref="Prepare"/>'s worker (waiting for it if it is still reading).</summary>
    public static RecordBook Of(Engine engine)
    {
        if (engine.GetService<RecordBook>() is { } book) return book;
        book = engine.GetService<Opening>() is { } opening ? opening.Book.Result : new RecordBook(PathFor(engine), engine.Log);
        engine.AddService(book);
        return book;
    }

    /// <summary>Starts reading the engine's records file on a worker thread, so no scene waits for it later.</summary>
    public static void Prepare(Engine engine)
    {
        if (engine.GetService<RecordBook>() != null || engine.GetService<Opening>() != null) return;
        string? path = PathFor(engine);
        var log = engine.Log;
        engine.AddService(new Opening(Task.Run(() => new RecordBook(path, log))));
    }

    private static string? PathFor(Engine engine)
    {
        var settings = engine.Settings.Path;
        return settings is null ? null
            : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(settings)) ?? ".", FileName);
    }

    private sealed record Opening(Task<RecordBook> Book);

    /// <summary>The best run of a level or timed run, or null.</summary>
    public RunRecord? Best(RunKind kind, int index) => _best.GetValueOrDefault((kind, index));

    /// <summary>The best time, or NaN when there is no record.</summary>
    public float BestTime(RunKind kind, int index) => Best(kind, index)?.Time ?? float.NaN;

    /// <summary>The best run's time at each mission point (empty when there is no record).</summary>
    public IReadOnlyList<float> BestSplits(RunKind kind, int index) => Best(kind, index)?.Splits ?? [];

    /// <summary>Keeps <paramref name="run"/> when it beats the record (or there is none) and writes the file.
    /// Returns whether it became the record; an equal or slower time, or an unusable run, changes nothing.</summary>
    public bool Offer(RunKind kind, int index, RunRecord run)
    {
        if (Problem(run) is { } problem)
        {
            _log.Warning($"Records: a run of {kind} {index} was not kept ({problem}).");
            return false;
        }
        if ((uint)index > MaxIndex) return false;
        if (Best(kind, index) is { } old && old.Time <= run.Time) return false;
        _best[(kind, index)] = run with { Splits = (float[])run.Splits.Clone() };
        _changed.Add((kind, index));
        Save();
        return true;
    }

    /// <summary>Forgets every record (and writes the empty book).</summary>
    public void Clear()
    {
        if (_best.Count == 0) return;
        _best.Clear();
        _changed.Clear();
        _cleared = true;
        Save();
    }

    /// <summary>Writes the book as another running copy of the game may have left the file (read under the
    /// file's save lock) with the records this one set since its last save added: of two runs of one level,
    /// the faster is kept. After a clear, the file is written as this book holds it.</summary>
    private void Save()
    {
        if (_file is null) return;
        if (_file.Save(current =>
            {
                if (current is { } bytes && !_cleared) TakeFile(bytes);
                return Encode();
            }))
        {
            _changed.Clear();
            _cleared = false;
        }
    }

    private ReadOnlyMemory<byte> Encode()
    {
        var model = new FileModel(Version,
            Entries(RunKind.Level), Entries(RunKind.Timed));
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            JsonSerializer.Serialize(writer, model, s_json.FileModel);
        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }

    /// <summary>The book becomes the file's records with this book's new ones that beat them (or that the file
    /// lacks); a file that cannot be read as records changes nothing (the save replaces it).</summary>
    private void TakeFile(ReadOnlyMemory<byte> bytes)
    {
        var read = new Dictionary<(RunKind, int), RunRecord>();
        if (Parse(bytes, read) is { } problem)
        {
            _log.Warning($"Records: the file on disk could not be read before the save ({problem}); it is replaced.");
            return;
        }
        foreach (var key in _changed)
            if (_best.TryGetValue(key, out var mine) && (!read.TryGetValue(key, out var theirs) || mine.Time < theirs.Time))
                read[key] = mine;
        _best.Clear();
        foreach (var (key, run) in read) _best[key] = run;
    }

    private Entry[] Entries(RunKind kind) =>
        _best.Where(p => p.Key.Item1 == kind).OrderBy(p => p.Key.Item2)
            .Select(p => new Entry(p.Key.Item2, p.Value.Time, p.Value.Date.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                p.Value.Vehicle, p.Value.Engine, p.Value.Steer, p.Value.Brake, p.Value.Splits))
            .ToArray();

    /// <summary>Takes the file's records, or says why the file is unusable (nothing is then kept).</summary>
    private string? Accept(ReadOnlyMemory<byte> bytes)
    {
        var read = new Dictionary<(RunKind, int), RunRecord>();
        if (Parse(bytes, read) is { } problem) return problem;
        foreach (var (key, run) in read) _best[key] = run;
        return null;
    }

    /// <summary>Reads the file's records into <paramref name="read"/>, or says why the file is unusable.</summary>
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<(RunKind, int), RunRecord> read)
    {
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        FileModel? model;
        try { model = JsonSerializer.Deserialize(bytes.Span, s_json.FileModel); }
        catch (JsonException e) { return bytes.Length == 0 ? "the file is empty" : $"not valid records: {FirstLine(e.Message)}"; }
        catch (InvalidOperationException e) { return $"not valid text: {e.Message}"; }
        if (model is null) return "the file holds no records";
        if (model.Version != Version) return $"unsupported version {model.Version} (expected {Version})";
        if (Read(model.Levels, RunKind.Level, "levels", read) is { } a) return a;
        return Read(model.Timed, RunKind.Timed, "timed", read);
    }

    private static string? Read(Entry[] entries, RunKind kind, string section, Dictionary<(RunKind, int), RunRecord> into)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            string at = $"{section}[{i}]";
            if (e is null) return at + " is empty";
            if ((uint)e.Index > MaxIndex) return $"{at}.index {e.Index} is out of range";
            if (!DateTime.TryParseExact(e.Date, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
                return $"{at}.date \"{e.Date}\" is not a time of the form 2027-01-04T12:00:00Z";
            var run = new RunRecord(e.Time, date, e.Vehicle, e.Engine, e.Steer, e.Brake, e.Splits);
            if (Problem(run) is { } problem) return $"{at}: {problem}";
            if (!into.TryAdd((kind, e.Index), run)) return $"{at}.index {e.Index} appears twice";
        }
        return null;
    }

    /// <summary>Why a run cannot be a record, or null.</summary>
    private static string? Problem(RunRecord run)
    {
        if (!float.IsFinite(run.Time) || run.Time <= 0f || run.Time > 86400f) return $"time {run.Time} is not a positive number of seconds";
        if (run.Vehicle is < 0 or > 99) return $"vehicle {run.Vehicle} is out of range";
        if (run.Engine is < 0 or > 3 || run.Steer is < 0 or > 3 || run.Brake is < 0 or > 3) return "an upgrade level is outside 0 to 3";
        if (run.Splits is null || run.Splits.Length > 64) return "the split times are missing or too many";
        foreach (float s in run.Splits)
            if (!float.IsFinite(s) || s < 0f || s > run.Time) return $"split time {s} is not between 0 and the run's time";
        return null;
    }

    /// <summary>The time a record is set, to the second, in UTC.</summary>
    public static DateTime Now()
    {
        var now = DateTime.UtcNow;
        return new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, DateTimeKind.Utc);
    }

    private static string FirstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    internal sealed record FileModel(int Version, Entry[] Levels, Entry[] Timed);

    internal sealed record Entry(int Index, float Time, string Date, int Vehicle, int Engine, int Steer, int Brake, float[] Splits);
}

/// <summary>The records file's reader and writer: strict (unknown, missing and repeated members refused).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    AllowTrailingCommas = false,
    AllowDuplicateProperties = false,
    WriteIndented = true)]
[JsonSerializable(typeof(RecordBook.FileModel))]
internal sealed partial class RecordsJson : JsonSerializerContext;
