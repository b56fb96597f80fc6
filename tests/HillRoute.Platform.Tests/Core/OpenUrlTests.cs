/*
 * Checks which addresses App.OpenUrl lets out of the engine and how DesktopUrlOpener hands them
 * on. The first two tests use a HeadlessHost whose Urls.Opened records what reached the opener, so
 * a refusal must show as a false result, an empty record and a logged warning. The others exercise
 * DesktopUrlOpener itself, with a shell script as its program or with a path that does not exist.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class OpenUrlTests
{
    /// <summary>
    /// The third case shows the tidying: outer spaces go, scheme and host become lower case, and
    /// the space in the path becomes %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("http://example.com/page?q=1&r=2", "http://example.com/page?q=1&r=2")]
    [InlineData("  HTTPS://Example.com/a b  ", "https://example.com/a%20b")]
    public void Web_addresses_are_handed_to_the_opener(string address, string expected)
    {
        using var host = new HeadlessHost();
        Assert.True(host.Engine.App.OpenUrl(address));
        Assert.Equal(expected, Assert.Single(host.Urls!.Opened).AbsoluteUri);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("relative/page.html")]
    [InlineData("/etc/passwd")]
    [InlineData("example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    public void Anything_else_is_refused_and_logged(string? address)
    {
        using var host = new HeadlessHost();
        Assert.False(host.Engine.App.OpenUrl(address));
        Assert.Empty(host.Urls!.Opened);
        Assert.Contains(host.Engine.Log.Recent(), l => l.Contains("[Warning] Refused to open"));
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_with_no_shell()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in opener is a shell script
        using var dir = new Settings.TempFolder();
        var program = dir.File("opener");
        var output = dir.File("opener.out");
        // Writes the argument count, then each argument on its own line. The finished file is
        // renamed into place, so the loop below never reads a half-written one.
        File.WriteAllText(program, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > \"$0.tmp\" && mv \"$0.tmp\" \"$0.out\"\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        using var host = new HeadlessHost(new EngineOptions { UrlOpener = new DesktopUrlOpener(program) });
        // A shell on the way would split this at ; & and | and would run $(id).
        const string address = "https://example.com/?q=a;b&c=$(id)|x";
        Assert.True(host.Engine.App.OpenUrl(address));

        // OpenUrl may return before the script ends, so the file is awaited for up to 30 seconds;
        // if it never comes, ReadAllLines throws and the test fails.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(output) && DateTime.UtcNow < until) Thread.Sleep(20);
        var lines = File.ReadAllLines(output);
        Assert.Equal("1", lines[0]);
        Assert.Equal(new Uri(address).AbsoluteUri, lines[1]);
        Assert.Contains("$(id)", lines[1]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("C:/Windows/System32/calc.exe")]
    public void The_desktop_opener_itself_refuses_what_is_not_a_web_address(string address)
    {
        // On Windows the address goes to the system's handler, which would start a program named by it.
        Assert.Throws<ArgumentException>(() => new DesktopUrlOpener(null).Open(new Uri(address)));
        // The program does not exist, so an ArgumentException here means the address is checked
        // before a start is tried.
        Assert.Throws<ArgumentException>(() => new DesktopUrlOpener("/nonexistent/hillroute-opener").Open(new Uri(address)));
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        using var host = new HeadlessHost(new EngineOptions { UrlOpener = new DesktopUrlOpener("/nonexistent/hillroute-opener") });
        Assert.False(host.Engine.App.OpenUrl("https://example.com/"));
        Assert.True(host.Engine.Log.Contains("Could not open https://example.com/"));
    }
}
