/*
 * Exercises the traffic driver in small physics scenes. Scene builds a settled, started car, and
 * most tests then set its inputs and call one step by hand: FixedRaycasts turns obstacles into a
 * steering correction, Navigation combines that with the path into steer, gas and brake, and
 * ApplyTorques passes these to the car controller. Because the steps share fields on the driver, a
 * test can preset a field in place of running the step before. The tests of being stuck, of
 * driving without waypoints and of contact let the host run time instead.
 */
using System.Numerics;
using HillRoute.Game.Traffic;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

public class AiCarDriverTests
{
    /// <summary>A car settled on flat ground at the origin, started, with its per-step work held (so the tests
    /// run the driver's steps by hand); <paramref name="build"/> adds to the scene around the ray origin.</summary>
    private static (HeadlessHost host, AiCarDriver driver) Scene(Action<Scene, Vector3>? build = null, bool hold = true)
    {
        // Assigned inside the host's build callback; the null is only there to satisfy definite
        // assignment.
        AiCarDriver driver = null!;
        var host = TrafficFixture.Host(s =>
        {
            TrafficFixture.FlatGround(s);
            driver = TrafficFixture.Car(s, Vector3.Zero);
            // The container starts empty, so no waypoint passes unless a test adds some.
            driver.waypointsContainer = s.CreateObject("Lane").AddComponent<WaypointContainer>();
            var wheel = driver.GetComponent<TrafficCarController>()!.FrontLeftWheel!;
            // Obstacles are placed at the height of the front left wheel, so that the driver's
            // rays meet them.
            build?.Invoke(s, new Vector3(0f, wheel.Position.Y, 0f));
        });
        // Half a second lets the car come to rest on its wheels before it is started.
        host.RunSeconds(0.5f);
        var car = driver.GetComponent<TrafficCarController>()!;
        car.StartCar();
        driver.AIStart();
        if (hold) car.CanControl = false;
        return (host, driver);
    }

    /// <summary>
    /// Takes the controller's speed unit and divides by SpeedFactor to get the body's velocity. A
    /// negative speed moves the car backwards without turning it.
    /// </summary>
    private static void SetSpeed(AiCarDriver driver, float controllerSpeed) =>
        driver.rigid!.Velocity = driver.Transform.Forward * (controllerSpeed / TrafficCarController.SpeedFactor);

    /// <summary>Points the navigator along a straight road <paramref name="degrees"/> right of the car's heading.</summary>
    private static void NavigateTowards(AiCarDriver driver, float degrees)
    {
        // The road starts at the navigator itself, so the path's direction from there is exactly
        // the requested angle.
        var from = driver.navigatorObject!.Transform.Position;
        var to = from + TrafficFixture.Heading(degrees) * 100f;
        NavigationGraph.Of(driver.Scene).AddRoad([from, to], 8f, twoWay: true);
        driver.navigator!.SetDestination(to);
    }

    /// <summary>
    /// The expected values fit a share that fades with distance d: 1 - d/20 at 7 degrees, half of
    /// that at 25 degrees, and 1 - d/3 at 90 degrees. At 7 degrees a wall 5 away gives 1 - 0.25 =
    /// 0.75, and one on the right steers left, so the sign is negative. The path is still followed
    /// at 0.5 and ignored at 0.6.
    /// </summary>
    [Theory]
    [InlineData(7f, 10f, -0.5f, false)]   // tight right half way: steers left, not enough to ignore the path
    [InlineData(7f, 5f, -0.75f, true)]    // closer: stronger, and the path is ignored
    [InlineData(-7f, 10f, 0.5f, false)]   // tight left steers right
    [InlineData(25f, 10f, -0.25f, false)] // wide right
    [InlineData(-25f, 4f, 0.4f, false)]   // wide left
    [InlineData(90f, 1.5f, -0.5f, false)] // side right
    [InlineData(-90f, 1.2f, 0.6f, true)]  // side left, close
    public void EachRayAddsItsShareOfTheSteeringCorrection(float angle, float distance, float expected, bool ignorePath)
    {
        var (host, driver) = Scene((s, origin) => TrafficFixture.Wall(s, origin, origin + TrafficFixture.Heading(angle) * distance, 0.5f));
        using var _ = host;
        driver.FixedRaycasts();
        Assert.True(driver.raycasting);
        Assert.Equal(expected, driver.newInputSteer, 2);
        Assert.Equal(ignorePath, driver.ignoreWaypointNow);
    }

    [Fact]
    public void AWallAheadMeetsLeftAndRightRaysAlikeAndTheCorrectionsCancel()
    {
        // The wall is 30 wide and centred, so both sides are hit at equal distances. The
        // raycasting flag must be set although the sum is zero: no correction does not mean no
        // obstacle.
        var (host, driver) = Scene((s, origin) => TrafficFixture.Wall(s, origin, origin + new Vector3(0f, 0f, 10f), 30f));
        using var _ = host;
        driver.FixedRaycasts();
        Assert.True(driver.raycasting);
        Assert.Equal(0f, driver.newInputSteer, 3);
        Assert.False(driver.ignoreWaypointNow);
    }

    [Fact]
    public void TriggersTheCarsOwnCollidersAndFarObstaclesCountNoHit()
    {
        var (host, driver) = Scene((s, origin) =>
        {
            TrafficFixture.Wall(s, origin, origin + TrafficFixture.Heading(7f) * 5f, 0.5f, trigger: true);
            // At 20.5 the wall is just out of reach of the forward rays.
            TrafficFixture.Wall(s, origin, origin + TrafficFixture.Heading(-7f) * 20.5f, 0.5f);
        });
        using var _ = host;
        // The car's own trigger volume round its body.
        driver.SceneObject.CreateChild("Trigger").AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(6f, 3f, 8f);
            c.IsTrigger = true;
        });
        // Stale values from an earlier step, which FixedRaycasts has to clear when nothing is hit.
        driver.newInputSteer = 0.7f;
        driver.ignoreWaypointNow = true;
        driver.FixedRaycasts();
        Assert.False(driver.raycasting);
        Assert.Equal(0f, driver.newInputSteer);
        Assert.False(driver.ignoreWaypointNow);
    }

    /// <summary>
    /// A path 20 degrees right gives 1.5 * sin 20 = 0.51, and with -0.5 the steering is about 0.01.
    /// At -30 degrees the path alone gives -0.75, so adding the rays would clamp to -1; the
    /// expected -0.75 shows that the path was left out.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, -0.5f)]  // nav 0.51 plus the correction
    [InlineData(5f, 20f, -0.75f)]  // strong correction: the rays alone, whatever the path
    [InlineData(5f, -30f, -0.75f)]
    public void NextStepsSteeringAddsTheCorrectionToThePathOrFollowsTheRaysAlone(float distance, float pathDegrees, float correction)
    {
        var (host, driver) = Scene((s, origin) => TrafficFixture.Wall(s, origin, origin + TrafficFixture.Heading(7f) * distance, 0.5f));
        using var _ = host;
        NavigateTowards(driver, pathDegrees);
        float nav = Math.Clamp(1.5f * MathF.Sin(pathDegrees * MathUtil.Deg2Rad), -1f, 1f);
        // The rays go first, because Navigation reads the correction and the ignore flag they
        // leave.
        driver.FixedRaycasts();
        driver.Navigation();
        float expected = driver.ignoreWaypointNow ? correction : Math.Clamp(nav + correction, -1f, 1f);
        Assert.Equal(expected, driver.steerInput, 2);
    }

    /// <summary>
    /// The size of the steering counts, not its side: -1 gives a brake of 0.25. The case at 25
    /// already brakes, the one at 20 does not.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.8f, 0.2f)]
    [InlineData(25f, -1f, 0.25f)]
    [InlineData(20f, 0.8f, 0f)]
    [InlineData(30f, 0f, 0f)]
    public void AboveSpeed25TheBrakeIsAQuarterOfTheSteering(float speed, float steer, float brake)
    {
        var (host, driver) = Scene();
        using var _ = host;
        driver.newInputSteer = steer;
        // With the path ignored, the preset correction becomes the steering unchanged, so the
        // brake can be worked out from it alone.
        driver.ignoreWaypointNow = true;
        SetSpeed(driver, speed);
        driver.Navigation();
        Assert.Equal(steer, driver.steerInput, 3);
        Assert.Equal(brake, driver.brakeInput, 3);
    }

    /// <summary>
    /// The path's turn comes off the gas in full and the correction at half its size. In the third
    /// case 1 - 0.9 would leave 0.1, which is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 2f, 1f)]      // slow: full gas whatever the rays say
    [InlineData(12f, 7.66f, 0.6f, 0.5f)] // nav 0.2, correction 0.6: 0.8 - 0.3
    [InlineData(12f, 36.87f, 0f, 0.5f)]  // nav 0.9: at least a half
    [InlineData(12f, 0f, 0f, 1f)]
    public void TheGasFallsWithThePathsTurnAndTheCorrection(float speed, float pathDegrees, float correction, float gas)
    {
        var (host, driver) = Scene();
        using var _ = host;
        NavigateTowards(driver, pathDegrees);
        driver.newInputSteer = correction;
        SetSpeed(driver, speed);
        // Rules out a gear change as the reason for reduced gas.
        Assert.False(driver.carController!.IsChangingGear);
        driver.Navigation();
        Assert.Equal(gas, driver.motorInput, 2);
    }

    /// <summary>
    /// The factors follow (100 - speed) / 10 held between 0 and 1: 95 gives 0.5, and 90 or less
    /// leaves the gas whole. With the limit off, even 120 keeps full gas, and the brake passes
    /// through unchanged in each case.
    /// </summary>
    [Theory]
    [InlineData(false, 120f, 1f)]
    [InlineData(true, 50f, 1f)]
    [InlineData(true, 90f, 1f)]
    [InlineData(true, 95f, 0.5f)]
    [InlineData(true, 100f, 0f)]
    [InlineData(true, 130f, 0f)]
    public void TheSpeedLimitCutsTheGasOverTheLastTenthOfTheMaximum(bool limit, float speed, float factor)
    {
        var (host, driver) = Scene();
        using var _ = host;
        driver.limitSpeed = limit;
        driver.motorInput = 1f;
        driver.brakeInput = 0.3f;
        SetSpeed(driver, speed);
        driver.ApplyTorques();
        var car = driver.carController!;
        Assert.Equal(factor, car.GasInput, 3);
        Assert.Equal(0.3f, car.BrakeInput, 3);
    }

    [Fact]
    public void WhileReversingTheMotorInputGoesToTheBrakeAndTheGasIsCut()
    {
        var (host, driver) = Scene();
        using var _ = host;
        driver.carController!.IsReversing = true;
        driver.motorInput = 0.9f;
        driver.brakeInput = 0.1f;
        // Smoothing off lets the steering reach the controller in one call, so it can be compared
        // exactly.
        driver.smoothedSteer = false;
        driver.steerInput = -0.4f;
        driver.ApplyTorques();
        Assert.Equal(0f, driver.carController.GasInput);
        // The motor input replaces the driver's own brake input of 0.1; it is not added to it.
        Assert.Equal(0.9f, driver.carController.BrakeInput, 3);
        Assert.Equal(-0.4f, driver.carController.SteerInput, 3);
    }

    [Fact]
    public void ACarHeldAgainstAWallReversesAfterFourSlowSecondsAndDrivesOnAfterSix()
    {
        // Control is left on, since the timer has to build up through the car's own physics steps.
        var (host, driver) = Scene((s, origin) => TrafficFixture.Wall(s, origin, origin + new Vector3(0f, 0f, 3f), 12f), hold: false);
        using var _ = host;
        var car = driver.carController!;
        long start = host.Engine.Time.PhysicsStepCount;
        float before = 0f;
        // The condition keeps the last timer value seen before reversing starts, as the timer is
        // checked to be just short of 4 at that point.
        Assert.True(host.RunUntil(() => { if (!car.IsReversing) before = driver.resetTime; return car.IsReversing; }, 600));
        Assert.True((host.Engine.Time.PhysicsStepCount - start) * 0.02f >= 4f);
        Assert.InRange(before, 3.97f, 4f);
        float atWall = car.Transform.Position.Z;
        // Reversing lasts while the same timer goes from 4 to 6, about 100 steps of 0.02 s; the
        // limit of 120 leaves a small margin.
        Assert.True(host.RunUntil(() => !car.IsReversing, 120), "still reversing after two more seconds");
        // The timer starts again from zero when reversing ends, so the car gets a full four
        // seconds before it can count as stuck again.
        Assert.True(driver.resetTime < 0.1f);
        Assert.True(car.Transform.Position.Z < atWall - 0.5f, "it backed away from the wall");
    }

    [Fact]
    public void ReachingSpeed25EndsReversingAndClearsTheTimer()
    {
        var (host, driver) = Scene();
        using var _ = host;
        driver.carController!.IsReversing = true;
        // At 5 the timer has not reached the 6 that would end reversing by itself, so the speed
        // must be the cause. The speed is -26, so its size is what counts.
        driver.resetTime = 5f;
        SetSpeed(driver, -26f);
        driver.Resetting();
        Assert.False(driver.carController.IsReversing);
        Assert.Equal(0f, driver.resetTime);
    }

    [Fact]
    public void PassingWaypointsCountsThemAndWrapsToTheFirstWithALap()
    {
        var (host, driver) = Scene();
        using var _ = host;
        var lane = driver.waypointsContainer!;
        // W0 is about 39.4 from the origin and counts as passed; W1 at 41 does not, which places
        // the passing distance between the two.
        lane.Waypoints.Add(TrafficFixture.Point(host.Scene, "W0", new Vector3(3f, 5f, 39f)));
        lane.Waypoints.Add(TrafficFixture.Point(host.Scene, "W1", new Vector3(0f, 0f, 41f)));
        driver.Navigation();
        Assert.Equal((1, 1, 0), (driver.currentWaypoint, driver.totalWaypointPassed, driver.lap));
        driver.Navigation(); // 41 units away: not passed
        Assert.Equal((1, 1, 0), (driver.currentWaypoint, driver.totalWaypointPassed, driver.lap));
        // Moved to about 36 away, W1 now passes. As it is the last waypoint, the index returns to
        // 0 and the lap count goes up, while the total keeps counting.
        lane.Waypoints[1].Position = new Vector3(-20f, 0f, 30f);
        driver.Navigation();
        Assert.Equal((0, 2, 1), (driver.currentWaypoint, driver.totalWaypointPassed, driver.lap));
    }

    [Fact]
    public void AMissingOrEmptyWaypointContainerIsLoggedAtStartAndTheCarStillDrives()
    {
        var (host, driver) = Scene();
        using var _ = host;
        // Scene has already called AIStart with an empty container, which logged this message.
        Assert.True(host.Engine.Log.Contains("Waypoints Container Doesn't Have Any Waypoints!"));
        driver.waypointsContainer = null;
        driver.AIStart();
        Assert.True(host.Engine.Log.Contains("Waypoints Container Couldn't Found!"));
        // Gives control back, so the car's own steps drive it from here.
        driver.carController!.CanControl = true;
        host.RunSeconds(2f);
        Assert.True(driver.carController.Transform.Position.Z > 2f);
        // AIStart has run twice by now, and the second call must not leave a second navigator
        // child.
        Assert.Single(driver.SceneObject.Transform.Children, c => c.SceneObject.Name == AiCarDriver.NavigatorName);
    }

    [Fact]
    public void ADriverWithoutAControllerLogsOnceAndStaysIdle()
    {
        AiCarDriver driver = null!;
        using var host = TrafficFixture.Host(s => driver = s.CreateObject("Not A Car").AddComponent<AiCarDriver>());
        // Started twice and then run for a few frames, so a message repeated per start or per
        // frame would break the single-entry check.
        driver.AIStart();
        driver.AIStart();
        host.RunFrames(5);
        Assert.False(driver.IsDriving);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("no traffic-car controller"));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("ai", false)]
    public void ThePlayersVehicleTouchingTheCarsVolumeHoldsItForASecond(string tag, bool held)
    {
        SceneObject other = null!;
        var (host, driver) = Scene((s, origin) =>
        {
            // Begins 10 units to the side, clear of the contact volume added below.
            other = s.CreateObject("Collider", new Vector3(10f, 1f, 0f));
            other.Tag = tag;
            other.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        });
        using var _ = host;
        driver.SceneObject.CreateChild("Contact Volume").AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(3f, 2f, 5f);
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        // One frame with the two apart, so that the move below makes a new contact.
        host.RunFrame();
        // The volume reaches 1.5 to each side and the box spans 0.7 to 1.7 across, so they overlap
        // by 0.8.
        other.Transform.Position = driver.Transform.Position + new Vector3(1.2f, 1f, 0f);
        host.RunFrames(3);
        Assert.Equal(held, driver.rigid!.IsKinematic);
        // Just over the one-second hold. The box is still in place, so release does not wait for
        // it to leave.
        host.RunSeconds(1.05f);
        Assert.False(driver.rigid.IsKinematic);
    }
}
