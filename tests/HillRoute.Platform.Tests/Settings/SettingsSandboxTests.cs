/*
 * Runs one StoredSettings through a sandbox over a real file, comparing the file's text while the
 * sandbox is open, then the values in memory and on disk once it has ended.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

public class SettingsSandboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-sandbox").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Changes_in_a_sandbox_are_undone_and_never_written_except_the_kept_keys()
    {
        var path = Path.Combine(_dir, "settings.json");
        var log = new EngineLog(null, false);
        var s = new StoredSettings(path, log);
        s.SetInt("money", 100);
        s.SetFloat("volume", 0.5f);
        var before = File.ReadAllText(path);

        // Keys the predicate accepts outlive the sandbox: volume ends at 0.25, while money goes
        // back to 100 and level disappears.
        s.BeginSandbox(key => key == "volume");
        s.SetInt("money", 999);
        s.SetInt("level", 7);
        Assert.Equal(999, s.GetInt("money"));
        Assert.Equal(before, File.ReadAllText(path));
        s.SetFloat("volume", 0.25f);
        s.DeleteAll();
        Assert.False(s.HasKey("money"));
        // Even the kept volume is still 0.5 on disk here; its 0.25 survives DeleteAll and is in
        // the file once EndSandbox returns.
        Assert.Equal(before, File.ReadAllText(path));
        s.EndSandbox();

        Assert.Equal(100, s.GetInt("money"));
        Assert.False(s.HasKey("level"));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        var reread = new StoredSettings(path, log);
        Assert.Equal(100, reread.GetInt("money"));
        Assert.Equal(0.25f, reread.GetFloat("volume"));
        Assert.False(reread.HasKey("level"));
    }
}
