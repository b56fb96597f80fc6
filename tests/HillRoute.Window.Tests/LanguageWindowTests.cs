namespace HillRoute.Window.Tests;

/// <summary>The game's language in the real window: the system's at first, the stored choice after.</summary>
public class LanguageWindowTests
{
    [Fact]
    public void TheGameStartsInTheSystemsLanguageThenInTheStoredOne()
    {
        using var game = new GameProcess();
        game.Environment["LC_ALL"] = null;
        game.Environment["LC_MESSAGES"] = null;
        game.Environment["LANG"] = "de_DE.UTF-8";
        var first = game.Run("--frames", "20", "--settings", game.SettingsPath);
        Assert.True(first.ExitCode == 0, first.Output + first.Errors);
        Assert.Contains("Language: Deutsch (de), the system's.", first.Output + first.Errors);

        File.WriteAllText(game.SettingsPath, "{\"version\": 1, \"ints\": {\"language\": 2}, \"floats\": {}}");
        var second = game.Run("--frames", "20", "--settings", game.SettingsPath);
        Assert.True(second.ExitCode == 0, second.Output + second.Errors);
        Assert.Contains("Language: Français (fr), stored.", second.Output + second.Errors);

        File.WriteAllText(game.SettingsPath, "{\"version\": 1, \"ints\": {\"language\": 9}, \"floats\": {}}");
        var third = game.Run("--frames", "20", "--settings", game.SettingsPath);
        Assert.True(third.ExitCode == 0, third.Output + third.Errors);
        Assert.Contains("Stored option \"language\" holds 9, which is no language of the game; English is used.", third.Output + third.Errors);
        Assert.Contains("Language: English (en), the default.", third.Output + third.Errors);
    }
}
