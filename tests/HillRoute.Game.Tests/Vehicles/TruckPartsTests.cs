/*
 * Covers the truck's door, its cargo and trailer, and the keys and buttons that work them. Door
 * builds a bare truck with just a panel and two markers, so the door's travel can be checked
 * against simple numbers. The other tests build vehicle 4 whole, the one with a door and a
 * trailer. Switching cargo shows at once, while wheel contact and coupling are read only after
 * some simulated time.
 */
using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

public class TruckPartsTests
{
    /// <summary>
    /// The open marker lies 2 units behind the closed one, so at speed 1 the door needs 2 s. The
    /// panel starts at the closed marker.
    /// </summary>
    private static (HeadlessHost, ManagerOnTruck) Door()
    {
        ManagerOnTruck door = null!;
        var host = VehicleScene.Host(s =>
        {
            var truck = s.CreateObject("Truck");
            var panel = truck.CreateChild("Door", Vector3.Zero);
            var open = truck.CreateChild("DoorOpen", new Vector3(0f, 0f, -2f));
            var close = truck.CreateChild("DoorClose", Vector3.Zero);
            door = truck.AddComponent<ManagerOnTruck>(m => { m.Door = panel; m.DoorOpen = open; m.DoorClose = close; });
        });
        return (host, door);
    }

    /// <summary>
    /// The truck stands at the origin, so the panel's world Z is also its distance along the door's
    /// path.
    /// </summary>
    private static float Z(ManagerOnTruck m) => m.Door!.Transform.Position.Z;

    [Fact]
    public void The_door_arrives_after_two_seconds_at_speed_1_and_stays()
    {
        var (host, door) = Door();
        using var _ = host;
        Assert.Same(door, ManagerOnTruck.instance);
        door.DoorActiveCall();
        Assert.True(door.DoorOn);
        // After 1.9 s the door is near -1.9 and not yet there. By 2.1 s it must stand at -2
        // without overshooting, and a further second must not move it.
        host.RunSeconds(1.9f);
        Assert.False(door.DoorArrived);
        Assert.True(Z(door) < -1.8f && Z(door) > -2f, $"{Z(door)}");
        host.RunSeconds(0.2f);
        Assert.Equal(-2f, Z(door), 4);
        host.RunSeconds(1f);
        Assert.Equal(-2f, Z(door), 4);
    }

    [Fact]
    public void A_toggle_mid_way_sends_it_back_from_where_it_stands_and_a_pause_holds_it()
    {
        var (host, door) = Door();
        using var _ = host;
        door.DoorActiveCall();
        host.RunSeconds(1f);
        Assert.Equal(-1f, Z(door), 1);
        // The second call turns the door round at about -1, not at an end of its path.
        door.DoorActiveCall();
        // With the time scale at 0 a second passes without movement. After that, half a second
        // brings the door to about -0.5 and the next second covers the rest to 0, where it stops.
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(-1f, Z(door), 1);
        host.Engine.Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(-0.5f, Z(door), 1);
        host.RunSeconds(1f);
        Assert.Equal(0f, Z(door), 4);
        Assert.True(door.DoorArrived);
    }

    [Fact]
    public void The_built_truck_opens_its_door_from_its_closed_marker_in_two_seconds()
    {
        PlayerVehicle truck = null!;
        using var host = VehicleScene.Host(s => truck = TruckParts.Build(s, 4, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        var door = truck.Door!;
        host.RunSeconds(0.5f);
        // The door counts as arrived while closed, so the false reading after the call shows that
        // it has set off.
        Assert.True(door.DoorArrived);
        door.DoorActiveCall();
        host.RunSeconds(1.9f);
        Assert.False(door.DoorArrived);
        host.RunSeconds(0.2f);
        Assert.True(door.DoorArrived);
    }

    /// <summary>
    /// A null entry throws here and so fails the test. An empty array passes for either state.
    /// </summary>
    private static bool AllOn(SceneObject?[] objects, bool on) => objects.All(o => o!.ActiveSelf == on);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_cargo_choice_shows_its_cargo_wheels_and_centre_of_mass_twice_alike(int choice)
    {
        PlayerVehicle truck = null!;
        using var host = VehicleScene.Host(s => truck = TruckParts.Build(s, 4, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        var t = truck.Trailer!;
        var trailer = truck.TrailerObject!.GetComponent<TruckTrailer>()!;
        // TrailerWheelActive gives the wheel layout for each cargo choice; 1 selects the second
        // set of wheels and its centre of mass.
        bool layout2 = t.TrailerWheelActive[choice] == 1;
        // The second pass repeats the choice when everything is already set, which must change
        // nothing.
        for (int pass = 0; pass < 2; pass++)
        {
            t.SetTrailer(choice);
            Assert.Equal(choice, t.CurrentTrailer);
            for (int i = 0; i < t.PlayerLoader.Length; i++) Assert.Equal(i == choice, t.PlayerLoader[i]!.ActiveSelf);
            Assert.True(AllOn(t.wheelsActive1, !layout2) && AllOn(t.wheelsActive2, layout2));
            Assert.Same((layout2 ? t.Com2 : t.Com1)!.Transform, trailer.CenterOfMassMarker);
        }
        host.RunSeconds(1.5f);
        // The second layout puts six wheels on the ground and the first four, so wheels that were
        // merely shown without bearing load would fail here.
        Assert.Equal(layout2 ? 6 : 4, trailer.GroundedWheelCount);
        Assert.True(trailer.Transform.Up.Y > 0.98f);
        var body = truck.TrailerObject.GetComponent<RigidBody>()!;
        var marker = (layout2 ? t.Com2 : t.Com1)!.Transform;
        // The body keeps its centre of mass in the trailer's own space, so the marker's world
        // position is converted before comparing.
        Assert.True(Vector3.Distance(body.CenterOfMass, trailer.Transform.InverseTransformPoint(marker.Position)) < 1e-3f);
    }

    [Fact]
    public void TrailerOff_then_SetTrailer_shows_the_trailer_again()
    {
        PlayerVehicle truck = null!;
        using var host = VehicleScene.Host(s => truck = TruckParts.Build(s, 4, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        var t = truck.Trailer!;
        // Switching the trailer off deactivates the whole object, so choosing cargo has to
        // activate it again. Half a second later it must also be coupled.
        t.TrailerOff();
        Assert.False(truck.TrailerObject!.ActiveSelf);
        t.SetTrailer(1);
        Assert.True(truck.TrailerObject.ActiveInHierarchy);
        Assert.True(t.PlayerLoader[1]!.ActiveSelf);
        host.RunSeconds(0.5f);
        Assert.True(truck.TrailerObject.GetComponent<TruckTrailer>()!.IsCoupled);
    }

    [Fact]
    public void Unknown_layouts_and_missing_cargo_leave_a_valid_trailer()
    {
        PlayerVehicle truck = null!;
        using var host = VehicleScene.Host(s => truck = TruckParts.Build(s, 4, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        var t = truck.Trailer!;
        var trailer = truck.TrailerObject!.GetComponent<TruckTrailer>()!;
        t.SetTrailer(2);
        // Choice 1 now asks for layout 5, which does not exist. Choice 2 was set just before so
        // that there is a known layout to keep.
        t.TrailerWheelActive = [0, 5, 1];
        t.SetTrailer(1);
        // Cargo 1, but the layout and centre of mass of cargo 2 stay.
        Assert.True(t.PlayerLoader[1]!.ActiveSelf && !t.PlayerLoader[2]!.ActiveSelf);
        Assert.True(AllOn(t.wheelsActive2, true) && AllOn(t.wheelsActive1, false));
        Assert.Same(t.Com2!.Transform, trailer.CenterOfMassMarker);

        // A choice beyond the cargo list is logged and leaves cargo 1 showing.
        t.SetTrailer(7);
        Assert.True(host.Engine.Log.Contains("no cargo variant 7"));
        Assert.True(t.PlayerLoader[1]!.ActiveSelf);
        // With no cargo at all, TrailerActive must neither throw nor hide the trailer.
        t.PlayerLoader = [];
        t.TrailerActive();
        Assert.True(t.PlayerLoader.Length == 0 && truck.TrailerObject.ActiveSelf);
    }
}

public class TruckControlsTests
{
    [Fact]
    public void The_keys_and_buttons_work_the_door_and_the_cargo_only_while_the_truck_is_driven()
    {
        PlayerVehicle truck = null!;
        using var host = VehicleScene.Host(s => truck = TruckParts.Build(s, 4, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        host.RunFrames(2);
        // The lookup includes inactive objects, so the same call finds the button later when it is
        // hidden.
        Assert.True(host.Engine.ActiveScene.FindIncludingInactive("DoorBtn")!.ActiveInHierarchy);
        host.TapKey(TruckControls.DoorKey);
        host.RunFrames(2);
        Assert.True(truck.Door!.DoorOn);
        host.ClickButton("CargoBtn");
        host.RunFrames(2);
        Assert.Equal(1, truck.Trailer!.CurrentTrailer);
        // The button moved the cargo from 0 to 1; two key taps take it to 2 and back round to 0.
        // Frames run between the taps so that each counts as its own press.
        host.TapKey(TruckControls.CargoKey);
        host.RunFrames(2);
        host.TapKey(TruckControls.CargoKey);
        host.RunFrames(2);
        Assert.Equal(0, truck.Trailer!.CurrentTrailer);

        // The door is open at this point, so a key that still worked would close it and turn
        // DoorOn false.
        truck.Controller.Enabled = false;
        host.RunFrames(2);
        host.TapKey(TruckControls.DoorKey);
        host.RunFrames(2);
        Assert.True(truck.Door!.DoorOn);
        Assert.False(host.Engine.ActiveScene.FindIncludingInactive("DoorBtn")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_trailer_comes_and_goes_with_its_truck()
    {
        PlayerVehicle truck = null!;
        using var host = VehicleScene.Host(s => truck = TruckParts.Build(s, 4, new Vector3(0f, 0.2f, 0f), Quaternion.Identity));
        host.RunSeconds(0.5f);
        truck.Root.SetActive(false);
        // ActiveSelf is the trailer's own flag, not one inherited from a parent, so the trailer
        // itself must have been switched off along with the truck.
        Assert.False(truck.TrailerObject!.ActiveSelf);
        truck.Root.SetActive(true);
        Assert.True(truck.TrailerObject.ActiveSelf);
        host.RunSeconds(0.5f);
        // Coming back active is not enough: the trailer must be hitched to the truck again within
        // half a second.
        Assert.True(truck.TrailerObject.GetComponent<TruckTrailer>()!.IsCoupled);
    }
}
