/*
 * Drives a player vehicle in a headless physics scene through simulated keys, pointer and touch
 * values, then checks its speed, position, heading and wheels. Most tests start from FlatScene,
 * which returns a car already settled on flat ground, and dispose the host themselves. A pressed
 * key stays down until KeyUp, so the usual course is to press, run some seconds and measure, and
 * several tests rely on a key still being held. Tests that need other ground, or a change before
 * the first frame, build their scene directly. Limits are loose because the results come from a
 * simulation.
 */
using System.Numerics;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

public class PlayerVehicleTests
{
    /// <summary>
    /// The car faces +Z with +X to its right, so the tests read Z as distance driven and X as
    /// sideways movement. It is assigned in the build delegate and is null until the host has been
    /// created.
    /// </summary>
    private static (HeadlessHost host, PlayerVehicleController car) FlatScene(VehicleChassis? design = null, Vector3? at = null)
    {
        PlayerVehicleController car = null!;
        var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            car = VehicleBuilder.BuildPlayer(s, design ?? TestVehicles.Car(), at ?? Vector3.Zero, Quaternion.Identity);
        });
        host.RunSeconds(0.5f); // settle on the springs
        return (host, car);
    }

    [Fact]
    public void FullGasFromRestRaisesTheSpeedReportedAs2Point7TimesTheBodySpeed()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        Assert.True(car.Speed < 0.1f);

        host.KeyDown(Key.W);
        float previous = car.Speed;
        for (int second = 0; second < 4; second++)
        {
            host.RunSeconds(1f);
            // Compared second by second, so a car that surges once and then stalls fails even if
            // its final speed is high.
            Assert.True(car.Speed > previous + 2f, $"speed {car.Speed} after {second + 1} s, {previous} a second before");
            previous = car.Speed;
            // A body moving at 10 units per second reports 27. The length has no sign, so Speed
            // cannot tell forward from reverse; ForwardSpeed can.
            Assert.Equal(2.7f * car.Body!.Velocity.Length(), car.Speed, 3);
        }
        Assert.True(car.ForwardSpeed > 10f);
        Assert.True(car.Transform.Position.Z > 20f);
        Assert.True(car.Gear > 1, "the gearbox shifted up");
        Assert.Equal(4, car.GroundedWheelCount);
    }

    [Fact]
    public void TheEngineSoundsPitchFollowsTheEngineSpeed()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        var sound = car.SceneObject.CreateChild("Engine Sound").AddComponent<AudioSource>();
        // Assigned after the scene has started, so the controller has to pick the source up while
        // running.
        car.EngineSound = sound;
        host.RunFrames(2);
        Assert.Equal(car.MinEnginePitch, sound.Pitch, 2);

        host.KeyDown(Key.W);
        host.RunSeconds(1.2f);
        Assert.True(car.EngineRpm01 > 0.3f, $"engine at {car.EngineRpm01}");
        Assert.Equal(car.EnginePitch, sound.Pitch, 4);
        // Without this lower limit the equality above would also hold for a pitch stuck at its
        // idle value.
        Assert.True(sound.Pitch > car.MinEnginePitch + 0.3f);
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.Space)]
    public void BrakingStopsIt(Key brake)
    {
        var (host, car) = FlatScene();
        using var _ = host;
        host.KeyDown(Key.W);
        host.RunSeconds(3f);
        Assert.True(car.ForwardSpeed > 10f);

        host.KeyUp(Key.W);
        host.KeyDown(brake);
        // Waits for the moment of near standstill, not for a fixed time: S held beyond that point
        // puts the car into reverse and IsReversing would turn true.
        Assert.True(host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 400), $"still at {car.ForwardSpeed}");
        Assert.False(car.IsReversing);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.5f, "it stopped in a straight line");
    }

    [Fact]
    public void BrakingAtAStandstillReversesAndGasDrivesForwardAgain()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        host.KeyDown(Key.S);
        host.RunSeconds(2f);
        Assert.True(car.IsReversing);
        // Reverse is reported as gear -1.
        Assert.Equal(-1, car.Gear);
        Assert.True(car.ForwardSpeed < -1.5f, $"reversing at {car.ForwardSpeed}");

        host.KeyUp(Key.S);
        host.KeyDown(Key.W);
        // The car is still rolling backwards when gas is pressed, so these three seconds cover
        // stopping as well as driving off.
        host.RunSeconds(3f);
        Assert.False(car.IsReversing);
        Assert.True(car.ForwardSpeed > 1.5f, $"forward at {car.ForwardSpeed}");
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void SteeringTurnsToTheSideAsked(Key steer, float side)
    {
        // Multiplying by side lets one set of limits serve both rows: a left turn to x -4 gives -4
        // times -1, which is 4 and passes.
        var (host, car) = FlatScene();
        using var _ = host;
        host.KeyDown(Key.W);
        host.RunSeconds(2f);
        host.KeyDown(steer);
        host.RunSeconds(2f);

        var p = car.Transform.Position;
        Assert.True(p.X * side > 3f, $"x {p.X}");
        // A left turn of 30 degrees may read as 330; wrapped, it is -30, so the sign gives the
        // side.
        float heading = MathUtil.WrapSigned(car.Transform.EulerAngles.Y);
        Assert.True(heading * side > 20f, $"heading {heading}");
        Assert.True(car.Transform.Up.Y > 0.95f, "it stayed upright");
    }

    [Fact]
    public void WithTheActiveControlFlagClearedItDoesNotDrive()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        car.ControlActive = false;
        host.KeyDown(Key.W);
        host.RunSeconds(2f);
        Assert.True(car.Speed < 0.2f, $"speed {car.Speed}");
        Assert.True(MathF.Abs(car.Transform.Position.Z) < 0.1f);

        // W has been held all along, so setting the flag must be enough to start driving without a
        // new key press.
        car.ControlActive = true;
        host.RunSeconds(2f);
        Assert.True(car.Speed > 10f, $"speed {car.Speed}");
    }

    [Theory]
    [InlineData(true)]   // disabled while the scene runs
    [InlineData(false)]  // disabled in the scene data
    public void ADisabledControllerLeavesTheVehicleParkedOnItsWheels(bool whileRunning)
    {
        PlayerVehicleController car = null!;
        using var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            car = VehicleBuilder.BuildPlayer(s, TestVehicles.Car(), Vector3.Zero, Quaternion.Identity);
            // For the false row the controller is off before the first frame. For the true row it
            // runs half a second and is switched off below.
            car.Enabled = whileRunning;
        });
        host.RunSeconds(0.5f);
        car.Enabled = false;
        host.KeyDown(Key.W);
        host.RunSeconds(2f);
        Assert.True(MathF.Abs(car.Transform.Position.Y) < 0.05f, $"at {car.Transform.Position}");
        Assert.True(MathF.Abs(car.Transform.Position.Z) < 0.05f, $"at {car.Transform.Position}");
        // Compression around the middle of its range means the springs carry the weight, so
        // suspension must go on working while the controller is off.
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.3f, 0.7f));

        // The gas key is still down from before, so enabling the controller alone has to set the
        // car moving.
        car.Enabled = true;
        host.RunSeconds(2f);
        Assert.True(car.Speed > 10f);
    }

    /// <summary>Each tuning value, written while the scene runs, changes what a manoeuvre measures.</summary>
    [Theory]
    [InlineData("engine", 40f, 160f)]
    [InlineData("steer", 8f, 34f)]
    [InlineData("brake", 250f, 1500f)]
    public void TuningWrittenAtRunTimeChangesTheResult(string setting, float low, float high)
    {
        // Each call builds a new scene, so the low run cannot influence the high one. All three
        // measures grow with the setting, and a gain of 25 % is required.
        float weak = Manoeuvre(setting, low), strong = Manoeuvre(setting, high);
        Assert.True(strong > weak * 1.25f, $"{setting}: {weak} at {low}, {strong} at {high}");
    }

    /// <summary>Speed after 4 s of gas; heading change after 2 s of full right lock; inverse stopping distance.</summary>
    private static float Manoeuvre(string setting, float value)
    {
        var (host, car) = FlatScene();
        using var _ = host;
        switch (setting)
        {
            case "engine":
                car.EnginePower = value;
                host.KeyDown(Key.W);
                host.RunSeconds(4f);
                return car.Speed;
            case "steer":
                car.MaxSteerAngle = value;
                host.KeyDown(Key.W);
                // Builds up speed before the wheel is turned, since a standing car does not change
                // its heading.
                host.RunSeconds(1.5f);
                host.KeyDown(Key.D);
                host.RunSeconds(2f);
                // The wrapped angle flips sign beyond 180 degrees, so this measure is valid only
                // while the turn stays under half a circle.
                return MathUtil.WrapSigned(car.Transform.EulerAngles.Y);
            default:
                car.BrakePower = value;
                host.KeyDown(Key.W);
                host.RunSeconds(3f);
                host.KeyUp(Key.W);
                host.KeyDown(Key.S);
                // Taken after the key change but before another frame runs, so it is the position
                // where braking starts.
                float from = car.Transform.Position.Z;
                host.RunUntil(() => car.ForwardSpeed < 0.3f, 1000);
                // Inverted so that stronger brakes give a larger number: stopping in 20 units
                // yields 0.05, in 40 units 0.025.
                return 1f / (car.Transform.Position.Z - from);
        }
    }

    [Fact]
    public void ItFallsOffAnEdge()
    {
        PlayerVehicleController car = null!;
        using var host = VehicleFixture.Host(s =>
        {
            // The ground is 40 long and centred on the origin, so its far edge is at z 20, 32
            // units ahead of the car's start.
            VehicleFixture.Ground(s, Vector3.Zero, new Vector3(20f, 2f, 40f));
            car = VehicleBuilder.BuildPlayer(s, TestVehicles.Car(), new Vector3(0f, 0f, -12f), Quaternion.Identity);
        });
        host.KeyDown(Key.W);
        Assert.True(host.RunUntil(() => car.Transform.Position.Y < -5f, 400), $"still at {car.Transform.Position}");
        Assert.Equal(0, car.GroundedWheelCount);
        // Together with the low height this shows that the car went over the far edge and did not
        // sink through the ground before it.
        Assert.True(car.Transform.Position.Z > 20f);
    }

    /// <summary>A small car and a heavy bus both climb a 15 % grade; the bus is the slower of the two.</summary>
    [Fact]
    public void CarAndBusClimbAFifteenPercentGrade()
    {
        float Climb(VehicleChassis design)
        {
            // The angle is the arctangent of 0.15.
            const float degrees = 8.53f; // 15 %
            PlayerVehicleController v = null!;
            // A negative pitch lifts the +Z direction, so the car starts nose up, in line with the
            // slope.
            var slope = MathUtil.FromEuler(-degrees, 0f, 0f);
            using var host = VehicleFixture.Host(s =>
            {
                // The slab is 300 long and its centre lies 150 up the slope, so it begins at the
                // origin. The car starts 20 along it, raised by 0.05 so that it does not begin
                // inside the ground.
                VehicleFixture.Ground(s, Vector3.Transform(new Vector3(0f, 0f, 150f), slope), new Vector3(30f, 2f, 300f), -degrees);
                v = VehicleBuilder.BuildPlayer(s, design, Vector3.Transform(new Vector3(0f, 0f, 20f), slope) + Vector3.UnitY * 0.05f, slope);
            });
            host.RunSeconds(0.5f);
            // Read after settling, so the sag of the springs is not counted as part of the climb.
            float startY = v.Transform.Position.Y;
            host.KeyDown(Key.W);
            host.RunSeconds(8f);
            Assert.True(v.ForwardSpeed > 5f, $"{design.Name} at {v.ForwardSpeed}");
            return v.Transform.Position.Y - startY;
        }

        float car = Climb(TestVehicles.Car()), bus = Climb(TestVehicles.Bus());
        // Rising 5 units at this angle means about 34 units driven along the slope.
        Assert.True(bus > 5f, $"bus climbed {bus}");
        Assert.True(car > bus, $"car {car}, bus {bus}");
    }

    [Theory]
    [InlineData(VehicleControlMode.Simple)]
    [InlineData(VehicleControlMode.Touch)]
    [InlineData(VehicleControlMode.Tilt)]
    public void EachControlModeDrivesAndSteersRightFromItsOwnInput(VehicleControlMode mode)
    {
        var (host, car) = FlatScene();
        using var _ = host;
        // Each mode gets only its own kind of input. Touch uses no keys at all, while Tilt takes
        // gas from the keyboard and steering from the pointer.
        car.ControlMode = mode;
        switch (mode)
        {
            case VehicleControlMode.Simple:
                host.KeyDown(Key.W);
                host.KeyDown(Key.D);
                break;
            case VehicleControlMode.Touch:
                car.TouchGas = 1f;
                car.TouchRight = 1f;
                break;
            case VehicleControlMode.Tilt:
                host.KeyDown(Key.W);
                // At 90 % of the window width the pointer is well right of the middle, which
                // steers right.
                host.PointerMove(new Vector2(host.Engine.Input.WindowSize.X * 0.9f, 300f));
                break;
        }
        host.RunSeconds(3f);
        Assert.True(car.Speed > 5f, $"speed {car.Speed}");
        Assert.True(car.Transform.Position.X > 1f, $"x {car.Transform.Position.X}");
    }

    [Fact]
    public void ThePointerSteersOnlyInTiltMode()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        host.KeyDown(Key.W);
        // Further right than in the tilt case above, but the control mode is left at its default,
        // so the car must keep its line.
        host.PointerMove(new Vector2(host.Engine.Input.WindowSize.X * 0.95f, 300f));
        host.RunSeconds(3f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.2f, $"x {car.Transform.Position.X}");
    }

    [Fact]
    public void NitroAddsSpeedFromALimitedReserveThatRecharges()
    {
        // The host is handed out along with the car so that the boosted run can continue after the
        // measurement. The caller has to dispose it.
        float SpeedAfterTwoSeconds(bool nitro, out PlayerVehicleController car, out HeadlessHost host)
        {
            (host, car) = FlatScene();
            host.KeyDown(Key.W);
            if (nitro) host.KeyDown(Key.LeftShift);
            host.RunSeconds(2f);
            return car.Speed;
        }

        float plain = SpeedAfterTwoSeconds(false, out _, out var first);
        first.Dispose();
        float boosted = SpeedAfterTwoSeconds(true, out var car, out var host);
        using var run = host;
        Assert.True(boosted > plain + 5f, $"{plain} plain, {boosted} boosted");
        // At most half the reserve is left after two seconds, so at least a quarter is used per
        // second and two more seconds are enough to empty it.
        Assert.InRange(car.Nitro01, 0.2f, 0.5f);

        host.RunSeconds(2f); // the reserve runs dry
        Assert.Equal(0f, car.Nitro01);
        // Shift is still held here: an empty reserve alone must end the boost.
        Assert.False(car.IsNitroActive);

        host.KeyUp(Key.LeftShift);
        // Recharging waits for NitroRechargeDelay, so the run covers that pause and then two
        // seconds of refilling.
        host.RunSeconds(car.NitroRechargeDelay + 2f);
        Assert.True(car.Nitro01 > 0.1f, $"recharged to {car.Nitro01}");
    }

    [Fact]
    public void AFrozenVehicleMovedElsewhereSettlesWhereItWasPut()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        host.KeyDown(Key.W);
        host.RunSeconds(2f);

        var body = car.Body!;
        // Made kinematic while moving, with the velocity cleared, so the vehicle stands still
        // during the next second.
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        host.KeyUp(Key.W);
        host.RunSeconds(1f);
        // Moved while still frozen. The half second that follows lets the wheels find the ground
        // at the new place before the body is released.
        car.Transform.SetPositionAndRotation(new Vector3(50f, 0f, 50f), MathUtil.FromEuler(0f, 90f, 0f));
        host.RunSeconds(0.5f);
        body.IsKinematic = false;
        // Cleared again on release, so no speed left from the drive or the jump is carried into
        // the simulation.
        body.Velocity = Vector3.Zero;
        float highest = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.RunFrame();
            // The peak is tracked over all 50 frames, because a bounce could be over by the last
            // one.
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }
        Assert.True(highest < 0.15f, $"bounced to {highest}");
        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(50f, 0f, 50f)) < 0.5f, $"at {car.Transform.Position}");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-500f)]
    public void BadTuningValuesNeitherCrashNorBreakThePhysics(float bad)
    {
        var (host, car) = FlatScene();
        using var _ = host;
        car.EnginePower = bad;
        car.BrakePower = bad;
        car.MaxSteerAngle = bad;
        car.TopSpeed = bad;
        car.TouchGas = bad;
        car.TouchRight = bad;
        // Touch mode makes the controller read the bad TouchGas and TouchRight values, so they are
        // exercised along with the tuning.
        car.ControlMode = VehicleControlMode.Touch;
        host.KeyDown(Key.W);
        host.KeyDown(Key.D);
        host.RunSeconds(2f);
        var p = car.Transform.Position;
        // One check covers the three coordinates, since a NaN or an infinity in any of them keeps
        // the sum from being finite.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(car.Speed));
        Assert.True(car.Transform.Up.Y > 0.9f);
        Assert.DoesNotContain(host.Engine.Log.Recent(), line => line.Contains("Exception"));
    }

    [Fact]
    public void WheelVisualsSpinSteerAndFollowTheSuspension()
    {
        var (host, car) = FlatScene();
        using var _ = host;
        // Index 0 is the front left wheel; index 2, used at the end, is one that does not steer.
        var frontLeft = car.Wheels[0];
        Assert.Equal(car.FrontLeftWheel, frontLeft.Transform);
        var visual = frontLeft.Visual!;
        // The visual hangs below its mount by CentreDrop, so its local Y is the negative of that
        // value.
        Assert.Equal(-frontLeft.CentreDrop, visual.LocalPosition.Y, 4);
        Assert.InRange(frontLeft.Compression, 0.3f, 0.7f);

        host.KeyDown(Key.W);
        host.KeyDown(Key.D);
        host.RunSeconds(0.6f);
        Assert.True(frontLeft.SpinSpeed > 1f);
        Assert.True(frontLeft.SteerAngle > 5f);
        // Spin turns the wheel about this axle and leaves its direction alone, so only steering
        // shows. A right turn of 5 degrees moves the X axis to a Z of about -0.087, past the limit
        // below.
        var axle = Vector3.Transform(Vector3.UnitX, visual.LocalRotation);
        Assert.True(axle.Z < -0.05f, "a right turn swings the axle's outer end back");
        Assert.Equal(0f, car.Wheels[2].SteerAngle);
    }
}
