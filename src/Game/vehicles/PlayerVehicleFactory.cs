using System.Numerics;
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
    /// <summary>The trailer's own top-level object (it is not a child of <see cref="Root"/>), held by the component on
    /// the root that pulls it (the mission's truck parts add it).</summary>
    public SceneObject? TrailerObject => Root.GetComponent<ITrailerHolder>()?.Trailer;

    /// <summary>Shows or hides the vehicle with its trailer (use it for a vehicle that starts hidden; later
    /// changes of the root's state take the trailer along by themselves).</summary>
    public void SetActive(bool active)
    {
        // The trailer is a top-level object, so hiding the root does not hide it through the
        // hierarchy; it needs its own call.
        Root.SetActive(active);
        TrailerObject?.SetActive(active);
    }
}

/// <summary>
/// Builds player vehicle number 0–4 from <see cref="PlayerVehicleDesigns"/>: the chassis and body, the
/// player's controller with the level-0 values, brake and indicator lamps and the engine sound (the truck's sliding
/// door and trailer are the mission's truck parts, added over this). A display model has a kinematic body
/// and its controllers switched off, so it stands where it is put.
/// </summary>
public static class PlayerVehicleFactory
{
    public const string PlayerTag = GameTags.Player;

    private static readonly Color Amber = new(1f, 0.55f, 0.08f);
    public static readonly Color BrakeRed = new(1f, 0.1f, 0.06f);

    /// <summary>Starts building the five vehicles' meshes on a worker thread (plain data, shared by the garage
    /// models and the driven vehicles), so the scenes that build them find the meshes ready.</summary>
    public static void Prepare() => Task.Run(() =>
    {
        // Body makes a new description per call, so the worker shares none with Build. The
        // descriptions are dropped afterwards; what remains useful is the meshes kept under
        // SharedMeshes, which is why the flag is set before anything is built. The trailer is not
        // in All and so is not prepared here.
        foreach (var design in PlayerVehicleDesigns.All)
        {
            var chassis = design.Body();
            chassis.SharedMeshes = true;
            // Tyre and hub take their sizes from the frame, not straight from the description.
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

        // A scene that drives player vehicles computes their upgraded values with one upgrader.
        if (mode == PlayerVehicleMode.Drivable && scene.FindComponent<VehicleUpgrader>(includeInactive: true) is null)
            VehicleUpgrader.Create(scene);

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
        };
    }

    /// <summary>The table's driving rules on a player vehicle or its trailer: loose ground (the terrain) slows it,
    /// reverse is capped, a vehicle left alone holds still, and its body slides where it scrapes.</summary>
    public static void ApplyDriving(WheeledVehicle vehicle, RigidBody body, DrivingRules rules)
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
    public static void RestWheels(WheeledVehicle vehicle)
    {
        foreach (var w in vehicle.Wheels)
            if (w.Visual is { } v) v.LocalPosition = new Vector3(0f, -w.SuspensionTravel * 0.5f, 0f);
    }

    private static (SceneObject Left, SceneObject Right, SceneObject Brake) AddLamps(SceneObject root, Vector3 size, float clearance)
    {
        float hw = size.X * 0.5f, hl = size.Z * 0.5f;
        // Lamp height is 30% of the body height above the clearance, capped at 0.75 so that tall
        // bodies do not carry their lamps too high. Minibus: 0.36 + min(0.75, 0.735) = 1.095; City
        // Bus: 0.4 + min(0.75, 0.84) = 1.15.
        float y = clearance + MathF.Min(0.75f, size.Y * 0.3f);
        var lamp = MeshBuilder.Box(new Vector3(0.16f, 0.12f, 0.04f));
        var side = MeshBuilder.Box(new Vector3(0.04f, 0.08f, 0.16f));

        var left = LampObject(root, "LeftLight", Amber, b =>
        {
            b.Append(lamp, new Vector3(-hw + 0.14f, y, hl + 0.03f), Amber);
            // The rear indicator sits 0.16 higher than the front one because the brake lamp
            // overlaps it sideways; this leaves 0.05 between the two.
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
        // The batch must be filled before the renderer is configured, since that step turns it
        // into the mesh.
        fill(batch);
        var obj = root.CreateChild(name);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = batch.ToMesh(name);
            // Unlit keeps the lamp at full colour whatever the scene's lighting, so it reads as
            // glowing at night or in shade.
            r.SharedMaterial = new Material(name) { Unlit = true };
            r.CastShadows = false;
        });
        obj.SetActive(false);
        return obj;
    }
}
