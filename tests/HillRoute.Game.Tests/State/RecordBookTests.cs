/*
 * Exercises RecordBook against real files in a temporary folder. A book is opened either through
 * RecordBook.Of on a headless host, which places its file beside settings.json, or directly on the
 * path with a log that does not print. Most tests offer runs and then construct another book on
 * the same path, so that the answer comes from disk and not from the first book's memory.
 * AtomicFile.BeforeRename is a static hook that outlives a test, so it has to be cleared after
 * use.
 */
using System.Text;
using System.Text.RegularExpressions;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.State;

/// <summary>The records file beside the settings: kept across restarts and failed writes, only beaten by a faster
/// run, and a damaged file kept aside.</summary>
public sealed class RecordBookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts in an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hillroute-records-").FullName;

    public void Dispose()
    {
        // Cleared here as well, because an assertion that fails while the hook is set would
        // otherwise leave it throwing in later tests.
        AtomicFile.BeforeRename = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Settings => Path.Combine(_dir, "settings.json");
    private string Records => Path.Combine(_dir, RecordBook.FileName);

    /// <summary>
    /// Whole seconds in UTC; the restart test compares the date read back from the file with
    /// exactly this value.
    /// </summary>
    private static readonly DateTime Day = new(2027, 1, 4, 12, 30, 5, DateTimeKind.Utc);

    /// <summary>
    /// Fixes vehicle 3, engine 2, steer 1 and brake 3, so that callers vary only the time and the
    /// splits.
    /// </summary>
    private static RunRecord Run(float time, params float[] splits) => new(time, Day, 3, 2, 1, 3, splits);

    /// <summary>The folder's files but the save lock (which stays, empty, as the settings' does).</summary>
    private IEnumerable<string?> DataFiles() =>
        Directory.GetFiles(_dir).Select(Path.GetFileName).Where(n => n != RecordBook.FileName + ".lock");

    private static string[] Warnings(EngineLog log) => log.Recent().Where(l => l.Contains("[Warning]", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Records_beside_the_settings_survive_a_restart_with_every_field()
    {
        using (var first = new HeadlessHost(new EngineOptions { SettingsPath = Settings }))
        {
            first.Engine.Settings.SetInt("money", 500);
            var book = RecordBook.Of(first.Engine);
            // One engine has one book; repeated calls must not open the file a second time as a
            // separate book.
            Assert.Same(book, RecordBook.Of(first.Engine));
            Assert.Equal(Records, book.Path);
            Assert.True(book.Offer(RunKind.Level, 4, Run(83.25f, 20.5f, 51.75f, 80f)));
            Assert.True(book.Offer(RunKind.Timed, 2, new RunRecord(190.5f, Day.AddDays(1), 0, 0, 0, 0, [30f, 70f, 110f, 150f, 190f])));
        }

        using var second = new HeadlessHost(new EngineOptions { SettingsPath = Settings });
        var again = RecordBook.Of(second.Engine);
        var level = Assert.IsType<RunRecord>(again.Best(RunKind.Level, 4));
        Assert.Equal((83.25f, Day, 3, 2, 1, 3), (level.Time, level.Date, level.Vehicle, level.Engine, level.Steer, level.Brake));
        Assert.Equal(new[] { 20.5f, 51.75f, 80f }, again.BestSplits(RunKind.Level, 4));
        Assert.Equal(190.5f, again.BestTime(RunKind.Timed, 2));
        // The numbers are crossed on purpose: level 4 and timed run 2 are stored, so timed 4 and
        // level 2 must be missing. A missing record is null from Best and NaN from BestTime.
        Assert.Null(again.Best(RunKind.Timed, 4));
        Assert.True(float.IsNaN(again.BestTime(RunKind.Level, 2)));
        Assert.Empty(Warnings(second.Engine.Log));
        // The settings file itself holds none of it.
        Assert.DoesNotContain("83.25", File.ReadAllText(Settings));
    }

    [Fact]
    public void A_book_prepared_on_a_worker_is_the_one_the_scenes_get()
    {
        // Puts 61 s on disk through a separate book before the host starts, so the prepared book
        // has something to load.
        new RecordBook(Records, new EngineLog(null, console: false)).Offer(RunKind.Level, 5, Run(61f, 30f));
        using var host = new HeadlessHost(new EngineOptions { SettingsPath = Settings });
        RecordBook.Prepare(host.Engine);
        // A second Prepare must do no harm: the scenes still get one book, with the stored record
        // in it.
        RecordBook.Prepare(host.Engine);
        var book = RecordBook.Of(host.Engine);
        Assert.Same(book, RecordBook.Of(host.Engine));
        Assert.Equal(61f, book.BestTime(RunKind.Level, 5));
        Assert.True(book.Offer(RunKind.Level, 5, Run(60f, 30f)));
        // Reading 60 s through a new book shows that the prepared book saves to the file too.
        Assert.Equal(60f, new RecordBook(Records, new EngineLog(null, console: false)).BestTime(RunKind.Level, 5));
    }

    [Fact]
    public void Settings_kept_in_memory_keep_the_records_in_memory()
    {
        using var host = new HeadlessHost();
        var book = RecordBook.Of(host.Engine);
        // Without a settings path there is no file to write, so the path is null, yet offers are
        // still judged and kept for the session.
        Assert.Null(book.Path);
        Assert.True(book.Offer(RunKind.Level, 0, Run(50f, 10f)));
        Assert.Equal(50f, book.BestTime(RunKind.Level, 0));
    }

    [Fact]
    public void A_write_that_dies_between_the_temporary_file_and_the_rename_leaves_the_old_records()
    {
        var log = new EngineLog(null, console: false);
        var book = new RecordBook(Records, log);
        Assert.True(book.Offer(RunKind.Level, 7, Run(120f, 60f)));
        var before = File.ReadAllBytes(Records);

        string? temporary = null;
        // The hook gets the temporary file's path once that file is written and before it replaces
        // the records; throwing there stands in for the process dying.
        AtomicFile.BeforeRename = t => { temporary = t; throw new IOException("the process died here"); };
        // Offer still returns true: its result says the run beat the record, not that it reached
        // the disk. LastWriteFailed tells the latter.
        Assert.True(book.Offer(RunKind.Level, 7, Run(100f, 50f)));
        AtomicFile.BeforeRename = null;

        // The run counts for this session; on disk the last complete file stands and nothing is left over.
        Assert.Equal(100f, book.BestTime(RunKind.Level, 7));
        Assert.True(book.LastWriteFailed);
        // Proves the hook ran, without which the unchanged file below would show nothing.
        Assert.NotNull(temporary);
        Assert.Equal(before, File.ReadAllBytes(Records));
        Assert.Equal(new[] { RecordBook.FileName }, DataFiles());
        Assert.Equal(120f, new RecordBook(Records, new EngineLog(null, console: false)).BestTime(RunKind.Level, 7));

        // The next record is written whole again.
        Assert.True(book.Offer(RunKind.Level, 7, Run(95f, 45f)));
        // The flag describes the latest write only, so a successful save clears it.
        Assert.False(book.LastWriteFailed);
        Assert.Equal(95f, new RecordBook(Records, new EngineLog(null, console: false)).BestTime(RunKind.Level, 7));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_writer_is_removed_and_the_records_load()
    {
        var book = new RecordBook(Records, new EngineLog(null, console: false));
        book.Offer(RunKind.Timed, 1, Run(200f));
        // A process that no longer runs had written half a file when it was killed.
        File.WriteAllText(Path.GetFullPath(Records) + ".999999999.tmp", "{\"version\": 1, \"lev");

        var log = new EngineLog(null, console: false);
        // Opening the book is enough to clear away the leftover; no offer or save is needed. It is
        // not treated as damage, so no warning is logged.
        var reloaded = new RecordBook(Records, log);
        Assert.Equal(200f, reloaded.BestTime(RunKind.Timed, 1));
        Assert.Equal(new[] { RecordBook.FileName }, DataFiles());
        Assert.Empty(Warnings(log));
    }

    /// <summary>The stored time, the offered time, whether the offer becomes the record.</summary>
    [Fact]
    public void Two_copies_of_the_game_on_one_profile_keep_each_others_records()
    {
        // Both started before either set a record, as two copies opened on one profile.
        var first = new RecordBook(Records, new EngineLog(null, console: false));
        var second = new RecordBook(Records, new EngineLog(null, console: false));
        Assert.True(first.Offer(RunKind.Level, 1, Run(60f, 30f)));
        // The second book opened before level 1 was stored, so its save has to take in what is on
        // disk; writing only its own memory would erase the first's 60 s.
        Assert.True(second.Offer(RunKind.Level, 2, Run(70f, 35f)));
        // The second learnt the first's level 1 when it saved: its slower run is no record.
        Assert.Equal(60f, second.BestTime(RunKind.Level, 1));
        Assert.False(second.Offer(RunKind.Level, 1, Run(65f, 32f)));
        Assert.True(first.Offer(RunKind.Timed, 3, Run(200f)));

        var reread = new RecordBook(Records, new EngineLog(null, console: false));
        Assert.Equal((60f, 70f, 200f), (reread.BestTime(RunKind.Level, 1), reread.BestTime(RunKind.Level, 2), reread.BestTime(RunKind.Timed, 3)));
        Assert.Equal(new[] { 30f }, reread.BestSplits(RunKind.Level, 1));
        // The first learnt of level 2 when it saved timed run 3, just as the second learnt of
        // level 1.
        Assert.Equal(70f, first.BestTime(RunKind.Level, 2));

        // A faster run of the second beats the first's; clearing forgets the other copy's records too.
        Assert.True(second.Offer(RunKind.Level, 1, Run(55f, 27f)));
        Assert.Equal(55f, new RecordBook(Records, new EngineLog(null, console: false)).BestTime(RunKind.Level, 1));
        // Leaves the second with several records in memory at the moment the first clears the
        // file.
        second.Offer(RunKind.Level, 9, Run(90f));
        first.Clear();
        Assert.Equal(0, new RecordBook(Records, new EngineLog(null, console: false)).Count);
        // The other copy brings back none of the cleared records, only what it sets after; both keep both.
        Assert.True(second.Offer(RunKind.Level, 4, Run(80f)));
        Assert.True(first.Offer(RunKind.Level, 5, Run(85f)));
        var last = new RecordBook(Records, new EngineLog(null, console: false));
        Assert.Equal((2, 80f, 85f), (last.Count, last.BestTime(RunKind.Level, 4), last.BestTime(RunKind.Level, 5)));
        // The second last saved before level 5 was offered, so it knows only level 4; the cleared
        // records are gone from its memory as well.
        Assert.Equal(1, second.Count);
    }

    /// <summary>
    /// NaN as the stored time means that no earlier record exists. A tie at 90 s keeps the run that
    /// was there first.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 90f, true)]
    [InlineData(90f, 89.9f, true)]
    [InlineData(90f, 90f, false)]
    [InlineData(90f, 90.1f, false)]
    [InlineData(90f, 300f, false)]
    public void Only_a_faster_run_replaces_the_record(float stored, float offered, bool replaces)
    {
        var book = new RecordBook(Records, new EngineLog(null, console: false));
        if (!float.IsNaN(stored)) book.Offer(RunKind.Level, 3, Run(stored, stored / 2f));
        // Null only in the NaN row, whose offer is accepted, so the byte comparison below never
        // meets it.
        var written = File.Exists(Records) ? File.ReadAllBytes(Records) : null;

        Assert.Equal(replaces, book.Offer(RunKind.Level, 3, Run(offered, offered / 3f)));

        float expected = replaces ? offered : stored;
        Assert.Equal(expected, book.BestTime(RunKind.Level, 3));
        Assert.Equal(expected, new RecordBook(Records, new EngineLog(null, console: false)).BestTime(RunKind.Level, 3));
        // A refused offer must leave the file byte for byte as it was.
        if (!replaces) Assert.Equal(written, File.ReadAllBytes(Records));
        // Another level and the timed run of the same number are records of their own.
        Assert.Null(book.Best(RunKind.Timed, 3));
        Assert.Null(book.Best(RunKind.Level, 4));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    public void A_run_without_a_usable_time_is_not_kept(float time)
    {
        var book = new RecordBook(Records, new EngineLog(null, console: false));
        Assert.False(book.Offer(RunKind.Level, 0, new RunRecord(time, Day, 0, 0, 0, 0, [])));
        Assert.Equal(0, book.Count);
        // A rejected time does not even create the file.
        Assert.False(File.Exists(Records));
    }

    /// <summary>
    /// The splits rise and end at 79, below the finish time of 80.5; the damaged cases break such
    /// rules one at a time.
    /// </summary>
    private const string Entry = "{\"index\": 2, \"time\": 80.5, \"date\": \"2027-01-04T12:00:00Z\", " +
                                 "\"vehicle\": 1, \"engine\": 0, \"steer\": 0, \"brake\": 0, \"splits\": [30, 60, 79]}";
    /// <summary>
    /// The damaged cases are made from this text by Replace, which changes nothing when its search
    /// text is absent. Altering the spacing or values here can therefore turn a damaged case back
    /// into a valid file.
    /// </summary>
    private const string Good = "{\"version\": 1, \"levels\": [" + Entry + "], \"timed\": []}";

    /// <summary>
    /// Each row is a file the book must refuse as a whole, even when one value alone is wrong. For
    /// example, "79]" becomes "99]", a split later than the 80.5 s finish, and the first 70
    /// characters of the good text end inside the date.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes(Good[..70]) },
        { "not JSON", Encoding.UTF8.GetBytes("best=80.5") },
        { "bytes that are not text", [0x7B, 0xFF, 0xFE, 0x00, 0x7D] },
        { "another version", Encoding.UTF8.GetBytes(Good.Replace("\"version\": 1", "\"version\": 2")) },
        { "unknown member", Encoding.UTF8.GetBytes(Good.Replace("\"timed\"", "\"ghosts\"")) },
        { "missing section", Encoding.UTF8.GetBytes(Good.Replace(", \"timed\": []", "")) },
        { "negative time", Encoding.UTF8.GetBytes(Good.Replace("80.5", "-80.5")) },
        { "split after the finish", Encoding.UTF8.GetBytes(Good.Replace("79]", "99]")) },
        { "upgrade out of range", Encoding.UTF8.GetBytes(Good.Replace("\"steer\": 0", "\"steer\": 9")) },
        { "not a date", Encoding.UTF8.GetBytes(Good.Replace("2027-01-04T12:00:00Z", "yesterday")) },
        { "index out of range", Encoding.UTF8.GetBytes(Good.Replace("\"index\": 2", "\"index\": -1")) },
        { "the same level twice", Encoding.UTF8.GetBytes(Good.Replace(Entry, Entry + ", " + Entry)) },
        { "a member twice", Encoding.UTF8.GetBytes(Good.Replace("\"time\": 80.5", "\"time\": 80.5, \"time\": 20")) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_without_records(string what, byte[] content)
    {
        File.WriteAllBytes(Records, content);
        var log = new EngineLog(null, console: false);
        // The damage is found while opening: the constructor moves the file aside and logs instead
        // of throwing.
        var book = new RecordBook(Records, log);

        Assert.Equal(0, book.Count);
        // The book still saves to its path afterwards; it does not fall back to memory only.
        Assert.True(book.IsPersistent, what);
        // A single file in the folder means the damaged one was renamed, not copied, and that
        // opening wrote no new records file.
        var aside = Assert.Single(Directory.GetFiles(_dir));
        Assert.Matches(new Regex(@"^records\.json\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
        // The content is kept exactly, so whatever it held can still be looked at by hand.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(Warnings(log));
        Assert.Contains("no records", warning);

        // The first record starts a new file; the damaged one stays as it was.
        Assert.True(book.Offer(RunKind.Level, 2, Run(70f, 20f)));
        Assert.Equal(70f, new RecordBook(Records, new EngineLog(null, console: false)).BestTime(RunKind.Level, 2));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void The_file_it_writes_reads_back()
    {
        // The unaltered text has to load, since the damaged cases rest on it: only then is their
        // refusal due to the change each one makes.
        File.WriteAllText(Records, Good);
        var book = new RecordBook(Records, new EngineLog(null, console: false));
        Assert.Equal(80.5f, book.BestTime(RunKind.Level, 2));
        Assert.Equal(new[] { 30f, 60f, 79f }, book.BestSplits(RunKind.Level, 2));
        Assert.Equal(1, book.Best(RunKind.Level, 2)!.Vehicle);
    }
}
