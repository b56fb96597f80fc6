using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Content;

/// <summary>
/// The stored language (<see cref="Key"/>, an index into <see cref="TextTables.Codes"/>) and the
/// system's language used while none is stored: on Linux the first of LC_ALL, LC_MESSAGES and LANG that is set
/// (POSIX's order), elsewhere the user's interface culture.
/// </summary>
public static class LanguageChoice
{
    /// <summary>The stored option (also listed with the desktop options' keys).</summary>
    public const string Key = "language";

    /// <summary>The language to start in, as an index into <paramref name="tables"/>; <paramref name="source"/> says
    /// where it came from ("stored", "the system's", "the default").</summary>
    public static int Read(Engine engine, TextTables tables, out string source)
    {
        var settings = engine.Settings;
        source = "the default";
        if (!settings.HasKey(Key))
        {
            int system = IndexOf(engine.Options.Values.TryGetValue(SystemLanguageOption, out var code) ? code : SystemLanguage());
            if (system < 0 || system >= tables.Tables.Count) return 0;
            source = "the system's";
            return system;
        }
        source = "stored";
        if (settings.TryGetInt(Key, out int stored) && stored >= 0 && stored < tables.Tables.Count) return stored;
        source = "the default";
        string shown = settings.TryGetInt(Key, out stored) ? stored.ToString(CultureInfo.InvariantCulture) : "a float";
        engine.Log.Warning($"Stored option \"{Key}\" holds {shown}, which is no language of the game; English is used.");
        settings.SetInt(Key, 0);
        return 0;
    }

    /// <summary>The engine option that stands in for the system's language of that engine alone (a game language
    /// code; tests run side by side, each with its own).</summary>
    public const string SystemLanguageOption = "system-language";

    /// <summary>The system's language as a game language code, or null (tests pin it, so the machine's locale
    /// does not change what they read).</summary>
    public static Func<string?> SystemLanguage { get; set; } =
        () => FromSystem(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture, OperatingSystem.IsLinux());

    /// <summary>Stores the player's choice.</summary>
    public static void Store(Engine engine, int index) => engine.Settings.SetInt(Key, index);

    private static int IndexOf(string? code) => code is null ? -1 : Array.IndexOf(TextTables.Codes, code);

    /// <summary>The game's language code for the system's language, or null when it is none of the game's.
    /// Portuguese of any region reads Brazilian Portuguese, the game's one Portuguese.</summary>
    public static string? FromSystem(Func<string, string?> environment, CultureInfo uiCulture, bool posixLocale)
    {
        if (posixLocale)
        {
            foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = environment(name);
                if (string.IsNullOrEmpty(value)) continue;
                // "de_DE.UTF-8@euro": the language before "_", "-", "." or "@"; "C" and "POSIX" are no language.
                int end = value.IndexOfAny(['_', '-', '.', '@']);
                return FromLanguage(end < 0 ? value : value[..end]);
            }
            return null;
        }
        for (var c = uiCulture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            if (FromLanguage(c.TwoLetterISOLanguageName) is { } code) return code;
        return null;
    }

    private static string? FromLanguage(string language) => language.ToLowerInvariant() switch
    {
        "en" => "en",
        "de" => "de",
        "fr" => "fr",
        "es" => "es",
        "pt" => "pt-BR",
        _ => null,
    };
}
