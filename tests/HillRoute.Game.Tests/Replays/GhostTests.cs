/*
 * Compares the ghost car with a separate measurement of the same recorded run. The first test
 * replays the fixture and notes where the vehicle stood at chosen steps, then offers that fixture
 * as the best run, starts a new attempt and checks the ghost at those steps. The second settles
 * when a ghost appears at all. Replay and attempt both use the static `RunRecorder.instance`, so
 * their hosts run one after the other.
 */
using System.Numerics;
using HillRoute.Game.Replays;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Replays;

/// <summary>The ghost of the best run drives the path that run's vehicle drove, step for step with the run in play,
/// with nothing physical about it; the "ghosts" option turns it off.</summary>
public sealed class GhostTests
{
    private static ReplayFile Fixture() => ReplayFile.Decode(File.ReadAllBytes(
        Path.Combine(Path.GetDirectoryName(FixturePath())!, "fixtures", "level-10-traffic.hrr")));

    /// <summary>
    /// The compiler fills `source` with the calling file's path, so callers pass nothing and the
    /// fixture is read from the source tree, not the build output.
    /// </summary>
    private static string FixturePath([System.Runtime.CompilerServices.CallerFilePath] string source = "") => source;

    /// <summary>
    /// Offers the best run before loading the scene, because the tests look for the ghost as soon
    /// as loading returns. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Attempt(ReplayFile best, int ghosts)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.LevelNumber, best.LevelNumber);
        s.SetInt(StoredKeys.VehicleNumber, 0);
        s.SetInt(OptionKeys.Ghosts, ghosts);
        Assert.True(ReplaySession.Of(host.Engine).Store.OfferBest(best));
        host.LoadScene(GameScenes.Play);
        return host;
    }

    [Fact]
    public void The_ghost_follows_the_path_the_best_runs_vehicle_drove()
    {
        var best = Fixture();
        // Where the vehicle really was, by watching the run.
        // On samples and between them.
        int[] at = [50, 405, 1253, 2500, 4000, best.Steps / 10 * 10 - 10];
        var truth = new Dictionary<int, Vector3>();
        // A 0.02 s frame runs one step, so the callback, called once a frame, cannot jump over a
        // watched step.
        ReplayRuns.Play(best, 0.02f, _ =>
        {
            if (RunRecorder.instance is { } r && at.Contains(r.Step) && VehicleManager.instance?.Current is { } car)
                truth[r.Step] = car.Transform.Position;
        });
        Assert.Equal(at.Length, truth.Count);

        using var host = Attempt(best, ghosts: 1);
        host.FrameDuration = 0.02f;
        var ghost = host.FindComponent<GhostCar>();
        Assert.NotNull(ghost);
        Assert.Null(ghost!.GetComponent<Collider>());
        Assert.Null(ghost.GetComponent<RigidBody>());
        Assert.Single(ghost.SceneObject.Scene.AllObjects, o => o.Name == "Ghost");
        var renderer = ghost.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.SharedMaterial!.Transparent);
        int seen = 0;
        host.RunUntil(() =>
        {
            int step = RunRecorder.instance!.Step;
            if (truth.TryGetValue(step, out var p))
            {
                seen++;
                Assert.True(Vector3.Distance(p, ghost.Transform.Position) < 0.1f,
                    $"at step {step} the ghost is at {ghost.Transform.Position}, the run was at {p}");
                Assert.True(renderer.Visible);
            }
            // The last watched step lies 10 to 19 steps before the end (4567 steps would give
            // 4550), so it is reached before this stop.
            return step >= best.Steps - 4;
        }, best.Steps + 100);
        Assert.Equal(at.Length, seen);
        host.RunFrames(60);
        Assert.False(renderer.Visible);
    }

    [Fact]
    public void With_ghosts_off_none_drives_unless_the_player_races_it()
    {
        var best = Fixture();
        using (var host = Attempt(best, ghosts: 0))
            Assert.Null(host.FindComponent<GhostCar>());
        using (var host = Attempt(best, ghosts: 0))
        {
            // The flag is set after `Attempt` has loaded the scene once, so only the second load
            // can act on it.
            ReplaySession.Of(host.Engine).RaceGhostNext = true;
            host.LoadScene(GameScenes.Play);
            Assert.NotNull(host.FindComponent<GhostCar>());
        }
    }
}
