using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The home scene's garage: a forecourt at the foot of the village with a workshop behind it, floodlights,
/// the five player vehicles as display models side by side, and the menu camera's points and paths — one
/// forward and one backward ride per vehicle, each ending on a three-quarter view of that vehicle.
/// </summary>
internal sealed class GarageSet
{
    // The forecourt, west of the road at the foot of the village; vehicles stand nose to the south.
    private const float PadMinX = -50.5f, PadMaxX = -16f, PadMinZ = -64f, PadMaxZ = -27f;
    private const float NoseZ = -55f, FirstX = -44f, Spacing = 6.2f;
    /// <summary>Seconds of one camera ride.</summary>
    public const float RideSeconds = 1.5f;

    private readonly float _padY;
    private readonly Vector3[] _views = new Vector3[PlayerVehicleDesigns.Count];
    private readonly Vector3[] _looks = new Vector3[PlayerVehicleDesigns.Count];

    public SceneObject?[] Vehicles { get; } = new SceneObject?[PlayerVehicleDesigns.Count];
    public PlayerVehicle[] Models { get; } = new PlayerVehicle[PlayerVehicleDesigns.Count];
    public CameraTransition Camera { get; private set; } = null!;

    private GarageSet(Func<float, float, float> ground)
    {
        float top = float.MinValue;
        for (float x = PadMinX; x <= PadMaxX; x += 2f)
            for (float z = PadMinZ; z <= PadMaxZ; z += 2f)
                top = MathF.Max(top, ground(x, z));
        _padY = top + 0.06f;
    }

    /// <summary>Builds the set and the camera rig around <paramref name="camera"/>; the rig is created here so
    /// its start call comes before the menu controller's.</summary>
    public static GarageSet Build(Scene scene, Camera camera)
    {
        var set = new GarageSet(HomeBackdrop.GroundHeights());
        set.BuildForecourt(scene);
        set.BuildVehicles(scene);
        set.BuildCameraRig(scene, camera);
        return set;
    }

    private Vector3 Nose(int n) => new(FirstX + n * Spacing, _padY, NoseZ);

    // ------------------------------------------------------------------ vehicles

    private void BuildVehicles(Scene scene)
    {
        var root = scene.CreateObject("Garage Vehicles");
        var facingSouth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int n = 0; n < PlayerVehicleDesigns.Count; n++)
        {
            var length = PlayerVehicleDesigns.For(n).Body().BodySize.Z;
            var at = Nose(n) + new Vector3(0f, 0f, length * 0.5f);
            var model = TruckParts.Build(scene, n, at, facingSouth, PlayerVehicleMode.Display, root);
            Models[n] = model;
            Vehicles[n] = model.Root;

            var size = model.Design.Body().BodySize;
            var centre = at + new Vector3(0f, size.Y * 0.45f, 0f);
            float reach = size.Z + (model.Design.Trailer ? 6f : 0f);
            // A three-quarter view from the front left; the look point sits left of the vehicle so it stands
            // right of the screen's centre, clear of the garage panel.
            _views[n] = new Vector3(at.X - 5.2f - 0.3f * size.Z, _padY + 1.5f + 0.35f * size.Y, NoseZ - 5.2f - 0.34f * size.Z);
            var toward = Vector3.Normalize(centre - _views[n]);
            var left = Vector3.Normalize(new Vector3(-toward.Z, 0f, toward.X));
            _looks[n] = centre + left * (1.2f + 0.16f * reach);
        }
    }

    // ------------------------------------------------------------------ camera rig

    private void BuildCameraRig(Scene scene, Camera camera)
    {
        int count = PlayerVehicleDesigns.Count;
        var rig = scene.CreateObject("Garage Camera");
        var start = scene.CreateObject("CamStartPos", camera.Transform.Position);
        start.Transform.Rotation = camera.Transform.Rotation;
        var startLook = camera.Transform.Position + camera.Transform.Forward * 60f;

        var points = new Transform?[count];
        var paths = new PathTween?[count];
        var revPoints = new Transform?[count];
        var revPaths = new PathTween?[count];
        for (int n = 0; n < count; n++)
        {
            var fromView = n == 0 ? start.Transform.Position : _views[n - 1];
            var fromLook = n == 0 ? startLook : _looks[n - 1];
            (points[n], paths[n]) = Ride(rig, "CamPoint " + n, fromView, fromLook, _views[n], _looks[n]);

            var revView = n + 1 < count ? _views[n + 1] : _views[n] + new Vector3(Spacing, 0.6f, -1f);
            var revLook = n + 1 < count ? _looks[n + 1] : _looks[n] + new Vector3(Spacing, 0f, 0f);
            (revPoints[n], revPaths[n]) = Ride(rig, "RevCamPoint " + n, revView, revLook, _views[n], _looks[n]);
        }

        Camera = rig.AddComponent<CameraTransition>(c =>
        {
            c.CamRef = camera.Transform;
            c.StartPos = start.Transform;
            c.CameraPoints = points;
            c.CameraPaths = paths;
            c.RevCameraPoints = revPoints;
            c.RevCameraPaths = revPaths;
        });
    }

    /// <summary>A camera point riding from one view to another over a curve pulled back and up a little.</summary>
    private static (Transform, PathTween) Ride(SceneObject rig, string name, Vector3 fromView, Vector3 fromLook, Vector3 toView, Vector3 toLook)
    {
        var point = rig.CreateChild(name, toView);
        point.Transform.LookAt(toLook);
        var mid = (fromView + toView) * 0.5f + new Vector3(-0.8f, 1.2f, -2.2f);
        var path = point.AddComponent<PathTween>(p =>
        {
            p.Points = [fromView, mid, toView];
            p.Orientation = PathOrientation.LookAlongPoints;
            p.LookPoints = [fromLook, toLook];
            p.Duration = RideSeconds;
            p.Ease = Ease.InOutSine;
        });
        return (point.Transform, path);
    }

    // ------------------------------------------------------------------ forecourt

    private void BuildForecourt(Scene scene)
    {
        var b = new MeshBatch(4096, 6144);
        float y = _padY;
        var concrete = new Color(0.66f, 0.66f, 0.64f);
        var kerb = new Color(0.8f, 0.8f, 0.76f);
        var line = new Color(0.95f, 0.85f, 0.3f);
        var dark = new Color(0.16f, 0.16f, 0.18f);
        float w = PadMaxX - PadMinX, d = PadMaxZ - PadMinZ;
        var centre = new Vector3((PadMinX + PadMaxX) * 0.5f, 0f, (PadMinZ + PadMaxZ) * 0.5f);

        // The slab reaches well under the ground so no edge floats where the ground dips.
        b.Append(MeshBuilder.Box(new Vector3(w, 4f, d)), new Vector3(centre.X, y - 2f, centre.Z), concrete);
        b.Append(MeshBuilder.Box(new Vector3(w + 0.6f, 0.2f, 0.3f)), new Vector3(centre.X, y + 0.02f, PadMinZ), kerb);
        b.Append(MeshBuilder.Box(new Vector3(0.3f, 0.2f, d)), new Vector3(PadMinX, y + 0.02f, centre.Z), kerb);
        // Bay lines between the vehicles and a line across their noses.
        for (int i = 0; i <= PlayerVehicleDesigns.Count; i++)
        {
            float x = FirstX - Spacing * 0.5f + i * Spacing;
            b.Append(MeshBuilder.Box(new Vector3(0.12f, 0.02f, 17f)), new Vector3(x, y + 0.005f, NoseZ + 8f), line);
        }
        b.Append(MeshBuilder.Box(new Vector3(Spacing * PlayerVehicleDesigns.Count, 0.02f, 0.12f)),
            new Vector3(FirstX + Spacing * 2f, y + 0.005f, NoseZ - 1.2f), line);

        // The workshop behind the bays: back wall, side walls, a roof on the front beam and three roller doors.
        float shopZ0 = PadMaxZ - 5.5f, shopZ1 = PadMaxZ + 2f, shopH = 6.5f;
        var wall = new Color(0.82f, 0.8f, 0.74f);
        var trim = new Color(0.2f, 0.36f, 0.6f);
        b.Append(MeshBuilder.Box(new Vector3(w, shopH, 0.4f)), new Vector3(centre.X, y + shopH * 0.5f, shopZ1), wall);
        b.Append(MeshBuilder.Box(new Vector3(0.4f, shopH, shopZ1 - shopZ0)), new Vector3(PadMinX + 0.2f, y + shopH * 0.5f, (shopZ0 + shopZ1) * 0.5f), wall);
        b.Append(MeshBuilder.Box(new Vector3(0.4f, shopH, shopZ1 - shopZ0)), new Vector3(PadMaxX - 0.2f, y + shopH * 0.5f, (shopZ0 + shopZ1) * 0.5f), wall);
        b.Append(MeshBuilder.Box(new Vector3(w + 0.8f, 0.35f, shopZ1 - shopZ0 + 1.2f)), new Vector3(centre.X, y + shopH + 0.17f, (shopZ0 + shopZ1) * 0.5f - 0.4f), new Color(0.35f, 0.36f, 0.4f));
        b.Append(MeshBuilder.Box(new Vector3(w + 0.8f, 0.9f, 0.3f)), new Vector3(centre.X, y + shopH - 0.45f, shopZ0 - 0.9f), trim);
        b.Append(MeshBuilder.Box(new Vector3(w, 0.12f, shopZ1 - shopZ0)), new Vector3(centre.X, y + 0.06f, (shopZ0 + shopZ1) * 0.5f), dark.Scaled(2.2f));
        for (int i = 0; i < 3; i++)
        {
            float x = PadMinX + w * (i + 0.5f) / 3f;
            b.Append(MeshBuilder.Box(new Vector3(w / 3f - 1.6f, 4.6f, 0.1f)), new Vector3(x, y + 2.3f, shopZ1 - 0.25f), new Color(0.6f, 0.62f, 0.64f));
            for (int s = 0; s < 9; s++)
                b.Append(MeshBuilder.Box(new Vector3(w / 3f - 1.7f, 0.05f, 0.06f)), new Vector3(x, y + 0.3f + s * 0.5f, shopZ1 - 0.32f), new Color(0.48f, 0.5f, 0.52f));
        }
        // Posts along the open front, with a tyre stack, a workbench and a tool cabinet inside.
        for (int i = 0; i <= 3; i++)
            b.Append(MeshBuilder.Box(new Vector3(0.35f, shopH, 0.35f)), new Vector3(PadMinX + 0.2f + i * (w - 0.4f) / 3f, y + shopH * 0.5f, shopZ0 - 0.9f), trim.Scaled(0.8f));
        var tyre = MeshBuilder.Cylinder(0.45f, 0.28f, 14);
        for (int i = 0; i < 4; i++) b.Append(tyre, new Vector3(PadMinX + 1.4f, y + 0.14f + i * 0.29f, shopZ1 - 1.2f), dark);
        b.Append(MeshBuilder.Box(new Vector3(2.4f, 0.9f, 0.8f)), new Vector3(PadMaxX - 2.4f, y + 0.45f, shopZ1 - 0.8f), new Color(0.5f, 0.2f, 0.15f));
        b.Append(MeshBuilder.Box(new Vector3(1f, 1.8f, 0.6f)), new Vector3(PadMaxX - 4.4f, y + 0.9f, shopZ1 - 0.6f), new Color(0.75f, 0.15f, 0.12f));

        // Floodlights on poles at the front corners and in the middle.
        var lamps = new MeshBatch(256, 384);
        foreach (float x in new[] { PadMinX + 0.8f, centre.X, PadMaxX - 0.8f })
        {
            var foot = new Vector3(x, y, PadMinZ + 0.9f);
            b.Append(MeshBuilder.Cylinder(0.12f, 7.5f, 8), foot + new Vector3(0f, 3.75f, 0f), dark);
            b.Append(MeshBuilder.Box(new Vector3(1.3f, 0.35f, 0.5f)), foot + new Vector3(0f, 7.5f, 0.15f), dark);
            lamps.Append(MeshBuilder.Box(new Vector3(1.1f, 0.05f, 0.35f)), foot + new Vector3(0f, 7.31f, 0.2f), new Color(1f, 0.97f, 0.86f));
        }
        // Strip lights under the workshop roof.
        for (int i = 0; i < 3; i++)
            lamps.Append(MeshBuilder.Box(new Vector3(w / 3f - 3f, 0.06f, 0.2f)), new Vector3(PadMinX + w * (i + 0.5f) / 3f, y + shopH - 0.05f, shopZ0 + 1.5f), new Color(1f, 1f, 0.94f));
        // The sign board over the workshop front.
        lamps.Append(MeshBuilder.Box(new Vector3(7f, 0.5f, 0.05f)), new Vector3(centre.X, y + shopH - 0.45f, shopZ0 - 1.08f), new Color(1f, 0.82f, 0.3f));

        var set = scene.CreateObject("Garage Set");
        set.AddComponent<MeshRenderer>(r => { r.Mesh = b.ToMesh("Garage"); r.SharedMaterial = new Material("Garage"); });
        var light = set.CreateChild("Garage Lamps");
        light.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = lamps.ToMesh("Garage Lamps");
            r.SharedMaterial = new Material("Garage Lamps") { Unlit = true };
            r.CastShadows = false;
        });
    }
}
