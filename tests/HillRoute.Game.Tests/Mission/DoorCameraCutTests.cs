/*
 * Checks the camera cut that shows the truck's door sliding. Each test stores the truck as the
 * chosen vehicle, loads the real play scene and sends the door through
 * ManagerOnTruck.DoorActiveCall. While DoorCameraCut is cutting, FollowCamera is disabled, and it
 * must be enabled again once the slide is over.
 */
using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Mission;

/// <summary>The truck's sliding door is seen opening and closing: the camera cuts to the door's side while it slides.</summary>
public class DoorCameraCutTests
{
    private const int Truck = 4;

    [Theory]
    [InlineData(1)] // opening
    [InlineData(2)] // opening, then closing again
    public void The_camera_cuts_to_the_door_while_it_slides_then_follows_again(int toggles)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        // The vehicle number has to be stored before the scene loads, or ManagerOnTruck may not be
        // there to fetch.
        host.Engine.Settings.SetInt(StoredKeys.VehicleNumber, Truck);
        host.LoadScene(GameScenes.Play);
        host.RunSeconds(1f);
        var door = ManagerOnTruck.instance!;
        var cut = door.SceneObject.GetComponent<DoorCameraCut>()!;
        var follow = host.Scene.FindComponent<FollowCamera>()!;
        var camera = follow.Transform;
        var truck = door.Transform;

        for (int k = 0; k < toggles; k++)
        {
            // The earlier slide and its cut must be over first, so that the second call starts
            // from a door at rest and a following camera.
            if (k > 0) host.RunSeconds(3f);
            // On the second pass this is the open position; the name fits the first pass.
            var closedAt = door.Door!.Transform.Position;
            door.DoorActiveCall();
            host.RunSeconds(1f);

            Assert.True(cut.Cutting);
            Assert.False(follow.Enabled);
            // The point halfway between the open and closed markers stands for the door, wherever
            // it is in its slide.
            var middle = (door.DoorOpen!.Transform.Position + door.DoorClose!.Transform.Position) * 0.5f;
            // Out on the door's side, looking at it, while it is on its way.
            Assert.True(Vector3.Dot(camera.Position - middle, truck.Right) > 3f, $"camera at {camera.Position}, door at {middle}");
            // Both vectors have length one, so a dot product above 0.98 means the camera points
            // within about 11 degrees of the door.
            Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(middle - camera.Position)) > 0.98f);
            Assert.True(Vector3.Distance(door.Door.Transform.Position, closedAt) > 0.4f, "the door is moving in view");
        }

        host.RunSeconds(2f);
        Assert.False(cut.Cutting);
        Assert.True(follow.Enabled);
        // The follow camera needs frames of its own to move back before its place is checked.
        host.RunFrames(2);
        // A negative value along the truck's forward axis is behind it, here by more than 2 units.
        Assert.True(Vector3.Dot(camera.Position - truck.Position, truck.Forward) < -2f, "the camera is back behind the truck");
    }

    [Fact]
    public void A_door_sent_while_the_camera_follows_nothing_of_the_truck_cuts_nothing()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        host.Engine.Settings.SetInt(StoredKeys.VehicleNumber, Truck);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(5);
        var follow = host.Scene.FindComponent<FollowCamera>()!;
        // Without a target the camera is not following the truck, so the door call must neither
        // start a cut nor disable the follow camera.
        follow.Target = null;
        ManagerOnTruck.instance!.DoorActiveCall();
        host.RunFrames(5);
        Assert.False(ManagerOnTruck.instance.SceneObject.GetComponent<DoorCameraCut>()!.Cutting);
        Assert.True(follow.Enabled);
    }
}
