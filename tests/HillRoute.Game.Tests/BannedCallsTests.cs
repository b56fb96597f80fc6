/*
 * Runs a real dotnet build on a throwaway project and reads the banned-call errors out of its
 * output. s_uses joins the two tests: the first holds it equal to the entries in the list files,
 * so the second, which writes one statement per entry into Planted.cs, covers them all. The line
 * number links entry to error: an entry's index in s_uses plus the line of the first statement is
 * where RS0030 must appear. Build starts the process, BannedError pulls the line numbers out, and
 * Repo finds the lists and settings from this source file's own path.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace HillRoute.Game.Tests;

/// <summary>
/// The calls the shipped code must not make (src/BannedSymbols.txt for every shipped project,
/// src/Game/BannedSymbols.Game.txt besides for the game) fail the build: a small project wired like the game, with one
/// planted use of every banned entry on its own line, is built and must fail with the banned-call error on each of
/// those lines and on no other.
/// </summary>
public sealed partial class BannedCallsTests
{
    /// <summary>Every entry of the two files, with a use of it.</summary>
    private static readonly (string Entry, string Use)[] s_uses =
    [
        ("P:System.DateTime.Now", "_ = System.DateTime.Now;"),
        ("P:System.DateTime.UtcNow", "_ = System.DateTime.UtcNow;"),
        ("P:System.DateTime.Today", "_ = System.DateTime.Today;"),
        ("P:System.DateTimeOffset.Now", "_ = System.DateTimeOffset.Now;"),
        ("P:System.DateTimeOffset.UtcNow", "_ = System.DateTimeOffset.UtcNow;"),
        ("M:System.Random.#ctor", "_ = new System.Random();"),
        ("P:System.Random.Shared", "_ = System.Random.Shared;"),
        ("T:System.Console", "System.Console.Out.Flush();"),
        ("T:System.Diagnostics.Stopwatch", "_ = System.Diagnostics.Stopwatch.GetTimestamp();"),
        ("P:System.Environment.TickCount", "_ = System.Environment.TickCount;"),
        ("P:System.Environment.TickCount64", "_ = System.Environment.TickCount64;"),
    ];

    /// <summary>Allowed calls beside them: they must build.</summary>
    private static readonly string[] s_allowed = ["_ = new System.Random(7);", "_ = System.Environment.ProcessorCount;"];

    /// <summary>
    /// Guards the coverage of the build test: an entry added to a list without a planted use, or a
    /// use whose entry is gone, makes the sorted sequences differ.
    /// </summary>
    [Fact]
    public void EveryBannedEntryHasAPlantedUseAndTheGameReadsTheGamesFile()
    {
        // Sequences are compared, not sets, so an entry standing in both files would count twice
        // and fail against its single use.
        Assert.Equal(Entries().Order(), s_uses.Select(u => u.Entry).Order());
        var game = XDocument.Load(Path.Combine(Repo(), "src", "Game", "HillRoute.Game.csproj"));
        Assert.Contains(game.Descendants("AdditionalFiles"), f => (string?)f.Attribute("Include") == "BannedSymbols.Game.txt");
    }

    [Fact]
    public void APlantedUseOfEveryBannedEntryFailsTheBuildOnItsOwnLine()
    {
        string repo = Repo();
        // MSBuild looks for Directory.Build.props and Directory.Packages.props in the project's
        // folder and then upwards, so a project out here gets the repository's only through the
        // forwarding files written below.
        var dir = Directory.CreateTempSubdirectory("hillroute-banned-").FullName;
        try
        {
            // Wired as the game is: the shipped code's settings and analyzers, the versions of the whole tree, the
            // game's own list.
            File.WriteAllText(Path.Combine(dir, "Directory.Build.props"),
                $"""<Project><Import Project="{Path.Combine(repo, "src", "Directory.Build.props")}" /></Project>""");
            File.WriteAllText(Path.Combine(dir, "Directory.Packages.props"),
                $"""<Project><Import Project="{Path.Combine(repo, "Directory.Packages.props")}" /></Project>""");
            // No target framework is named, so it has to come from the imported settings.
            File.WriteAllText(Path.Combine(dir, "Planted.csproj"), $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <ItemGroup>
                    <AdditionalFiles Include="{Path.Combine(repo, "src", "Game", "BannedSymbols.Game.txt")}" />
                  </ItemGroup>
                </Project>
                """);
            var lines = new List<string> { "internal static class Planted", "{", "    internal static void Uses()", "    {" };
            int first = lines.Count + 1;
            lines.AddRange(s_uses.Select(u => "        " + u.Use));
            lines.AddRange(s_allowed.Select(a => "        " + a));
            lines.AddRange(["    }", "}"]);
            File.WriteAllLines(Path.Combine(dir, "Planted.cs"), lines);

            var (code, output) = Build(dir);

            Assert.True(code != 0, "the build with the planted uses succeeded:\n" + output);
            // The set folds repeats, since a build may print the same error more than once.
            var flagged = BannedError().Matches(output).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            var expected = Enumerable.Range(first, s_uses.Length).ToHashSet();
            // Turns unflagged lines back into entry names, so the failure says which ban has no
            // effect.
            var missed = s_uses.Where((_, i) => !flagged.Contains(first + i)).Select(u => u.Entry).ToList();
            Assert.True(missed.Count == 0, $"these entries ban nothing: {string.Join(", ", missed)}\n{output}");
            // The missed check covers one direction only; equality also fails when an allowed call
            // or any other line is flagged.
            Assert.Equal(expected, flagged);
            // Any other error code, such as a CS one from a planted line that does not compile,
            // would mean the build failed for another reason.
            Assert.DoesNotMatch(@"error (?!RS0030)[A-Z]+\d+", output);
        }
        finally
        {
            // An IOException here, such as from a file still held open, must not replace the
            // test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Group 1 is the line: "Planted.cs(5,13): error RS0030" gives 5. A ban reported only as a
    /// warning does not match and so counts as missed.
    /// </summary>
    [GeneratedRegex(@"Planted\.cs\((\d+),\d+\): error RS0030")]
    private static partial Regex BannedError();

    /// <summary>
    /// Blank and comment lines are dropped, and only the part before the first semicolon is kept,
    /// as the rest of a line is the message shown with the ban.
    /// </summary>
    private static IEnumerable<string> Entries() =>
        new[] { Path.Combine("src", "BannedSymbols.txt"), Path.Combine("src", "Game", "BannedSymbols.Game.txt") }
            .SelectMany(f => File.ReadAllLines(Path.Combine(Repo(), f)))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith("//", StringComparison.Ordinal))
            .Select(l => l.Split(';')[0].Trim());

    private static (int Code, string Output) Build(string dir)
    {
        var psi = new ProcessStartInfo(Dotnet())
        {
            WorkingDirectory = dir,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Without node reuse and the shared compiler, no build process stays behind holding files
        // in the folder that is deleted afterwards.
        foreach (var a in new[] { "build", "-nologo", "-v:q", "-nodeReuse:false", "-p:UseSharedCompilation=false" })
            psi.ArgumentList.Add(a);
        // The test runner's own build settings stay out of this build.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(name);
        using var p = Process.Start(psi)!;
        // Read in the background while stdout is drained; reading one after the other could
        // deadlock once the child fills the pipe nobody is reading.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        // Kill does not wait for the end, and ExitCode may be read only once the process has
        // exited.
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// Prefers the dotnet host that the running SDK names in the environment, so both builds use
    /// the same one; otherwise the one on the PATH.
    /// </summary>
    private static string Dotnet()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>
    /// The compiler fills in source with this file's path at each call that omits it; two folders
    /// up from the test project is the repository root.
    /// </summary>
    private static string Repo([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", ".."));
}
