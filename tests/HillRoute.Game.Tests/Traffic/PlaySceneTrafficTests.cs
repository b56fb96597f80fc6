/*
 * Runs the play scene headless and watches how its traffic cars and passengers behave over
 * simulated minutes. Each test gets its own host from PlayScene, then reads the cars from
 * AiManager.instance or the passengers from the loaded scene, so the scene has to be loaded first.
 * The car tests compare positions between samples and take a jump of about 5 units as a
 * repositioning, not as driving. Frame counts stand for time throughout, because a frame lasts
 * 0.02 s.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.World;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Traffic;

public class PlaySceneTrafficTests
{
    /// <summary>
    /// The level is stored before the scene is loaded so that the scene starts on it. The index is
    /// that of the first level with Track 1.
    /// </summary>
    private static HeadlessHost PlayScene()
    {
        var host = new HeadlessHost { FrameDuration = 0.02f };
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Settings.SetInt(StoredKeys.LevelNumber, LevelData.Default.Levels.ToList().FindIndex(l => l.Track == 1));
        host.LoadScene(GameScenes.Play);
        return host;
    }

    [Fact]
    public void FiveCarsOfSeveralDesignsDriveAMinuteWithoutFallingOffTheHillOrStayingStuck()
    {
        using var host = PlayScene();
        var cars = AiManager.instance!.AIControllers;
        Assert.Equal(5, cars.Count);
        Assert.All(cars, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.True(cars.Select(c => c.Name).Distinct().Count() >= 2, "one design only");
        var slow = new float[cars.Count];
        var longest = new float[cars.Count];
        var travelled = new float[cars.Count];
        var last = cars.Select(c => c.Transform.Position).ToArray();
        // 3000 frames of 0.02 s make the minute.
        for (int frame = 0; frame < 3000; frame++)
        {
            host.RunFrame();
            Assert.Equal(1f, host.Engine.Time.TimeScale);
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var at = car.Transform.Position;
                // An up vector with Y above 0.3 allows a tilt of roughly 72 degrees, so steep
                // slopes pass and a car on its side fails.
                Assert.True(at.Y > PlayWorld.FallHeight && car.Transform.Up.Y > 0.3f, $"{car.Name} fell or turned over at {at}");
                float moved = Vector3.Distance(at, last[i]);
                if (moved < 5f) travelled[i] += moved; // a throw is no drive
                last[i] = at;
                // The slow time grows by one frame's length and drops to zero at the first faster
                // frame, so longest holds the longest unbroken standstill.
                slow[i] = car.BodySpeed < 0.5f ? slow[i] + 0.02f : 0f;
                longest[i] = MathF.Max(longest[i], slow[i]);
            }
        }
        // The stuck detector reverses after 4 slow seconds and gives up reversing after 2 more.
        Assert.All(longest, s => Assert.True(s <= 6.1f, $"stuck for {s:F1} s"));
        Assert.All(travelled, d => Assert.True(d > 100f, $"drove only {d:F0} units"));
        Assert.DoesNotContain(host.Engine.Log.Recent(), l => l.Contains("Exception"));
    }

    [Fact]
    public void CarsKeepToTheRoadsThroughTheJunctionsForFiveMinutes()
    {
        using var host = PlayScene();
        var world = PlayWorld.For(LevelData.Default);
        var cars = AiManager.instance!.AIControllers;
        // The car's middle past the gravel: its wheels are on the grass.
        const float offRoad = RoadPath.HalfWidth + RoadPath.Verge + 1f;
        var strays = new List<string>();
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var off = new bool[cars.Count];
        for (int frame = 0; frame < 15000; frame++)
        {
            host.RunFrame();
            if (frame % 10 != 0) continue;
            for (int i = 0; i < cars.Count; i++)
            {
                var at = cars[i].Transform.Position;
                // Positions are compared every tenth frame, 0.2 s apart. A thrown car skips the
                // road check for this sample, and its off flag keeps its former value.
                bool thrown = Vector3.Distance(at, last[i]) > 5f;
                last[i] = at;
                if (thrown || !cars[i].SceneObject.ActiveInHierarchy) continue;
                float d = world.DistanceFromRoads(at);
                // Only the change from on the road to off it is recorded, so one excursion gives
                // one entry however long it lasts.
                if (d > offRoad && !off[i]) strays.Add($"{cars[i].Name} {d:F1} units from the road at {at}, {frame * 0.02f:F0} s");
                off[i] = d > offRoad;
            }
        }
        Assert.Empty(strays);
    }

    [Fact]
    public void PassengersWalkToTheStopsAndSitOrWaitThere()
    {
        using var host = PlayScene();
        var passengers = host.Scene.FindComponents<SObjController>();
        Assert.Equal(3, passengers.Count);
        Assert.True(host.RunUntil(() => passengers.All(p => !p.FollowOn), 1500), "a passenger is still walking after 30 s");
        // Sorting makes the check independent of the order in which the passengers are found: one
        // sits and two wait.
        var numbers = passengers.Select(p => p.animator!.GetInteger(HumanClips.AnimeNum)).Order().ToArray();
        Assert.Equal(new[] { SObjController.SitClip, SObjController.WaitClip, SObjController.WaitClip }, numbers);
        Assert.All(passengers, p => Assert.NotNull(p.GetComponent<PlayerAiTrigger>()));
    }
}
