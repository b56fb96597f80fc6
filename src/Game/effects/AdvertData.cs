using System.Text.Json;
using HillRoute.Game.Content;
using System.Text.Json.Serialization;

namespace HillRoute.Game.Effects;

/// <summary>One painted advertisement: its name, the shop's title and a line under it, the picture painted
/// beside them and its three colours (paper, ink, accent: red, green, blue from 0 to 1).</summary>
public sealed record AdvertEntry(string Name, string Title, string Line, string Picture, float[] Paper, float[] Ink, float[] Accent);

/// <summary>The failure of the advert file, naming the entry at fault.</summary>
public sealed class AdvertDataException(string message) : Exception(message);

/// <summary>
/// The town's advertisements, read from the embedded data/adverts.json and checked whole: every advert
/// (known picture, colours, letters the boards' font has, fitting a board), which adverts each
/// advertising board's strip shows in turn, and the exit prompt's posters.
/// </summary>
public sealed class AdvertData
{
    public const int Version = 1;

    private static readonly Lazy<AdvertData> s_default = new(() => Parse(ReadEmbedded(), "adverts.json"));

    private readonly Dictionary<string, AdvertEntry> _byName;

    private AdvertData(FileModel model)
    {
        Adverts = model.Adverts;
        _byName = model.Adverts.ToDictionary(a => a.Name, StringComparer.Ordinal);
        Boards = model.Boards.Select(b => (IReadOnlyList<AdvertEntry>)b.Select(n => _byName[n]).ToArray()).ToArray();
        Posters = model.Posters.Select(n => _byName[n]).ToArray();
    }

    public IReadOnlyList<AdvertEntry> Adverts { get; }
    /// <summary>Per advertising board (the i-th board takes entry i modulo the count), the adverts of its strip.</summary>
    public IReadOnlyList<IReadOnlyList<AdvertEntry>> Boards { get; }
    public IReadOnlyList<AdvertEntry> Posters { get; }

    public static AdvertData Default => s_default.Value;

    /// <summary>The strip of the <paramref name="board"/>-th advertising board.</summary>
    public IReadOnlyList<AdvertEntry> BoardStrip(int board) => Boards[((board % Boards.Count) + Boards.Count) % Boards.Count];

    public static AdvertData Parse(string json, string source)
    {
        var model = DataFile.Read<FileModel>(json, source, m => new AdvertDataException(m), "the file holds no adverts");
        void Fail(string entry, string problem) => throw new AdvertDataException($"{source}: {entry} {problem}");

        if (model.Version != Version) Fail("version", $"is {model.Version}, expected {Version}");
        if (model.Adverts.Length == 0) Fail("adverts", "is empty");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < model.Adverts.Length; i++)
        {
            var a = model.Adverts[i];
            string at = $"adverts[{i}]";
            if (a is null) { Fail(at, "is empty"); continue; }
            if (string.IsNullOrWhiteSpace(a.Name)) Fail(at + ".name", "is empty");
            if (!names.Add(a.Name)) Fail(at + ".name", $"\"{a.Name}\" names a second advert");
            CheckText(at + ".title", a.Title, Fail);
            CheckText(at + ".line", a.Line, Fail);
            if (!AdvertPictures.Pictures.Contains(a.Picture))
                Fail(at + ".picture", $"\"{a.Picture}\" is not one of {string.Join(", ", AdvertPictures.Pictures.Select(p => $"\"{p}\""))}");
            CheckColour(at + ".paper", a.Paper, Fail);
            CheckColour(at + ".ink", a.Ink, Fail);
            CheckColour(at + ".accent", a.Accent, Fail);
            if (!AdvertPictures.Fits(a, AdvertPictures.BoardWidth, AdvertPictures.BoardHeight))
                Fail(at, $"\"{a.Title}\" / \"{a.Line}\" is too long for a board");
        }
        if (model.Boards.Length == 0) Fail("boards", "is empty");
        for (int b = 0; b < model.Boards.Length; b++)
        {
            if (model.Boards[b] is not { Length: > 0 } strip) { Fail($"boards[{b}]", "is empty"); continue; }
            for (int k = 0; k < strip.Length; k++)
                if (!names.Contains(strip[k] ?? "")) Fail($"boards[{b}][{k}]", $"\"{strip[k]}\" is not an advert");
        }
        if (model.Posters.Length == 0) Fail("posters", "is empty");
        for (int k = 0; k < model.Posters.Length; k++)
            if (!names.Contains(model.Posters[k] ?? "")) Fail($"posters[{k}]", $"\"{model.Posters[k]}\" is not an advert");
        return new AdvertData(model);
    }

    private static void CheckText(string at, string? text, Action<string, string> fail)
    {
        if (string.IsNullOrWhiteSpace(text)) { fail(at, "is empty"); return; }
        foreach (char ch in text)
            if (!EffectsPictures.CanWrite(ch)) fail(at, $"\"{text}\" holds '{ch}', which the boards' letters cannot write");
    }

    private static void CheckColour(string at, float[]? c, Action<string, string> fail)
    {
        if (c is not { Length: 3 }) { fail(at, "needs red, green and blue"); return; }
        foreach (float v in c)
            if (!float.IsFinite(v) || v < 0f || v > 1f) fail(at, "holds a value outside 0 to 1");
    }

    private static string ReadEmbedded() => DataFile.Embedded("HillRoute.Game.adverts.json", m => new AdvertDataException(m));

    private sealed record FileModel(int Version, AdvertEntry[] Adverts, string[][] Boards, string[] Posters);
}
