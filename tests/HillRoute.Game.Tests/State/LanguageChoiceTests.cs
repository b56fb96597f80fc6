/*
 * Checks where the game's language comes from: the stored option, the system's locale, or a click
 * on the display page. Tests that need an engine start a headless or menu host and ask Texts for
 * the result, with the system language passed as an option where it matters. The two locale tables
 * call LanguageChoice.FromSystem directly and hand it the variable lookup, the culture and the
 * platform flag. The stored choice is an index, not a tag: 1 is "de" and 4 is "pt-BR".
 */
using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.State;

public class LanguageChoiceTests
{
    [Fact]
    public void TheChosenLanguageSurvivesARestart()
    {
        var dir = Directory.CreateTempSubdirectory("hillroute-language-").FullName;
        var path = Path.Combine(dir, "settings.json");
        try
        {
            using (var first = new HeadlessHost(new EngineOptions { SettingsPath = path, Values = { [LanguageChoice.SystemLanguageOption] = "es" } }))
            {
                Assert.Equal("es", Texts.Of(first.Engine).Language);
                // A language taken from the system is used but not stored; the key appears only
                // once a choice is made.
                Assert.False(first.Engine.Settings.HasKey(OptionKeys.Language));
                Texts.Of(first.Engine).SetLanguage("pt-BR");
                first.Engine.Settings.Flush();
            }
            // No system language is given here, so the file has to supply "pt-BR".
            using var second = new HeadlessHost(new EngineOptions { SettingsPath = path });
            var texts = Texts.Of(second.Engine);
            Assert.Equal("pt-BR", texts.Language);
            Assert.Equal("IDIOMA", texts["options.language"]);
            // The file holds the position in the language list, so reordering that list would
            // change what saved settings mean.
            Assert.Equal(4, second.Engine.Settings.GetInt(OptionKeys.Language));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ABadStoredLanguageFallsBackToEnglishWithALogLine(int stored)
    {
        // With "de" as the system language, a result of "en" shows that a bad index leads to
        // English and not to the system's choice.
        using var host = new HeadlessHost(new EngineOptions { Values = { [LanguageChoice.SystemLanguageOption] = "de" } });
        host.Engine.Settings.SetInt(OptionKeys.Language, stored);
        Assert.Equal("en", Texts.Of(host.Engine).Language);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("[Warning]") && l.Contains("\"language\"") && l.Contains("English"));
        Assert.Equal(0, host.Engine.Settings.GetInt(OptionKeys.Language));
    }

    [Fact]
    public void AStoredFloatIsNoLanguageEither()
    {
        using var host = new HeadlessHost();
        // 1.5 must not be cut down to 1, which would select German.
        host.Engine.Settings.SetFloat(OptionKeys.Language, 1.5f);
        Assert.Equal("en", Texts.Of(host.Engine).Language);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("[Warning]") && l.Contains("\"language\""));
    }

    /// <summary>
    /// The first non-empty variable of LC_ALL, LC_MESSAGES and LANG decides alone: "it_IT" in
    /// LC_ALL gives null although LANG names German. Territory, encoding and modifier are dropped,
    /// so "pt_PT@euro" still gives "pt-BR".
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData("fr_CA.UTF-8", null, "de_DE.UTF-8", "fr")]
    [InlineData(null, "es_MX.utf8", "en_US.UTF-8", "es")]
    [InlineData("", "", "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT@euro", "pt-BR")]
    [InlineData(null, null, "en_GB.UTF-8", "en")]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, "POSIX", null)]
    [InlineData("it_IT.UTF-8", null, "de_DE.UTF-8", null)]
    [InlineData(null, null, null, null)]
    public void OnLinuxTheLocaleVariablesNameTheSystemsLanguage(string? all, string? messages, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageChoice.FromSystem(n => env.GetValueOrDefault(n), CultureInfo.InvariantCulture, posixLocale: true));
    }

    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("fr-FR", "fr")]
    [InlineData("ja-JP", null)]
    [InlineData("", null)]
    public void ElsewhereTheInterfaceCultureNamesIt(string culture, string? expected)
    {
        CultureInfo ui;
        try { ui = CultureInfo.GetCultureInfo(culture); }
        catch (CultureNotFoundException) { return; } // a machine without culture data knows only the invariant culture
        // The lookup answers "de_DE" to every name, so null for "ja-JP" proves the variables are
        // ignored here.
        Assert.Equal(expected, LanguageChoice.FromSystem(_ => "de_DE", ui, posixLocale: false));
    }

    [Fact]
    public void TheDisplayPageSwitchesTheLanguageAtOnceAndTheSpeedUnitFollowsIt()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("SettingsBtn");
        run.Click("DisplayBtn");
        // Fetched once, before the switch: the later checks need this same label to change its
        // text in place.
        var label = run.Object("LabelLanguage").GetComponent<HillRoute.Platform.Interface.UIText>()!;
        Assert.Equal("LANGUAGE", label.Text);
        run.Click("Language1");
        Assert.Equal("de", Texts.Of(run.Engine).Language);
        Assert.Equal(1, run.Settings.GetInt(OptionKeys.Language));
        Assert.Equal("SPRACHE", label.Text);
        Assert.True(HillRoute.Game.State.SpeedUnits.Of(run.Engine).Metric);
        // The metric unit is derived from the language; switching must not store it as a choice of
        // the player's.
        Assert.False(run.Settings.HasKey(OptionKeys.SpeedUnits));
        run.Click("Language0");
        Assert.Equal("LANGUAGE", label.Text);
    }
}
