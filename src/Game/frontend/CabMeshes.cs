using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>
/// Builds a vehicle's <see cref="CabInterior"/>: the dashboard across the cab below the windscreen, the
/// instrument pod in front of the driver with its two dials (faces painted in code), needles, the gear's segment
/// display and the indicator arrows, the steering wheel on its column, the windscreen pillars and the roof's
/// front edge, and the mirror looking back. Sizes follow the collider box: a tall, long vehicle (a bus) gets a
/// lower seat view over a wide flat dashboard and a large, flatter wheel.
/// </summary>
public static class CabMeshes
{
    private static readonly Mesh s_cube = MeshBuilder.Cube();
    private static readonly float[] s_sides = [-1f, 1f];
    private static readonly Mesh s_disc = MeshBuilder.Cylinder(1f, 1f, 20, Vector3.UnitZ);
    private static readonly Mesh s_arrow = MeshBuilder.Cylinder(1f, 1f, 3, Vector3.UnitZ);
    private static readonly Mesh s_dialQuad = MeshBuilder.Quad();
    private static readonly Mesh s_needle = MeshBuilder.Box(new Vector3(0.007f, 0.064f, 0.003f), new Vector3(0f, 0.022f, 0f));

    private static readonly Material s_needleMaterial = new("CabNeedle") { Unlit = true, Color = new Color(1f, 0.36f, 0.12f) };
    private static readonly Color s_gearColor = new(1f, 0.72f, 0.2f), s_lampOn = new(0.35f, 1f, 0.35f), s_lampOff = new(0.06f, 0.16f, 0.07f);

    /// <summary>Radius of a dial face, its distance apart and from the eye.</summary>
    private const float DialRadius = 0.072f, DialGap = 0.2f, DialDistance = 0.8f, DialDrop = 0.2f;

    internal static CabInterior Build(Transform vehicle, Vector3 eye, Vector3 boxCentre, Vector3 size, CabMirrorSettings mirror)
    {
        var scene = vehicle.SceneObject.Scene;
        var root = scene.CreateObject(SeatDashboard.ObjectName, vehicle.SceneObject);
        root.Layer = vehicle.SceneObject.Layer;
        bool big = size.Y > 2.2f && size.Z > 6f;
        float front = boxCentre.Z + size.Z * 0.5f, top = boxCentre.Y + size.Y * 0.5f;
        var dash = big ? new Color(0.33f, 0.35f, 0.38f) : new Color(0.2f, 0.21f, 0.23f);
        var trim = new Color(0.09f, 0.09f, 0.1f);

        // Dashboard, pod and frame: one lit, vertex-coloured mesh.
        var b = new MeshBatch(512, 768);
        float dashTop = eye.Y - (big ? 0.36f : 0.32f);
        float dashBack = eye.Z + 0.72f, dashFront = MathF.Max(dashBack + 0.3f, front - 0.04f);
        float width = size.X * 0.94f;
        var dashCentre = new Vector3(boxCentre.X, dashTop - 0.25f, (dashBack + dashFront) * 0.5f);
        b.Append(s_cube, dashCentre, Quaternion.Identity, new Vector3(width, 0.5f, dashFront - dashBack), dash);
        b.Append(s_cube, new Vector3(boxCentre.X, dashTop + 0.01f, dashBack + 0.06f), Quaternion.Identity, new Vector3(width, 0.04f, 0.14f), trim);

        var dialCentre = new Vector3(eye.X, eye.Y - DialDrop, eye.Z + DialDistance);
        var toEye = Vector3.Normalize(eye - dialCentre);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(toEye.Y, -toEye.Z));
        var normal = Vector3.Transform(-Vector3.UnitZ, tilt);
        // The pod: a hood over the dials and a panel behind them, down into the dashboard.
        b.Append(s_cube, dialCentre - normal * 0.03f, tilt, new Vector3(DialGap * 2f + 0.06f, DialRadius * 2.4f, 0.05f), trim);
        b.Append(s_cube, dialCentre + Vector3.Transform(new Vector3(0f, DialRadius * 1.5f, 0.03f), tilt), tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f),
            new Vector3(DialGap * 2f + 0.08f, 0.02f, 0.12f), trim);
        b.Append(s_cube, new Vector3(dialCentre.X, (dialCentre.Y + dashTop) * 0.5f - 0.04f, dialCentre.Z + 0.05f), Quaternion.Identity,
            new Vector3(DialGap * 2f + 0.04f, dialCentre.Y - dashTop + 0.1f, 0.1f), dash * 0.8f);
        // Bezels round the dials and the display's dark window.
        foreach (float side in s_sides)
            b.Append(s_disc, dialCentre + new Vector3(side * DialGap * 0.5f, 0f, 0f) + normal * 0.004f, tilt,
                new Vector3(DialRadius * 1.12f, DialRadius * 1.12f, 0.006f), new Color(0.5f, 0.52f, 0.55f));
        b.Append(s_cube, dialCentre + Vector3.Transform(new Vector3(0f, -0.03f, -0.006f), tilt), tilt, new Vector3(0.04f, 0.056f, 0.004f), new Color(0.02f, 0.02f, 0.02f));

        // Steering column, from the dashboard to the wheel.
        float wheelRadius = big ? 0.23f : 0.19f;
        var wheelTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, big ? 0.7f : 0.42f);
        var wheelCentre = new Vector3(eye.X, eye.Y - (big ? 0.42f : 0.38f), eye.Z + (big ? 0.56f : 0.5f));
        b.Append(s_cube, wheelCentre + Vector3.Transform(new Vector3(0f, 0f, 0.17f), wheelTilt), wheelTilt, new Vector3(0.06f, 0.06f, 0.32f), trim);

        // Windscreen pillars and the roof's front edge frame the view.
        float roof = MathF.Min(top - 0.04f, eye.Y + 0.5f);
        foreach (float side in s_sides)
        {
            var low = new Vector3(boxCentre.X + side * size.X * 0.47f, dashTop, dashFront - 0.02f);
            var high = new Vector3(boxCentre.X + side * size.X * 0.46f, roof - 0.05f, dashFront - (big ? 0.05f : 0.45f));
            Beam(b, low, high, 0.09f, trim);
        }
        b.Append(s_cube, new Vector3(boxCentre.X, roof - 0.05f, (dashFront - (big ? 0.05f : 0.45f) + eye.Z) * 0.5f), Quaternion.Identity,
            new Vector3(size.X * 0.96f, 0.1f, MathF.Max(0.2f, dashFront - eye.Z - (big ? 0.3f : 0.6f))), dash * 0.9f);

        var cab = root.AddComponent<CabInterior>();
        Renderer(Child(root, "CabBody", Vector3.Zero, Quaternion.Identity), b.ToMesh("CabBody"), new Material("CabBody"), lit: true);

        // Dial faces (one unlit mesh, as if lit from behind) and needles.
        float left = -DialGap * 0.5f, right = DialGap * 0.5f;
        var faces = new MeshBatch(1024, 2048);
        DialFace(faces, new Vector3(left, 0f, 0f), revs: false);
        DialFace(faces, new Vector3(right, 0f, 0f), revs: true);
        Renderer(Child(root, "Dials", dialCentre + normal * 0.008f, tilt), faces.ToMesh("Dials"), new Material("CabDials"), lit: false);
        var speedNeedle = Child(root, "SpeedNeedle", dialCentre + new Vector3(left, 0f, 0f) + normal * 0.012f, tilt * CabInterior.NeedleTurn(0f));
        Renderer(speedNeedle, s_needle, s_needleMaterial, lit: false);
        var revNeedle = Child(root, "RevNeedle", dialCentre + new Vector3(right, 0f, 0f) + normal * 0.012f, tilt * CabInterior.NeedleTurn(0f));
        Renderer(revNeedle, s_needle, s_needleMaterial, lit: false);

        // The gear's segment display and the indicator arrows between the dials: one mesh per state.
        var display = Renderer(Child(root, "Display", dialCentre + Vector3.Transform(new Vector3(0f, 0f, -0.01f), tilt), tilt),
            Display(0, false, false), new Material("CabDisplay"), lit: false);

        // The steering wheel, turned about its own axis.
        var wheel = Child(root, "SteeringWheel", wheelCentre, wheelTilt);
        Renderer(wheel, WheelMesh(wheelRadius), new Material("CabWheel"), lit: true);

        // The mirror: from above the driver's eye, looking back; its picture starts behind the vehicle's own body
        // (a box truck's cargo box would fill it), so the mirrors show the road behind and beside it.
        var mirrorAt = eye + new Vector3(-eye.X + boxCentre.X, mirror.Lift, 0.2f);
        float rear = boxCentre.Z - size.Z * 0.5f;
        var mirrorObject = Child(root, "Mirror", mirrorAt,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, mirror.PitchDown * MathUtil.Deg2Rad));
        var view = mirrorObject.SceneObject.AddComponent<MirrorView>(m =>
        {
            m.FieldOfView = mirror.FieldOfView;
            m.Aspect = mirror.Aspect;
            m.NearClip = MathF.Max(0.5f, mirrorAt.Z - rear + 0.3f);
            m.Panes.AddRange(mirror.Panes);
        });

        var vehicleController = vehicle.SceneObject.GetComponent<PlayerVehicleController>();
        cab.SpeedNeedle = speedNeedle;
        cab.RevNeedle = revNeedle;
        cab.DialTilt = tilt;
        cab.SteeringWheel = wheel;
        cab.WheelTilt = wheelTilt;
        cab.Display = display;
        cab.Mirror = view;
        if (vehicleController != null)
        {
            cab.SpeedScale = ScaleEnd(vehicleController.TopSpeed * PlayerVehicleController.SpeedFactor * 1.25f, 20f);
            cab.RevScale = ScaleEnd(vehicleController.MaxRpm, 1000f);
        }
        root.SetActive(false);
        return cab;
    }

    private static float ScaleEnd(float value, float step) =>
        float.IsFinite(value) && value > 0f ? MathF.Ceiling(value / step) * step : step * 5f;

    private static Transform Child(SceneObject root, string name, Vector3 position, Quaternion rotation)
    {
        var o = root.Scene.CreateObject(name, root);
        o.Layer = root.Layer;
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        return o.Transform;
    }

    private static MeshRenderer Renderer(Transform t, Mesh mesh, Material material, bool lit) =>
        t.SceneObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            if (!lit) material.Unlit = true;
            r.SharedMaterial = material;
            r.CastShadows = false;
            r.ReceiveShadows = lit;
        });

    /// <summary>A box of <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void Beam(MeshBatch batch, Vector3 a, Vector3 b, float thickness, Color color)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-4f) return;
        var dir = d / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        var rotation = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        batch.Append(s_cube, (a + b) * 0.5f, rotation, new Vector3(thickness, length, thickness), color);
    }

    /// <summary>A three-spoked wheel of <paramref name="radius"/> in its local XY plane, facing −Z.</summary>
    internal static Mesh WheelMesh(float radius)
    {
        var b = new MeshBatch(256, 384);
        var wheel = new Color(0.07f, 0.07f, 0.08f);
        const int rim = 12;
        for (int i = 0; i < rim; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / rim;
            var at = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
            b.Append(s_cube, at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI / 2f),
                new Vector3(radius * MathF.Tau / rim * 1.08f, 0.034f, 0.034f), wheel);
        }
        b.Append(s_cube, new Vector3(0f, -radius * 0.05f, 0f), Quaternion.Identity, new Vector3(radius * 2f, 0.03f, 0.02f), wheel);
        b.Append(s_cube, new Vector3(0f, -radius * 0.5f, 0f), Quaternion.Identity, new Vector3(0.03f, radius, 0.02f), wheel);
        b.Append(s_disc, new Vector3(0f, 0f, -0.01f), Quaternion.Identity, new Vector3(0.055f, 0.055f, 0.04f), new Color(0.14f, 0.14f, 0.16f));
        // A light mark at the top of the rim shows the wheel's turn.
        b.Append(s_cube, new Vector3(0f, radius, -0.005f), Quaternion.Identity, new Vector3(0.03f, 0.04f, 0.036f), new Color(0.75f, 0.6f, 0.3f));
        return b.ToMesh("SteeringWheel");
    }

    // ------------------------------------------------------------------ the display: gear and indicator lamps

    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle)
    // as bits 0 to 6; the display's glyphs: r for reverse, n for neutral, 1 to 9.
    private static readonly byte[] s_glyphBits = [0b1010000, 0b1010100, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
    private static readonly Mesh?[] s_displays = new Mesh?[s_glyphBits.Length * 4];

    /// <summary>The display for gear <paramref name="gear"/> (−1 reverse: r, 0 neutral: n, 1 to 9; higher gears show 9)
    /// with the left and right indicator arrows lit or dark; made once per state.</summary>
    public static Mesh Display(int gear, bool left, bool right)
    {
        int glyph = Math.Clamp(gear + 1, 0, s_glyphBits.Length - 1);
        int i = glyph * 4 + (left ? 1 : 0) + (right ? 2 : 0);
        // Scenes of several engines may ask at once: the first display made is the one kept.
        return s_displays[i] ?? Interlocked.CompareExchange(ref s_displays[i], BuildDisplay(s_glyphBits[glyph], left, right), null) ?? s_displays[i]!;
    }

    private static Mesh BuildDisplay(byte bits, bool left, bool right)
    {
        const float w = 0.022f, h = 0.04f, t = 0.005f, y = -0.03f;
        var b = new MeshBatch(128, 192);
        var c = s_gearColor;
        var horizontal = new Vector3(w, t, 0.002f);
        var vertical = new Vector3(t, h * 0.5f, 0.002f);
        var q = Quaternion.Identity;
        if ((bits & 1) != 0) b.Append(s_cube, new Vector3(0f, y + h * 0.5f, 0f), q, horizontal, c);
        if ((bits & 2) != 0) b.Append(s_cube, new Vector3(w * 0.5f, y + h * 0.25f, 0f), q, vertical, c);
        if ((bits & 4) != 0) b.Append(s_cube, new Vector3(w * 0.5f, y - h * 0.25f, 0f), q, vertical, c);
        if ((bits & 8) != 0) b.Append(s_cube, new Vector3(0f, y - h * 0.5f, 0f), q, horizontal, c);
        if ((bits & 16) != 0) b.Append(s_cube, new Vector3(-w * 0.5f, y - h * 0.25f, 0f), q, vertical, c);
        if ((bits & 32) != 0) b.Append(s_cube, new Vector3(-w * 0.5f, y + h * 0.25f, 0f), q, vertical, c);
        if ((bits & 64) != 0) b.Append(s_cube, new Vector3(0f, y, 0f), q, horizontal, c);
        // The arrows: triangles pointing out to either side, above the gear.
        var arrow = new Vector3(0.012f, 0.012f, 0.003f);
        b.Append(s_arrow, new Vector3(-0.024f, 0.035f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), arrow, left ? s_lampOn : s_lampOff);
        b.Append(s_arrow, new Vector3(0.024f, 0.035f, 0f), q, arrow, right ? s_lampOn : s_lampOff);
        return b.ToMesh("CabDisplay");
    }

    // ------------------------------------------------------------------ dial faces

    /// <summary>A dial's face at <paramref name="at"/> in the dials' plane: a dark disc, ticks round a
    /// <see cref="CabInterior.DialSweep"/>° arc (a long one every tenth of the scale), and on the rev counter a
    /// red band at the top of its scale.</summary>
    private static void DialFace(MeshBatch b, Vector3 at, bool revs)
    {
        var face = new Color(0.06f, 0.065f, 0.075f);
        var tick = new Color(0.92f, 0.93f, 0.9f);
        var red = new Color(0.9f, 0.15f, 0.1f);
        b.Append(s_disc, at, Quaternion.Identity, new Vector3(DialRadius, DialRadius, 0.002f), face);
        b.Append(s_disc, at + new Vector3(0f, 0f, -0.002f), Quaternion.Identity, new Vector3(0.008f, 0.008f, 0.002f), new Color(0.5f, 0.52f, 0.55f));
        const int steps = 40;
        for (int k = 0; k <= steps; k++)
        {
            float reading = k / (float)steps;
            bool major = k % 4 == 0;
            bool high = revs && reading > 0.8f;
            float length = DialRadius * (major ? 0.2f : 0.1f);
            Tick(b, at, reading, DialRadius * 0.9f - length * 0.5f, new Vector2(major ? 0.004f : 0.002f, length), high ? red : tick);
        }
        if (revs)
            for (int k = 0; k < 8; k++)
                Tick(b, at, 0.8f + (k + 0.5f) * 0.025f, DialRadius * 0.66f, new Vector2(0.0058f, 0.007f), red);
    }

    /// <summary>A mark on the dial at <paramref name="reading"/> (0 lower left, 1 lower right, clockwise):
    /// <paramref name="size"/> across and along the radius, centred <paramref name="radius"/> from the middle.</summary>
    private static void Tick(MeshBatch b, Vector3 at, float reading, float radius, Vector2 size, Color color)
    {
        var turn = CabInterior.NeedleTurn(reading);
        var along = Vector3.Transform(Vector3.UnitY, turn);
        b.Append(s_cube, at + along * radius + new Vector3(0f, 0f, -0.002f), turn, new Vector3(size.X, size.Y, 0.001f), color);
    }
}
