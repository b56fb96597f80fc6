using BenchmarkDotNet.Attributes;
using HillRoute.Game.Scenes;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Benchmarks;

/// <summary>
/// One headless 1/60 s frame of the real play scene (hill, road loop, bus, four traffic cars, walkers, menus),
/// with the bus standing at its start and with it driving itself round the loop. Nothing is drawn: this is
/// the engine's share of a frame (at 60 frames a second every sixth frame holds no physics step).
/// </summary>
[MemoryDiagnoser]
public class PlaySceneFrameBenchmark
{
    /// <summary>Warm-up game time: past the physics library's one-off allocations of the scene's first seconds.</summary>
    public const float SettleSeconds = 10f;

    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Driving { get; set; }

    [GlobalSetup]
    public void Setup() => _host = Start(Driving);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>The play scene of the stored <paramref name="level"/> (the first by default, without traffic) loaded
    /// and run for <see cref="SettleSeconds"/>.</summary>
    public static HeadlessHost Start(bool driving, int level = 0)
    {
        var options = new EngineOptions();
        if (driving) options.Values[DrivingPlaygroundDriver.DriveDemoOption] = "1";
        var host = new HeadlessHost(options);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Settings.SetInt(HillRoute.Game.State.StoredKeys.LevelNumber, level);
        host.LoadScene(GameScenes.Play);
        host.RunSeconds(SettleSeconds);
        return host;
    }
}
