/*
 * Tests the notice that tells a player about the state of saving. Run starts a mission whose
 * settings writer throws while _full is set, so a test can fill and empty the disk in the middle
 * of a run. Notice finds the component whose Shown key is compared, and OnDisk reads the file
 * apart from the running game.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.Tests.Mission;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Frontend;

/// <summary>The player is told when progress cannot be saved, when it is saved again, when a quit could not
/// save, and when another copy runs on the same progress.</summary>
public class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hillroute-notice-").FullName;
    /// <summary>
    /// This property hides the System.IO class of the same name inside the type, hence the full
    /// name in its body.
    /// </summary>
    private string Path => System.IO.Path.Combine(_dir, "settings.json");
    private bool _full;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private MissionHost Run(Action<StoredSettings>? stored = null) => new(s =>
    {
        // The lambda reads the field at each write, so changing _full affects a host that is
        // already running.
        s.Writer = (p, c) => _full ? throw new IOException("No space left on device") : AtomicFile.Write(p, c);
        s.SetInt("levelnumber", 2);
        s.SetInt("money", 1000);
        stored?.Invoke(s);
    }, build: scene => SaveNotice.Install(scene.Engine), settingsPath: Path);

    private static SaveNotice Notice(MissionHost run) =>
        run.Engine.ActiveScene.FindComponent<SaveNotice>() ?? throw new InvalidOperationException("no notice");

    /// <summary>
    /// Opens the file in a new StoredSettings, so the result is what was really written and not the
    /// running game's value in memory.
    /// </summary>
    private int OnDisk(string key) => new StoredSettings(Path, new EngineLog(null, console: false)).GetInt(key);

    [Fact]
    public void A_full_disk_at_mission_end_shows_the_notice_and_the_reward_is_written_once_space_returns()
    {
        using var run = Run();
        run.Host.RunFrames(2);
        Assert.Null(Notice(run).Shown);

        _full = true;
        var m = run.Mission;
        m.MissionCoinList[2] = 100;
        m.MissionTime = 37.8f;
        run.Interface.FireSlider.Value = 55.2f;
        m.GameTimer = 65f;
        m.CompleteMissionUI();
        run.Host.RunFrames(2);

        Assert.Equal(SaveNotice.FailedKey, Notice(run).Shown);
        Assert.True(Notice(run).Card!.SceneObject.ActiveSelf);
        Assert.Equal(1714, run.Settings.GetInt("money")); // kept in memory
        // Memory and file must differ here: the reward counts in the game, while the file still
        // holds the starting 1000.
        Assert.Equal(1000, OnDisk("money"));
        run.Host.RunSeconds(12); // still full: retried, still told
        Assert.Equal(SaveNotice.FailedKey, Notice(run).Shown);

        _full = false;
        // No call asks for a save, so the retry must happen by itself within these six seconds.
        run.Host.RunSeconds(6);
        Assert.Equal(SaveNotice.SavedKey, Notice(run).Shown);
        Assert.Equal(1714, OnDisk("money"));
        Assert.Equal(1, OnDisk("lvlcomplete2"));
        // The half second carries the run past the end of the notice's display time.
        run.Host.RunSeconds(SaveNotice.SavedSeconds + 0.5f);
        Assert.Null(Notice(run).Shown);
        Assert.False(Notice(run).Card!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_quit_with_the_write_still_failing_says_so()
    {
        using var run = Run();
        // Set only after the host has started, so that the change to 1200 is what cannot be
        // written.
        _full = true;
        run.Settings.SetInt("money", 1200);
        run.Engine.App.Quit();
        run.Host.RunFrames(1);
        Assert.Equal(SaveNotice.QuitUnsavedKey, Notice(run).Shown);
        Assert.False(run.Settings.Flush());
    }

    [Fact]
    public void A_second_copy_on_the_same_progress_is_told_once_for_a_while()
    {
        // Must be opened before the mission and stay open, so that the mission's settings are the
        // second copy. The last check shows that this second copy still reads the value stored by
        // the first.
        using var other = new StoredSettings(Path, new EngineLog(null, console: false));
        other.SetInt("Music", 0);
        using var run = Run();
        run.Host.RunFrames(2);
        Assert.Equal(SaveNotice.AnotherCopyKey, Notice(run).Shown);
        run.Host.RunSeconds(SaveNotice.AnotherCopySeconds + 0.5f);
        Assert.Null(Notice(run).Shown);
        Assert.Equal(0, run.Settings.GetInt("Music"));
    }
}
