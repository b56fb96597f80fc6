using HillRoute.Game.Content;

namespace HillRoute.Game.Frontend;

/// <summary>The failure of the web address file, naming the entry at fault.</summary>
public sealed class WebLinksException(string message) : Exception(message);

/// <summary>
/// The web addresses the menus open (the exit panel's link, more games, the privacy policy), read from the
/// embedded data/links.json and checked: each an absolute http or https address.
/// </summary>
public sealed record WebLinks(int Version, string ExitAd, string MoreGames, string Privacy)
{
    public const int CurrentVersion = 1;

    private static readonly Lazy<WebLinks> s_default = new(() => Parse(
        DataFile.Embedded("HillRoute.Game.links.json", m => new WebLinksException(m)), "links.json"));

    /// <summary>The game's addresses, read and checked once.</summary>
    public static WebLinks Default => s_default.Value;

    public static WebLinks Parse(string json, string source)
    {
        var links = DataFile.Read<WebLinks>(json, source, m => new WebLinksException(m));
        void Fail(string entry, string problem) => throw new WebLinksException($"{source}: {entry} {problem}");
        if (links.Version != CurrentVersion) Fail("version", $"is {links.Version}, expected {CurrentVersion}");
        Check("exitAd", links.ExitAd, Fail);
        Check("moreGames", links.MoreGames, Fail);
        Check("privacy", links.Privacy, Fail);
        return links;
    }

    private static void Check(string entry, string address, Action<string, string> fail)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            fail(entry, $"\"{address}\" is not an http or https address");
    }
}
