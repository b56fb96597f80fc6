using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

/// <summary>The stored settings as a service of the engine: attached by the host when it makes the engine, polled at
/// the frame start, flushed when the engine is disposed.</summary>
public class EngineSettingsTests
{
    [Fact]
    public void The_hosts_settings_are_read_at_start_take_in_another_writers_values_while_frames_run_and_survive_the_engine()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        using (var before = new StoredSettings(path, new EngineLog(null, console: false))) before.SetInt("before", 1);

        using (var host = new HeadlessHost(new EngineOptions { SettingsPath = path, LogToConsole = false }))
        {
            var attached = host.Engine.GetService<StoredSettings>();
            Assert.NotNull(attached);
            Assert.Same(attached, host.Engine.Settings);
            Assert.Equal(1, attached.GetInt("before"));

            using (var other = new StoredSettings(path, new EngineLog(null, console: false))) other.SetInt("other", 7);
            host.FrameDuration = 0.25f;
            host.RunFrames(6); // more than a second of real time: one poll
            Assert.Equal(7, host.Engine.Settings.GetInt("other"));
            host.Engine.Settings.SetInt("mine", 3);
        }

        using var after = new StoredSettings(path, new EngineLog(null, console: false));
        Assert.Equal((1, 7, 3), (after.GetInt("before"), after.GetInt("other"), after.GetInt("mine")));
    }

    [Fact]
    public void An_engine_made_without_a_host_gets_its_settings_on_first_use_and_once()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        Assert.Null(engine.GetService<StoredSettings>());
        var first = engine.Settings;
        Assert.Same(first, engine.Settings);
        Assert.Same(first, EngineSettings.Attach(engine));
        Assert.False(first.IsPersistent);
    }
}
