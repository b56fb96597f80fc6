/*
 * Opens several StoredSettings on one path and reads the outcome back with a further instance, so
 * that the checks see the file and not one writer's memory. The first test uses real child
 * processes, driven through KeysRun by a line protocol: the child prints a ready line, waits for
 * "go", prints "done" and exits with 0. The other tests put the instances side by side in this
 * process and control the moment of each save, poll and delete themselves.
 */
using System.Diagnostics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

/// <summary>Two processes on one settings file: neither undoes what the other saved, and the later one is told
/// that the other is running.</summary>
public class SettingsSharingTests
{
    /// <summary>
    /// Bounds each wait on a child, so a writer that hangs fails the test instead of blocking the
    /// run.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Two_processes_changing_different_keys_keep_both_changes()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // Music starts at 1 so that a stale copy saved by the second process would show: it would
        // turn the first one's 0 back into 1.
        File.WriteAllText(path, "{\"version\": 1, \"ints\": {\"Music\": 1, \"money\": 100}}");

        using var first = KeysRun.Start(path, "a", 150, "Music=0");
        // Waiting for this answer before starting the second process settles which of them is the
        // later one, so "false" here and "true" below do not depend on timing.
        Assert.Equal("ready false", first.ReadLine());
        using var second = KeysRun.Start(path, "b", 150);
        Assert.Equal("ready true", second.ReadLine());
        // Both have read the file (Music 1) before either changes anything; then both save at once.
        first.Go();
        second.Go();
        Assert.Equal("done", first.ReadLine());
        Assert.Equal("done", second.ReadLine());
        first.WaitForExit();
        second.WaitForExit();

        var log = new EngineLog(null, console: false);
        var s = new StoredSettings(path, log);
        Assert.DoesNotContain(log.Recent(), l => l.Contains("[Warning]", StringComparison.Ordinal));
        Assert.Equal(0, s.GetInt("Music")); // the second never changed it, so it did not put it back
        Assert.Equal(100, s.GetInt("money"));
        // Each process saved 150 keys under its own prefix while the other was saving too; a save
        // built only on what its process had read at the start would drop some of the other's.
        for (int i = 0; i < 150; i++)
        {
            Assert.Equal(i, s.GetInt("a" + i));
            Assert.Equal(i, s.GetInt("b" + i));
        }
        Assert.Equal(["settings.json"], dir.Names());
    }

    [Fact]
    public void A_process_takes_in_what_another_saved_and_its_own_unsaved_change_wins()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var log = new EngineLog(null, console: false);
        using var mine = new StoredSettings(path, log);
        mine.SetInt("money", 100);
        mine.SetFloat("sound", 1f);
        Assert.False(mine.AnotherProcessRunning);

        // The other instance is disposed at the end of this block, so its three changes have to
        // reach this one through the file.
        using (var other = new StoredSettings(path, new EngineLog(null, console: false)))
        {
            Assert.True(other.AnotherProcessRunning);
            other.SetInt("money", 250); // coins earned in the other copy
            other.SetInt("levellock", 4);
            other.SetInt("sound", 0); // a key of the other type
        }

        // Poll is given elapsed seconds. After 0.5 the file has not been looked at and money is
        // still 100; the second 0.5 makes a full second and brings in 250.
        mine.Poll(0.5f);
        Assert.Equal(100, mine.GetInt("money")); // not yet looked at
        mine.Poll(0.5f);
        Assert.Equal(250, mine.GetInt("money"));
        Assert.Equal(4, mine.GetInt("levellock"));
        // The other instance stored sound as an int, and a key holds one type, so the float 1 held
        // here has to go.
        Assert.False(mine.TryGetFloat("sound", out _));

        // A change saved here keeps what the other wrote since.
        File.WriteAllText(path, "{\"version\": 1, \"ints\": {\"money\": 300, \"levellock\": 4, \"sound\": 0, \"vehicle1engine\": 2}}");
        // No Poll comes between the file's rewrite and this save, so the save itself must read the
        // file and merge: money 300 ends up on disk and in this instance, beside controls 3.
        mine.SetInt("controls", 3);
        var reloaded = new StoredSettings(path, new EngineLog(null, console: false));
        Assert.Equal(300, reloaded.GetInt("money"));
        Assert.Equal(2, reloaded.GetInt("vehicle1engine"));
        Assert.Equal(3, reloaded.GetInt("controls"));
        Assert.Equal(300, mine.GetInt("money"));
    }

    [Fact]
    public void Delete_all_in_one_process_removes_the_keys_the_other_saved_before_it()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        using var a = new StoredSettings(path, new EngineLog(null, console: false));
        using var b = new StoredSettings(path, new EngineLog(null, console: false));
        a.SetInt("money", 5);
        b.SetInt("controls", 2);
        // Instance a has not polled since b saved controls, yet the delete must cover that key.
        // Setting Music afterwards must not bring the old keys back either.
        a.DeleteAll();
        a.SetInt("Music", 1);

        var s = new StoredSettings(path, new EngineLog(null, console: false));
        Assert.False(s.HasKey("money"));
        Assert.False(s.HasKey("controls"));
        Assert.Equal(1, s.GetInt("Music"));

        // A process with nothing in memory yet still empties what the other saved.
        using var fresh = new StoredSettings(dir.File("other.json"), new EngineLog(null, console: false));
        using (var filler = new StoredSettings(dir.File("other.json"), new EngineLog(null, console: false))) filler.SetInt("money", 9);
        fresh.DeleteAll();
        Assert.False(new StoredSettings(dir.File("other.json"), new EngineLog(null, console: false)).HasKey("money"));
    }

    [Fact]
    public void A_held_save_lock_delays_a_save_and_a_lock_file_link_is_not_followed()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var path = dir.File("settings.json");
        var victim = elsewhere.File("victim");
        // The link's target does not exist, so opening the lock through the link would create it;
        // the empty folder checked below shows that this did not happen, though the save went
        // through.
        File.CreateSymbolicLink(path + ".lock", victim);

        var log = new EngineLog(null, console: false);
        var s = new StoredSettings(path, log);
        s.SetInt("money", 7);

        Assert.False(s.LastWriteFailed);
        Assert.Equal(7, new StoredSettings(path, new EngineLog(null, console: false)).GetInt("money"));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere.Path));

        // The planted link has to go first, so that a real lock file can be opened and held under
        // that name.
        File.Delete(path + ".lock");
        using (var held = FileLock.Open(path + ".lock"))
        {
            Assert.True(held.TryLock(exclusive: true));
            // Frees the lock from a second thread after 300 ms, because SetInt blocks this one.
            // The using block then disposes the same lock again.
            var release = new Thread(() => { Thread.Sleep(300); held.Dispose(); });
            release.Start();
            s.SetInt("money", 8); // waits for the lock rather than writing past it
            release.Join();
        }
        Assert.Equal(8, new StoredSettings(path, new EngineLog(null, console: false)).GetInt("money"));
    }

    private sealed class KeysRun : IDisposable
    {
        private readonly Process _process;

        private KeysRun(Process p) => _process = p;

        public static KeysRun Start(string settingsPath, string prefix, int count, params string[] pairs)
        {
            // The writer takes its arguments by position: settings path, the mode "keys", key
            // prefix, number of keys, then any key=value pairs.
            return new KeysRun(Process.Start(WriterProcess.StartInfo(input: true, [settingsPath, "keys", prefix, count.ToString(), .. pairs]))!);
        }

        public string? ReadLine()
        {
            // A null result means the child closed its output, which then fails the caller's
            // comparison with the expected line.
            var line = _process.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(s_patience), "the writer did not answer");
            return line.Result;
        }

        public void Go() => _process.StandardInput.WriteLine("go");

        public void WaitForExit()
        {
            Assert.True(_process.WaitForExit(s_patience));
            Assert.Equal(0, _process.ExitCode);
        }

        public void Dispose()
        {
            // Reached with a live child when a check fails midway, for instance while it still
            // waits for "go"; disposing a Process does not end it.
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
