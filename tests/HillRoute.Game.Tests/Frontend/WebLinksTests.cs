/*
 * Checks that the home menu uses the addresses of the links file embedded in the game's assembly,
 * and that WebLinks.Parse refuses a damaged copy with a message naming the file and the bad entry.
 * Both tests get the text from Shipped; the theory applies one change from Damaged to the parsed
 * JSON and hands the result back to the parser.
 */
using System.Text.Json.Nodes;
using HillRoute.Game.Frontend;

namespace HillRoute.Game.Tests.Frontend;

/// <summary>The web addresses the menus open come from the links file, which holds only http and https addresses.</summary>
public sealed class WebLinksTests
{
    private static string Shipped()
    {
        // The resource name must match exactly: an unknown name yields null, and the StreamReader
        // then throws.
        using var stream = typeof(WebLinks).Assembly.GetManifestResourceStream("HillRoute.Game.links.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void TheHomeMenusOpenTheFilesAddresses()
    {
        var links = WebLinks.Parse(Shipped(), "links.json");
        using var run = new MenuHost();
        Assert.Equal(links.ExitAd, run.Menu.ExitAdUrl);
        Assert.Equal(links.MoreGames, run.Menu.MoreGameUrl);
        Assert.Equal(links.Privacy, run.Menu.PrivacyUrl);
        Assert.All([links.ExitAd, links.MoreGames, links.Privacy], a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// Each row holds a label for the failure message, one change to an otherwise intact file, and
    /// the text the error must contain.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Damaged() => new()
    {
        { "a local file", j => j["privacy"] = "file:///etc/passwd", "privacy \"file:///etc/passwd\" is not an http or https address" },
        { "a relative address", j => j["exitAd"] = "more/games", "exitAd" },
        { "a command", j => j["moreGames"] = "javascript:alert(1)", "moreGames" },
        { "a missing address", j => j.AsObject().Remove("privacy"), "privacy" },
        { "an unknown member", j => j["shop"] = "https://example.com/", "shop" },
        { "a wrong version", j => j["version"] = 2, "version is 2" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedEntryIsRefusedByName(string what, Action<JsonNode> damage, string named)
    {
        // A new tree is parsed for each row, so one row's damage cannot reach the next.
        var json = JsonNode.Parse(Shipped())!;
        damage(json);
        var e = Assert.Throws<WebLinksException>(() => WebLinks.Parse(json.ToJsonString(), "links.json"));
        Assert.StartsWith("links.json", e.Message);
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
