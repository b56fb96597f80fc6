using HillRoute.Platform.Core;

namespace HillRoute.Game.Tests.Architecture;

/// <summary>
/// The directions the code's namespaces may use each other in: each entry names the namespaces a namespace may use
/// directly (and so whatever those may use). Checked on the compiled assemblies and on the sources' using lines; a
/// use against the table, a loop in the table or a namespace missing from it fails.
/// </summary>
public class LayerTests
{
    private const string P = "HillRoute.Platform.";

    /// <summary>The engine: the core at the bottom, the facilities on it, the hosts on top.</summary>
    public static readonly Dictionary<string, string[]> Platform = new()
    {
        [P + "Core"] = [],
        [P + "Settings"] = [P + "Core"],
        [P + "Rendering"] = [P + "Core"],
        [P + "Audio"] = [P + "Core"],
        [P + "Tweens"] = [P + "Core"],
        [P + "Navigation"] = [P + "Core"],
        [P + "Physics"] = [P + "Rendering"],
        [P + "Animation"] = [P + "Rendering"],
        [P + "Minimap"] = [P + "Rendering"],
        [P + "Interface"] = [P + "Rendering", P + "Tweens"],
        [P + "Ads"] = [P + "Interface"],
        [P + "Vehicles"] = [P + "Physics", P + "Audio"],
        [P + "Replays"] = [P + "Vehicles"],
        [P + "Hosting"] = [P + "Settings"],
    };

    private const string G = "HillRoute.Game.";

    /// <summary>The game: content and stored state at the bottom, the world on them, then vehicles, traffic and the
    /// mission (the rewarded videos under the mission, which they reward), the front end over them, the replays (which
    /// record the mission's run and show their pages over the menus), the scene builders and the game's entry on top.
    /// Lower layers reach upper ones only through the ports they define (engine services the upper controllers offer).</summary>
    public static readonly Dictionary<string, string[]> Game = new()
    {
        [G + "Content"] = [],
        [G + "Voronoi"] = [],
        [G + "State"] = [G + "Content"],
        [G + "World"] = [G + "State"],
        [G + "Effects"] = [G + "World", G + "Voronoi"],
        [G + "Vehicles"] = [G + "World"],
        [G + "Traffic"] = [G + "Vehicles"],
        [G + "Ads"] = [G + "State"],
        [G + "Mission"] = [G + "Traffic", G + "Ads"],
        [G + "Frontend"] = [G + "Mission", G + "Effects"],
        [G + "Replays"] = [G + "Frontend"],
        [G + "Scenes"] = [G + "Replays"],
        ["HillRoute.Game"] = [G + "Scenes"],
    };

    public static IEnumerable<object[]> Tables() =>
    [
        ["Platform", Platform],
        ["Game", Game],
    ];

    [Theory]
    [MemberData(nameof(Tables))]
    public void Directions_have_no_loop(string name, Dictionary<string, string[]> table)
    {
        Assert.True(NamespaceDependencies.Loops(table).Count == 0, $"{name}: {string.Join(", ", NamespaceDependencies.Loops(table))}");
        foreach (var (key, uses) in table)
            foreach (var u in uses) Assert.True(table.ContainsKey(u), $"{name}: {key} may use {u}, which has no entry");
    }

    [Fact]
    public void Platform_uses_only_allowed_directions()
    {
        static bool inScope(string ns) => ns.StartsWith(P, StringComparison.Ordinal);
        var uses = NamespaceDependencies.FromAssembly(typeof(Engine).Assembly.Location, inScope)
            .Concat(NamespaceDependencies.FromSources(Path.Combine(RepoRoot(), "src", "Platform"), inScope));
        var faults = NamespaceDependencies.Violations(Platform, uses);
        Assert.True(faults.Count == 0, "Back-arrows:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Game_uses_only_allowed_directions()
    {
        static bool inScope(string ns) => ns == "HillRoute.Game" || ns.StartsWith(G, StringComparison.Ordinal);
        var uses = NamespaceDependencies.FromAssembly(typeof(HillRouteGame).Assembly.Location, inScope)
            .Concat(NamespaceDependencies.FromSources(Path.Combine(RepoRoot(), "src", "Game"), inScope));
        var faults = NamespaceDependencies.Violations(Game, uses);
        Assert.True(faults.Count == 0, "Back-arrows:\n" + string.Join("\n", faults));
    }

    // --- the checker itself, on a planted back-arrow ---

    private const string F = "HillRoute.Game.Tests.Architecture.Planted.";

    private static readonly Dictionary<string, string[]> FixtureTable = new()
    {
        [F + "Low"] = [],
        [F + "Middle"] = [F + "Low"],
        [F + "High"] = [F + "Middle"],
    };

    private static bool InFixture(string ns) => ns.StartsWith(F, StringComparison.Ordinal);

    [Fact]
    public void A_planted_back_arrow_in_compiled_code_is_found()
    {
        var uses = NamespaceDependencies.FromAssembly(typeof(LayerTests).Assembly.Location, InFixture);
        // High → Low is allowed through Middle; Low's field of a High type is the back-arrow, and only that.
        Assert.Contains(uses, u => u.From == F + "High" && u.To == F + "Low");
        var faults = NamespaceDependencies.Violations(FixtureTable, uses);
        Assert.Equal([$"{F}Low uses {F}High ({F}Low.Base)"], faults);
    }

    [Fact]
    public void A_planted_back_arrow_in_a_using_line_or_a_namespace_off_the_table_is_found()
    {
        var folder = Directory.CreateTempSubdirectory("layers-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Ok.cs"), $"using System;\nusing {F}Low;\n\nnamespace {F}High;\n");
            File.WriteAllText(Path.Combine(folder.FullName, "Back.cs"), $"using static {F}Middle.Helpers;\n\nnamespace {F}Low.Inner;\n");
            File.WriteAllText(Path.Combine(folder.FullName, "New.cs"), $"using {F}Low;\n\nnamespace {F}Unplaced;\n");
            var uses = NamespaceDependencies.FromSources(folder.FullName, InFixture);
            var faults = NamespaceDependencies.Violations(FixtureTable, uses);
            Assert.Equal(
            [
                $"{F}Low uses {F}Middle (Back.cs)",
                $"{F}Unplaced (New.cs) has no entry in the direction table",
            ], faults);
        }
        finally { folder.Delete(true); }
    }

    [Fact]
    public void A_loop_in_a_table_is_found()
    {
        var table = new Dictionary<string, string[]>(FixtureTable) { [F + "Low"] = [F + "High"] };
        Assert.Equal([F + "High", F + "Low", F + "Middle"], NamespaceDependencies.Loops(table));
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HillRoute.sln"))) return dir.FullName;
        throw new InvalidOperationException("HillRoute.sln not found above " + AppContext.BaseDirectory);
    }
}
