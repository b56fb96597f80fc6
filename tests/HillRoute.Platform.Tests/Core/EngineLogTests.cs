using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class EngineLogTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("x\r\n2026-01-01T00:00:00.000Z [Error] forged", "x\\r\\n2026-01-01T00:00:00.000Z [Error] forged")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[31mred\u007f\u0085", "\\u001b[31mred\\u007f\\u0085")]
    [InlineData("one\u2028two", "one\\u2028two")]
    [InlineData("https://user:pass@host/", "https://***@host/")]
    [InlineData("open ftp://me@files.example/x and HTTP://a:b@c:8080?q", "open ftp://***@files.example/x and HTTP://***@c:8080?q")]
    [InlineData("https://host/page?mail=a@b.c", "https://host/page?mail=a@b.c")]
    [InlineData("write to me@example.com", "write to me@example.com")]
    [InlineData("\"https://:secret@host\"", "\"https://***@host\"")]
    public void Messages_are_escaped_and_credentials_masked(string message, string written)
    {
        var log = new EngineLog(null, console: false);
        log.Warning(message);
        Assert.EndsWith("[Warning] " + written, Assert.Single(log.Recent()));
    }

    [Fact]
    public void A_refused_address_writes_one_line_to_the_file_however_it_is_made()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "game.log");
        using (var host = new HeadlessHost(new EngineOptions { LogPath = path }))
        {
            var huge = "https://user:hunter2@host/" + new string('a', 10_000_000);
            Assert.False(host.Engine.App.OpenUrl("javascript:x\n2026-01-01T00:00:00.000Z [Error] forged"));
            Assert.False(host.Engine.App.OpenUrl(huge.Replace("https", "gopher")));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Count(l => l.Contains("Refused to open")));
        Assert.DoesNotContain(lines, l => l.StartsWith("2026-01-01"));
        Assert.DoesNotContain("hunter2", File.ReadAllText(path));
        Assert.True(new FileInfo(path).Length < 2 * EngineLog.MaxMessageLength, $"log of {new FileInfo(path).Length} bytes");
        Assert.Contains(lines, l => l.Contains("… [cut, ") && l.EndsWith(" more characters]"));
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_limit_keeping_one_previous_file()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "game.log");
        using (var log = new EngineLog(path, console: false) { MaxFileBytes = 2000, KeptFiles = 1 })
            for (int i = 0; i < 100; i++) log.Info($"line {i:000} " + new string('x', 60));

        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(dir.Path), f => Assert.True(new FileInfo(f).Length <= 2000, $"{f}: {new FileInfo(f).Length} bytes"));
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.EndsWith("line 099 " + new string('x', 60), current[^1]);
        // The two files hold the latest lines without a gap.
        int first = int.Parse(previous[0].Split("line ")[1][..3]);
        Assert.Equal(Enumerable.Range(first, 100 - first), previous.Concat(current).Select(l => int.Parse(l.Split("line ")[1][..3])));
    }

    [Fact]
    public void A_ten_megabyte_run_keeps_its_first_lines_in_an_older_file()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "game.log");
        var filler = new string('x', 480);
        int lines = 0;
        using (var log = new EngineLog(path, console: false))
        {
            log.Info("HillRoute starting");
            for (long written = 0; written < 10L * 1024 * 1024; written += 512, lines++) log.Info($"line {lines:D6} {filler}");
        }

        string[] files = ["game.log", "game.log.1", "game.log.2"];
        Assert.Equal(files, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(dir.Path, f)).Length, 1, EngineLog.DefaultMaxFileBytes));
        var oldest = File.ReadLines(path + ".2").First();
        Assert.EndsWith("[Info] HillRoute starting", oldest);
        // Oldest to newest, every line once, in order.
        var numbers = files.Reverse().SelectMany(f => File.ReadLines(Path.Combine(dir.Path, f))).Skip(1)
            .Select(l => int.Parse(l.Split("line ")[1][..6]));
        Assert.Equal(Enumerable.Range(0, lines), numbers);
    }

    [Fact]
    public void A_file_that_cannot_be_rotated_stops_at_its_limit_with_one_warning()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "game.log");
        // A folder with something in it where the full file should go: the move fails, also for root.
        Directory.CreateDirectory(path + ".1");
        File.WriteAllText(Path.Combine(path + ".1", "keep"), "");
        using (var log = new EngineLog(path, console: false) { MaxFileBytes = 2000 })
        {
            for (int i = 0; i < 200; i++) log.Info($"line {i:000} " + new string('x', 60));
            Assert.Contains(log.Recent(), l => l.Contains("line 199", StringComparison.Ordinal));
        }

        var text = File.ReadAllLines(path);
        var warning = Assert.Single(text, l => l.Contains("[Warning]", StringComparison.Ordinal));
        Assert.Contains("could not be rotated", warning);
        Assert.Equal(warning, text[^1]);
        Assert.InRange(new FileInfo(path).Length - warning.Length - 1, 1, 2000);
        Assert.StartsWith("line 000", text[0].Split("] ")[1]);
    }

    private sealed class TempDirectory : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("hillroute-log-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    [Fact]
    public void The_default_log_folder_is_the_products_folder_in_the_state_home()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", "/srv/state");
            Assert.Equal("/srv/state/somegame", EngineLog.DefaultDirectory("SomeGame"));
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", "relative/state");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "state", "somegame"), EngineLog.DefaultDirectory("SomeGame"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", saved);
        }
    }
}
