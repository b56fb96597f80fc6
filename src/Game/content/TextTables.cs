using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HillRoute.Game.Content;

/// <summary>The failure of the English text table, naming the entry at fault (the game cannot start without it).</summary>
public sealed class TextDataException(string message) : Exception(message);

/// <summary>One language's table as the game uses it: every English key, each with this language's text or, where
/// the language lacks a usable one, the English text.</summary>
public sealed class TextTable
{
    internal TextTable(string code, string name, bool metric, string decimalSeparator, string groupSeparator,
        Dictionary<string, string> texts)
    {
        Code = code;
        Name = name;
        Metric = metric;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        culture.NumberFormat.NumberGroupSeparator = groupSeparator;
        culture.NumberFormat.PercentDecimalSeparator = decimalSeparator;
        culture.NumberFormat.PercentGroupSeparator = groupSeparator;
        Culture = CultureInfo.ReadOnly(culture);
        Entries = texts;
    }

    /// <summary>"en", "de", "fr", "es" or "pt-BR".</summary>
    public string Code { get; }

    /// <summary>The language's own name ("Deutsch"), for the language selector.</summary>
    public string Name { get; }

    /// <summary>Whether speeds read in km/h unless the player chose a unit.</summary>
    public bool Metric { get; }

    /// <summary>Numbers in this language: the invariant culture with the table's decimal and thousands separators
    /// (the same on every machine, whatever the system's culture data).</summary>
    public CultureInfo Culture { get; }

    public IReadOnlyDictionary<string, string> Entries { get; }
}

/// <summary>
/// The text tables of every language, read from the embedded data/texts/*.json and checked once. English is the
/// reference: a bad English file stops the start. A translation lacking a key, holding an empty text or other
/// placeholders than the English text's gets the English text for that key; a key English lacks is dropped; each
/// such fault is one line of <see cref="Problems"/> (logged by every engine's <see cref="Texts"/>, failed by the
/// tests).
/// </summary>
public sealed class TextTables
{
    /// <summary>The languages, in the selector's order; the first is English, the reference.</summary>
    public static readonly string[] Codes = ["en", "de", "fr", "es", "pt-BR"];

    private static readonly Lazy<TextTables> s_default = new(() => Parse(Codes.Select(c => (c, ReadEmbedded(c))).ToArray()));

    /// <summary>The game's tables, read and checked on first use.</summary>
    public static TextTables Default => s_default.Value;

    private static readonly JsonSerializerOptions s_options = new(DataFile.Options) { AllowDuplicateProperties = false };

    private sealed record FileModel(string Language, string Name, bool Metric, string DecimalSeparator,
        string GroupSeparator, Dictionary<string, string> Texts);

    private TextTables(TextTable[] tables, List<string> problems)
    {
        Tables = tables;
        Problems = problems;
    }

    /// <summary>The tables in <see cref="Codes"/> order.</summary>
    public IReadOnlyList<TextTable> Tables { get; }

    /// <summary>What was wrong with the translations (each fixed by the English text); empty when all is well.</summary>
    public IReadOnlyList<string> Problems { get; }

    public TextTable English => Tables[0];

    /// <summary>The table of <paramref name="code"/>, or null when the game has no such language.</summary>
    public TextTable? Find(string code)
    {
        foreach (var t in Tables)
            if (t.Code == code) return t;
        return null;
    }

    /// <summary>Every character any table's texts or names use, for the fonts to load.</summary>
    public IReadOnlyCollection<int> Characters()
    {
        var set = new SortedSet<int>();
        foreach (var t in Tables)
        {
            Add(set, t.Name);
            Add(set, t.Culture.NumberFormat.NumberDecimalSeparator);
            Add(set, t.Culture.NumberFormat.NumberGroupSeparator);
            foreach (var text in t.Entries.Values) Add(set, text);
        }
        return set;

        static void Add(SortedSet<int> set, string s)
        {
            foreach (var rune in s.EnumerateRunes()) set.Add(rune.Value);
        }
    }

    /// <summary>Reads and checks the tables, English first; each item is a language's code and its file's text.</summary>
    public static TextTables Parse(IReadOnlyList<(string Code, string Json)> files)
    {
        if (files.Count == 0 || files[0].Code != "en") throw new TextDataException("texts: the English table must come first");
        var problems = new List<string>();
        var english = ReadFile(files[0].Code, files[0].Json, m => new TextDataException(m));
        var englishFormats = new Dictionary<string, int[]>(english.Texts.Count, StringComparer.Ordinal);
        foreach (var (key, text) in english.Texts)
        {
            if (!ValidKey(key)) throw new TextDataException($"texts/en.json: the key \"{key}\" is not lower-case words joined by dots");
            if (string.IsNullOrEmpty(text)) throw new TextDataException($"texts/en.json at {key}: the text is empty");
            englishFormats[key] = Placeholders(text) ?? throw new TextDataException($"texts/en.json at {key}: the text's {{…}} placeholders are malformed (write {{{{ and }}}} for braces)");
        }
        var tables = new TextTable[files.Count];
        tables[0] = Table(english, new Dictionary<string, string>(english.Texts, StringComparer.Ordinal));
        for (int i = 1; i < files.Count; i++)
        {
            var (code, json) = files[i];
            FileModel file;
            try
            {
                file = ReadFile(code, json, m => new TextDataException(m));
            }
            catch (TextDataException e)
            {
                // A damaged translation costs that language, not the game: it reads English.
                problems.Add(e.Message + "; the language shows the English texts");
                tables[i] = new TextTable(code, code, english.Metric, english.DecimalSeparator, english.GroupSeparator,
                    new Dictionary<string, string>(english.Texts, StringComparer.Ordinal));
                continue;
            }
            var merged = new Dictionary<string, string>(english.Texts.Count, StringComparer.Ordinal);
            foreach (var (key, englishText) in english.Texts)
            {
                if (!file.Texts.TryGetValue(key, out var text))
                {
                    problems.Add($"texts/{code}.json: \"{key}\" is missing; the English text is shown");
                    merged[key] = englishText;
                }
                else if (string.IsNullOrEmpty(text))
                {
                    problems.Add($"texts/{code}.json at {key}: the text is empty; the English text is shown");
                    merged[key] = englishText;
                }
                else if (Placeholders(text) is not { } p || !p.AsSpan().SequenceEqual(englishFormats[key]))
                {
                    problems.Add($"texts/{code}.json at {key}: its {{…}} placeholders differ from the English text's; the English text is shown");
                    merged[key] = englishText;
                }
                else merged[key] = text;
            }
            foreach (var key in file.Texts.Keys)
                if (!english.Texts.ContainsKey(key)) problems.Add($"texts/{code}.json: \"{key}\" is not an English key; it is ignored");
            tables[i] = Table(file, merged);
        }
        return new TextTables(tables, problems);
    }

    private static TextTable Table(FileModel f, Dictionary<string, string> texts) =>
        new(f.Language, f.Name, f.Metric, f.DecimalSeparator, f.GroupSeparator, texts);

    private static FileModel ReadFile(string code, string json, Func<string, Exception> fail)
    {
        string source = $"texts/{code}.json";
        var file = DataFile.Read<FileModel>(json, source, fail, "the file holds nothing", s_options);
        if (file.Language != code) throw fail($"{source}: language is \"{file.Language}\", expected \"{code}\"");
        if (string.IsNullOrWhiteSpace(file.Name)) throw fail($"{source}: name is empty");
        if (file.DecimalSeparator.Length != 1) throw fail($"{source}: decimalSeparator must be one character");
        if (file.GroupSeparator.Length != 1 || file.GroupSeparator == file.DecimalSeparator)
            throw fail($"{source}: groupSeparator must be one character other than the decimal separator");
        return file;
    }

    /// <summary>Lower-case letters and digits, words joined by dots or underscores ("options.language", "home.play_btn").</summary>
    private static bool ValidKey(string key)
    {
        if (key.Length == 0 || key[0] is < 'a' or > 'z') return false;
        char last = ' ';
        foreach (char c in key)
        {
            bool word = c is >= 'a' and <= 'z' or >= '0' and <= '9';
            if (!word && (c is not ('.' or '_') || last is '.' or '_')) return false;
            last = c;
        }
        return last is not ('.' or '_');
    }

    /// <summary>The sorted, distinct argument numbers a composite format uses, or null when it is malformed.</summary>
    internal static int[]? Placeholders(string text)
    {
        var found = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return null;
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int close = text.IndexOf('}', i);
            if (close < 0) return null;
            var inner = text.AsSpan(i + 1, close - i - 1);
            int end = inner.IndexOfAny(',', ':');
            var number = end < 0 ? inner : inner[..end];
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 9) return null;
            found.Add(n);
            i = close;
        }
        try
        {
            _ = CompositeFormat.Parse(text);
        }
        catch (FormatException)
        {
            return null;
        }
        return found.ToArray();
    }

    private static string ReadEmbedded(string code) =>
        DataFile.Embedded($"HillRoute.Game.texts.{code}.json", m => new TextDataException(m));
}
