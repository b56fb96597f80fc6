using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Content;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>How a player vehicle is built: to be driven, or to stand still as a display model.</summary>
public enum PlayerVehicleMode { Drivable, Display }

/// <summary>What <see cref="PlayerVehicleFactory.Build"/> made: the root and the parts other components are pointed at.</summary>
public sealed class PlayerVehicle
{
    public required PlayerVehicleDesign Design { get; init; }
    public required SceneObject Root { get; init; }
    public required PlayerVehicleController Controller { get; init; }
    public required RigidBody Body { get; init; }
    /// <summary>The contact object, named "Collider" and tagged "Player".</summary>
    public required SceneObject Collider { get; init; }
    /// <summary>Indicator lamps, off until an indicator switches them.</summary>
    public required SceneObject LeftLight { get; init; }
    public required SceneObject RightLight { get; init; }
    public required SceneObject BrakeLights { get; init; }
    /// <summary>"Engine Sound": the engine loop; inactive on a display model.</summary>
    public required SceneObject EngineSound { get; init; }
    public ManagerOnTruck? Door { get; init; }
    public TrailerManager? Trailer { get; init; }
    /// <summary>The trailer's own top-level object (it is not a child of <see cref="Root"/>).</summary>
    public SceneObject? TrailerObject { get; init; }

    /// <summary>Shows or hides the vehicle with its trailer (use it for a vehicle that starts hidden; later
    /// changes of the root's state take the trailer along by themselves).</summary>
    public void SetActive(bool active)
    {
        Root.SetActive(active);
        TrailerObject?.SetActive(active);
    }
}

/// <summary>
/// Builds player vehicle number 0–4 from <see cref="PlayerVehicleDesigns"/>: the chassis and body, the
/// player's controller with the level-0 values, brake and indicator lamps, the engine sound and, where the
/// design has them, the sliding door and the trailer with its cargo. A display model has a kinematic body
/// and its controllers switched off, so it stands where it is put.
/// </summary>
public static class PlayerVehicleFactory
{
    public const string PlayerTag = GameTags.Player;

    private static readonly Color Amber = new(1f, 0.55f, 0.08f);
    private static readonly Color BrakeRed = new(1f, 0.1f, 0.06f);

    /// <summary>Starts building the five vehicles' meshes on a worker thread (plain data, shared by the garage
    /// models and the driven vehicles), so the scenes that build them find the meshes ready.</summary>
    public static void Prepare() => Task.Run(() =>
    {
        foreach (var design in PlayerVehicleDesigns.All)
        {
            var chassis = design.Body();
            chassis.SharedMeshes = true;
            var frame = VehicleBuilder.FrameOf(chassis);
            chassis.BuildBody(frame);
            chassis.BuildTyre(frame.WheelRadius, frame.WheelWidth);
            chassis.BuildHub(frame.WheelRadius, frame.WheelWidth);
        }
    });

    public static PlayerVehicle Build(Scene scene, int number, Vector3 position, Quaternion rotation,
        PlayerVehicleMode mode = PlayerVehicleMode.Drivable, SceneObject? parent = null)
    {
        var design = PlayerVehicleDesigns.For(number);
        if (design.Number != number) scene.Engine.Log.Warning($"PlayerVehicleFactory: no vehicle {number}; building vehicle 0.");
        var chassis = design.Body();
        chassis.SharedMeshes = true;
        chassis.Tag = PlayerTag;
        chassis.Layer = GameLayers.Vehicle;
        chassis.EnginePower = design.BaseEngine;
        chassis.MaxSteerAngle = design.BaseSteer;
        chassis.BrakePower = design.BaseBrake;

        var controller = VehicleBuilder.BuildPlayer(scene, chassis, position, rotation, parent);
        var root = controller.SceneObject;
        var body = root.GetComponent<RigidBody>()!;
        ApplyDriving(controller, body, VehicleTable.Default.Driving);
        controller.GearRatios = (float[])design.Gears.Clone();
        controller.NitroAcceleration = design.NitroAcceleration;
        var collider = root.FindChild("Collider")!;
        var size = chassis.BodySize;
        float c = chassis.GroundClearance;

        var (left, right, brake) = AddLamps(root, size, c);
        root.AddComponent<BrakeLamps>(b => { b.Vehicle = controller; b.Lamps = brake; });

        var sound = root.CreateChild("Engine Sound");
        controller.EngineSound = sound.AddComponent<AudioSource>(a =>
        {
            a.Clip = GeneratedClips.EngineLoop;
            a.Loop = true;
            a.PlayOnStart = true;
            a.Volume = 0.45f;
        });

        ManagerOnTruck? door = null;
        if (design.SlidingDoor) door = AddSlidingDoor(root, chassis);

        TrailerManager? trailerManager = null;
        SceneObject? trailerObject = null;
        if (design.Trailer) (trailerManager, trailerObject) = AddTrailer(scene, root, controller, mode);

        // A scene that drives player vehicles computes their upgraded values with one upgrader.
        if (mode == PlayerVehicleMode.Drivable && scene.FindComponent<VehicleUpgrader>(includeInactive: true) is null)
            VehicleUpgrader.Create(scene);

        if (mode == PlayerVehicleMode.Drivable && (door != null || trailerManager != null))
            root.AddComponent<TruckControls>(t => { t.Door = door; t.Trailer = trailerManager; t.Vehicle = controller; });

        if (mode == PlayerVehicleMode.Drivable)
        {
            // The indicator relay ticks as each lamp comes on.
            foreach (var lamp in new[] { left, right })
            {
                lamp.AddComponent<AudioSource>();
                lamp.AddComponent<ShowSound>(t => { t.Clip = GeneratedClips.Click; t.Volume = 0.45f; });
            }
        }

        if (mode == PlayerVehicleMode.Display)
        {
            body.IsKinematic = true;
            controller.Enabled = false;
            controller.ControlActive = false;
            sound.SetActive(false);
            if (door is not null) door.Enabled = false;
            RestWheels(controller);
        }

        return new PlayerVehicle
        {
            Design = design,
            Root = root,
            Controller = controller,
            Body = body,
            Collider = collider,
            LeftLight = left,
            RightLight = right,
            BrakeLights = brake,
            EngineSound = sound,
            Door = door,
            Trailer = trailerManager,
            TrailerObject = trailerObject,
        };
    }

    /// <summary>The table's driving rules on a player vehicle or its trailer: loose ground (the terrain) slows it,
    /// reverse is capped, a vehicle left alone holds still, and its body slides where it scrapes.</summary>
    private static void ApplyDriving(WheeledVehicle vehicle, RigidBody body, DrivingRules rules)
    {
        vehicle.LooseGroundMask = Layers.Mask(GameLayers.Terrain);
        vehicle.LooseGroundTopSpeedShare = rules.LooseGroundTopSpeedShare;
        vehicle.LooseGroundRollingResistance = rules.LooseGroundRollingResistance;
        if (vehicle is PlayerVehicleController)
        {
            vehicle.MaxReverseSpeed = rules.ReverseMph / PlayerVehicleController.SpeedFactor;
            vehicle.IdleHold = rules.IdleHold;
        }
        // A belly or a flank that meets the ground or a kerb slides off it rather than gripping it
        // (the wheels carry the vehicle; its box only keeps it out of things).
        body.Friction = BodyFriction;
    }

    /// <summary>Contact friction of a player vehicle's body: the ground's own, so a touching pair uses no more.</summary>
    public const float BodyFriction = 0.2f;

    /// <summary>Poses the visible wheels at rest, since nothing steps a parked display model.</summary>
    private static void RestWheels(WheeledVehicle vehicle)
    {
        foreach (var w in vehicle.Wheels)
            if (w.Visual is { } v) v.LocalPosition = new Vector3(0f, -w.SuspensionTravel * 0.5f, 0f);
    }

    private static (SceneObject Left, SceneObject Right, SceneObject Brake) AddLamps(SceneObject root, Vector3 size, float clearance)
    {
        float hw = size.X * 0.5f, hl = size.Z * 0.5f;
        float y = clearance + MathF.Min(0.75f, size.Y * 0.3f);
        var lamp = MeshBuilder.Box(new Vector3(0.16f, 0.12f, 0.04f));
        var side = MeshBuilder.Box(new Vector3(0.04f, 0.08f, 0.16f));

        var left = LampObject(root, "LeftLight", Amber, b =>
        {
            b.Append(lamp, new Vector3(-hw + 0.14f, y, hl + 0.03f), Amber);
            b.Append(lamp, new Vector3(-hw + 0.14f, y + 0.16f, -hl - 0.03f), Amber);
            b.Append(side, new Vector3(-hw - 0.03f, clearance + 0.35f, hl * 0.55f), Amber);
        });
        var right = LampObject(root, "RightLight", Amber, b =>
        {
            b.Append(lamp, new Vector3(hw - 0.14f, y, hl + 0.03f), Amber);
            b.Append(lamp, new Vector3(hw - 0.14f, y + 0.16f, -hl - 0.03f), Amber);
            b.Append(side, new Vector3(hw + 0.03f, clearance + 0.35f, hl * 0.55f), Amber);
        });
        var brakeLamp = MeshBuilder.Box(new Vector3(0.3f, 0.14f, 0.04f));
        var brake = LampObject(root, "BrakeLights", BrakeRed, b =>
        {
            b.Append(brakeLamp, new Vector3(-hw + 0.3f, y - 0.02f, -hl - 0.04f), BrakeRed);
            b.Append(brakeLamp, new Vector3(hw - 0.3f, y - 0.02f, -hl - 0.04f), BrakeRed);
        });
        return (left, right, brake);
    }

    private static SceneObject LampObject(SceneObject root, string name, Color color, Action<MeshBatch> fill)
    {
        var batch = new MeshBatch(96, 144);
        fill(batch);
        var obj = root.CreateChild(name);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = batch.ToMesh(name);
            r.SharedMaterial = new Material(name) { Unlit = true };
            r.CastShadows = false;
        });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A door panel on the kerb side of the cargo box with its two markers; it opens 1.4 units rearwards.</summary>
    private static ManagerOnTruck AddSlidingDoor(SceneObject root, VehicleDesign chassis)
    {
        var size = chassis.BodySize;
        float c = chassis.GroundClearance;
        float x = size.X * 0.5f;
        float low = c + 0.46f, top = c + size.Y - 0.2f, width = 1.3f;
        float closedZ = 0.3f, openZ = closedZ - 1.4f, midY = (low + top) * 0.5f;

        // The opening the door uncovers, then the door itself, a little proud of the box side.
        var openingBatch = new MeshBatch(24, 36);
        openingBatch.Append(MeshBuilder.Box(new Vector3(0.01f, top - low, width)), new Vector3(x + 0.005f, midY, closedZ), new Color(0.06f, 0.06f, 0.07f));
        var opening = root.CreateChild("Door Opening");
        opening.AddComponent<MeshRenderer>(r => { r.Mesh = openingBatch.ToMesh("Door Opening"); r.SharedMaterial = new Material("Paint"); });

        var panel = new MeshBatch(96, 144);
        panel.Append(MeshBuilder.Box(new Vector3(0.05f, top - low, width)), Vector3.Zero, chassis.Color.Scaled(0.85f));
        panel.Append(MeshBuilder.Box(new Vector3(0.03f, 0.06f, width - 0.1f)), new Vector3(0.035f, (top - low) * 0.5f - 0.08f, 0f), new Color(0.2f, 0.2f, 0.22f));
        panel.Append(MeshBuilder.Box(new Vector3(0.06f, 0.08f, 0.22f)), new Vector3(0.04f, -0.1f, width * 0.5f - 0.2f), new Color(0.7f, 0.72f, 0.75f));
        var doorObj = root.CreateChild("Door", new Vector3(x + 0.04f, midY, closedZ));
        doorObj.AddComponent<MeshRenderer>(r => { r.Mesh = panel.ToMesh("Door"); r.SharedMaterial = new Material("Paint"); });
        var open = root.CreateChild("DoorOpen", new Vector3(x + 0.04f, midY, openZ));
        var close = root.CreateChild("DoorClose", new Vector3(x + 0.04f, midY, closedZ));

        return root.AddComponent<ManagerOnTruck>(m =>
        {
            m.Door = doorObj;
            m.DoorOpen = open;
            m.DoorClose = close;
            m.DoorSpeed = 0.7f;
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
        ApplyDriving(trailer, obj.GetComponent<RigidBody>()!, VehicleTable.Default.Driving);
        obj.Name = root.Name + " Trailer";
        ReplaceTrailerBody(obj, design);

        var wheels = trailer.Wheels;
        var layout1 = new SceneObject?[4];
        var layout2 = new SceneObject?[wheels.Count - 4];
        for (int i = 0; i < wheels.Count; i++)
        {
            if (i < 4) layout1[i] = wheels[i].SceneObject;
            else layout2[i - 4] = wheels[i].SceneObject;
        }
        foreach (var w in layout2) w!.SetActive(false);

        float deck = design.GroundClearance + design.BodySize.Y;
        var com1 = obj.CreateChild("Com1", new Vector3(0f, 0.95f, -0.15f));
        var com2 = obj.CreateChild("Com2", new Vector3(0f, 0.8f, -1.5f));
        trailer.CenterOfMassMarker = com1.Transform;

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
            obj.GetComponent<RigidBody>()!.IsKinematic = true;
            trailer.Enabled = false;
            RestWheels(trailer);
        }

        var manager = root.AddComponent<TrailerManager>(m =>
        {
            m.Trailer = obj;
            m.PlayerLoader = cargo;
            m.wheelsActive1 = layout1;
            m.wheelsActive2 = layout2;
            m.Com1 = com1;
            m.Com2 = com2;
            m.TrailerWheelActive = [0, 0, 1];
        });
        return (manager, obj);
    }

    /// <summary>A flatbed deck with side rails, a headboard and the drawbar, and its rear lamps.</summary>
    private static void ReplaceTrailerBody(SceneObject trailer, VehicleDesign design)
    {
        var body = trailer.FindChild("Body");
        if (body?.GetComponent<MeshRenderer>() is not { } renderer) return;
        var size = design.BodySize;
        float c = design.GroundClearance, hw = size.X * 0.5f, hl = size.Z * 0.5f, top = c + size.Y;
        var b = new MeshBatch(256, 384);
        var paint = design.Color;
        var dark = new Color(0.1f, 0.1f, 0.11f);
        var wood = new Color(0.55f, 0.4f, 0.24f);
        b.Append(MeshBuilder.Box(new Vector3(size.X, 0.12f, size.Z)), new Vector3(0f, top - 0.06f, 0f), wood);
        b.Append(MeshBuilder.Box(new Vector3(size.X + 0.04f, 0.2f, size.Z)), new Vector3(0f, top - 0.22f, 0f), paint);
        b.Append(MeshBuilder.Box(new Vector3(0.16f, 0.22f, size.Z - 0.3f)), new Vector3(-0.42f, c + 0.12f, 0f), dark);
        b.Append(MeshBuilder.Box(new Vector3(0.16f, 0.22f, size.Z - 0.3f)), new Vector3(0.42f, c + 0.12f, 0f), dark);
        b.Append(MeshBuilder.Box(new Vector3(size.X, 0.9f, 0.1f)), new Vector3(0f, top + 0.45f, hl - 0.05f), paint);
        for (int s = -1; s <= 1; s += 2)
            b.Append(MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.95f)), new Vector3(s * 0.3f, c + 0.25f, hl + 0.45f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s * 0.3f), Vector3.One, dark);
        b.Append(MeshBuilder.Box(new Vector3(size.X - 0.1f, 0.14f, 0.1f)), new Vector3(0f, c + 0.05f, -hl + 0.05f), dark);
        renderer.Mesh = b.ToMesh("Trailer Body");

        if (body.FindChild("Lights")?.GetComponent<MeshRenderer>() is { } lamps)
        {
            var l = new MeshBatch(48, 72);
            var lamp = MeshBuilder.Box(new Vector3(0.34f, 0.1f, 0.03f));
            l.Append(lamp, new Vector3(-hw + 0.3f, c + 0.05f, -hl - 0.01f), BrakeRed);
            l.Append(lamp, new Vector3(hw - 0.3f, c + 0.05f, -hl - 0.01f), BrakeRed);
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
                        var at = new Vector3(s * 0.56f, deck + 0.53f, hl - 1.1f - i * 1.35f);
                        b.Append(crate, at, new Color(0.72f, 0.55f, 0.32f));
                        b.Append(band, at + new Vector3(0f, 0.3f, 0f), new Color(0.35f, 0.26f, 0.15f));
                        if (i % 2 == 0 && s < 0) b.Append(crate, at + new Vector3(0.56f, 1.05f, 0f), new Color(0.66f, 0.5f, 0.3f));
                    }
                break;
            case 1:
                var log = MeshBuilder.Cylinder(0.28f, size.Z - 0.6f, 10, Vector3.UnitZ);
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                    {
                        float x = (i - (3 - row) * 0.5f) * 0.58f;
                        b.Append(log, new Vector3(x, deck + 0.28f + row * 0.5f, -0.2f), new Color(0.45f, 0.3f, 0.18f).Scaled(1f - 0.06f * (i % 2)));
                    }
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(-1.1f, deck + 0.8f, 0.6f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(1.1f, deck + 0.8f, 0.6f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(-1.1f, deck + 0.8f, -2f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(MeshBuilder.Box(new Vector3(0.1f, 1.6f, 0.1f)), new Vector3(1.1f, deck + 0.8f, -2f), new Color(0.2f, 0.2f, 0.22f));
                break;
            default:
                var blue = new Color(0.16f, 0.38f, 0.62f);
                b.Append(MeshBuilder.Box(new Vector3(size.X - 0.05f, 2.3f, size.Z - 0.5f)), new Vector3(0f, deck + 1.15f, -0.2f), blue);
                for (float z = -hl + 0.6f; z < hl - 0.6f; z += 0.45f)
                    for (int s = -1; s <= 1; s += 2)
                        b.Append(MeshBuilder.Box(new Vector3(0.03f, 2.2f, 0.12f)), new Vector3(s * (size.X * 0.5f - 0.01f), deck + 1.15f, z), blue.Scaled(0.8f));
                b.Append(MeshBuilder.Box(new Vector3(size.X - 0.2f, 0.12f, 0.1f)), new Vector3(0f, deck + 2.2f, -hl + 0.06f), new Color(0.85f, 0.85f, 0.85f));
                break;
        }
    }
}
