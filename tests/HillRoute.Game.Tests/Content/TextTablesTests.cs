/*
 * Checks the game's texts from three sides. The shipped tables are compared with English for
 * missing keys, copied wording and unusable characters. Small English and German tables, built as
 * JSON by the two helpers and read by TextTables.Parse, show what a fault costs: a translation
 * falls back to English and leaves a problem line, while a fault in English throws. The remaining
 * tests switch the language on a host's engine, or take a table's culture directly, and look at
 * the bound texts, numbers, units and key names that result.
 */
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Content;

/// <summary>
/// Several tests expect real wording from the shipped tables, such as LANGUE or Leertaste, so
/// changing those translations means changing the expectations here.
/// </summary>
public class TextTablesTests
{
    [Fact]
    public void EveryKeyHasAUsableTextInEveryLanguage()
    {
        var tables = TextTables.Default;
        // Compares in order as well, which the Skip(1) below relies on to leave out English.
        Assert.Equal(TextTables.Codes, tables.Tables.Select(t => t.Code));
        // Each line names a language and a key still to be written (or whose placeholders differ from English).
        Assert.True(tables.Problems.Count == 0, string.Join("\n", tables.Problems));
        // Without the skip, English would be compared with itself and its longer texts reported as
        // copied.
        foreach (var t in tables.Tables.Skip(1))
        {
            // Sorting both sides makes file order irrelevant, while a missing key and an extra one
            // both fail.
            Assert.Equal(tables.English.Entries.Keys.Order(StringComparer.Ordinal), t.Entries.Keys.Order(StringComparer.Ordinal));
            // A translation that only copied the English text is no translation (short shared words, names, markup and
            // placeholders aside).
            var copied = t.Entries.Where(e => e.Value == tables.English.Entries[e.Key] && Words(e.Value).Length > 12).Select(e => e.Key).ToList();
            Assert.True(copied.Count == 0, $"{t.Code} keeps the English text of: {string.Join(", ", copied)}");
        }
    }

    /// <summary>
    /// Leaves only the words a translator would have to change: "&lt;b&gt;HillRoute&lt;/b&gt; {0}"
    /// comes down to nothing. The caller tolerates up to 12 remaining characters, so an unchanged
    /// "LEVEL {0}", which leaves 5, passes.
    /// </summary>
    private static string Words(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"<[^>]*>|\{[^}]*\}|HillRoute|HILLROUTE", "").Trim();

    [Fact]
    public void TheTablesUseOnlyCharactersTheFontsCanTakeAndTheLanguagesOwnLetters()
    {
        var chars = TextTables.Default.Characters();
        // The && binds first, so the newline is excepted from the control characters only.
        // Surrogate halves and code points above 0xFFFF, which do not fit in one char, are refused
        // as well.
        Assert.DoesNotContain(chars, c => c < 32 && c != '\n' || c is >= 0xD800 and <= 0xDFFF || c > 0xFFFF);
        // The languages' own letters reach the fonts through the tables (here those of the languages' names).
        foreach (char c in "çñê") Assert.Contains((int)c, chars);
    }

    /// <summary>
    /// One plain text, one with a bare placeholder and one with a number format, so that missing,
    /// empty and mismatched translations can each be tried.
    /// </summary>
    private const string English = """
        { "language": "en", "name": "English", "metric": false, "decimalSeparator": ".", "groupSeparator": ",",
          "texts": { "a.play": "PLAY", "a.level": "LEVEL {0}", "a.time": "{0:0.0} s" } }
        """;

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only the double ones insert. The
    /// separators are the reverse of the English ones, so a number shows which language formatted
    /// it.
    /// </summary>
    private static string German(string texts) => $$"""
        { "language": "de", "name": "Deutsch", "metric": true, "decimalSeparator": ",", "groupSeparator": ".",
          "texts": { {{texts}} } }
        """;

    /// <summary>
    /// Each row gives the German entries with one fault planted, the key to look up, the text it
    /// must show, and a piece of the problem line. In the last row the extra key is the fault, so
    /// a.play keeps its German text.
    /// </summary>
    public static TheoryData<string, string, string, string> FaultyTranslations => new()
    {
        { "\"a.level\": \"LEVEL {0}\", \"a.time\": \"{0:0.0} s\"", "a.play", "PLAY", "\"a.play\" is missing" },
        { "\"a.play\": \"\", \"a.level\": \"LEVEL {0}\", \"a.time\": \"{0:0.0} s\"", "a.play", "PLAY", "at a.play: the text is empty" },
        { "\"a.play\": \"SPIELEN\", \"a.level\": \"LEVEL {1}\", \"a.time\": \"{0:0.0} s\"", "a.level", "LEVEL {0}", "placeholders differ" },
        { "\"a.play\": \"SPIELEN\", \"a.level\": \"LEVEL {0\", \"a.time\": \"{0:0.0} s\"", "a.level", "LEVEL {0}", "placeholders differ" },
        { "\"a.play\": \"SPIELEN\", \"a.level\": \"LEVEL {0}\", \"a.time\": \"{0:0.0} s\", \"a.extra\": \"X\"", "a.play", "SPIELEN", "\"a.extra\" is not an English key" },
    };

    /// <summary>A fault in a translation costs that text only: English shows in its place, and the fault is one problem line.</summary>
    [Theory]
    [MemberData(nameof(FaultyTranslations))]
    public void AFaultyTranslationShowsTheEnglishTextAndIsReported(string texts, string key, string shown, string problem)
    {
        var tables = TextTables.Parse([("en", English), ("de", German(texts))]);
        Assert.Equal(shown, tables.Find("de")!.Entries[key]);
        // Exactly one line may match, so a fault reported twice fails too.
        Assert.Single(tables.Problems, p => p.Contains("texts/de.json") && p.Contains(problem));
    }

    /// <summary>
    /// A repeated key or a value that is not a string spoils more than its own entry: the first row
    /// offers SPIELEN for a.play, yet PLAY is expected, and the problem line must mention English.
    /// </summary>
    [Theory]
    [InlineData("\"a.play\": \"SPIELEN\", \"a.play\": \"LOS\"", "a.play")]
    [InlineData("\"a.play\": 3", "a.play")]
    public void ADamagedTranslationFileShowsEnglishThroughout(string texts, string at)
    {
        var tables = TextTables.Parse([("en", English), ("de", German(texts))]);
        Assert.Equal("PLAY", tables.Find("de")!.Entries["a.play"]);
        Assert.Single(tables.Problems, p => p.Contains("texts/de.json") && p.Contains(at) && p.Contains("English"));
    }

    /// <summary>
    /// English is what the other languages fall back on, so its own faults have nothing to stand in
    /// for them and parsing throws.
    /// </summary>
    [Theory]
    [InlineData("\"A.Play\": \"PLAY\"", "\"A.Play\" is not lower-case")]
    [InlineData("\"a.play\": \"\"", "at a.play: the text is empty")]
    [InlineData("\"a.play\": \"PLAY {\"", "at a.play: the text's")]
    [InlineData("\"a.play\": \"PLAY\", \"a.play\": \"GO\"", "a.play")]
    public void ABadEnglishTableStopsTheStartNamingTheEntry(string texts, string message)
    {
        // Everything around the entries is valid, which leaves the planted entry as the cause of
        // the exception.
        string json = "{ \"language\": \"en\", \"name\": \"English\", \"metric\": false, \"decimalSeparator\": \".\", \"groupSeparator\": \",\", \"texts\": { " + texts + " } }";
        var e = Assert.Throws<TextDataException>(() => TextTables.Parse([("en", json)]));
        Assert.Contains("texts/en.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AMissingTranslationIsLoggedByTheEngineAndNumbersFollowTheLanguage()
    {
        // The German table lacks a.play only, so one table serves both the warning and the
        // fallback.
        var tables = TextTables.Parse([("en", English), ("de", German("\"a.level\": \"LEVEL {0}\", \"a.time\": \"{0:0.0} s\""))]);
        using var host = new HeadlessHost();
        var texts = Texts.Install(host.Engine, tables);
        Assert.Contains(host.Engine.Log.Recent(), l => l.Contains("[Warning]") && l.Contains("\"a.play\" is missing"));
        // The start language is English on any machine because PinToEnglish makes SystemLanguage
        // return null.
        Assert.Equal("3.5 s", texts.Format("a.time", 3.5f));
        texts.SetLanguage("de");
        Assert.Equal("PLAY", texts["a.play"]);
        Assert.Equal("3,5 s", texts.Format("a.time", 3.5f));
        Assert.Equal("12.345", texts.Number(12345));
        // An unknown key comes back as its own text instead of throwing; this lookup also causes
        // the error entry checked next.
        Assert.Equal("a.unknown", texts["a.unknown"]);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("[Error]") && l.Contains("a.unknown"));
    }

    [Fact]
    public void BoundTextsFollowAChangeOfLanguageShownOrHidden()
    {
        // Assigned inside the scene callback, which has run by the time Run returns.
        UIText shown = null!, hidden = null!;
        using var host = SceneHost.Run(scene =>
        {
            var canvas = UI.Canvas(scene, "C");
            shown = UI.Text(canvas, "Shown", "").Key("options.language");
            hidden = UI.Text(canvas, "Hidden", "").Key("options.language");
        });
        // Hidden before the switch, so this text has to catch up with a change made while it was
        // inactive.
        hidden.SceneObject.SetActive(false);
        Assert.Equal("LANGUAGE", shown.Text);

        var texts = Texts.Of(host.Engine);
        int changes = 0;
        texts.Changed += () => changes++;
        texts.SetLanguage("fr");
        Assert.Equal(1, changes);
        Assert.Equal("LANGUE", shown.Text);
        // The hidden text is read only after it is shown again, so the test leaves open whether it
        // updates at the change or on activation.
        hidden.SceneObject.SetActive(true);
        Assert.Equal("LANGUE", hidden.Text);
        // Choosing the current language again raises no Changed event, and the unknown code after
        // it leaves French in place.
        texts.SetLanguage("fr");
        Assert.Equal(1, changes);
        texts.SetLanguage("xx");
        Assert.Equal("fr", texts.Language);
    }

    [Fact]
    public void TheSpeedUnitFollowsTheLanguageUntilThePlayerChoosesOne()
    {
        using var host = new HeadlessHost();
        var units = SpeedUnits.Of(host.Engine);
        var texts = Texts.Of(host.Engine);
        // Format takes miles per hour: 30 × 1.609 is 48.3, hence 48 KM/H once German is set.
        Assert.Equal("30 MPH", units.Format(30f));
        texts.SetLanguage("de");
        Assert.Equal("48 KM/H", units.Format(30f));
        // Following the language must not store a unit, because a stored one would look like the
        // player's choice.
        Assert.False(host.Engine.Settings.HasKey(OptionKeys.SpeedUnits));
        // From here the unit is the player's own, and the switch to Spanish must leave it at MPH.
        units.SetMetric(false);
        texts.SetLanguage("es");
        Assert.Equal("30 MPH", units.Format(30f));
    }

    /// <summary>
    /// Race times are not rounded up: 83.47 s is 1 min 23.47 s and shows 23.4. Differences are
    /// rounded, 0.25 to 0,3 and -12.06 to -12,1, and zero carries a plus sign. NaN stands for no
    /// time and keeps the language's separator between its dashes. French groups digits with a
    /// no-break space.
    /// </summary>
    [Theory]
    [InlineData("en", 83.47f, "01:23.4", -1.44f, "-1.4 s", 10500, "10,500")]
    [InlineData("de", 83.47f, "01:23,4", 0.25f, "+0,3 s", 10500, "10.500")]
    [InlineData("fr", float.NaN, "--:--,-", -12.06f, "-12,1 s", 10500, "10\u00a0500")]
    [InlineData("es", 5999.9f, "99:59,9", 0f, "+0,0 s", 999, "999")]
    [InlineData("pt-BR", 0f, "00:00,0", 2f, "+2,0 s", 1234567, "1.234.567")]
    public void TimesAndNumbersReadInTheLanguage(string code, float time, string precise, float delta, string difference, int number, string grouped)
    {
        var culture = TextTables.Default.Find(code)!.Culture;
        Assert.Equal(precise, RecordTexts.Precise(time, culture));
        Assert.Equal(difference, RecordTexts.Difference(delta, culture));
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(grouped), number.ToString("N0", culture));
    }

    [Fact]
    public void KeysAndButtonsAreNamedInTheLanguageAndAsBeforeInEnglish()
    {
        var tables = TextTables.Default;
        // Walks the whole enum up to Count, so a key added to the platform without a matching
        // English name fails here.
        for (var k = Key.None; k < Key.Count; k++)
            Assert.Equal(InputActions.KeyName(k), KeyNames.Of(tables.English, k));
        for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
            Assert.Equal(InputActions.ButtonName(b), KeyNames.Of(tables.English, b));
        var german = tables.Find("de")!;
        Assert.Equal("Leertaste", KeyNames.Of(german, Key.Space));
        Assert.Equal("Umschalt links", KeyNames.Of(german, Key.LeftShift));
        Assert.Equal("Steuerkreuz hoch", KeyNames.Of(german, GamepadButton.DPadUp));
        Assert.Equal("Q", KeyNames.Of(german, Key.Q));
        // A bare null would not say which overload is meant; the cast picks the gamepad one, where
        // no button shows as a dash.
        Assert.Equal("—", KeyNames.Of(german, (GamepadButton?)null));
        Assert.Equal("FESTGEFAHREN?   DRÜCKE   RÜCKTASTE   ZUM   ZURÜCKSETZEN", HillRoute.Game.Vehicles.VehicleRecovery.HintFor(null, german));
    }
}
