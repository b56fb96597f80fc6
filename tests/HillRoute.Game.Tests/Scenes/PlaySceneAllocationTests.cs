using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>
/// The play scene of a level with traffic and walkers, its bus driving itself round the road: once the scene
/// has settled, a frame (physics steps, traffic, walkers, mission clocks and read-outs, interface, audio)
/// allocates nothing on the game's thread. Events may allocate (a traffic car put back logs a line, the first
/// call of a named delayed operation resolves it, the physics library's pools grow to a new peak): the run is
/// fixed (seed, frame length), and the measured stretch is one without them.
/// </summary>
public class PlaySceneAllocationTests
{
    private const int WarmUpFrames = 2800, MeasuredFrames = 1400;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Driving_frames_allocate_nothing_once_the_scene_has_settled(bool driversSeat)
    {
        var options = new EngineOptions();
        options.Values[DrivingPlaygroundDriver.DriveDemoOption] = "1";
        using var host = new HeadlessHost(options);
        GameScenes.RegisterAll(host.Engine);
        int level = LevelData.Default.Levels.ToList().FindLastIndex(l => l.Track == 1);
        host.Engine.Settings.SetInt(StoredKeys.LevelNumber, level);
        host.LoadScene(GameScenes.Play);
        // The driver's seat adds the cab: needles, wheel, lamps, gear display and mirrors.
        if (driversSeat) HillRoute.Game.Frontend.CameraViewControl.Choose(host.Engine, (int)HillRoute.Platform.Vehicles.FollowView.DriverSeat);
        // The texts the interface shows, read as the renderer reads them: parsed again after each change.
        var texts = host.Scene.FindComponents<UIText>(includeInactive: true).ToArray();
        void Frame()
        {
            host.RunFrame();
            for (int i = 0; i < texts.Length; i++)
                if (texts[i].IsActiveAndEnabled) _ = texts[i].Lines;
        }
        for (int i = 0; i < WarmUpFrames; i++) Frame();
        var bus = VehicleManager.instance!.Current!;
        var start = bus.Transform.Position;

        var allocating = new (int Frame, long Bytes)[MeasuredFrames];
        int count = 0;
        float driven = 0f;
        var last = start;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating[count++] = (i, bytes);
            driven += System.Numerics.Vector3.Distance(last, bus.Transform.Position);
            last = bus.Transform.Position;
        }

        // It was driving, with traffic about, and nothing paused it.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // Round a loop: the way driven shows it, not how far from the start it ended.
        Assert.True(driven > 50f, $"drove {driven} units, speed {bus.Speed}");
        Assert.True(bus.Speed > 10f, $"speed {bus.Speed}");
        Assert.Contains(HillRoute.Game.Traffic.AiManager.instance!.AIControllers, c => c.SceneObject.ActiveInHierarchy && c.BodySpeed > 2f);
        Assert.True(count == 0, "allocating frames (frame: bytes): " +
            string.Join(", ", allocating.Take(count).Select(a => $"{a.Frame}: {a.Bytes}")));
    }
}
