using System.Text.RegularExpressions;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Content;

/// <summary>The game's code asks the string table only for keys it holds.</summary>
public sealed partial class TextKeysInCodeTests
{
    // A key as the code writes it: lower-case words joined by dots, in a string literal.
    [GeneratedRegex("\"([a-z][a-z0-9_]*(?:\\.[a-z0-9_]+)+)\"")]
    private static partial Regex KeyLiteral();

    private static string GameSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HillRoute.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Game");
    }

    [Fact]
    public void EveryKeyTheCodeNamesIsInTheEnglishTable()
    {
        var english = TextTables.Default.English.Entries;
        // The table's groups ("home", "pause", …): a literal in one of them is a key; others are file names and such.
        var groups = english.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        int seen = 0;
        foreach (var file in Directory.EnumerateFiles(GameSources(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // Comments show keys as examples.
                if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in KeyLiteral().Matches(lines[i]))
                {
                    string key = m.Groups[1].Value;
                    // A key's first word names a group of the table; a literal ending in "_" is the head of a composed key.
                    if (!groups.Contains(key[..key.IndexOf('.')]) || key.EndsWith(".json", StringComparison.Ordinal) || key.EndsWith('_')) continue;
                    seen++;
                    if (!english.ContainsKey(key)) missing.Add($"{Path.GetFileName(file)}:{i + 1}: \"{key}\"");
                }
            }
        }
        Assert.True(seen > 100, $"only {seen} keys found in the code");
        Assert.True(missing.Count == 0, "keys the English table lacks:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void TheKeysTheCodeComposesAreInTheEnglishTableToo()
    {
        var english = TextTables.Default.English.Entries;
        using var host = new HillRoute.Platform.Hosting.HeadlessHost();
        var composed = Enumerable.Range(0, VehicleTable.Default.Vehicles.Count)
            .SelectMany(n => new[] { GarageInfoDisplay.NameKey(n), GarageInfoDisplay.LineKey(n) })
            .Concat(HomeSceneMenus.QualityKeys)
            .Concat(KeyBindings.Of(host.Engine).Actions.All.Select(ControlsPage.ActionKey))
            .ToList();
        Assert.Equal(QualitySettings.Levels.Count, HomeSceneMenus.QualityKeys.Length);
        Assert.All(composed, k => Assert.True(english.ContainsKey(k), k));
    }
}
