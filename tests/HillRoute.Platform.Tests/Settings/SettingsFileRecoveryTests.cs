/*
 * Starts the settings store on damaged, oversized, special or unwritable paths and checks what is
 * left in memory, in the folder and in the log. Content that cannot be used must be moved aside
 * byte for byte with one warning, and accepted content must load without being moved. Paths that
 * cannot be written keep their values in memory, and a write that works again saves them.
 * Temporary files of dead writers are cleaned up at start. The last tests call SettingsFile
 * directly for the write itself and for parsing damaged bytes.
 */
using System.Text;
using System.Text.RegularExpressions;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

/// <summary>Bad files on disk and failing writes: the game starts, nothing on disk is lost, the log says what happened.</summary>
public class SettingsFileRecoveryTests
{
    private static string[] Warnings(EngineLog log) =>
        log.Recent().Where(l => l.Contains("[Warning]", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Many rows carry a readable "money" or "a" next to the fault, so that AssertKeptAside can
    /// tell a refused file from one loaded in part. The numeric limits are close: 2147483648 is one
    /// above the largest int, and 1e39 is beyond the float range of about 3.4e38. "Ints" is refused
    /// because member names are case-sensitive.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles() => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"money\": 10") },
        { "not JSON", Encoding.UTF8.GetBytes("money=10500") },
        { "binary", [0x00, 0xFF, 0x13, 0x37, 0x80] },
        { "trailing comma", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"money\": 10,}}") },
        { "array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "number", Encoding.UTF8.GetBytes("42") },
        { "no version", Encoding.UTF8.GetBytes("{\"ints\": {\"money\": 10}}") },
        { "newer version", Encoding.UTF8.GetBytes("{\"version\": 2, \"ints\": {\"money\": 10}}") },
        { "version as text", Encoding.UTF8.GetBytes("{\"version\": \"1\", \"ints\": {}}") },
        { "ints not an object", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": [10]}") },
        { "floats null", Encoding.UTF8.GetBytes("{\"version\": 1, \"floats\": null}") },
        { "unknown member", Encoding.UTF8.GetBytes("{\"version\": 1, \"Ints\": {\"money\": 10}}") },
        { "float in ints", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"money\": 1.5}}") },
        { "text in ints", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"money\": \"10\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"money\": 2147483648}}") },
        { "boolean in ints", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"Music\": true}}") },
        { "NaN text in floats", Encoding.UTF8.GetBytes("{\"version\": 1, \"floats\": {\"sound\": \"NaN\"}}") },
        { "float out of range", Encoding.UTF8.GetBytes("{\"version\": 1, \"floats\": {\"sound\": 1e39}}") },
        { "object in floats", Encoding.UTF8.GetBytes("{\"version\": 1, \"floats\": {\"sound\": {}}}") },
        { "key of both types", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"a\": 1}, \"floats\": {\"a\": 1.5}}") },
        { "duplicate key", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"a\": 1, \"a\": 2}}") },
        { "invalid UTF-8 in a key", Json("{\"version\": 1, \"ints\": {\"mo", [0xFF], "ney\": 10}}") },
        { "invalid UTF-8 in a string", Json("{\"version\": 1, \"ints\": {\"money\": \"1", [0xC3], "\"}}") },
        { "invalid UTF-8 in a member name", Json("{\"version\": 1, \"in", [0x80], "ts\": {}}") },
        { "overlong encoding", Json("{\"version\": 1, \"ints\": {\"", [0xC0, 0xAF], "\": 10}}") },
        { "lone surrogate", Json("{\"version\": 1, \"ints\": {\"a", [0xED, 0xA0, 0x80], "\": 10}}") },
        { "escaped lone surrogate", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"a\\ud800\": 10}}") },
        { "byte-order mark and a bad byte", Json("", [0xEF, 0xBB, 0xBF], "{\"version\": 1, \"ints\": {\"a", [0xFE, 0x22, 0x3A, 0x31, 0x7D, 0x7D]) },
        { "UTF-16 with its byte-order mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("{\"version\": 1}")).ToArray() },
    };

    /// <summary>
    /// The bad bytes are spliced in raw. Had they gone through a string, the UTF-8 encoder would
    /// have replaced them with a valid replacement character and the fault would be gone.
    /// </summary>
    private static byte[] Json(string before, byte[] bad, string after, byte[]? tail = null) =>
        [.. Encoding.UTF8.GetBytes(before), .. bad, .. Encoding.UTF8.GetBytes(after), .. tail ?? []];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_aside_and_the_game_starts_with_defaults(string what, byte[] content) =>
        AssertKeptAside(what, content);

    [Fact]
    public void A_file_over_the_size_limit_is_kept_aside_without_being_read()
    {
        // One byte over the limit is the smallest size that must be refused.
        var content = new byte[StoredSettings.MaxFileBytes + 1];
        Encoding.UTF8.GetBytes("{\"version\": 1}").CopyTo(content, 0);
        Array.Fill(content, (byte)' ', 15, content.Length - 15);
        AssertKeptAside("over the limit", content);
    }

    /// <summary>
    /// Goes through a whole host, not just the store, so it also proves that the engine starts with
    /// such a file. The order matters: the folder and the log are examined before the first SetInt,
    /// which creates a new settings.json.
    /// </summary>
    private static void AssertKeptAside(string what, byte[] content)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllBytes(path, content);

        using var host = new HeadlessHost(new EngineOptions { SettingsPath = path });
        var s = host.Engine.Settings;

        // Neither key may be present, even when its value came before the faulty place: a file is
        // taken whole or not at all.
        Assert.False(s.HasKey("money"), what);
        Assert.False(s.HasKey("a"), what);
        // A single name in the folder means that the bad file was moved, not copied, and that
        // nothing new was written in its place yet.
        var aside = dir.File(Assert.Single(dir.Names()));
        Assert.Matches(new Regex(@"^settings\.json\.corrupt-\d{8}T\d{6}Z$"), Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Exactly one warning, and it names both the settings path and the kept file, so a
        // player's data can be found from the log.
        var warning = Assert.Single(Warnings(host.Engine.Log));
        Assert.Contains(path, warning);
        Assert.Contains(aside, warning);

        // The game goes on and saves a fresh file next to the kept one.
        s.SetInt("money", 9);
        // A second store reads from disk, so this checks the saved file and not the values in
        // memory.
        Assert.Equal(9, new StoredSettings(path, new EngineLog(null, false)).GetInt("money"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// The columns are a label, the content, the key to look up and its expected float. A row
    /// without a key only has to load quietly, and a "money" row expects 10 and ignores the float.
    /// The surrogate pair row is the good counterpart of the lone surrogate in UnusableFiles.
    /// </summary>
    public static TheoryData<string, string, string, float> UsableFiles() => new()
    {
        { "no sections", "{\"version\": 1}", "", 0f },
        { "ints only", "{\"version\": 1, \"ints\": {\"money\": 10}}", "money", 0f },
        { "integer literal as float", "{\"version\": 1, \"floats\": {\"sound\": 1}}", "sound", 1f },
        { "exponent float", "{\"version\": 1, \"floats\": {\"sound\": 2.5E-1}}", "sound", 0.25f },
        { "byte-order mark", "\uFEFF{\"version\": 1, \"floats\": {\"sound\": 0.5}}", "sound", 0.5f },
        { "sections first", "{\"floats\": {\"sound\": 0.5}, \"ints\": {}, \"version\": 1}", "sound", 0.5f },
        { "escaped surrogate pair", "{\"version\": 1, \"ints\": {\"money\": 10, \"\\ud83d\\ude8c\": 1}}", "money", 0f },
    };

    [Theory]
    [MemberData(nameof(UsableFiles))]
    public void Files_of_the_accepted_shapes_load_in_place(string what, string json, string key, float expectedFloat)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // The encoder adds no byte-order mark of its own, so just the row that has one in its text
        // puts one in the file.
        File.WriteAllText(path, json, new UTF8Encoding(false));
        var log = new EngineLog(null, console: false);
        var s = new StoredSettings(path, log);

        Assert.Empty(Warnings(log));
        // Nothing was renamed, and no helper file stays behind after loading.
        Assert.Equal(["settings.json"], dir.Names());
        if (key.Length > 0) Assert.True(s.HasKey(key), what);
        if (key == "money") Assert.Equal(10, s.GetInt(key));
        if (key == "sound") Assert.Equal(expectedFloat, s.GetFloat(key));
    }

    /// <summary>
    /// The aside name carries a time in whole seconds, and both files here can be moved within the
    /// same second. Reusing the name would overwrite the first kept file.
    /// </summary>
    [Fact]
    public void A_second_bad_file_gets_its_own_aside_name()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "first");
        _ = new StoredSettings(path, new EngineLog(null, false));
        File.WriteAllText(path, "second");
        _ = new StoredSettings(path, new EngineLog(null, false));

        // Sorted by content, since the test does not care which of the two names holds which text.
        var kept = dir.Names().Select(n => File.ReadAllText(dir.File(n))).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>Ways to make writing fail that also hold for root: a regular file where the folder should be,
    /// a folder where the file should be, a folder of the process file system.</summary>
    public static TheoryData<string> BlockedPaths() => ["parent is a file", "path is a folder", "process file system"];

    /// <summary>
    /// Returns the settings path to use and sets up the obstacle for it. The last arm creates
    /// nothing, as the process file system itself refuses new files.
    /// </summary>
    private static string Block(TempFolder dir, string how) => how switch
    {
        "parent is a file" => BlockWithFile(dir),
        "path is a folder" => Directory.CreateDirectory(dir.File("settings.json")).FullName,
        _ => "/proc/self/hillroute-settings.json",
    };

    /// <summary>
    /// The file takes the name that the parent folder would need. The recovery test deletes it
    /// later to clear the way.
    /// </summary>
    private static string BlockWithFile(TempFolder dir)
    {
        File.WriteAllText(dir.File("hillroute"), "not a folder");
        return Path.Combine(dir.File("hillroute"), "settings.json");
    }

    [Theory]
    [MemberData(nameof(BlockedPaths))]
    public void Writes_that_cannot_reach_the_disk_keep_the_values_in_memory_and_warn_once(string how)
    {
        using var dir = new TempFolder();
        var path = Block(dir, how);
        var log = new EngineLog(null, console: false);
        var s = new StoredSettings(path, log);

        // Five ints and one float make six failing writes, yet a single warning is expected below,
        // so repeated failures do not flood the log.
        for (int i = 1; i <= 5; i++) s.SetInt("money", i);
        s.SetFloat("sound", 1f);

        Assert.Equal(5, s.GetInt("money"));
        Assert.Equal(1f, s.GetFloat("sound"));
        var warning = Assert.Single(Warnings(log));
        Assert.Contains(path, warning);
        // The folder in the way must be left alone and not moved aside like a bad file.
        if (how == "path is a folder") Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_write_that_works_again_saves_everything_and_a_new_failure_is_reported_again()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("hillroute");
        var path = BlockWithFile(dir);
        var log = new EngineLog(null, console: false);
        var s = new StoredSettings(path, log);

        s.SetInt("money", 1);
        s.SetInt("money", 2);
        Assert.True(s.LastWriteFailed);
        Assert.Single(Warnings(log));

        // With the blocker gone the parent folder does not exist at all, so the next write has to
        // create it.
        File.Delete(blocker);
        s.SetInt("money", 2); // unchanged, but the file is behind: written now
        Assert.False(s.LastWriteFailed);
        Assert.True(log.Contains("saved to " + path + " again"));
        // The value set during the failure reaches the disk, although the last SetInt did not
        // change it.
        Assert.Equal(2, new StoredSettings(path, new EngineLog(null, false)).GetInt("money"));

        // The successful write made a real folder here. It is swapped for a file again to break
        // writing a second time.
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        File.WriteAllText(blocker, "in the way again");
        s.SetInt("money", 3);
        // One warning from the first failure and one from the new one: a success in between makes
        // the next failure worth reporting.
        Assert.Equal(2, Warnings(log).Length);
    }

    public static TheoryData<string> SpecialPaths() => ["pipe", "device", "socket"];

    [Theory]
    [MemberData(nameof(SpecialPaths))]
    public void A_path_that_is_not_a_regular_file_is_refused_without_opening_or_renaming_it(string kind)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        System.Net.Sockets.Socket? socket = null;
        switch (kind)
        {
            case "pipe": Run("mkfifo", path); break;
            // A copy of the null device where the test may make one (as root); else the real one, which
            // an ordinary user cannot rename anyway.
            case "device": if (!Run("mknod", path, "c", "1", "3")) path = "/dev/null"; break;
            case "socket":
                socket = new(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                // Bind creates the socket's entry in the folder. The socket stays open until the
                // checks are done.
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                break;
        }
        // A using statement accepts null, which is what the pipe and device cases pass.
        using (socket)
        {
            var log = new EngineLog(null, console: false);
            // A pipe opened for reading would wait here for a writer.
            var s = new StoredSettings(path, log);
            s.SetInt("money", 5);

            // The store still works, but only in memory.
            Assert.False(s.IsPersistent);
            Assert.Equal(5, s.GetInt("money"));
            Assert.Contains("not a regular file", Assert.Single(Warnings(log)));
            // Checked after SetInt, so it also shows that saving did not replace the special file
            // with a regular one.
            Assert.Equal(PathKind.Special, FileChecks.Kind(path));
            Assert.False(File.Exists(path + ".running") || File.Exists(path + ".lock"), "a lock file was made beside it");
            // With the real null device the path lies outside the test folder, so the listing
            // would say nothing about it.
            if (path != "/dev/null") Assert.Equal(["settings.json"], dir.Names());
        }
    }

    /// <summary>
    /// Runs a tool to its end and returns whether it exited with 0. The device case uses false as
    /// the sign that it may not create device nodes.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void Temporary_files_of_dead_processes_are_removed_at_start_and_others_are_kept()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "{\"version\": 1, \"ints\": {\"money\": 7}}");
        int dead = DeadPid();
        // With its input redirected and never written to, cat just waits, so its process id stays
        // in use until the finally block kills it.
        using var live = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("cat") { RedirectStandardInput = true })!;
        try
        {
            // Both names hold a number with no running process behind it, which marks the file as
            // left by a dead writer.
            var leftovers = new[] { $"settings.json.{dead}.tmp", $"settings.json.{dead + 1000000}.tmp" };
            // Each other name misses the pattern in one way: no number, another base name, an
            // extra ending, or a negative number.
            var kept = new[]
            {
                $"settings.json.{live.Id}.tmp", // its writer still runs
                "settings.json.backup.tmp", "other.json.1.tmp", "settings.json.12.tmp.old", "settings.json.-5.tmp",
            };
            foreach (var name in leftovers.Concat(kept)) File.WriteAllText(dir.File(name), "half a write");
            // A folder whose name fits the pattern and whose number has no live process. It must
            // survive, since only files are cleaned up.
            Directory.CreateDirectory(dir.File($"settings.json.{dead + 2000000}.tmp"));

            var s = new StoredSettings(path, new EngineLog(null, console: false));

            Assert.Equal(7, s.GetInt("money"));
            string[] expected = ["settings.json", $"settings.json.{dead + 2000000}.tmp", .. kept];
            Assert.Equal(expected.Order(StringComparer.Ordinal), dir.Names());
        }
        finally
        {
            live.Kill();
        }
    }

    /// <summary>
    /// Starts a program that ends at once and waits for it, so the returned id belonged to a real
    /// process that is now gone.
    /// </summary>
    private static int DeadPid()
    {
        using var p = System.Diagnostics.Process.Start("true")!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void A_write_replaces_the_file_and_flushes_its_folder()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        Assert.True(SettingsFile.WriteAtomically(path, "{\"version\": 1}"u8));
        // The settings file is alone in the folder, so the write left no temporary file behind.
        Assert.Equal(["settings.json"], dir.Names());
        Assert.Equal(PathKind.RegularFile, FileChecks.Kind(path));
        Assert.Equal(PathKind.Folder, FileChecks.Kind(dir.Path));
        Assert.Equal(PathKind.Missing, FileChecks.Kind(dir.File("none")));
    }

    /// <summary>
    /// Tries eight flipped bits and ten inserted bytes at each position of a valid file. An
    /// exception from TryParse fails the test directly; a plain false is an accepted answer.
    /// </summary>
    [Fact]
    public void No_flipped_bit_or_inserted_byte_in_a_written_file_makes_reading_throw()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        SettingsFile.Serialize(buffer, new() { ["money"] = 10500, ["lvlcomplete12"] = 1, ["vehicle3engine"] = 2 },
            new() { ["sound"] = 1f, ["volume"] = 0.35f }, []);
        var good = buffer.WrittenSpan.ToArray();
        byte[] inserts = [0x00, 0x0A, 0x22, 0x5C, 0x7F, 0x80, 0xC0, 0xED, 0xF4, 0xFF];
        int unusable = 0;
        for (int i = 0; i < good.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                var damaged = (byte[])good.Clone();
                damaged[i] ^= (byte)(1 << bit);
                unusable += Parses(damaged) ? 0 : 1;
            }
            foreach (var b in inserts) unusable += Parses([.. good[..i], b, .. good[i..]]) ? 0 : 1;
        }
        // Not all damage can be detected: flipping the lowest bit of the 5 in 10500 gives 10400,
        // which is still valid. The test therefore asks only that some variants were refused,
        // which shows that the damage reached the parser.
        Assert.True(unusable > 0);
    }

    /// <summary>
    /// Fresh dictionaries for each attempt keep the keys of one variant from colliding with those
    /// of the next.
    /// </summary>
    private static bool Parses(byte[] bytes) => SettingsFile.TryParse(bytes, new(StringComparer.Ordinal), new(StringComparer.Ordinal), out _);
}
