using System.Text.RegularExpressions;

namespace HillRoute.Platform.Tests.Core;

/// <summary>The engine is the game's by its namespace only: its folders, files and environment variables are named
/// by the game at start (<c>IGame.ProductName</c>), so no source file of the engine spells the game's name.</summary>
public class NoGameNameTests
{
    [Fact]
    public void No_engine_source_names_the_game()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "HillRoute.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var platform = Path.Combine(root!.FullName, "src", "Platform");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(platform, file);
            if (relative.StartsWith("obj" + Path.DirectorySeparatorChar) || relative.StartsWith("bin" + Path.DirectorySeparatorChar)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                // The assembly's own namespaces are allowed; any other spelling of the name is not.
                var rest = Regex.Replace(lines[i], @"\bHillRoute\.Platform\b", "");
                if (rest.Contains("hillroute", StringComparison.OrdinalIgnoreCase)) found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(found.Count == 0, "the engine names the game:\n" + string.Join("\n", found));
    }
}
