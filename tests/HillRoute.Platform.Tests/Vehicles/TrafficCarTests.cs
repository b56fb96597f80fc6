/*
 * Checks how a traffic car built on flat ground answers its inputs and flags: gas, brake,
 * steering, reversing, stalling and being switched off. Scene builds the car, lets it settle and
 * optionally starts it; a test then writes inputs, steps the headless host and reads speed or
 * position. Nothing moves between steps, so an assertion made straight after a write checks the
 * property itself rather than the simulation. Forward is +Z and right is +X, which is why
 * distances are read from those axes.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

public class TrafficCarTests
{
    /// <summary>
    /// The two flags are independent, so a test can leave out either condition for driving. The
    /// caller owns the returned host and must dispose it, which the tests do with a using variable.
    /// </summary>
    private static (HeadlessHost host, TrafficCarController car) Scene(bool start = true, bool aiControlled = true)
    {
        TrafficCarController car = null!;
        var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            car = VehicleBuilder.BuildTraffic(s, TestVehicles.TrafficCar(), Vector3.Zero, Quaternion.Identity);
        });
        // At 0.02 s a frame this is 25 frames, in which the suspension comes to rest before the
        // engine starts, so settling doesn't disturb the measurements.
        host.RunSeconds(0.5f);
        if (start) car.StartCar();
        car.AIControlled = aiControlled;
        return (host, car);
    }

    [Fact]
    public void WithGasItDrivesForwardAndReportsThreeTimesTheBodySpeed()
    {
        var (host, car) = Scene();
        using var _ = host;
        Assert.True(car.CanControl);
        // 100 frames make 2 s of simulated time, in which the car has to pass both 4 units of
        // forward speed and 4 units of distance.
        for (int i = 0; i < 100; i++)
        {
            car.GasInput = 1f;
            host.RunFrame();
        }
        Assert.True(car.ForwardSpeed > 4f, $"forward {car.ForwardSpeed}");
        Assert.True(car.Transform.Position.Z > 4f);
        // Speed is a scaled reading: a body moving at 5 reports 15. Tests of real motion therefore
        // use ForwardSpeed or BodySpeed. The comparison allows for rounding at three decimals.
        Assert.Equal(3f * car.Body!.Velocity.Length(), car.Speed, 3);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]   // auto reverse: the brake input drives backwards
    [InlineData(false, 1f, 0f)]  // without it the gas input does
    public void TheReversingFlagDrivesItBackwards(bool autoReverse, float gas, float brake)
    {
        var (host, car) = Scene();
        using var _ = host;
        car.AutoReverse = autoReverse;
        car.IsReversing = true;
        // The same pedal is held for 3 s in both cases. The flag is checked again afterwards
        // because driving backwards must not clear it.
        for (int i = 0; i < 150; i++)
        {
            car.GasInput = gas;
            car.BrakeInput = brake;
            host.RunFrame();
        }
        Assert.True(car.IsReversing);
        Assert.True(car.ForwardSpeed < -2f, $"forward {car.ForwardSpeed}");
        Assert.True(car.Transform.Position.Z < -2f);
    }

    [Fact]
    public void ClearingTheReversingFlagDrivesForwardAgain()
    {
        var (host, car) = Scene();
        using var _ = host;
        car.AutoReverse = true;
        car.IsReversing = true;
        car.BrakeInput = 1f;
        host.RunSeconds(2f);
        // Makes sure the car really is rolling backwards first; otherwise the forward check at the
        // end would pass without any change of direction.
        Assert.True(car.ForwardSpeed < -1f);

        car.IsReversing = false;
        car.BrakeInput = 0f;
        car.GasInput = 1f;
        // No frame has run since the flag was cleared, so the setter itself must begin the gear
        // change. The 4 s that follow have to cover that change, stopping the backward roll and
        // gaining forward speed.
        Assert.True(car.IsChangingGear, "changing into a forward gear takes a moment");
        host.RunSeconds(4f);
        Assert.True(car.ForwardSpeed > 2f, $"forward {car.ForwardSpeed}");
    }

    /// <summary>
    /// The first case lacks the start, the second the AI flag. CanControl follows only the start
    /// here, so in the second case the car reports that it can be controlled and still must not
    /// move. The 0.2 limit leaves room for slight movement on the suspension.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void BeforeItsStartOrWithoutTheAiFlagItStaysParked(bool start, bool aiControlled)
    {
        var (host, car) = Scene(start, aiControlled);
        using var _ = host;
        Assert.Equal(start, car.CanControl);
        car.GasInput = 1f;
        host.RunSeconds(2f);
        Assert.True(car.BodySpeed < 0.2f, $"speed {car.BodySpeed}");
    }

    /// <summary>
    /// Both cases hold gas and brake together for 2 s, and only EngineMayStall decides whether the
    /// engine survives. Releasing the pedals must leave it running within two frames in either
    /// case, without another StartCar.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void GasAgainstTheBrakesStallsTheEngineOnlyWhenItMay(bool mayStall, bool runningAfter)
    {
        var (host, car) = Scene();
        using var _ = host;
        car.EngineMayStall = mayStall;
        car.BrakePower = 20000f; // brakes the engine cannot turn against
        car.GasInput = 1f;
        car.BrakeInput = 1f;
        host.RunSeconds(2f);
        Assert.Equal(runningAfter, car.EngineRunning);

        car.GasInput = 0f;
        car.BrakeInput = 0f;
        host.RunFrames(2);
        Assert.True(car.EngineRunning, "released pedals start it again");
    }

    [Fact]
    public void TheCanControlFlagCanBeSwitchedOff()
    {
        var (host, car) = Scene();
        using var _ = host;
        car.CanControl = false;
        Assert.False(car.CanControl);
        car.CanControl = true;
        // The flag was just set to true, so the false reading below comes from the disabled
        // component: CanControl combines the stored flag with Enabled.
        car.Enabled = false;
        Assert.False(car.CanControl);
    }

    /// <summary>
    /// Steering is limited to -1..1 and the pedals to 0..1, with NaN read as 0. Written -2 reads -1
    /// for steering, and clamping that expected -1 again gives 0 for gas and brake.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-2f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void InputsAreKeptInRange(float written, float read)
    {
        var (host, car) = Scene();
        using var _ = host;
        car.SteerInput = written;
        car.GasInput = written;
        car.BrakeInput = written;
        Assert.Equal(read, car.SteerInput);
        Assert.Equal(Math.Clamp(read, 0f, 1f), car.GasInput);
        Assert.Equal(Math.Clamp(read, 0f, 1f), car.BrakeInput);
    }

    [Fact]
    public void SteeringRightTurnsRight()
    {
        var (host, car) = Scene();
        using var _ = host;
        for (int i = 0; i < 200; i++)
        {
            car.GasInput = 1f;
            // Frames 0 to 75 run straight, about 1.5 s, to gain speed before the wheel is turned;
            // the remaining 124 frames, about 2.5 s, steer fully right.
            car.SteerInput = i > 75 ? 1f : 0f;
            host.RunFrame();
        }
        Assert.True(car.Transform.Position.X > 2f, $"x {car.Transform.Position.X}");
    }

    [Fact]
    public void TheFrontLeftWheelIsADirectChildAtTheFrontLeft()
    {
        var (host, car) = Scene();
        using var _ = host;
        var wheel = car.FrontLeftWheel!;
        Assert.Same(car.Transform, wheel.Parent);
        Assert.True(wheel.LocalPosition.X < 0f && wheel.LocalPosition.Z > 0f);
        Assert.NotNull(wheel.SceneObject.GetComponent<Wheel>());
    }

    [Fact]
    public void ACloneDrivesOnItsOwnWheels()
    {
        var (host, car) = Scene();
        using var _ = host;
        // The copy stands 10 units to the side, so the two cars don't touch and any movement of
        // the first one would come from shared state.
        var copy = car.Scene.Instantiate(car.SceneObject, new Vector3(10f, 0f, 0f), Quaternion.Identity).GetComponent<TrafficCarController>()!;
        copy.StartCar();
        copy.AIControlled = true;
        // A copy whose list still pointed at the first car's wheels would drive the wrong vehicle.
        // The gear ratios must be a separate object too, so that tuning one car leaves the other
        // alone.
        Assert.All(copy.Wheels, w => Assert.True(w.Transform.IsChildOf(copy.Transform)));
        Assert.NotSame(car.GearRatios, copy.GearRatios);
        for (int i = 0; i < 100; i++)
        {
            copy.GasInput = 1f;
            host.RunFrame();
        }
        Assert.True(copy.ForwardSpeed > 4f);
        Assert.True(car.BodySpeed < 0.2f, "the original stays where it was");
    }
}
