/*
 * Checks what a save does to the file system around the settings file, using symbolic links, a
 * size limit and simulated write errors. Most tests save through one StoredSettings and read back
 * through a new one, then list the folders with TempFolder.Names to show that no temporary file
 * stays behind. Failures are produced by replacing the Writer delegate, which receives the path
 * and the content; LastWriteFailed, WriteStateChanged, Flush and Poll then show how the failure is
 * kept, told and retried.
 */
using System.Buffers;
using System.Text;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

/// <summary>How the settings file is written: through no planted link, through a settings file that is a link,
/// never beyond what the reader accepts, and a failed write told and retried.</summary>
public class SettingsWriteSafetyTests
{
    private static EngineLog QuietLog() => new(null, console: false);

    /// <summary>
    /// Recognises warnings by the "[Warning]" text in the log's recent lines, so it depends on that
    /// format.
    /// </summary>
    private static string[] Warnings(EngineLog log) =>
        log.Recent().Where(l => l.Contains("[Warning]", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Temporary names contain the process id, so the planted links must carry this process's id to
    /// collide with them.
    /// </summary>
    private static string Pid => Environment.ProcessId.ToString();

    [Fact]
    public void Links_planted_under_temporary_names_are_never_followed()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var path = dir.File("settings.json");
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "precious");
        var dangling = outside.File("created-through-a-link");
        // The name older versions used, and the next two names the writer will draw.
        File.CreateSymbolicLink($"{path}.{Pid}.tmp", victim);
        // The two links cover different harm: this one would overwrite an existing file, the next
        // one would create a file where none was.
        File.CreateSymbolicLink($"{path}.{Pid}-{new string('a', 16)}.tmp", victim);
        File.CreateSymbolicLink($"{path}.{Pid}-{new string('b', 16)}.tmp", dangling);
        // Suffixes are handed out in this order: a and b collide with the planted links and c is
        // free. The queue being empty at the end shows that all three were tried; a fourth draw
        // would throw.
        var suffixes = new Queue<string>([new string('a', 16), new string('b', 16), new string('c', 16)]);

        var s = new StoredSettings(path, QuietLog());
        // Set before the first SetInt, because each set saves at once through Writer.
        s.Writer = (p, c) => AtomicFile.Write(p, c, suffixes.Dequeue);
        s.SetInt("money", 12345);

        Assert.False(s.LastWriteFailed);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(["victim.txt"], outside.Names());
        Assert.Equal(12345, new StoredSettings(path, QuietLog()).GetInt("money"));
        // The settings file must be a plain file, not one of the planted links moved into its
        // place.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Empty(suffixes);
        // The planted links are left as they were; the writer's own temporary file is gone.
        string[] expected = ["settings.json", $"settings.json.{Pid}-{new string('a', 16)}.tmp", $"settings.json.{Pid}-{new string('b', 16)}.tmp", $"settings.json.{Pid}.tmp"];
        Assert.Equal(expected.Order(StringComparer.Ordinal), dir.Names());

        // With the writer's own random names as well.
        var real = new StoredSettings(path, QuietLog());
        real.SetInt("money", 7);
        Assert.Equal(7, new StoredSettings(path, QuietLog()).GetInt("money"));
        Assert.Equal("precious", File.ReadAllText(victim));
    }

    [Theory]
    [InlineData("absolute")]
    [InlineData("relative")]
    public void A_settings_file_that_is_a_link_stays_a_link_and_its_target_is_updated(string how)
    {
        using var dir = new TempFolder();
        using var dotfiles = new TempFolder();
        var path = dir.File("settings.json");
        var target = dotfiles.File("hillroute.json");
        File.WriteAllText(target, "{\"version\": 1, \"ints\": {\"money\": 10, \"Music\": 1}}");
        // A relative link counts from the folder that holds it, not from the working directory;
        // resolving it wrongly would put the save somewhere else.
        File.CreateSymbolicLink(path, how == "absolute" ? target : Path.GetRelativePath(dir.Path, target));
        var linkText = new FileInfo(path).LinkTarget;

        var s = new StoredSettings(path, QuietLog());
        Assert.Equal(10, s.GetInt("money"));
        s.SetInt("money", 99);

        // Compares the link's own text, so a relative link must also stay relative.
        Assert.Equal(linkText, new FileInfo(path).LinkTarget);
        Assert.Equal(99, new StoredSettings(target, QuietLog()).GetInt("money"));
        Assert.Equal(1, new StoredSettings(path, QuietLog()).GetInt("Music"));
        // Neither folder may hold a leftover: the temporary file must be gone both beside the
        // target and beside the link.
        Assert.Equal(["hillroute.json"], dotfiles.Names());
        Assert.Equal(["settings.json"], dir.Names());
    }

    [Fact]
    public void A_dangling_settings_link_is_written_through_only_into_an_existing_target_folder()
    {
        using var dir = new TempFolder();
        using var dotfiles = new TempFolder();
        var path = dir.File("settings.json");
        var target = dotfiles.File("hillroute.json");
        File.CreateSymbolicLink(path, target);

        var s = new StoredSettings(path, QuietLog());
        // Only the target file is missing here, its folder exists, so the save creates the target
        // and the link stays.
        s.SetInt("money", 5);
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(5, new StoredSettings(target, QuietLog()).GetInt("money"));

        // A link into a folder that is not there: the folder is not made, the write fails and is told.
        File.Delete(path);
        // The parent "gone" does not exist. Creating it would be wrong behind a link, unlike for a
        // plain path, whose missing folders are made.
        var missing = Path.Combine(dotfiles.Path, "gone", "hillroute.json");
        File.CreateSymbolicLink(path, missing);
        var log = QuietLog();
        var t = new StoredSettings(path, log);
        t.SetInt("money", 6);
        Assert.True(t.LastWriteFailed);
        Assert.Single(Warnings(log));
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
        Assert.Equal(["hillroute.json"], dotfiles.Names());
    }

    [Fact]
    public void An_unusable_file_behind_a_link_is_kept_aside_beside_it_and_the_link_stays()
    {
        using var dir = new TempFolder();
        using var dotfiles = new TempFolder();
        var path = dir.File("settings.json");
        var target = dotfiles.File("hillroute.json");
        // This text does not parse as JSON, so it cannot be merged into the save; it must survive
        // under a ".corrupt-" name in the target's folder, not beside the link.
        File.WriteAllText(target, "not json");
        File.CreateSymbolicLink(path, target);

        var s = new StoredSettings(path, QuietLog());
        s.SetInt("money", 3);

        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(3, new StoredSettings(target, QuietLog()).GetInt("money"));
        var names = dotfiles.Names();
        Assert.Equal(2, names.Length);
        Assert.Equal("not json", File.ReadAllText(dotfiles.File(names.Single(n => n.Contains(".corrupt-", StringComparison.Ordinal)))));
    }

    /// <summary>The largest table of <c>kNNNNN</c> keys that fits the limit written compact (and not indented).</summary>
    private static Dictionary<string, int> LargestCompactTable()
    {
        // One buffer serves each probe of the search, so the sizes are right only if Serialize
        // starts it afresh; otherwise the counts would add up.
        var buffer = new ArrayBufferWriter<byte>();
        // Six digits keep the key length fixed up to the search's upper bound, and each value
        // equals its index, so a reader can check any entry.
        Dictionary<string, int> Table(int n) => Enumerable.Range(0, n).ToDictionary(i => $"key{i:D6}", i => i, StringComparer.Ordinal);
        int Size(int n, bool compact)
        {
            SettingsFile.Serialize(buffer, Table(n), new(StringComparer.Ordinal), [], compact);
            return buffer.WrittenCount;
        }
        int lo = 1, hi = 200_000;
        // Finds the largest count that fits: lo fits and counts above hi do not. The middle is
        // rounded up because lo = mid must make progress; with lo 5 and hi 6, rounding down would
        // give 5 for ever.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Size(mid, compact: true) <= StoredSettings.MaxFileBytes) lo = mid;
            else hi = mid - 1;
        }
        // At this count the indented form is already too large, so the caller's first save can
        // succeed only by switching to the compact form.
        Assert.True(Size(lo, compact: false) > StoredSettings.MaxFileBytes);
        // One key fewer than the largest table that fits, which leaves room for the caller to add
        // exactly one.
        return Table(lo - 1);
    }

    [Fact]
    public void A_table_just_under_the_limit_round_trips_and_one_just_over_is_not_written()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var table = LargestCompactTable();
        var buffer = new ArrayBufferWriter<byte>();
        SettingsFile.Serialize(buffer, table, new(StringComparer.Ordinal), [], compact: true);
        File.WriteAllBytes(path, buffer.WrittenSpan.ToArray());

        // One more key still fits compact: written compact, read back whole.
        var log = QuietLog();
        var s = new StoredSettings(path, log);
        // The last key's value is its index, Count - 1, so this shows that the table was read to
        // its end.
        Assert.Equal(table.Count, s.GetInt("key" + (table.Count - 1).ToString("D6")) + 1);
        int next = table.Count;
        s.SetInt("key" + next.ToString("D6"), next);
        Assert.False(s.LastWriteFailed);
        Assert.InRange(new FileInfo(path).Length, 1, StoredSettings.MaxFileBytes);
        var back = new StoredSettings(path, QuietLog());
        Assert.Equal(next, back.GetInt("key" + next.ToString("D6")));
        Assert.Equal(12, back.GetInt("key000012"));
        Assert.Empty(Warnings(log));

        // One more passes the limit even compact: the last good file stays and the log says why.
        var good = File.ReadAllBytes(path);
        // This is the second key added to a table with room for one, so even the compact form is
        // over the limit and the save must be refused before the file is touched.
        s.SetInt("key" + (next + 1).ToString("D6"), next + 1);
        Assert.True(s.LastWriteFailed);
        Assert.Contains("over the 1024 KB", Assert.Single(Warnings(log)));
        Assert.Equal(good, File.ReadAllBytes(path));
        var kept = new StoredSettings(path, QuietLog());
        Assert.Equal(next, kept.GetInt("key" + next.ToString("D6")));
        Assert.Equal(["settings.json"], dir.Names());
    }

    [Fact]
    public void A_full_disk_is_reported_once_retried_and_told_when_saving_works_again()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var log = QuietLog();
        var s = new StoredSettings(path, log);
        // Saved with the normal writer first, so the failure below is a change from a working
        // state.
        s.SetInt("money", 100);
        bool full = true;
        int attempts = 0;
        s.Writer = (p, c) =>
        {
            attempts++;
            if (full) throw new IOException("No space left on device");
            return AtomicFile.Write(p, c);
        };
        var states = new List<bool>();
        // Records the state at each event, so a repeated event for the same state would lengthen
        // the list.
        s.WriteStateChanged += () => states.Add(s.LastWriteFailed);

        s.SetInt("money", 250);
        s.SetInt("lvlcomplete3", 1);
        // Two failed saves give one event, and the values set meanwhile stay readable in memory.
        Assert.Equal([true], states);
        Assert.Equal("No space left on device", s.LastWriteError);
        Assert.Equal(250, s.GetInt("money"));
        Assert.False(s.Flush());
        Assert.Single(Warnings(log));

        // Polled: a retry every few seconds, not every frame.
        attempts = 0;
        // 360 calls of 1/60 s stand for about six seconds, in which one or two attempts are
        // allowed.
        for (int i = 0; i < 60 * 6; i++) s.Poll(1f / 60f);
        Assert.InRange(attempts, 1, 2);

        full = false;
        // Nothing is set in these six seconds, so the recovery has to come from Poll's own retry,
        // which must write both values changed during the failure.
        for (int i = 0; i < 60 * 6; i++) s.Poll(1f / 60f);
        Assert.Equal([true, false], states);
        Assert.Null(s.LastWriteError);
        var back = new StoredSettings(path, QuietLog());
        Assert.Equal(250, back.GetInt("money"));
        Assert.Equal(1, back.GetInt("lvlcomplete3"));
        Assert.True(log.Contains("saved to " + path + " again"));
    }

    [Fact]
    public void Flush_writes_what_a_failed_write_left_behind()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var s = new StoredSettings(path, QuietLog());
        bool full = true;
        s.Writer = (p, c) => full ? throw new IOException("No space left on device") : AtomicFile.Write(p, c);
        s.SetInt("money", 1);
        Assert.False(s.Flush());
        full = false;
        // No value is set between the two Flush calls: the pending change is remembered from the
        // failed save and written now.
        Assert.True(s.Flush());
        Assert.Equal(1, new StoredSettings(path, QuietLog()).GetInt("money"));
        // Without a path there is no file to write, and Flush counts that as success.
        Assert.True(new StoredSettings(null, QuietLog()).Flush());
    }

    [Fact]
    public void Flush_at_a_quit_in_a_sandbox_keeps_the_real_values_and_writes_what_passed_through()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var s = new StoredSettings(path, QuietLog());
        s.SetInt("money", 100);
        s.BeginSandbox(key => key == "windowwidth");
        s.SetInt("money", 5);
        s.SetInt("windowwidth", 1600);

        // Flush ends the sandbox itself: money 5 is dropped for the real 100, while windowwidth,
        // accepted by the predicate, is written as 1600.
        Assert.True(s.Flush());
        Assert.False(s.InSandbox);
        var back = new StoredSettings(path, QuietLog());
        Assert.Equal(100, back.GetInt("money"));
        Assert.Equal(1600, back.GetInt("windowwidth"));
    }
}
