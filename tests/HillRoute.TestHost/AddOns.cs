using System.CommandLine;
using HillRoute.Desktop;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;
using HillRoute.TestHost.CheckScenes;

namespace HillRoute.TestHost;

/// <summary><c>--script FILE</c>: walks the game by the file's steps, then quits; a failed step exits with
/// <see cref="ScriptedWalk.FailedExitCode"/>, a bad script with the host's code for a bad command line.</summary>
public sealed class ScriptedWalkAddOn : HostAddOn
{
    private readonly Option<string?> _script = new("--script")
    {
        Description = "Walk through the game by the steps of this file, then quit (window tests).", HelpName = "path", Hidden = true,
    };
    private ScriptedWalk? _walk;

    public override IEnumerable<Option> Options => new Option[] { _script };

    public override void Configure(ParseResult result, List<string> problems)
    {
        if (result.GetValue(_script) is { } path) _walk = ScriptedWalk.Load(path, problems);
    }

    public override void Attach(Engine engine) => _walk?.Attach(engine);
    public override void BeforeFrame(Engine engine) => _walk?.BeforeFrame(engine);
    public override void AfterDraw(Engine engine) => _walk?.AfterDraw(engine);

    public override int ExitCode(int hostCode) =>
        _walk != null && !_walk.EndedWell() ? ScriptedWalk.FailedExitCode : hostCode;
}

/// <summary><c>--ui-test</c>: starts in the interface test scene, which clicks its own button.</summary>
public sealed class InterfaceTestAddOn : HostAddOn
{
    private readonly Option<bool> _uiTest = new("--ui-test")
    {
        Description = "Show the interface test scene, which clicks its own button.", Hidden = true,
    };
    private bool _on;

    public override IEnumerable<Option> Options => new Option[] { _uiTest };

    public override void Configure(ParseResult result, List<string> problems) => _on = result.GetValue(_uiTest);

    public override int? StartScene => _on ? InterfaceTestScene.Number : null;

    public override void Register(Engine engine)
    {
        if (_on) InterfaceTestScene.Register(engine);
    }
}

/// <summary>The renderer's check scenes, at numbers clear of the game's: a lit village, a car going
/// round a ring road under the minimap, and blocks before and behind a mirror.</summary>
public sealed class CheckScenesAddOn : HostAddOn
{
    public const int Home = 100;
    public const int Play = 101;

    public override void Register(Engine engine) => RegisterScenes(engine);

    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(Home, new CheckHomeScene());
        engine.Scenes.Register(Play, new CheckPlayScene());
        engine.Scenes.Register(CheckMirrorScene.Number, new CheckMirrorScene());
    }
}

/// <summary><c>--autopilot</c>: the game tests' autopilot drives the player's vehicle through every mission of
/// each play scene it meets, by the on-screen buttons, so a walk can watch a level being won.</summary>
public sealed class AutopilotAddOn : HostAddOn
{
    private readonly Option<bool> _autopilot = new("--autopilot")
    {
        Description = "Drive the player's vehicle to the mission points by itself (window walks).", Hidden = true,
    };
    private bool _on;
    private HillRoute.Platform.Core.Scene? _driven;
    private HillRoute.Game.World.PlayWorld? _world;

    public override IEnumerable<Option> Options => new Option[] { _autopilot };

    public override void Configure(ParseResult result, List<string> problems) => _on = result.GetValue(_autopilot);

    public override void BeforeFrame(Engine engine)
    {
        if (!_on) return;
        var scene = engine.ActiveScene;
        if (scene == _driven || scene.Name != "Play") return;
        var mission = HillRoute.Game.Mission.MissionManager.instance;
        var vehicle = HillRoute.Game.Vehicles.VehicleManager.instance?.Vehicle;
        if (mission is null || vehicle is null || mission.missionList.Count == 0) return;
        _driven = scene;
        _world ??= new HillRoute.Game.World.PlayWorld();
        int level = engine.Settings.GetInt(HillRoute.Game.State.StoredKeys.LevelNumber);
        int track = level >= 0 && level < mission.MissionTrack.Count ? mission.MissionTrack[level] : 1;
        vehicle.AddComponent<HillRoute.Game.Tests.Scenes.Autopilot>(a =>
        {
            var start = HillRoute.Game.World.LevelPlan.FromSettings(engine.Settings, HillRoute.Game.World.LevelData.Default).Start;
            a.Planner = new HillRoute.Game.Tests.Scenes.RoutePlanner(_world, track, HillRoute.Game.Tests.Scenes.RoutePlanner.TwoWayFrom(start));
            a.Buttons = scene.FindComponent<HillRoute.Game.Vehicles.MobileButtons>();
            a.Targets = mission.missionList.Select(m => m.SceneObject).ToList();
        });
    }
}

/// <summary><c>--no-local-lights</c>: the renderer draws without its local lights (headlights, street lamps), so a
/// window test can compare the same frame with and without them.</summary>
public sealed class NoLocalLightsAddOn : HostAddOn
{
    private readonly Option<bool> _off = new("--no-local-lights")
    {
        Description = "Draw without the local lights (window tests).", Hidden = true,
    };

    public override IEnumerable<Option> Options => new Option[] { _off };

    public override void Configure(ParseResult result, List<string> problems) =>
        HillRoute.Desktop.Rendering.LocalLightPass.Enabled = !result.GetValue(_off);
}
