/*
 * Builds player vehicles with TruckParts.Build and checks both the handles it returns and how the
 * vehicles behave under physics and keys. The vehicles are created inside the scene callback, so
 * they can be read only after VehicleScene.Host has returned. Two tests use vehicles that can be
 * driven, and the last uses the display mode, in which nothing may move.
 */
using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

public class PlayerVehicleFactoryTests
{
    [Fact]
    public void EveryVehicleStandsOnItsWheelsWithThePartsTheGameLooksFor()
    {
        var built = new PlayerVehicle[PlayerVehicleDesigns.Count];
        using var host = VehicleScene.Host(s =>
        {
            // The vehicles stand 30 units apart so that they do not touch, and start 0.2 above the
            // ground to drop onto their wheels.
            for (int i = 0; i < built.Length; i++)
                built[i] = TruckParts.Build(s, i, new Vector3(i * 30f, 0.2f, 0f), Quaternion.Identity);
        });
        // The drop needs time to settle before wheels, tilt and speed are judged.
        host.RunSeconds(2f);

        var names = new HashSet<string>();
        for (int i = 0; i < built.Length; i++)
        {
            var v = built[i];
            Assert.Equal(i, v.Design.Number);
            Assert.True(names.Add(v.Design.Name));
            // Other code recognises the player by these names and tags; PlayerAiTrigger, for one,
            // reacts to a contact named "Collider".
            Assert.Equal("Collider", v.Collider.Name);
            Assert.Equal("Player", v.Collider.Tag);
            Assert.Equal("Player", v.Root.Tag);
            Assert.Same(v.Root, v.LeftLight.Transform.Parent!.SceneObject);
            Assert.Equal(("LeftLight", "RightLight"), (v.LeftLight.Name, v.RightLight.Name));
            Assert.Equal(v.Design.BaseEngine, v.Controller.EnginePower);
            Assert.Equal(v.Design.BaseSteer, v.Controller.MaxSteerAngle);
            Assert.Equal(v.Design.BaseBrake, v.Controller.BrakePower);
            Assert.Same(v.EngineSound.GetComponent<AudioSource>(), v.Controller.EngineSound);
            Assert.True(v.Controller.GroundedWheelCount >= 4, $"{v.Design.Name}: {v.Controller.GroundedWheelCount} wheels down");
            // An up vector with Y above 0.99 allows a tilt of about 8 degrees.
            Assert.True(v.Root.Transform.Up.Y > 0.99f, v.Design.Name);
            Assert.True(v.Body.Velocity.Length() < 0.2f, $"{v.Design.Name} creeps at {v.Body.Velocity}");
        }
        // Vehicle 4 has the door and the trailer, while vehicle 0 has no door.
        Assert.Null(built[0].Door);
        Assert.NotNull(built[4].Door);
        Assert.NotNull(built[4].Trailer);
        Assert.True(built[4].TrailerObject!.GetComponent<TruckTrailer>()!.IsCoupled);
    }

    [Fact]
    public void BrakeLightsShowWhileBraking()
    {
        PlayerVehicle v = null!;
        using var host = VehicleScene.Host(s => v = TruckParts.Build(s, 3, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        host.KeyDown(Key.W);
        host.RunSeconds(2f);
        Assert.False(v.BrakeLights.ActiveSelf);
        host.KeyUp(Key.W);
        host.KeyDown(Key.S);
        host.RunFrames(25);
        // The vehicle must still roll forward here, or S would no longer be braking it when the
        // lights are checked.
        Assert.True(v.Controller.ForwardSpeed > 1f, "still rolling forward");
        Assert.True(v.BrakeLights.ActiveSelf);
    }

    [Fact]
    public void DisplayModelsStandStillWithoutDriving()
    {
        PlayerVehicle v = null!;
        var at = new Vector3(0f, 0f, 0f);
        using var host = VehicleScene.Host(s => v = TruckParts.Build(s, 4, at, Quaternion.Identity, PlayerVehicleMode.Display));
        host.KeyDown(Key.W);
        host.RunSeconds(1f);
        // The position must match exactly, which holds only if the kinematic body neither falls
        // nor answers to W.
        Assert.Equal(at, v.Root.Transform.Position);
        Assert.True(v.Body.IsKinematic);
        Assert.False(v.Controller.Enabled);
        Assert.False(v.EngineSound.ActiveInHierarchy);
    }
}
