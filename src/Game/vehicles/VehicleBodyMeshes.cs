/*
 * Turns a vehicle's style, box and wheel data into low-poly meshes: a lit body, unlit lamps, and
 * separate tyre and hub meshes. Shared looks the frame up by a text key and runs Build on a miss.
 * Build wraps the frame in a Kit, whose constructor derives the half-width, axles and arch size,
 * and hands it to the builder for the style. A builder draws key-point lines for underside and
 * roof, has Kit.Hull turn them into stations with arches cut in, extrudes those, then lays flat
 * details on top. Lengths run along Z with the front at positive Z and the middle at zero, heights
 * along Y.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>What <see cref="VehicleBodyMeshes"/> needs to know of a vehicle: its (clamped) body box and wheels.</summary>
internal readonly record struct BodyFrame(
    VehicleStyle Style, Vector3 Size, float Clearance, Vector3[] Wheels, float WheelRadius, float WheelWidth,
    float Travel, Color Paint, Vector3 Hitch);

/// <summary>
/// Procedural low-poly bodies in vertex colours: one lit mesh for paint, trim and glass, one unlit mesh for
/// the lamps and the destination sign, so a vehicle costs two draw calls plus its wheels. The body stays
/// inside the contact box, except for mirrors, bumpers and roof units by a few centimetres; the wheels
/// show through arches cut into the lower body.
/// </summary>
internal static class VehicleBodyMeshes
{
    // Decals float above the surface they sit on, a second layer above the first, so nothing z-fights.
    private const float Lift1 = 0.012f, Lift2 = 0.024f;

    private static readonly Color Dark = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Underbody = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Rubber = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Glass = new(0.17f, 0.23f, 0.31f);
    private static readonly Color Chrome = new(0.72f, 0.74f, 0.77f);
    private static readonly Color Plate = new(0.9f, 0.9f, 0.84f);
    /// <summary>
    /// This colour and the three below go only into the unlit lights mesh; the ones above go into
    /// the lit body.
    /// </summary>
    private static readonly Color Headlamp = new(1f, 0.96f, 0.82f);
    private static readonly Color TailLamp = new(0.88f, 0.06f, 0.04f);
    private static readonly Color Amber = new(1f, 0.55f, 0.08f);
    private static readonly Color SignText = new(1f, 0.66f, 0.12f);

    /// <summary>Builds the lit body and the unlit lamp mesh of <paramref name="f"/>.</summary>
    public static (Mesh Body, Mesh Lights) Build(BodyFrame f)
    {
        var body = new VehicleMeshWriter(1024);
        var lights = new VehicleMeshWriter(128);
        var k = new Kit(f, body, lights);
        switch (f.Style)
        {
            case VehicleStyle.Bus: Bus(k); break;
            case VehicleStyle.Coach: Coach(k); break;
            case VehicleStyle.Truck: Truck(k); break;
            case VehicleStyle.Trailer: Trailer(k); break;
            case VehicleStyle.Hatchback: Car(k, CarShape.Hatchback); break;
            case VehicleStyle.Van: Car(k, CarShape.Van); break;
            case VehicleStyle.Pickup: Car(k, CarShape.Pickup); break;
            // A style without a case of its own, including an undefined enum value, gets the
            // saloon body.
            default: Car(k, CarShape.Saloon); break;
        }
        return (body.ToMesh("Body"), lights.ToMesh("Lights"));
    }

    /// <summary>
    /// GetOrAdd may run its factory twice when two threads race, but it stores only one Lazy, and
    /// both threads read that one's Value, so the mesh is built once. Building inside the GetOrAdd
    /// factory directly would lose that. A Lazy also keeps an exception thrown by its factory and
    /// rethrows it on later reads, so a failed build is not retried. Nothing here removes entries,
    /// and callers with equal keys share one result.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<(Mesh Body, Mesh Lights)>> s_bodies = new();
    /// <summary>
    /// The size pair is compared by exact float value, so two radii that differ in the last digit
    /// give two meshes.
    /// </summary>
    private static readonly ConcurrentDictionary<(float, float), Lazy<Mesh>> s_tyres = new(), s_hubs = new();

    /// <summary><see cref="Build"/> once per process for each frame (a second caller waits for the first).</summary>
    public static (Mesh Body, Mesh Lights) Shared(BodyFrame f)
    {
        // The frame cannot serve as the key itself: record equality compares the Wheels array by
        // reference, so two equal vehicles with their own arrays would never match. The text
        // spells out the wheel positions instead. A field added to BodyFrame that changes the mesh
        // has to be added here too, or vehicles that differ only in it would share one body.
        var key = string.Create(CultureInfo.InvariantCulture,
            $"{f.Style}|{f.Size}|{f.Clearance}|{string.Join(";", f.Wheels)}|{f.WheelRadius}|{f.WheelWidth}|{f.Travel}|{f.Paint.R},{f.Paint.G},{f.Paint.B},{f.Paint.A}|{f.Hitch}");
        return s_bodies.GetOrAdd(key, _ => new Lazy<(Mesh, Mesh)>(() => Build(f))).Value;
    }

    /// <summary><see cref="Tyre"/> once per process for each size.</summary>
    public static Mesh SharedTyre(float radius, float width) =>
        s_tyres.GetOrAdd((radius, width), k => new Lazy<Mesh>(() => Tyre(k.Item1, k.Item2))).Value;

    /// <summary><see cref="Hub"/> once per process for each size.</summary>
    public static Mesh SharedHub(float radius, float width) =>
        s_hubs.GetOrAdd((radius, width), k => new Lazy<Mesh>(() => Hub(k.Item1, k.Item2))).Value;

    /// <summary>A tyre along X: dark tread and slightly lighter sidewalls.</summary>
    public static Mesh Tyre(float radius, float width)
    {
        var w = new VehicleMeshWriter(128);
        // The tyre is centred on the origin, so its side faces lie at plus and minus half the
        // width, which is where Hub places its discs.
        w.Cylinder(Vector3.Zero, Vector3.UnitX, radius, width, 18, new Color(0.08f, 0.08f, 0.085f), new Color(0.13f, 0.13f, 0.14f));
        return w.ToMesh("Tyre");
    }

    /// <summary>Rims on both faces of a tyre: a light disc with five dark slots and a centre cap, so the spin shows.</summary>
    public static Mesh Hub(float radius, float width)
    {
        var w = new VehicleMeshWriter(160);
        var rim = new Color(0.74f, 0.75f, 0.78f);
        var slot = new Color(0.16f, 0.16f, 0.18f);
        var cap = new Color(0.55f, 0.56f, 0.6f);
        // One pass for each face, with s as the sign of X. Rim, slots and cap sit 6, 14 and 20 mm
        // outside the tyre's side, in that order, so each layer covers the one below without
        // fighting it for depth.
        for (int s = -1; s <= 1; s += 2)
        {
            var n = new Vector3(s, 0f, 0f);
            float face = width * 0.5f;
            w.Disc(n * (face + 0.006f), n, radius * 0.64f, 14, rim);
            for (int i = 0; i < 5; i++)
            {
                // Slots repeat every 72 degrees (1.257 rad) and are 0.757 rad wide, about 43
                // degrees, which leaves a spoke of 0.5 rad between them. The 0.22 only turns the
                // whole pattern.
                float a0 = i * MathF.Tau / 5f + 0.22f, a1 = a0 + MathF.Tau / 5f - 0.5f;
                float r0 = radius * 0.25f, r1 = radius * 0.53f;
                var x = n * (face + 0.014f);
                // The corners come in the same order on both faces; only the normal n tells the
                // writer which way the slot looks.
                w.Quad(x + Radial(a0, r0), x + Radial(a0, r1), x + Radial(a1, r1), x + Radial(a1, r0), n, slot);
            }
            w.Disc(n * (face + 0.02f), n, radius * 0.17f, 8, cap);
        }
        return w.ToMesh("Hub");

        static Vector3 Radial(float a, float r) => new(0f, MathF.Sin(a) * r, MathF.Cos(a) * r);
    }

    /// <summary>The vehicle's frame with the derived numbers every style uses.</summary>
    private sealed class Kit
    {
        /// <summary>
        /// The untouched input. Styles should prefer the derived values below, which already allow
        /// for wheels and paint that are not finite.
        /// </summary>
        public readonly BodyFrame F;
        public readonly VehicleMeshWriter Body, Lights;
        /// <summary>
        /// Length, height and width of the box, the height of the underside, and the Z of the front
        /// and rear ends. H is measured from C, so the roof is at C + H, not at H.
        /// </summary>
        public readonly float L, H, W, C, ZF, ZB;
        /// <summary>Half-width of the lower body: just inside the wheels' outer faces, so the tyres stand proud.</summary>
        public readonly float Hw;
        public readonly Color Paint, Trim;
        /// <summary>
        /// One entry for each axle, not each wheel: X holds the axle's Z and Y the height of the
        /// wheel centre, the same layout as the key points.
        /// </summary>
        private readonly List<Vector2> _axles = new(4);
        /// <summary>
        /// The arch radius is measured from the wheel centre; the tub half-width is how far the
        /// dark inner boxes reach from the middle of the vehicle.
        /// </summary>
        private readonly float _archRadius, _tubHalfWidth;

        public Kit(BodyFrame f, VehicleMeshWriter body, VehicleMeshWriter lights)
        {
            F = f; Body = body; Lights = lights;
            L = f.Size.Z; H = f.Size.Y; W = f.Size.X; C = f.Clearance;
            ZF = L * 0.5f; ZB = -L * 0.5f;
            // A NaN or infinite paint would spoil the vertex colours and the trim derived from it,
            // so a plain red stands in.
            Paint = Finite(f.Paint) ? f.Paint : new Color(0.8f, 0.15f, 0.12f);
            // Half the paint plus a small constant, so that black paint still gives a trim
            // slightly lighter than black: (0.03, 0.03, 0.035).
            Trim = new Color(Paint.R * 0.5f + 0.03f, Paint.G * 0.5f + 0.03f, Paint.B * 0.5f + 0.035f);
            float outer = 0f, inner = float.MaxValue;
            foreach (var p in f.Wheels)
            {
                // The sum is finite only when no coordinate is NaN or infinite, so one test covers
                // all three. A wheel that fails it adds neither an axle nor a width.
                if (!float.IsFinite(p.X + p.Y + p.Z)) continue;
                outer = MathF.Max(outer, MathF.Abs(p.X) + f.WheelWidth * 0.5f);
                inner = MathF.Min(inner, MathF.Abs(p.X) - f.WheelWidth * 0.5f);
                bool known = false;
                // Wheels whose Z differs by less than 10 cm count as one axle, so a left and right
                // pair cuts one arch. The first wheel met sets the axle's Z and height.
                foreach (var a in _axles) known |= MathF.Abs(a.X - p.Z) < 0.1f;
                if (!known) _axles.Add(new Vector2(p.Z, p.Y));
            }
            // With W = 2.5, wheel centres at X = 1.1 and tyres 0.3 wide, outer is 1.25 and the
            // result 1.22, so the tyres stand 3 cm proud. The clamp keeps it between 1.13 and 1.25
            // here: wheels set far in cannot make the body thin, and wheels set far out cannot
            // push it past the box. Without a usable wheel it is half the width.
            Hw = outer > 0f ? Math.Clamp(outer - 0.03f, W * 0.5f - 0.12f, W * 0.5f) : W * 0.5f;
            // Room for the tyre, 30 percent of the suspension travel and 4 cm of air: radius 0.5
            // with travel 0.2 gives 0.6.
            _archRadius = f.WheelRadius + f.Travel * 0.3f + 0.04f;
            // The tub stops 10 cm short of the tyres' inner faces so it never cuts into them, but
            // keeps at least 5 cm. Without a usable wheel, inner is still MaxValue and half of Hw
            // is taken.
            _tubHalfWidth = inner < float.MaxValue ? MathF.Max(0.05f, inner - 0.1f) : Hw * 0.5f;
        }

        /// <summary>
        /// Stations of a lower body from <paramref name="z0"/> to <paramref name="z1"/> following two key-point
        /// lines (x = z, y = height), with a wheel arch cut over every axle in range.
        /// </summary>
        public Station[] Hull(float z0, float z1, ReadOnlySpan<Vector2> bottom, ReadOnlySpan<Vector2> top, bool arches = true)
        {
            // Every Z where the outline can bend is gathered first, then sorted and thinned,
            // because the shape between two stations can only be straight. A key point left out
            // here would have its corner cut off.
            var zs = new List<float>(48) { z0, z1 };
            foreach (var p in bottom) zs.Add(p.X);
            foreach (var p in top) zs.Add(p.X);
            float r = _archRadius;
            if (arches)
                foreach (var a in _axles)
                {
                    // Nine points at equal angles round the half circle, from a.X + r to a.X - r.
                    // Equal angles crowd the points towards the two ends, where the arch is
                    // steepest and equal steps in Z would look coarse.
                    for (int i = 0; i <= 8; i++) zs.Add(a.X + r * MathF.Cos(i * MathF.PI / 8f));
                    // How far the underside lies above the wheel centre. When it is above, the
                    // arch circle crosses it closer to the axle than r, and a station is needed at
                    // each crossing to keep the corner sharp. With r = 0.5 and lift = 0.3 the
                    // crossings are 0.4 either side of the axle.
                    float lift = Line(bottom, a.X) - a.Y;
                    if (lift > 0f && lift < r)
                    {
                        float half = MathF.Sqrt(r * r - lift * lift);
                        zs.Add(a.X - half); zs.Add(a.X + half);
                    }
                }
            zs.Sort();
            var result = new List<Station>(zs.Count);
            float last = float.NegativeInfinity;
            foreach (float z in zs)
            {
                // Drops points outside the section, with a small tolerance for rounding, and
                // points within 8 mm of the last one kept. Ends often appear several times, since
                // callers also pass them as key points, and repeats would give slivers of no
                // length. Starting last at negative infinity lets the first point through.
                if (z < z0 - 1e-4f || z > z1 + 1e-4f || z - last < 0.008f) continue;
                last = z;
                float t = Line(top, z), b = Line(bottom, z);
                if (arches)
                    foreach (var a in _axles)
                    {
                        float dz = z - a.X;
                        // The underside follows the upper half of the arch circle inside its
                        // radius. Max means an arch can only cut upwards and never pulls a higher
                        // underside down.
                        if (MathF.Abs(dz) < r) b = MathF.Max(b, a.Y + MathF.Sqrt(r * r - dz * dz));
                    }
                // Leaves at least 5 cm of body above an arch. Under a low top line, such as a load
                // bed, the arch could otherwise rise past the top and turn the section inside out.
                result.Add(new Station(z, MathF.Min(b, t - 0.05f), t));
            }
            return result.ToArray();
        }

        /// <summary>Dark inner walls of the wheel wells, so the arches do not show straight through the body.</summary>
        public void WheelTubs(float z0, float z1, float topLimit)
        {
            float r = _archRadius;
            foreach (var a in _axles)
            {
                // The tub is clipped to the section being built, so a wheel under the joint of two
                // sections gets its part from each, and an axle wholly outside is skipped. The top
                // is the arch crown plus 2 cm, unless topLimit is lower, which keeps it from
                // coming up through a floor or roof.
                float lo = MathF.Max(z0, a.X - r), hi = MathF.Min(z1, a.X + r);
                if (hi <= lo) continue;
                Body.Box(new Vector3(-_tubHalfWidth, C + 0.01f, lo), new Vector3(_tubHalfWidth, MathF.Min(topLimit, a.Y + r + 0.02f), hi), Underbody);
            }
        }

        /// <summary>Piecewise-linear height of a key-point line at <paramref name="z"/>.</summary>
        public static float Line(ReadOnlySpan<Vector2> keys, float z)
        {
            // Keys must be in ascending X, as the search stops at the first key at or beyond z.
            // Outside the keys the line runs on flat at the height of the nearest end; no keys at
            // all gives 0.
            if (keys.Length == 0) return 0f;
            if (z <= keys[0].X) return keys[0].Y;
            for (int i = 1; i < keys.Length; i++)
            {
                if (z > keys[i].X) continue;
                // For keys (0, 1) and (2, 2), z = 0.5 gives 1 + 1 * 0.5 / 2 = 1.25. Two keys at
                // practically the same X form a step, and the later one's height is returned
                // instead of dividing by zero.
                float span = keys[i].X - keys[i - 1].X;
                return span > 1e-6f ? keys[i - 1].Y + (keys[i].Y - keys[i - 1].Y) * (z - keys[i - 1].X) / span : keys[i].Y;
            }
            return keys[^1].Y;
        }

        /// <summary>
        /// Adding a NaN or an infinity never gives a finite sum, so one test covers the three
        /// channels.
        /// </summary>
        private static bool Finite(Color c) => float.IsFinite(c.R + c.G + c.B);
    }

    /// <summary>Proportions of the car family, lengths as fractions of the body length from its middle,
    /// heights as fractions of the body height above the underside.</summary>
    private sealed record CarShape(
        float NoseTop, float Belt, float Screen, float RoofFront, float RoofBack, float CabinBack, float CabinBackTop,
        float TailTop, float CabinLean, int SideWindows, bool Bed)
    {
        /// <summary>
        /// CabinBackTop equals Belt here, so the cabin falls from the roof right down to the belt,
        /// which leaves a boot behind it.
        /// </summary>
        public static readonly CarShape Saloon = new(0.44f, 0.58f, 0.17f, 0.05f, -0.15f, -0.31f, 0.58f, 0.52f, 0.84f, 2, false);
        public static readonly CarShape Hatchback = new(0.46f, 0.58f, 0.2f, 0.06f, -0.24f, -0.47f, 0.7f, 0.56f, 0.86f, 2, false);
        /// <summary>
        /// The cabin back lies at the very end and almost at roof height, which makes the upright
        /// rear of a one-box body.
        /// </summary>
        public static readonly CarShape Van = new(0.5f, 0.5f, 0.34f, 0.22f, -0.49f, -0.5f, 0.98f, 0.5f, 0.94f, 3, false);
        /// <summary>
        /// The only shape with a bed: the cabin ends at 14 percent of the length behind the middle,
        /// and the bed takes the rest.
        /// </summary>
        public static readonly CarShape Pickup = new(0.47f, 0.6f, 0.2f, 0.08f, -0.125f, -0.14f, 0.99f, 0.6f, 0.9f, 1, true);
    }

    private static void Car(Kit k, CarShape s)
    {
        var b = k.Body;
        float L = k.L, H = k.H, c = k.C, zF = k.ZF, zB = k.ZB, hw = k.Hw;
        // Heights need the clearance added because the fractions count from the underside. With c
        // = 0.2 and H = 1.2 the saloon's belt is at 0.896 and its roof at 1.4.
        float belt = c + s.Belt * H, roof = c + H;
        float screen = s.Screen * L, roofFront = s.RoofFront * L, roofBack = s.RoofBack * L, cabinBack = s.CabinBack * L;

        // The underside rises over the last 7 percent at both ends, which gives the overhangs
        // their slant.
        Span<Vector2> bottom = stackalloc Vector2[]
        {
            new(zB, c + 0.14f * H), new(zB + 0.07f * L, c), new(zF - 0.07f * L, c), new(zF, c + 0.16f * H),
        };
        Span<Vector2> top = stackalloc Vector2[]
        {
            new(zB, c + s.TailTop * H), new(zB + 0.05f * L, belt), new(screen, belt),
            new(zF - 0.05f * L, c + (s.NoseTop + 0.04f) * H), new(zF, c + s.NoseTop * H),
        };
        ProfilePiece hull;
        if (s.Bed)
        {
            // An open load bed behind the cab: a low floor with side walls and a tailgate.
            float bedFront = cabinBack - 0.02f, floor = c + 0.42f * H;
            // The bed and the cab are two pieces that meet at bedFront. One hull could not do it,
            // as the top line would have to drop from belt to floor height at the same Z.
            Span<Vector2> bedTop = stackalloc Vector2[] { new(zB, floor), new(bedFront, floor) };
            var bed = new ProfilePiece(k.Hull(zB, bedFront, bottom, bedTop), c, hw, belt, hw - 0.01f);
            b.Extrude(bed, k.Paint, k.Trim, Underbody);
            for (int side = -1; side <= 1; side += 2)
                b.SidePatch(bed, side, zB + 0.05f, bedFront, c, c + 0.09f * H, 0f, 0.004f, Lift1, Rubber);
            // The floor is the limit here, so the tubs do not stand up inside the open bed.
            k.WheelTubs(zB, bedFront, floor);
            hull = new ProfilePiece(k.Hull(bedFront, zF, bottom, top), c, hw, belt, hw - 0.01f);
            for (int side = -1; side <= 1; side += 2)
            {
                // For the left side the signed values come out in reverse order, so Min and Max
                // below restore the lower and upper corner that Box is given. The same is done for
                // the mirrors and the truck's side guards.
                float x0 = side * (hw - 0.07f), x1 = side * (hw - 0.01f);
                b.Box(new Vector3(MathF.Min(x0, x1), floor - 0.01f, zB + 0.01f), new Vector3(MathF.Max(x0, x1), belt, bedFront), k.Paint);
            }
            b.Box(new Vector3(-hw + 0.01f, floor - 0.01f, zB), new Vector3(hw - 0.01f, belt, zB + 0.06f), k.Paint);
            // On rear faces the lift is subtracted and the normal is -1, on front faces it is
            // added and the normal is 1. Mixing them up would bury the detail in the body or turn
            // it away.
            b.RectZ(zB - Lift1, -1f, -hw * 0.25f, hw * 0.25f, belt - 0.09f, belt - 0.05f, Dark);
        }
        else
        {
            hull = new ProfilePiece(k.Hull(zB, zF, bottom, top), c, hw, belt, hw - 0.01f);
        }
        b.Extrude(hull, k.Paint, k.Paint, Underbody);
        // hull.Back is the rear end, or bedFront for a pickup, whose bed already has its own tubs.
        k.WheelTubs(hull.Back, zF, belt);

        // Greenhouse: sits a little into the lower body and leans in towards the roof.
        float cb = MathF.Max(cabinBack, zB + 0.005f);
        // The cabin starts 3 cm below the belt so that no gap shows at the joint. The tops trace
        // its side view from back to front: rear edge, roof, roof, then down to the belt at the
        // foot of the windscreen. Keeping cb 5 mm ahead of the tail stops a van's cabin back from
        // sharing a plane with the tail.
        var cabin = new ProfilePiece(new[]
        {
            new Station(cb, belt - 0.03f, c + s.CabinBackTop * H),
            new Station(roofBack, belt - 0.03f, roof),
            new Station(roofFront, belt - 0.03f, roof),
            new Station(screen, belt - 0.03f, belt),
        }, belt, hw - 0.03f, roof, (hw - 0.03f) * s.CabinLean);
        b.Extrude(cabin, k.Paint, k.Paint, k.Paint);

        // Side windows, split by pillars, and the door seams below them.
        float winLow = belt + 0.045f * H, topInset = 0.05f * H;
        // A cabin whose back is nearly as high as the roof, as on the van and pickup, gets a 10 cm
        // corner post behind the last window; sloped backs get 5 cm.
        float w0 = cb + (s.CabinBackTop > s.Belt + 0.3f ? 0.1f : 0.05f), w1 = screen - 0.03f;
        float pillar = 0.07f;
        for (int side = -1; side <= 1; side += 2)
        {
            float span = (w1 - w0) / s.SideWindows;
            for (int i = 0; i < s.SideWindows; i++)
            {
                // Windows count from the rear. Only edges that face another window give up half a
                // pillar: from -1 to 1 with two windows, they run from -1 to -0.035 and from 0.035
                // to 1.
                float a = w0 + span * i + (i > 0 ? pillar * 0.5f : 0f), e = w0 + span * (i + 1) - (i < s.SideWindows - 1 ? pillar * 0.5f : 0f);
                b.SidePatch(cabin, side, a, e, winLow, roof, topInset, 0f, Lift1, Glass);
            }
            float door = MathF.Min(screen - 0.02f, w1 + 0.05f);
            // The front door's rear seam falls on the first pillar from the back, or just ahead of
            // the cabin back on a pickup. The third seam, below, is at the rear window's back edge
            // with two windows and at the second pillar with three. The numbers hold only for the
            // window counts in the CarShape table.
            float doorBack = s.Bed ? cb + 0.04f : w0 + span * (s.SideWindows > 1 ? 1 : 0);
            Seam(b, hull, side, door, c + 0.12f * H, belt - 0.01f);
            Seam(b, hull, side, doorBack, c + 0.12f * H, belt - 0.01f);
            if (s.SideWindows > 1 && !s.Bed) Seam(b, hull, side, w0 + span * (s.SideWindows > 2 ? 2 : 0) - 0.02f, c + 0.12f * H, belt - 0.01f);
            b.SidePatch(hull, side, door - 0.2f, door - 0.09f, belt - 0.07f, belt - 0.045f, 0f, 0f, Lift1, Dark);
            // A dark sill along the bottom, which also rims the arches.
            b.SidePatch(hull, side, hull.Back + 0.05f, zF - 0.05f, c, c + 0.09f * H, 0f, 0.004f, Lift1, Rubber);
            // Side mirror.
            float mx = side * (hw - 0.02f), mo = side * (hw + 0.09f);
            b.Box(new Vector3(MathF.Min(mx, mo), belt + 0.02f, screen - 0.16f), new Vector3(MathF.Max(mx, mo), belt + 0.13f, screen - 0.09f), k.Paint);
            b.RectZ(screen - 0.16f - 0.004f, -1f, MathF.Min(mx, mo) + 0.02f, MathF.Max(mx, mo) - 0.01f, belt + 0.035f, belt + 0.115f, Glass);
        }

        // Windscreen and rear window on the sloped faces (or the upright back of a one-box body).
        b.TopPatch(cabin, roofFront + 0.03f, screen - 0.02f, 0.06f, Lift1, Glass);
        // With a length of 4.4 the saloon has about 0.7 m of slope here and gets glass laid on it.
        // On a van 5 m long only 4.5 cm remain, too little for a pane, so the glass goes flat on
        // the upright back.
        if (roofBack - cb > 0.12f)
            b.TopPatch(cabin, cb + 0.03f, roofBack - 0.03f, 0.07f, Lift1, Glass);
        else
            b.RectZ(cb - Lift1, -1f, -(hw - 0.12f), hw - 0.12f, belt + 0.06f * H, roof - 0.07f * H, Glass);

        // Nose: grille, lamps, number plate and bumper.
        float noseTop = c + s.NoseTop * H, noseLow = c + 0.16f * H;
        b.RectZ(zF + Lift1, 1f, -hw * 0.42f, hw * 0.42f, noseLow + 0.38f * (noseTop - noseLow), noseTop - 0.06f, Dark);
        b.RectZPair(zF + Lift1, 1f, hw * 0.5f, hw - 0.06f, noseTop - 0.14f, noseTop - 0.04f, Dark);
        // Lamps sit on the second layer, above the dark housing on the first, and stay within its
        // edges. Headlamp and indicator meet at hw - 0.09 without overlapping, as they share a
        // layer.
        k.Lights.RectZPair(zF + Lift2, 1f, hw * 0.54f, hw - 0.09f, noseTop - 0.125f, noseTop - 0.055f, Headlamp);
        k.Lights.RectZPair(zF + Lift2, 1f, hw - 0.09f, hw - 0.065f, noseTop - 0.125f, noseTop - 0.055f, Amber);
        float bumperTop = noseLow + 0.1f;
        b.Box(new Vector3(-hw - 0.015f, noseLow - 0.06f, zF - 0.12f), new Vector3(hw + 0.015f, bumperTop, zF + 0.025f), Rubber);
        // The plate is on the bumper, which stands 2.5 cm ahead of the nose, so that depth is
        // added before the lift. If the bumper's depth changes, this has to follow, or the plate
        // sinks into it.
        b.RectZ(zF + 0.025f + Lift1, 1f, -0.16f, 0.16f, noseLow - 0.02f, bumperTop - 0.02f, Plate);

        // Tail: lamps, plate and bumper.
        float tailTop = c + s.TailTop * H, tailLow = c + 0.14f * H;
        // Ties a pickup's lamps to the upper edge of the tailgate, which is built up to the belt
        // whatever TailTop says.
        if (s.Bed) tailTop = belt;
        b.RectZPair(zB - Lift1, -1f, hw * 0.5f, hw - 0.02f, tailTop - 0.19f, tailTop - 0.03f, Dark);
        k.Lights.RectZPair(zB - Lift2, -1f, hw * 0.55f, hw - 0.05f, tailTop - 0.16f, tailTop - 0.06f, TailLamp);
        if (!s.Bed) b.RectZ(zB - Lift1, -1f, -0.16f, 0.16f, tailLow + 0.14f, tailLow + 0.25f, Plate);
        b.Box(new Vector3(-hw - 0.015f, tailLow - 0.06f, zB - 0.025f), new Vector3(hw + 0.015f, tailLow + 0.1f, zB + 0.12f), Rubber);
    }

    private static void Seam(VehicleMeshWriter b, ProfilePiece piece, float side, float z, float y0, float y1) =>
        b.SidePatch(piece, side, z - 0.008f, z + 0.008f, y0, y1, 0.02f, 0.02f, Lift1, Dark);

    private static void Bus(Kit k)
    {
        var b = k.Body;
        float H = k.H, c = k.C, zF = k.ZF, zB = k.ZB, hw = k.Hw, roof = c + H;
        // From here on the large vehicles use fixed metres for most details, where the car family
        // scales with the body. Only the placing relative to roof, ends and sides follows the
        // frame.
        Span<Vector2> bottom = stackalloc Vector2[] { new(zB, c + 0.15f), new(zB + 0.35f, c), new(zF - 0.3f, c), new(zF, c + 0.12f) };
        Span<Vector2> top = stackalloc Vector2[] { new(zB, roof - 0.14f), new(zB + 0.14f, roof), new(zF - 0.22f, roof), new(zF, roof - 0.16f) };
        var hull = new ProfilePiece(k.Hull(zB, zF, bottom, top), c, hw, roof, hw - 0.07f);
        b.Extrude(hull, k.Paint, new Color(0.86f, 0.86f, 0.84f), Underbody);
        k.WheelTubs(zB, zF, roof);

        float bandLow = c + 1.15f, bandHigh = roof - 0.3f;
        // The front door is 1.13 m wide and placed from the front end; the middle one is 1.2 m
        // wide and centred on the vehicle's middle, whatever its length.
        float frontDoor0 = zF - 1.45f, frontDoor1 = zF - 0.32f;
        float midDoor0 = -0.6f, midDoor1 = 0.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            // The glass band, a darker stripe under it and the skirt, all cut round the doors on the kerb side.
            float w0 = zB + 0.35f, w1 = zF - 0.1f;
            if (side > 0)
            {
                // Strips stop 4 cm and windows 8 cm short of a door. They share the first layer
                // with the door's frame and would flicker against it if they ran through. A door
                // that moves takes these gaps with it, since all are taken from the same four
                // values.
                BusStrips(b, hull, k.Trim, zB + 0.1f, midDoor0 - 0.04f, c);
                BusStrips(b, hull, k.Trim, midDoor1 + 0.04f, frontDoor0 - 0.04f, c);
                BusStrips(b, hull, k.Trim, frontDoor1 + 0.04f, zF - 0.1f, c);
                BusWindows(b, hull, side, w0, midDoor0 - 0.08f, bandLow, bandHigh);
                BusWindows(b, hull, side, midDoor1 + 0.08f, frontDoor0 - 0.08f, bandLow, bandHigh);
                BusDoor(b, hull, frontDoor0, frontDoor1, c, bandHigh);
                BusDoor(b, hull, midDoor0, midDoor1, c, bandHigh);
            }
            else
            {
                BusWindows(b, hull, side, w0, w1, bandLow, bandHigh);
                BusStrips(b, hull, k.Trim, zB + 0.1f, zF - 0.1f, c, side);
            }
            // Mirror on an arm ahead of the front corner.
            float sx = side;
            var arm0 = new Vector3(sx * (hw - 0.1f), roof - 0.35f, zF - 0.05f);
            // The mirror housing below hangs from this outer end of the arm, so moving the end
            // moves both.
            var arm1 = new Vector3(sx * (hw + 0.2f), roof - 0.5f, zF + 0.1f);
            b.Beam(arm0, arm1, 0.05f, Dark);
            b.Box(new Vector3(arm1.X - 0.05f, arm1.Y - 0.42f, arm1.Z - 0.03f), new Vector3(arm1.X + 0.05f, arm1.Y + 0.02f, arm1.Z + 0.03f), Dark);
        }

        // Front: windscreen with a centre post, destination sign, lamps and bumper.
        float topW = hull.HalfWidthAt(roof - 0.2f) - 0.06f;
        // The sides lean inwards, so topW is measured at the height of the sign's upper edge, the
        // highest of these panels. What fits there also fits lower down, where the body is wider.
        b.RectZ(zF + Lift1, 1f, -topW, topW, c + 0.95f, roof - 0.48f, Glass);
        b.RectZ(zF + Lift2, 1f, -0.03f, 0.03f, c + 0.95f, roof - 0.48f, Dark);
        b.RectZ(zF + Lift1, 1f, -topW, topW, roof - 0.44f, roof - 0.2f, Dark);
        for (int i = 0; i < 7; i++)
        {
            // Centres run from -0.78 to 0.78 of topW in steps of 0.26, with the fourth block in
            // the middle. Blocks 1 and 4 are wider than the rest, so the row reads as words rather
            // than as a regular pattern.
            float x = -topW * 0.78f + i * topW * 0.26f;
            float wide = (i % 3 == 1) ? 0.14f : 0.09f;
            k.Lights.RectZ(zF + Lift2, 1f, x - wide, x + wide, roof - 0.38f, roof - 0.26f, SignText);
        }
        float lampW = hull.HalfWidthAt(c + 0.5f);
        b.RectZPair(zF + Lift1, 1f, lampW - 0.62f, lampW - 0.06f, c + 0.33f, c + 0.6f, Dark);
        k.Lights.RectZPair(zF + Lift2, 1f, lampW - 0.42f, lampW - 0.1f, c + 0.38f, c + 0.55f, Headlamp);
        k.Lights.RectZPair(zF + Lift2, 1f, lampW - 0.58f, lampW - 0.46f, c + 0.38f, c + 0.55f, Amber);
        b.RectZ(zF + Lift1, 1f, -0.55f, 0.55f, c + 0.64f, c + 0.74f, k.Trim);
        b.Box(new Vector3(-hw - 0.02f, c - 0.06f, zF - 0.2f), new Vector3(hw + 0.02f, c + 0.3f, zF + 0.035f), Rubber);
        b.RectZ(zF + 0.035f + Lift1, 1f, -0.26f, 0.26f, c + 0.05f, c + 0.22f, Plate);

        // Rear: window, engine grille, tall tail lamps and bumper.
        float backW = hull.HalfWidthAt(roof - 0.3f) - 0.25f;
        b.RectZ(zB - Lift1, -1f, -backW, backW, c + 1.55f, roof - 0.5f, Glass);
        b.RectZ(zB - Lift1, -1f, -0.42f, 0.42f, roof - 0.44f, roof - 0.22f, Dark);
        k.Lights.RectZ(zB - Lift2, -1f, -0.3f, -0.08f, roof - 0.39f, roof - 0.27f, SignText);
        k.Lights.RectZ(zB - Lift2, -1f, 0.02f, 0.24f, roof - 0.39f, roof - 0.27f, SignText);
        // Five slats 7 cm high at a pitch of 13 cm, so 6 cm of body colour shows between them.
        for (int i = 0; i < 5; i++)
            b.RectZ(zB - Lift1, -1f, -0.7f, 0.7f, c + 0.5f + i * 0.13f, c + 0.57f + i * 0.13f, Dark);
        float tailW = hull.HalfWidthAt(c + 0.8f);
        k.Lights.RectZPair(zB - Lift2, -1f, tailW - 0.2f, tailW - 0.06f, c + 0.55f, c + 1.3f, TailLamp);
        k.Lights.RectZPair(zB - Lift2, -1f, tailW - 0.2f, tailW - 0.06f, c + 0.4f, c + 0.52f, Amber);
        b.Box(new Vector3(-hw - 0.02f, c - 0.06f, zB - 0.035f), new Vector3(hw + 0.02f, c + 0.3f, zB + 0.2f), Rubber);
        b.RectZ(zB - 0.035f - Lift1, -1f, -0.26f, 0.26f, c + 0.05f, c + 0.22f, Plate);

        // Roof: the air-conditioning unit and two hatches.
        b.Box(new Vector3(-0.75f, roof - 0.01f, -1.6f), new Vector3(0.75f, roof + 0.24f, 0.9f), new Color(0.8f, 0.8f, 0.8f));
        b.Box(new Vector3(-0.6f, roof + 0.24f, -1.4f), new Vector3(0.6f, roof + 0.25f, 0.7f), new Color(0.5f, 0.52f, 0.54f));
        // Hatches are placed from the two ends and move with the length, whereas the unit above
        // stays near the middle. All of them start 1 cm below the roof so no gap can show under
        // them.
        b.Box(new Vector3(-0.35f, roof - 0.01f, zF - 2.3f), new Vector3(0.35f, roof + 0.06f, zF - 1.6f), new Color(0.6f, 0.6f, 0.6f));
        b.Box(new Vector3(-0.35f, roof - 0.01f, zB + 1.6f), new Vector3(0.35f, roof + 0.06f, zB + 2.3f), new Color(0.6f, 0.6f, 0.6f));
    }

    /// <summary>A touring coach: high floor over luggage bays, one front door, a tall glass band, a deep windscreen.</summary>
    private static void Coach(Kit k)
    {
        var b = k.Body;
        float H = k.H, c = k.C, zF = k.ZF, zB = k.ZB, hw = k.Hw, roof = c + H;
        Span<Vector2> bottom = stackalloc Vector2[] { new(zB, c + 0.18f), new(zB + 0.3f, c), new(zF - 0.35f, c), new(zF, c + 0.16f) };
        // The roof drops 0.55 m over the last 0.9 m, and the height of the windscreen, mirrors and
        // side glass is chosen to stay below that slope.
        Span<Vector2> top = stackalloc Vector2[] { new(zB, roof - 0.2f), new(zB + 0.25f, roof), new(zF - 0.9f, roof), new(zF, roof - 0.55f) };
        var hull = new ProfilePiece(k.Hull(zB, zF, bottom, top), c, hw, roof, hw - 0.1f);
        // The shell is white whatever the paint; the vehicle's colour appears only in the bands
        // and the rear panel.
        b.Extrude(hull, new Color(0.93f, 0.93f, 0.92f), new Color(0.86f, 0.86f, 0.84f), Underbody);
        k.WheelTubs(zB, zF, roof);

        float bandLow = c + 1.55f, bandHigh = roof - 0.25f;
        float door0 = zF - 1.55f, door1 = zF - 0.55f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Paint sweeps along the lower side and up to the rear; the bays below the floor have dark seams.
            b.SidePatch(hull, side, zB + 0.1f, zF - 0.2f, c + 0.25f, c + 0.95f, 0f, 0.01f, Lift1, k.Paint);
            b.SidePatch(hull, side, zB + 0.1f, zF - 0.2f, c + 1.05f, c + 1.25f, 0f, 0f, Lift1, k.Paint);
            for (float z = zB + 1.2f; z < zF - 2.2f; z += 1.6f)
            {
                // Leaves out a seam when the underside is raised at it or 1.3 m further on, that
                // is, where a wheel arch takes the place of a luggage bay.
                if (MathF.Max(hull.BottomAt(z), hull.BottomAt(z + 1.3f)) > c + 0.01f) continue;
                b.SidePatch(hull, side, z, z + 0.03f, c + 0.3f, c + 0.92f, 0f, 0f, Lift2, Dark);
            }
            // On the door side the glass ends before the door. On the other it ends 0.75 m from
            // the front, where the sloping roof is still only about 9 cm down and so well above
            // the band's top edge, 25 cm down.
            float w0 = zB + 0.45f, w1 = side > 0 ? door0 - 0.1f : zF - 0.75f;
            BusWindows(b, hull, side, w0, w1, bandLow, bandHigh);
            float sx = side;
            var arm0 = new Vector3(sx * (hw - 0.1f), roof - 0.6f, zF - 0.2f);
            var arm1 = new Vector3(sx * (hw + 0.28f), roof - 0.75f, zF + 0.12f);
            b.Beam(arm0, arm1, 0.05f, Dark);
            b.Box(new Vector3(arm1.X - 0.05f, arm1.Y - 0.45f, arm1.Z - 0.03f), new Vector3(arm1.X + 0.05f, arm1.Y + 0.02f, arm1.Z + 0.03f), Dark);
        }
        // Outside the loop, as there is only one door, on the positive X side.
        BusDoor(b, hull, door0, door1, c, bandHigh);

        // Front: a deep windscreen under the sloped roof, the sign in its top, lamps in a dark band, bumper.
        float topW = hull.HalfWidthAt(roof - 0.6f) - 0.06f;
        b.RectZ(zF + Lift1, 1f, -topW, topW, c + 1.0f, roof - 0.62f, Glass);
        b.RectZ(zF + Lift1, 1f, -topW, topW, roof - 0.6f, roof - 0.56f, Dark);
        for (int i = 0; i < 5; i++)
        {
            float x = -topW * 0.5f + i * topW * 0.25f;
            // Five evenly spaced blocks just above the lower edge of the windscreen, on the second
            // layer because the glass has the first.
            k.Lights.RectZ(zF + Lift2, 1f, x - 0.1f, x + 0.1f, c + 1.03f, c + 1.13f, SignText);
        }
        float lampW = hull.HalfWidthAt(c + 0.5f);
        b.RectZ(zF + Lift1, 1f, -lampW + 0.06f, lampW - 0.06f, c + 0.32f, c + 0.66f, Dark);
        k.Lights.RectZPair(zF + Lift2, 1f, lampW - 0.5f, lampW - 0.1f, c + 0.38f, c + 0.58f, Headlamp);
        k.Lights.RectZPair(zF + Lift2, 1f, lampW - 0.66f, lampW - 0.54f, c + 0.38f, c + 0.58f, Amber);
        b.RectZ(zF + Lift2, 1f, -0.6f, 0.6f, c + 0.42f, c + 0.54f, Chrome);
        b.Box(new Vector3(-hw - 0.02f, c - 0.06f, zF - 0.2f), new Vector3(hw + 0.02f, c + 0.28f, zF + 0.04f), Rubber);
        b.RectZ(zF + 0.04f + Lift1, 1f, -0.26f, 0.26f, c + 0.05f, c + 0.22f, Plate);

        // Rear: a small high window, the engine grille, tall lamps, bumper.
        float backW = hull.HalfWidthAt(roof - 0.4f) - 0.3f;
        b.RectZ(zB - Lift1, -1f, -backW, backW, roof - 0.95f, roof - 0.35f, Glass);
        b.RectZ(zB - Lift1, -1f, -hw + 0.1f, hw - 0.1f, c + 0.3f, c + 1.2f, k.Paint);
        // The slats need the second layer here because the painted panel behind them uses the
        // first; on the bus they lie straight on the body.
        for (int i = 0; i < 6; i++)
            b.RectZ(zB - Lift2, -1f, -0.8f, 0.8f, c + 0.45f + i * 0.12f, c + 0.51f + i * 0.12f, Dark);
        float tailW = hull.HalfWidthAt(c + 1f);
        k.Lights.RectZPair(zB - Lift2, -1f, tailW - 0.22f, tailW - 0.06f, c + 0.6f, c + 1.5f, TailLamp);
        k.Lights.RectZPair(zB - Lift2, -1f, tailW - 0.22f, tailW - 0.06f, c + 0.42f, c + 0.56f, Amber);
        b.Box(new Vector3(-hw - 0.02f, c - 0.06f, zB - 0.035f), new Vector3(hw + 0.02f, c + 0.28f, zB + 0.2f), Rubber);
        b.RectZ(zB - 0.035f - Lift1, -1f, -0.26f, 0.26f, c + 0.05f, c + 0.22f, Plate);

        // Roof: a long low air-conditioning fairing.
        b.Box(new Vector3(-0.8f, roof - 0.01f, zB + 1.5f), new Vector3(0.8f, roof + 0.18f, zF - 3.2f), new Color(0.86f, 0.86f, 0.86f));
    }

    /// <summary>
    /// The side defaults to the door side, where the bus calls this once for each stretch between
    /// doors; the other side is passed explicitly.
    /// </summary>
    private static void BusStrips(VehicleMeshWriter b, ProfilePiece hull, Color trim, float z0, float z1, float c, float side = 1f)
    {
        b.SidePatch(hull, side, z0, z1, c, c + 0.22f, 0f, 0.004f, Lift1, Rubber);
        b.SidePatch(hull, side, z0, z1, c + 0.9f, c + 1.0f, 0f, 0f, Lift1, trim);
    }

    /// <summary>A dark glass band with posts between panes of about 1.3 m.</summary>
    private static void BusWindows(VehicleMeshWriter b, ProfilePiece hull, float side, float z0, float z1, float y0, float y1)
    {
        // Skips stretches too short for a pane, including a negative length when the doors leave
        // no room.
        if (z1 - z0 < 0.2f) return;
        b.SidePatch(hull, side, z0, z1, y0, y1, 0f, 0f, Lift1, Glass);
        // The count is rounded and the panes share the length equally: 5 m gives 3.85, so 4 panes
        // of 1.25 m with 3 posts between them. At least one pane keeps the division below valid.
        int panes = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.3f));
        for (int i = 1; i < panes; i++)
        {
            float z = z0 + (z1 - z0) * i / panes;
            b.SidePatch(hull, side, z - 0.05f, z + 0.05f, y0, y1, 0f, 0f, Lift2, Dark);
        }
        b.SidePatch(hull, side, z0, z1, y1 - 0.04f, y1, 0f, 0f, Lift2, Dark);
    }

    /// <summary>A two-leaf door on the right side: a dark frame, glass leaves with lower panels.</summary>
    private static void BusDoor(VehicleMeshWriter b, ProfilePiece hull, float z0, float z1, float c, float top)
    {
        b.SidePatch(hull, 1f, z0, z1, c + 0.04f, top, 0f, 0f, Lift1, Dark);
        float mid = (z0 + z1) * 0.5f;
        for (int leaf = 0; leaf < 2; leaf++)
        {
            // A door from -0.6 to 0.6 gets leaves from -0.54 to -0.025 and from 0.025 to 0.54.
            // What is left uncovered of the dark panel shows as a 6 cm frame and a 5 cm middle
            // post.
            float a = leaf == 0 ? z0 + 0.06f : mid + 0.025f, e = leaf == 0 ? mid - 0.025f : z1 - 0.06f;
            b.SidePatch(hull, 1f, a, e, c + 0.62f, top - 0.07f, 0f, 0f, Lift2, Glass);
            b.SidePatch(hull, 1f, a, e, c + 0.12f, c + 0.56f, 0f, 0f, Lift2, Rubber);
        }
    }

    private static void Truck(Kit k)
    {
        var b = k.Body;
        float H = k.H, c = k.C, zF = k.ZF, zB = k.ZB, hw = k.Hw, L = k.L;
        // The cab takes 32 percent of the length but at most 2 m: 1.6 m on a 5 m truck, 2 m on an
        // 8 m one. It reaches 80 percent of the height, so the cargo box stands above it.
        float cabLength = MathF.Min(2f, L * 0.32f), cab0 = zF - cabLength, cabTop = c + 0.8f * H;
        Span<Vector2> cabBottom = stackalloc Vector2[] { new(cab0, c + 0.08f), new(zF - 0.12f, c), new(zF, c + 0.1f) };
        Span<Vector2> cabRoof = stackalloc Vector2[] { new(cab0, cabTop), new(zF - 0.4f, cabTop), new(zF, cabTop - 0.22f) };
        var cab = new ProfilePiece(k.Hull(cab0, zF, cabBottom, cabRoof), c, hw, cabTop, hw - 0.08f);
        b.Extrude(cab, k.Paint, k.Paint, Underbody);
        k.WheelTubs(cab0, zF, cabTop);

        // Cab front: windscreen, grille with bars, lamps and a bumper.
        float frontTop = cabTop - 0.22f, frontW = cab.HalfWidthAt(frontTop) - 0.07f;
        // With c = 0.5 and H = 2.5 the front's top edge is at 2.28 and the windscreen starts at
        // 1.6. The grille below and the side windows are placed from this height, so they move
        // along with it.
        float screenLow = c + 0.45f * (frontTop - c) + 0.3f;
        b.RectZ(zF + Lift1, 1f, -frontW, frontW, screenLow, frontTop - 0.08f, Glass);
        float grilleTop = screenLow - 0.12f, grilleLow = c + 0.42f;
        b.RectZ(zF + Lift1, 1f, -hw * 0.5f, hw * 0.5f, grilleLow, grilleTop, Dark);
        for (int i = 0; i < 4; i++)
        {
            // Four bars share the grille's height less 6 cm, which keeps the last one clear of the
            // upper edge.
            float y = grilleLow + 0.05f + i * (grilleTop - grilleLow - 0.06f) / 4f;
            b.RectZ(zF + Lift2, 1f, -hw * 0.48f, hw * 0.48f, y, y + 0.035f, Chrome);
        }
        b.RectZPair(zF + Lift1, 1f, hw * 0.58f, hw - 0.07f, grilleLow, grilleLow + 0.22f, Dark);
        k.Lights.RectZPair(zF + Lift2, 1f, hw * 0.62f, hw - 0.2f, grilleLow + 0.04f, grilleLow + 0.18f, Headlamp);
        k.Lights.RectZPair(zF + Lift2, 1f, hw - 0.18f, hw - 0.1f, grilleLow + 0.04f, grilleLow + 0.18f, Amber);
        b.Box(new Vector3(-hw - 0.02f, c - 0.05f, zF - 0.18f), new Vector3(hw + 0.02f, grilleLow - 0.04f, zF + 0.035f), Rubber);
        b.RectZ(zF + 0.035f + Lift1, 1f, -0.22f, 0.22f, c, grilleLow - 0.09f, Plate);

        for (int side = -1; side <= 1; side += 2)
        {
            b.SidePatch(cab, side, cab0 + cabLength * 0.42f, zF - 0.1f, screenLow - 0.02f, cabTop, 0.12f, 0f, Lift1, Glass);
            Seam(b, cab, side, cab0 + cabLength * 0.36f, c + 0.25f, cabTop - 0.1f);
            b.SidePatch(cab, side, cab0 + cabLength * 0.46f, cab0 + cabLength * 0.52f, screenLow - 0.22f, screenLow - 0.18f, 0f, 0f, Lift1, Dark);
            // Mirrors on short arms beside the windscreen.
            float sx = side;
            var arm0 = new Vector3(sx * (hw - 0.1f), frontTop - 0.15f, zF - 0.25f);
            var arm1 = new Vector3(sx * (hw + 0.14f), frontTop - 0.2f, zF - 0.2f);
            b.Beam(arm0, arm1, 0.04f, Dark);
            b.Box(new Vector3(arm1.X - 0.04f, arm1.Y - 0.34f, arm1.Z - 0.03f), new Vector3(arm1.X + 0.04f, arm1.Y + 0.02f, arm1.Z + 0.03f), Dark);
        }

        // Cargo box on the chassis, light with a stripe in the body colour.
        float box1 = cab0 - 0.12f, boxLow = c + 0.36f, boxTop = c + H, boxHw = MathF.Min(k.W * 0.5f - 0.01f, hw + 0.02f);
        Span<Vector2> flat = stackalloc Vector2[] { new(zB, boxLow), new(box1, boxLow) };
        Span<Vector2> boxRoof = stackalloc Vector2[] { new(zB, boxTop), new(box1, boxTop) };
        // Both half-widths are equal, so the walls are upright. CargoDetails relies on that when
        // it places reflectors at a fixed X.
        var cargo = new ProfilePiece(k.Hull(zB, box1, flat, boxRoof), c, boxHw, boxTop, boxHw);
        var boxColor = new Color(0.9f, 0.9f, 0.88f);
        b.Extrude(cargo, boxColor, new Color(0.8f, 0.8f, 0.79f), Underbody);
        k.WheelTubs(zB, box1, boxLow + 0.5f);
        CargoDetails(k, cargo, zB, box1, boxLow, boxTop, boxHw, k.Paint);

        // Chassis rails, side guards, fuel tank and the tow hitch.
        b.Box(new Vector3(-0.5f, c + 0.05f, zB + 0.05f), new Vector3(-0.32f, boxLow, zF - 0.3f), Underbody);
        b.Box(new Vector3(0.32f, c + 0.05f, zB + 0.05f), new Vector3(0.5f, boxLow, zF - 0.3f), Underbody);
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = side * (hw - 0.06f), x1 = side * (hw - 0.01f);
            float g0 = -1.35f, g1 = MathF.Min(cab0 - 0.05f, 1.3f);
            // On a short truck the cab may reach back past the guards' start, and then they are
            // left out rather than drawn reversed.
            if (g1 > g0)
                for (int i = 0; i < 2; i++)
                    b.Box(new Vector3(MathF.Min(x0, x1), c + 0.1f + i * 0.16f, g0), new Vector3(MathF.Max(x0, x1), c + 0.16f + i * 0.16f, g1), Dark);
        }
        // The tank hangs on the negative X side. Its centre stays at least 0.65 m behind the cab,
        // which with a length of 0.8 m leaves 25 cm free. It is left out when the cab comes too
        // far back.
        if (cab0 - 0.2f > -1.2f)
            b.Cylinder(new Vector3(-(hw - 0.3f), c + 0.28f, MathF.Min(0.4f, cab0 - 0.65f)), Vector3.UnitZ, 0.22f, 0.8f, 10, Chrome, Chrome);
        b.Box(new Vector3(-hw + 0.05f, c - 0.02f, zB), new Vector3(hw - 0.05f, c + 0.14f, zB + 0.14f), Dark);
        k.Lights.RectZPair(zB - Lift1, -1f, hw - 0.45f, hw - 0.1f, c + 0.02f, c + 0.12f, TailLamp);
        // The tow hitch reaches 20 cm behind the contact box.
        b.Box(new Vector3(-0.1f, c + 0.02f, zB - 0.2f), new Vector3(0.1f, c + 0.12f, zB + 0.05f), Dark);
    }

    /// <summary>Sides and rear doors of a box body: stripe, reflectors, door seam, lock bars and lamps.</summary>
    private static void CargoDetails(Kit k, ProfilePiece cargo, float z0, float z1, float low, float top, float hw, Color stripe)
    {
        var b = k.Body;
        for (int side = -1; side <= 1; side += 2)
        {
            b.SidePatch(cargo, side, z0 + 0.05f, z1 - 0.05f, low + 0.2f, low + 0.42f, 0f, 0.04f, Lift1, stripe);
            b.SidePatch(cargo, side, z0 + 0.05f, z1 - 0.05f, top - 0.12f, top - 0.05f, 0f, 0f, Lift1, stripe);
            // Reflectors 10 cm long every 1.4 m, stopping early enough that the last one does not
            // run past the front edge.
            for (float z = z0 + 0.5f; z < z1 - 0.3f; z += 1.4f)
            {
                // No reflector over a wheel arch.
                if (MathF.Max(cargo.BottomAt(z), cargo.BottomAt(z + 0.1f)) > low + 0.01f) continue;
                // Written as a plain quad at a fixed distance from the middle, which is right only
                // on an upright wall; on a leaning one it would float or sink in. The second layer
                // matches the other lamps.
                k.Lights.Quad(new Vector3(side * (hw + Lift2), low + 0.06f, z), new Vector3(side * (hw + Lift2), low + 0.14f, z),
                    new Vector3(side * (hw + Lift2), low + 0.14f, z + 0.1f), new Vector3(side * (hw + Lift2), low + 0.06f, z + 0.1f),
                    new Vector3(side, 0f, 0f), Amber);
            }
        }
        // All door details share one layer. That works because strips of different colours do not
        // overlap, and the ones that cross are both dark.
        float zr = z0 - Lift1;
        b.RectZ(zr, -1f, -0.015f, 0.015f, low + 0.04f, top - 0.04f, Dark);
        b.RectZ(zr, -1f, -hw + 0.03f, hw - 0.03f, top - 0.06f, top - 0.03f, Dark);
        b.RectZ(zr, -1f, -hw + 0.03f, hw - 0.03f, low + 0.03f, low + 0.06f, Dark);
        b.RectZPair(zr, -1f, hw * 0.42f, hw * 0.42f + 0.04f, low + 0.1f, top - 0.1f, Chrome);
        b.RectZPair(zr, -1f, 0.12f, 0.16f, low + 0.1f, top - 0.1f, Chrome);
        b.RectZPair(zr, -1f, hw - 0.12f, hw - 0.05f, low + 0.4f, low + 0.5f, Dark);
        b.RectZPair(zr, -1f, hw - 0.12f, hw - 0.05f, top - 0.6f, top - 0.5f, Dark);
    }

    private static void Trailer(Kit k)
    {
        var b = k.Body;
        float H = k.H, c = k.C, zF = k.ZF, zB = k.ZB, hw = k.Hw;
        // The same width rule as the truck's cargo box, so both bodies line up when their frames
        // have equal widths and wheels.
        float low = c + 0.3f, top = c + H, boxHw = MathF.Min(k.W * 0.5f - 0.01f, hw + 0.02f);
        Span<Vector2> flat = stackalloc Vector2[] { new(zB, low), new(zF, low) };
        Span<Vector2> roof = stackalloc Vector2[] { new(zB, top), new(zF, top) };
        var box = new ProfilePiece(k.Hull(zB, zF, flat, roof), c, boxHw, top, boxHw);
        b.Extrude(box, k.Paint, k.Paint.Scaled(0.9f), Underbody);
        k.WheelTubs(zB, zF, low + 0.5f);
        // The stripe is in the trim colour because the walls already carry the paint.
        CargoDetails(k, box, zB, zF, low, top, boxHw, k.Trim);
        // Front wall with corner posts.
        b.RectZPair(zF + Lift1, 1f, boxHw - 0.08f, boxHw - 0.02f, low + 0.03f, top - 0.03f, k.Trim);
        b.RectZ(zF + Lift1, 1f, -boxHw + 0.02f, boxHw - 0.02f, top - 0.08f, top - 0.03f, k.Trim);

        // Chassis rails under the box and an A-frame drawbar to the coupling point.
        b.Box(new Vector3(-0.5f, low - 0.2f, zB + 0.1f), new Vector3(-0.34f, low, zF - 0.05f), Underbody);
        b.Box(new Vector3(0.34f, low - 0.2f, zB + 0.1f), new Vector3(0.5f, low, zF - 0.05f), Underbody);
        var hitch = k.F.Hitch;
        // The drawbar's beams meet 12 cm behind the coupling point, and the coupling block below
        // spans from there to just past it. The drawbar's length and slope thus follow the frame's
        // hitch, wherever it is.
        var eye = hitch - new Vector3(0f, 0f, 0.12f);
        b.Beam(new Vector3(-0.45f, low - 0.1f, zF - 0.25f), eye, 0.09f, Dark);
        b.Beam(new Vector3(0.45f, low - 0.1f, zF - 0.25f), eye, 0.09f, Dark);
        b.Box(eye - new Vector3(0.07f, 0.05f, 0.02f), hitch + new Vector3(0.07f, 0.05f, 0.04f), Rubber);

        // Rear bumper with the lamps.
        b.Box(new Vector3(-hw + 0.05f, low - 0.25f, zB), new Vector3(hw - 0.05f, low - 0.1f, zB + 0.12f), Dark);
        // The lamps lie on the rear face of the bumper, which is flush with zB, so the first lift
        // is enough.
        k.Lights.RectZPair(zB - Lift1, -1f, hw - 0.45f, hw - 0.1f, low - 0.23f, low - 0.12f, TailLamp);
    }
}
