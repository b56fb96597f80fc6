/*
 * Builds the truck's extra parts from simple meshes and wires them to the components that run
 * them. Build calls the vehicle factory, then Add reads the design's flags and attaches the door,
 * the trailer and last the controls, which need references to both. The door and trailer managers
 * sit on the vehicle's root, where the Door and Trailer extension properties look them up. The
 * trailer starts with crates on its first four wheels; TrailerManager later switches cargo, wheels
 * and centre of mass by array index, so the arrays filled here must stay in step.
 */
using System.Numerics;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>
/// The truck's mission parts on a player vehicle the vehicles' factory built: where the design has them, the sliding
/// door (<see cref="ManagerOnTruck"/>), the trailer with its cargo (<see cref="TrailerManager"/>) and, on a vehicle
/// that is driven, the truck's controls.
/// </summary>
public static class TruckParts
{
    /// <summary>Builds player vehicle <paramref name="number"/> (<see cref="PlayerVehicleFactory.Build"/>) with its truck parts.</summary>
    public static PlayerVehicle Build(Scene scene, int number, Vector3 position, Quaternion rotation,
        PlayerVehicleMode mode = PlayerVehicleMode.Drivable, SceneObject? parent = null)
    {
        var vehicle = PlayerVehicleFactory.Build(scene, number, position, rotation, mode, parent);
        Add(scene, vehicle, mode);
        return vehicle;
    }

    /// <summary>Adds the door, the trailer and the controls the vehicle's design calls for.</summary>
    public static void Add(Scene scene, PlayerVehicle vehicle, PlayerVehicleMode mode)
    {
        var design = vehicle.Design;
        var root = vehicle.Root;
        var controller = vehicle.Controller;
        ManagerOnTruck? door = null;
        if (design.SlidingDoor) door = AddSlidingDoor(root, design.Body());
        TrailerManager? trailer = null;
        if (design.Trailer) (trailer, _) = AddTrailer(scene, root, controller, mode);
        // The controls go on after both parts exist, because they keep references to them; a
        // drivable vehicle with neither part gets none.
        if (mode == PlayerVehicleMode.Drivable && (door != null || trailer != null))
            root.AddComponent<TruckControls>(t => { t.Door = door; t.Trailer = trailer; t.Vehicle = controller; });
        // A displayed door stays where it was built, at the closed marker. AddTrailer does its own
        // display setup.
        if (mode == PlayerVehicleMode.Display && door is not null) door.Enabled = false;
    }

    /// <summary>A door panel on the kerb side of the cargo box with its two markers; it opens 1.4 units rearwards.</summary>
    private static ManagerOnTruck AddSlidingDoor(SceneObject root, VehicleDesign chassis)
    {
        var size = chassis.BodySize;
        float c = chassis.GroundClearance;
        float x = size.X * 0.5f;
        float low = c + 0.46f, top = c + size.Y - 0.2f, width = 1.3f;
        // The closed door spans z -0.35 to 0.95 and the open one -1.75 to -0.45, so the 1.4 travel
        // clears the 1.3 wide opening by 0.1.
        float closedZ = 0.3f, openZ = closedZ - 1.4f, midY = (low + top) * 0.5f;

        // The opening the door uncovers, then the door itself, a little proud of the box side.
        var openingBatch = new MeshBatch(24, 36);
        // This dark slab ends 0.01 outside the box side, and the door's inner face starts at
        // 0.015, so the two surfaces never coincide and flicker.
        openingBatch.Append(MeshBuilder.Box(new Vector3(0.01f, top - low, width)), new Vector3(x + 0.005f, midY, closedZ), new Color(0.06f, 0.06f, 0.07f));
        var opening = root.CreateChild("Door Opening");
        opening.AddComponent<MeshRenderer>(r => { r.Mesh = openingBatch.ToMesh("Door Opening"); r.SharedMaterial = new Material("Paint"); });

        var panel = new MeshBatch(96, 144);
        // The door's pieces are laid out around its own centre, so moving the door object carries
        // the strip and the handle along.
        panel.Append(MeshBuilder.Box(new Vector3(0.05f, top - low, width)), Vector3.Zero, chassis.Color.Scaled(0.85f));
        panel.Append(MeshBuilder.Box(new Vector3(0.03f, 0.06f, width - 0.1f)), new Vector3(0.035f, (top - low) * 0.5f - 0.08f, 0f), new Color(0.2f, 0.2f, 0.22f));
        panel.Append(MeshBuilder.Box(new Vector3(0.06f, 0.08f, 0.22f)), new Vector3(0.04f, -0.1f, width * 0.5f - 0.2f), new Color(0.7f, 0.72f, 0.75f));
        var doorObj = root.CreateChild("Door", new Vector3(x + 0.04f, midY, closedZ));
        doorObj.AddComponent<MeshRenderer>(r => { r.Mesh = panel.ToMesh("Door"); r.SharedMaterial = new Material("Paint"); });
        // Both markers share the door's x and y and differ in z alone, which keeps the slide
        // straight along the side.
        var open = root.CreateChild("DoorOpen", new Vector3(x + 0.04f, midY, openZ));
        var close = root.CreateChild("DoorClose", new Vector3(x + 0.04f, midY, closedZ));

        return root.AddComponent<ManagerOnTruck>(m =>
        {
            m.Door = doorObj;
            m.DoorOpen = open;
            m.DoorClose = close;
            m.DoorSpeed = 0.7f;
            // Matches the panel's starting place at the closed marker.
            m.DoorOn = false;
        });
    }

    /// <summary>Cargo variants of the trailer: crates and logs on two axles, a container on three.</summary>
    public static readonly string[] CargoNames = ["Crates", "Logs", "Container"];

    private static (TrailerManager, SceneObject) AddTrailer(Scene scene, SceneObject root, PlayerVehicleController tractor, PlayerVehicleMode mode)
    {
        var design = PlayerVehicleDesigns.TruckTrailer();
        var trailer = VehicleBuilder.BuildTrailer(scene, design, tractor);
        var obj = trailer.SceneObject;
        PlayerVehicleFactory.ApplyDriving(trailer, obj.GetComponent<RigidBody>()!, VehicleTable.Default.Driving);
        obj.Name = root.Name + " Trailer";
        ReplaceTrailerBody(obj, design);

        var wheels = trailer.Wheels;
        var layout1 = new SceneObject?[4];
        // The first four wheels form layout 1 and the rest layout 2, so the order of the wheels in
        // the design matters. With ten wheels, 0 to 3 go to the first and 4 to 9 to the second;
        // fewer than four would give a negative length and throw.
        var layout2 = new SceneObject?[wheels.Count - 4];
        for (int i = 0; i < wheels.Count; i++)
        {
            if (i < 4) layout1[i] = wheels[i].SceneObject;
            else layout2[i - 4] = wheels[i].SceneObject;
        }
        // TrailerActive is not called here, so the starting state is set by hand to match cargo 0:
        // layout 2 off, the centre at Com1 and the crates showing.
        foreach (var w in layout2) w!.SetActive(false);

        // Height of the deck surface in the trailer's own space; ReplaceTrailerBody computes the
        // same value as its top, so the cargo stands on the planks.
        float deck = design.GroundClearance + design.BodySize.Y;
        var com1 = obj.CreateChild("Com1", new Vector3(0f, 0.95f, -0.15f));
        var com2 = obj.CreateChild("Com2", new Vector3(0f, 0.8f, -1.5f));
        trailer.CenterOfMassMarker = com1.Transform;

        // The position in CargoNames is the variant number used by FillCargo, PlayerLoader and
        // TrailerWheelActive alike.
        var cargo = new SceneObject?[CargoNames.Length];
        for (int i = 0; i < cargo.Length; i++)
        {
            var batch = new MeshBatch(256, 384);
            FillCargo(batch, i, deck, design.BodySize);
            var o = obj.CreateChild(CargoNames[i]);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = batch.ToMesh(CargoNames[i]); r.SharedMaterial = new Material("Paint"); });
            if (i != 0) o.SetActive(false);
            cargo[i] = o;
        }

        if (mode == PlayerVehicleMode.Display)
        {
            // A kinematic body is not moved by gravity or forces, so the trailer on display stays
            // put.
            obj.GetComponent<RigidBody>()!.IsKinematic = true;
            trailer.Enabled = false;
            PlayerVehicleFactory.RestWheels(trailer);
        }

        var manager = root.AddComponent<TrailerManager>(m =>
        {
            m.Trailer = obj;
            m.PlayerLoader = cargo;
            m.wheelsActive1 = layout1;
            m.wheelsActive2 = layout2;
            m.Com1 = com1;
            m.Com2 = com2;
            // Crates and logs take layout 1, the container layout 2. A new cargo needs an entry
            // here too, or TrailerManager logs a warning and leaves the wheels as they were.
            m.TrailerWheelActive = [0, 0, 1];
        });
        return (manager, obj);
    }

    /// <summary>A flatbed deck with side rails, a headboard and the drawbar, and its rear lamps.</summary>
    private static void ReplaceTrailerBody(SceneObject trailer, VehicleDesign design)
    {
        var body = trailer.FindChild("Body");
        // Without a Body child that has a renderer, the trailer keeps its built look, lamps
        // included.
        if (body?.GetComponent<MeshRenderer>() is not { } renderer) return;
        var size = design.BodySize;
        float c = design.GroundClearance, hw = size.X * 0.5f, hl = size.Z * 0.5f, top = c + size.Y;
        var b = new MeshBatch(256, 384);
        var paint = design.Color;
        var dark = new Color(0.1f, 0.1f, 0.11f);
        var wood = new Color(0.55f, 0.4f, 0.24f);
        // The planks' upper face lies exactly at top; the painted frame below starts where they
        // end and stands out 0.02 on each side.
        b.Append(MeshBuilder.Box(new Vector3(size.X, 0.12f, size.Z)), new Vector3(0f, top - 0.06f, 0f), wood);
        b.Append(MeshBuilder.Box(new Vector3(size.X + 0.04f, 0.2f, size.Z)), new Vector3(0f, top - 0.22f, 0f), paint);
        b.Append(MeshBuilder.Box(new Vector3(0.16f, 0.22f, size.Z - 0.3f)), new Vector3(-0.42f, c + 0.12f, 0f), dark);
        b.Append(MeshBuilder.Box(new Vector3(0.16f, 0.22f, size.Z - 0.3f)), new Vector3(0.42f, c + 0.12f, 0f), dark);
        b.Append(MeshBuilder.Box(new Vector3(size.X, 0.9f, 0.1f)), new Vector3(0f, top + 0.45f, hl - 0.05f), paint);
        // Two mirrored bars, each turned 0.3 radians inwards, run from about 0.44 off centre at
        // the deck to 0.16 at the front, forming a V.
        for (int s = -1; s <= 1; s += 2)
            b.Append(MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.95f)), new Vector3(s * 0.3f, c + 0.25f, hl + 0.45f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s * 0.3f), Vector3.One, dark);
        b.Append(MeshBuilder.Box(new Vector3(size.X - 0.1f, 0.14f, 0.1f)), new Vector3(0f, c + 0.05f, -hl + 0.05f), dark);
        renderer.Mesh = b.ToMesh("Trailer Body");

        if (body.FindChild("Lights")?.GetComponent<MeshRenderer>() is { } lamps)
        {
            var l = new MeshBatch(48, 72);
            var lamp = MeshBuilder.Box(new Vector3(0.34f, 0.1f, 0.03f));
            // The lamps reach 0.025 behind the rear bar, so it does not hide them.
            l.Append(lamp, new Vector3(-hw + 0.3f, c + 0.05f, -hl - 0.01f), PlayerVehicleFactory.BrakeRed);
            l.Append(lamp, new Vector3(hw - 0.3f, c + 0.05f, -hl - 0.01f), PlayerVehicleFactory.BrakeRed);
            lamps.Mesh = l.ToMesh("Trailer Lamps");
        }
    }

    private static void FillCargo(MeshBatch b, int variant, float deck, Vector3 size)
    {
        float hl = size.Z * 0.5f;
        switch (variant)
        {
            case 0:
                var crate = MeshBuilder.Box(new Vector3(1.05f, 1.05f, 1.05f));
                var band = MeshBuilder.Box(new Vector3(1.08f, 0.08f, 1.08f));
                for (int i = 0; i < 4; i++)
                    for (int s = -1; s <= 1; s += 2)
                    {
                        // Rows are 1.35 apart for crates 1.05 long, leaving gaps of 0.3; the first
                        // row is nearest the headboard.
                        var at = new Vector3(s * 0.56f, deck + 0.53f, hl - 1.1f - i * 1.35f);
                        b.Append(crate, at, new Color(0.72f, 0.55f, 0.32f));
                        b.Append(band, at + new Vector3(0f, 0.3f, 0f), new Color(0.35f, 0.26f, 0.15f));
                        // Testing s < 0 adds one upper crate per even row, not two. The 0.56 shift
                        // brings it to the centre line, resting on both crates below.
                        if (i % 2 == 0 && s < 0) b.Append(crate, at + new Vector3(0.56f, 1.05f, 0f), new Color(0.66f, 0.5f, 0.3f));
                    }
                break;
            case 1:
                var log = MeshBuilder.Cylinder(0.28f, size.Z - 0.6f, 10, Vector3.UnitZ);
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                    {
                        // Centres each row of 4, 3 and 2 logs: the bottom row lies at -0.87,
                        // -0.29, 0.29 and 0.87, the next at -0.58, 0 and 0.58, so upper logs lie
                        // over the gaps. That is why rows rise by 0.5, less than the 0.56
                        // diameter.
                        float x = (i - (3 - row) * 0.5f) * 0.58f;
                        b.Append(log, new Vector3(x, deck + 0.28f + row * 0.5f, -0.2f), new Color(0.45f, 0.3f, 0.18f).Scaled(1f - 0.06f * (i % 2)));
                    }
                // The four stakes rise 1.6 above the deck, just over the pile's 1.56.
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(-1.1f, deck + 0.8f, 0.6f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(1.1f, deck + 0.8f, 0.6f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(-1.1f, deck + 0.8f, -2f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(1.1f, deck + 0.8f, -2f), new Color(0.2f, 0.2f, 0.22f));
                break;
            // Takes any variant other than 0 and 1, so a further cargo name without its own case
            // would also be drawn as a container.
            default:
                var blue = new Color(0.16f, 0.38f, 0.62f);
                // Shifted back by 0.2, the container ends 0.45 short of the front edge and clears
                // the headboard.
                b.Append(MeshBuilder.Box(new Vector3(size.X - 0.05f, 2.3f, size.Z - 0.5f)), new Vector3(0f, deck + 1.15f, -0.2f), blue);
                for (float z = -hl + 0.6f; z < hl - 0.6f; z += 0.45f)
                    for (int s = -1; s <= 1; s += 2)
                        b.Append(MeshBuilder.Box(new Vector3(0.03f, 2.2f, 0.12f)), new Vector3(s * (size.X * 0.5f - 0.01f), deck + 1.15f, z), blue.Scaled(0.8f));
                b.Append(MeshBuilder.Box(new Vector3(size.X - 0.2f, 0.12f, 0.1f)), new Vector3(0f, deck + 2.2f, -hl + 0.06f), new Color(0.85f, 0.85f, 0.85f));
                break;
        }
    }
}

/// <summary>The truck parts of a built player vehicle, found on its root.</summary>
public static class TruckPartsOfVehicle
{
    /// <summary>
    /// Each read searches the root again, and gives null when the design has no such part.
    /// </summary>
    extension(PlayerVehicle vehicle)
    {
        public ManagerOnTruck? Door => vehicle.Root.GetComponent<ManagerOnTruck>();
        public TrailerManager? Trailer => vehicle.Root.GetComponent<TrailerManager>();
    }
}
