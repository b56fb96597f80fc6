/*
 * Plays the menus through scripts that the game runs step by step, then compares the settings file
 * with what the script chose. Four tests go through Walk, which needs a display and an exit code
 * of zero; the bad-script test calls the game directly because it expects a failure. Each test
 * creates its own GameProcess, and Stored is read only after a run has ended. Progress values are
 * checked both for what was written and for keys that must be absent.
 */
using static HillRoute.Window.Tests.MenuWalk;

namespace HillRoute.Window.Tests;

/// <summary>
/// The menus played in the real window as a player would: keys and mouse clicks go through raylib's input
/// path, and each walk checks what the screen shows and what the game stored.
/// </summary>
public class MenuWalkthroughTests
{
    [Fact]
    public void The_keyboard_alone_answers_the_consent_prompt_picks_a_career_level_loads_it_and_pauses()
    {
        using var game = new GameProcess();
        // Focus is checked before each Enter because Enter presses whatever holds the focus; a
        // wrong starting focus would otherwise send the walk down another menu. Two presses of
        // Right move from LevelBtn01 to LevelBtn03. The last Enter resumes the game, so the pause
        // button must come back and the pause panel must go.
        Walk(game, "keyboard", """
            waitfor ConsentPrompt
            wait 15
            key Tab
            expect focus ConsentDenyBtn
            key Right
            expect focus ConsentAcceptBtn
            key Enter
            waitfor PlayBtn
            expect hidden ConsentPrompt
            expect focus PlayBtn
            key Enter
            waitfor CareerBtn
            expect focus CareerBtn
            key Enter
            waitfor LevelBtn03
            expect focus LevelBtn01
            key Right
            key Right
            expect focus LevelBtn03
            key Enter
            waitfor FreeCoinSkipBtn
            expect focus FreeCoinSkipBtn
            key Enter
            expect shown LoadingPanel
            waitfor PauseBtn 1800
            key Esc
            waitfor ResumeBtn
            expect focus ResumeBtn
            expect text PauseLevelText <color=white>LEVEL</color>   3
            key Enter
            waitfor PauseBtn
            expect hidden PausePanel
            """);

        var stored = Stored(game);
        Assert.Equal(1, stored["myconcent"]);
        // Level numbers are stored from zero: LevelBtn03, shown as level 3 on the pause panel, is
        // stored as 2.
        Assert.Equal(2, stored["levelnumber"]);
        Assert.Equal(0, stored["freemode"]);
        Assert.Equal(0, stored["timemode"]);
        // Skipping the free coin offer leaves the opening 10000 coins as they were.
        Assert.Equal(10000, stored["money"]);
    }

    [Fact]
    public void Settings_changed_with_the_mouse_show_their_state_and_are_shown_again_after_a_restart()
    {
        using var game = new GameProcess();
        // Music, sound, steering and quality are each moved off their first state. Both halves of
        // each pair are checked, the new one shown and the old one hidden, so a screen that lights
        // both states fails.
        Walk(game, "change", """
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click SettingsBtn
            expect shown MusicOn
            expect shown ArrowsBtnHighlight
            expect sprite Quality2/QualtiyImage RadioOn
            click MusicBtn
            click SoundBtn
            click SteerBtn
            click Quality5
            expect shown MusicOff
            expect hidden MusicOn
            expect shown SoundOff
            expect hidden SoundOn
            expect shown SteerBtnHighlight
            expect hidden ArrowsBtnHighlight
            expect sprite Quality5/QualtiyImage RadioOn
            expect sprite Quality2/QualtiyImage RadioOff
            """);
        var stored = Stored(game);
        Assert.Equal(0, stored["Music"]);
        Assert.Equal(0, stored["sound"]);
        Assert.Equal(1, stored["controls"]);
        Assert.Equal(5, stored["quality"]);

        // The second run uses the same GameProcess, and so the same settings file, which is what
        // makes it a restart. The consent prompt must stay hidden because the first run already
        // answered it. The first Esc leads back from the settings to the main menu and the second
        // brings up the quit button; the walk then ends through the game's own quit instead of
        // running out of steps.
        Walk(game, "restart", """
            waitfor SettingsBtn
            expect hidden ConsentPrompt
            click SettingsBtn
            waitfor MusicBtn
            expect shown MusicOff
            expect hidden MusicOn
            expect shown SoundOff
            expect hidden SoundOn
            expect shown SteerBtnHighlight
            expect hidden ArrowsBtnHighlight
            expect hidden TiltBtnHighlight
            expect sprite Quality5/QualtiyImage RadioOn
            expect sprite Quality2/QualtiyImage RadioOff
            key Esc
            waitfor PlayBtn
            key Esc
            waitfor QuitBtn
            click QuitBtn
            expect quit
            """);
        // Read again after the second run, to show that opening the settings screen and quitting
        // did not put another quality in the file.
        Assert.Equal(5, Stored(game)["quality"]);
    }

    [Fact]
    public void A_skipped_video_plays_with_its_countdown_and_grants_nothing_neither_coins_nor_the_level()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.Directory, "video.png");
        // Two videos are skipped, one offered for coins and one offered before a level. After the
        // first, CoinText must read the same 10000 as before it. After the second, neither the
        // loading panel nor the no-video prompt may appear, and the level list must still be
        // there. The screenshot is taken before the first skip, while the video is on screen.
        Walk(game, "skip", $"""
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            expect text CoinText 10000
            click CoinVideoBtn
            waitfor AdSkipButton
            expect shown AdCountdown
            expect shown AdProgress
            shot {shot}
            click AdSkipButton
            wait 30
            expect hidden AdOverlayPanel
            expect text CoinText 10000
            click PlayBtn
            click CareerBtn
            click LevelBtn04
            click FreeCoinWatchBtn
            waitfor AdSkipButton
            click AdSkipButton
            wait 30
            expect hidden AdOverlayPanel
            expect hidden FreeCointPrompt
            expect hidden NoAdPrompt
            expect hidden LoadingPanel
            expect shown LevelBtn04
            """, "--ads", "primary");

        // The video picture is drawn: the top of its sky is warm orange.
        var img = PngImage.Load(shot);
        // One pixel is enough here: a missing picture would have to leave this same warm orange at
        // (300, 100) to pass.
        var (r, g, b, _) = img[300, 100];
        Assert.True(r > 200 && g > 120 && g < 220 && b < 150, $"no video picture: {r},{g},{b}");
        var stored = Stored(game);
        Assert.Equal(10000, stored["money"]);
        Assert.Equal(5, stored["btnindex"]);
        // Stored holds only keys found in the file, so a missing key means no level was ever
        // stored, which differs from a stored 0, the first level.
        Assert.False(stored.ContainsKey("levelnumber"));
    }

    [Fact]
    public void Without_any_video_the_free_coin_prompt_leads_to_the_no_video_prompt_and_back_to_the_list()
    {
        using var game = new GameProcess();
        // With no video to play, the watch button must lead to a prompt with an OK button, and the
        // overlay must not open. Closing the prompt has to leave the level list usable, which the
        // click on BackBtn and the wait for CareerBtn prove.
        Walk(game, "none", """
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click PlayBtn
            click CareerBtn
            click LevelBtn04
            click FreeCoinWatchBtn
            waitfor NoAdOkBtn
            expect hidden AdOverlayPanel
            click NoAdOkBtn
            wait 20
            expect hidden NoAdPrompt
            expect hidden LoadingPanel
            click BackBtn
            waitfor CareerBtn
            """, "--ads", "none");
        // As after a skipped video, the level asked for must not be stored.
        Assert.False(Stored(game).ContainsKey("levelnumber"));
    }

    /// <summary>
    /// Each case breaks one rule of the script format: argument count, number format, key name,
    /// file ending and step name.
    /// </summary>
    [Theory]
    [InlineData("click", "line 2: wrong number of arguments")]
    [InlineData("wait soon", "line 2: frames must be a whole number")]
    [InlineData("key Hyper", "line 2: unknown key")]
    [InlineData("shot frame.bmp", "line 2: a shot is saved as a .png file")]
    [InlineData("jump PlayBtn", "line 2: unknown step")]
    public void A_bad_script_line_is_refused_before_the_window_opens(string line, string reason)
    {
        using var game = new GameProcess();
        var path = Path.Combine(game.Directory, "bad.txt");
        File.WriteAllText(path, "# a comment\n" + line + "\nwait 1\n");
        // Walk is not used because it would fail the test on the very exit code expected here.
        var result = game.Run("--settings", game.SettingsPath, "--script", path);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(reason, result.Errors);
        // The missing settings file is the sign that the game stopped before it stored anything.
        Assert.False(File.Exists(game.SettingsPath));
    }
}
