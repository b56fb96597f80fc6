using System.Globalization;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Content;

/// <summary>
/// Every text the player reads, by key, in the player's language (engine service, <see cref="Of(Engine)"/>).
///
/// The tables: src/Game/content/data/texts/{en,de,fr,es,pt-BR}.json, embedded, read strictly by
/// <see cref="TextTables"/>:
/// <code>
/// { "language": "de", "name": "Deutsch", "metric": true, "decimalSeparator": ",", "groupSeparator": ".",
///   "texts": { "options.language": "SPRACHE", "mission.time_left": "NOCH {0}" } }
/// </code>
/// Keys are lower-case words joined by dots or underscores, grouped by where the text shows ("home.", "garage.",
/// "options.", "pause.", "mission.", "driving.", "replays.", …). English (en.json) holds every key and is the
/// game's own wording, written exactly; a key added there must be added to the four translations too
/// (TextTablesTests fails until it is; meanwhile the English text shows and a warning is logged). Placeholders
/// are composite-format arguments ({0}, {1:0.0}), the same set in every language; numbers in them are formatted
/// with the language's separators. A literal brace is written twice.
///
/// Use:
/// <code>
/// var texts = Texts.Of(engine);            // or Texts.Of(element), Texts.Of(component)
/// string s = texts["home.play"];           // the text now
/// string t = texts.Format("mission.time_left", time);
/// UI.Text(card, "Title", "", size).Key("controls.title");          // bound: re-read when the language changes
/// button.Label!.Key("level.number", n);                            // bound with arguments
/// texts.Changed += Refresh;                // for texts built in code (unsubscribe when the owner goes)
/// RecordTexts.Precise(seconds, texts.Culture) // times with the language's decimal separator, as Difference
/// </code>
/// A number placed in a text goes in as an argument (not pre-formatted), so it takes the language's separators.
/// <see cref="SetLanguage"/> stores the choice ("language", <see cref="LanguageChoice.Key"/>) and raises
/// <see cref="Changed"/> at once; bound texts update themselves, so no panel needs building again.
/// </summary>
public sealed class Texts
{
    private readonly Engine _engine;
    private TextTable _table;

    private Texts(Engine engine, TextTables tables)
    {
        _engine = engine;
        All = tables;
        foreach (var problem in tables.Problems) engine.Log.Warning(problem);
        _table = tables.Tables[LanguageChoice.Read(engine, tables, out string source)];
        engine.Log.Info($"Language: {_table.Name} ({_table.Code}), {source}.");
    }

    /// <summary>The engine's texts: the stored language, else the system's, else English (read on first use).</summary>
    public static Texts Of(Engine engine)
    {
        if (engine.GetService<Texts>() is { } existing) return existing;
        var created = new Texts(engine, TextTables.Default);
        engine.AddService(created);
        return created;
    }

    /// <summary>Gives <paramref name="engine"/> texts from <paramref name="tables"/> (tests' own tables).</summary>
    internal static Texts Install(Engine engine, TextTables tables)
    {
        var created = new Texts(engine, tables);
        engine.AddService(created);
        return created;
    }

    public static Texts Of(UIElement element) => Of(element.SceneObject.Scene.Engine);

    public static Texts Of(Component component) => Of(component.Engine);

    /// <summary>All the tables.</summary>
    public TextTables All { get; }

    /// <summary>The language in use.</summary>
    public TextTable Table => _table;

    /// <summary>"en", "de", "fr", "es" or "pt-BR".</summary>
    public string Language => _table.Code;

    /// <summary>Numbers in the language (decimal comma, thousands separator).</summary>
    public CultureInfo Culture => _table.Culture;

    /// <summary>Raised after the language changed; every bound text has its new text by then.</summary>
    public event Action? Changed;

    /// <summary>Bumped by every change of language (a text built once can tell it is stale).</summary>
    public int Version { get; private set; }

    /// <summary>The text of <paramref name="key"/>; an unknown key is logged once and shows as itself.</summary>
    public string this[string key]
    {
        get
        {
            if (_table.Entries.TryGetValue(key, out var text)) return text;
            if (_unknown.Add(key)) _engine.Log.Error($"No text has the key \"{key}\".");
            return key;
        }
    }

    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    /// <summary>The text of <paramref name="key"/> with its placeholders filled, numbers in the language's form.</summary>
    public string Format(string key, params object?[] args)
    {
        string template = this[key];
        try
        {
            return string.Format(_table.Culture, template, args);
        }
        catch (FormatException)
        {
            _engine.Log.Error($"The text \"{key}\" wants other arguments than the {args.Length} given.");
            return template;
        }
    }

    /// <summary>A number in the language's form (<paramref name="format"/> as for <see cref="double.ToString(string)"/>).</summary>
    public string Number(double value, string format = "N0") => value.ToString(format, _table.Culture);

    /// <summary>Switches to <paramref name="code"/> (one of <see cref="TextTables.Codes"/>), stores it and re-texts
    /// every bound text; an unknown code is ignored with a warning.</summary>
    public void SetLanguage(string code)
    {
        var table = All.Find(code);
        if (table is null)
        {
            _engine.Log.Warning($"There is no language \"{code}\"; the language stays {_table.Code}.");
            return;
        }
        LanguageChoice.Store(_engine, Array.IndexOf(TextTables.Codes, code));
        if (ReferenceEquals(table, _table)) return;
        _table = table;
        Version++;
        _engine.Log.Info($"Language: {table.Name} ({table.Code}).");
        if (Changed is not { } changed) return;
        foreach (var handler in changed.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { _engine.Log.Exception(e, "a handler of the language change"); }
        }
    }
}
