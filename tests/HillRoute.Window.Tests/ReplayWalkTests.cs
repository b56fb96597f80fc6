using static HillRoute.Window.Tests.MenuWalk;

namespace HillRoute.Window.Tests;

/// <summary>A level won in the real window, its replay saved and watched on the replay bar, then found on the
/// replays page; the files land in the replays folder beside the settings, the best run among them.</summary>
public class ReplayWalkTests
{
    [Fact]
    public void A_won_level_is_saved_watched_and_listed_and_its_best_run_kept()
    {
        using var game = new GameProcess();
        Walk(game, "replay", """
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click PlayBtn
            click CareerBtn
            click LevelBtn01
            click FreeCoinSkipBtn
            waitfor PauseBtn 1800
            waitfor CompleteReplayGhostBtn 20000
            click CompleteReplaySaveBtn
            wait 5
            expect text CompleteReplaySaveBtn/Label SAVED
            click CompleteReplayWatchBtn
            waitfor ReplayPlayBtn 1800
            expect hidden PauseBtn
            expect text ReplayCameraBtn/Label CAMERA: CHASE
            key V
            wait 5
            expect text ReplayCameraBtn/Label CAMERA: ROADSIDE
            key Up
            wait 5
            expect text ReplaySpeed 2×
            click ReplayExitBtn
            waitfor PlayBtn 1800
            click ReplaysBtn
            waitfor ReplayRow0
            expect text ReplaysPageText PAGE 1 / 1   ·   1 REPLAYS
            expect shown ReplayRow0/WatchBtn
            """, "--autopilot");
        string folder = Path.Combine(game.Directory, "replays");
        Assert.Single(Directory.GetFiles(folder, "replay-*.hrr"));
        Assert.True(File.Exists(Path.Combine(folder, "best", "level-00.hrr")));
        var stored = Stored(game);
        Assert.Equal(0, stored["levelnumber"]);
        Assert.Equal(1, stored["lvlcomplete0"]);
    }
}
