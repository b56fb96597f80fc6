using BenchmarkDotNet.Attributes;
using HillRoute.Game.State;
using HillRoute.Platform.Core;

namespace HillRoute.Benchmarks;

/// <summary>
/// What the records add to a scene's start: opening a records file with a record for every career level and
/// timed run (twenty-nine, five splits each) and reading one, as the play scene and the level lists do; and
/// keeping a new record (the file written atomically, flushed to the device).
/// </summary>
[MemoryDiagnoser]
public class RecordBookBenchmark
{
    private string _dir = "";
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("hillroute-records-bench-").FullName;
        _path = Path.Combine(_dir, RecordBook.FileName);
        var book = new RecordBook(_path, new EngineLog(null, console: false));
        var day = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 20; i++) book.Offer(RunKind.Level, i, new RunRecord(100f + i, day, i % 5, 1, 2, 3, [20f, 40f, 60f, 80f, 99f]));
        for (int i = 0; i < 9; i++) book.Offer(RunKind.Timed, i, new RunRecord(200f + i, day, 0, 0, 0, 0, [40f, 80f, 120f, 160f, 199f]));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public float OpenAndRead() => new RecordBook(_path, new EngineLog(null, console: false)).BestTime(RunKind.Level, 7);

    [Benchmark]
    public bool KeepANewRecord()
    {
        var book = new RecordBook(_path, new EngineLog(null, console: false));
        // Always faster than the one kept, so every call writes the file.
        return book.Offer(RunKind.Level, 3, new RunRecord(book.BestTime(RunKind.Level, 3) * 0.999f, DateTime.UnixEpoch, 0, 0, 0, 0, []));
    }
}
