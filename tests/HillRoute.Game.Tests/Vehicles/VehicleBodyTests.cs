/*
 * Checks the generated vehicle meshes as geometry, without drawing them. Each style name is turned
 * into a design, built in a headless scene, and its meshes are gathered from the object tree. One
 * test compares vertices and triangle winding with the contact box and the normals; another casts
 * rays from the side to see whether the body hides a wheel; the last feeds in broken design values
 * and expects finite vertices. The ray and bounds checks use mesh coordinates directly, so they
 * rely on the body sharing the vehicle's origin.
 */
using System.Numerics;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

public class VehicleBodyTests
{
    public static TheoryData<string> Styles => new() { "Car", "TrafficCar", "Bus", "Truck", "Trailer", "Van", "Pickup", "Coach" };

    /// <summary>
    /// Maps a name from Styles to a design. "Car" has no arm of its own and takes the default, and
    /// so would a misspelt name, which would then test the car again without failing. A new style
    /// needs both an entry in Styles and an arm here.
    /// </summary>
    private static VehicleDesign Design(string name) => name switch
    {
        "TrafficCar" => TrafficTable.Default.Car(),
        "Bus" => PlayerVehicleDesigns.For(1).Body(),
        "Truck" => PlayerVehicleDesigns.For(4).Body(),
        // A closed box trailer: the truck's own is a flatbed whose headboard stands over its thin contact box.
        "Trailer" => new VehicleDesign
        {
            Style = VehicleStyle.Trailer,
            BodySize = new Vector3(2.3f, 2.2f, 6f),
            GroundClearance = 0.45f,
            WheelRadius = 0.45f,
            WheelWidth = 0.3f,
            SuspensionTravel = 0.24f,
            WheelPositions = new[]
            {
                new Vector3(-1f, 0.45f, 2f), new Vector3(1f, 0.45f, 2f),
                new Vector3(-1f, 0.45f, -2f), new Vector3(1f, 0.45f, -2f),
            },
            Drive = VehicleDrive.None,
        },
        "Van" => new VehicleDesign { Style = VehicleStyle.Van, BodySize = new Vector3(1.9f, 1.7f, 4.8f) },
        "Pickup" => new VehicleDesign { Style = VehicleStyle.Pickup, BodySize = new Vector3(1.9f, 1.3f, 5f) },
        "Coach" => PlayerVehicleDesigns.For(2).Body(),
        _ => VehicleDesign.Car(),
    };


    /// <summary>
    /// The callback assigns the vehicle while the host is being created, so it is set on return.
    /// The caller owns the host and must dispose it, but only after the last look at the vehicle.
    /// </summary>
    private static (HeadlessHost Host, WheeledVehicle Vehicle) Build(VehicleDesign design)
    {
        WheeledVehicle vehicle = null!;
        var host = SceneHost.RunStepped(s => vehicle = VehicleBuilder.BuildTraffic(s, design, Vector3.Zero, Quaternion.Identity));
        return (host, vehicle);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void TheBodyIsTwoMeshesInsideTheContactBoxWithFrontFacesOutward(string style)
    {
        var design = Design(style);
        var (host, v) = Build(design);
        using var _ = host;
        var body = v.SceneObject.FindChild("Body")!;
        var renderers = new List<MeshRenderer>();
        Collect(body, renderers);
        // A single mesh is accepted as well as two, but none fails, so the loop below can't pass
        // by having nothing to check.
        Assert.InRange(renderers.Count, 1, 2);

        var box = v.SceneObject.FindChild("Collider")!.GetComponent<BoxCollider>()!;
        // The limits are the contact box grown by a small slack for parts that stand out: 0.3 to
        // each side, 0.1 below, 0.3 above and 0.2 at either end. A trailer may reach a full unit
        // beyond its box towards +Z.
        var min = box.Center - box.Size * 0.5f - new Vector3(0.3f, 0.1f, 0.2f);
        var max = box.Center + box.Size * 0.5f + new Vector3(0.3f, 0.3f, style == "Trailer" ? 1f : 0.2f);
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            Assert.True(mesh.TriangleCount > 0);
            foreach (var p in mesh.Vertices)
                Assert.True(p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z, $"{p} sticks out of the box");
            AssertWindingMatchesNormals(mesh);
        }
        foreach (var w in v.Wheels)
        {
            AssertWindingMatchesNormals(w.Visual!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!);
            AssertWindingMatchesNormals(w.Visual.SceneObject.FindChild("Hub")!.GetComponent<MeshRenderer>()!.Mesh!);
        }

        // The lower body's outward faces: the sides face away from the centre line, the roof up.
        var m = renderers[0].Mesh!;
        // Sums over all vertices tell which way the surface faces as a whole. A left-side vertex
        // at x = -1 with normal x = -1 adds +1, just as its mirror image on the right does; a body
        // turned inside out would add -1 for both. This catches a mesh whose winding and normals
        // agree but both point inwards, which the check above lets through.
        float side = 0f, up = 0f;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            side += m.Vertices[i].X * m.Normals[i].X;
            up += m.Normals[i].Y;
        }
        Assert.True(side > 0f && up > 0f);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void EveryWheelShowsFromTheSideThroughItsArch(string style)
    {
        var design = Design(style);
        var (host, v) = Build(design);
        using var _ = host;
        var blockers = new List<MeshRenderer>();
        Collect(v.SceneObject.FindChild("Body")!, blockers);
        float r = design.WheelRadius, half = design.WheelWidth * 0.5f;
        foreach (var w in v.Wheels)
        {
            // The wheel's local position is lowered by half the suspension travel before testing,
            // so a travel of 0.24 puts the centre 0.12 lower.
            var centre = w.Transform.LocalPosition - Vector3.UnitY * (design.SuspensionTravel * 0.5f);
            float sign = MathF.Sign(centre.X);
            // The hub on the outer face (the tyre stands proud of the body), and the upper tyre in its mid-plane
            // (the arch is cut over it), each seen straight from the side.
            var hub = new Vector3(sign * (MathF.Abs(centre.X) + half), centre.Y, centre.Z);
            Assert.False(Blocked(blockers, hub, sign), $"{w.SceneObject.Name}: the hub is covered");
            // Tests 30, 90 and 150 degrees. The sine goes to Y and the cosine to Z, so 90 is the
            // top of the tyre and the other two lie to the front and rear of it. At 0.9 of the
            // radius the points stay just inside the tread.
            for (int a = 30; a <= 150; a += 60)
            {
                float rad = a * MathF.PI / 180f;
                var p = centre + new Vector3(0f, MathF.Sin(rad), MathF.Cos(rad)) * (0.9f * r);
                Assert.False(Blocked(blockers, p, sign), $"{w.SceneObject.Name}: the tyre is covered at {a} degrees");
            }
        }
    }

    [Fact]
    public void BadNumbersAndAnUnknownStyleStillBuildAFiniteBody()
    {
        // Covers NaN, infinite, negative and tiny sizes together with an undefined enum value. The
        // same bad numbers are then reused for several styles, since each may take its own path
        // through the builder.
        var design = new VehicleDesign
        {
            Style = (VehicleStyle)77,
            BodySize = new Vector3(float.NaN, 0.01f, -3f),
            Color = new Color(float.NaN, 2f, -1f),
            WheelWidth = float.PositiveInfinity,
            GroundClearance = -1f,
        };
        foreach (var style in new[] { (VehicleStyle)77, VehicleStyle.Bus, VehicleStyle.Truck, VehicleStyle.Trailer, VehicleStyle.Pickup })
        {
            design.Style = style;
            var (host, v) = Build(design);
            using var _ = host;
            var mesh = v.SceneObject.FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.True(mesh.TriangleCount > 0);
            // One NaN or infinite coordinate makes the sum non-finite, so a single test covers all
            // three.
            Assert.All(mesh.Vertices, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
        }
    }

    /// <summary>
    /// Walks the tree depth first and adds a parent before its children, so index 0 is the first
    /// renderer met from the top. The winding test relies on that order for the lower body.
    /// </summary>
    private static void Collect(SceneObject o, List<MeshRenderer> into)
    {
        if (o.GetComponent<MeshRenderer>() is { } r) into.Add(r);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    /// <summary>Each triangle's front normal (B−A)×(C−A) agrees with its vertex normals, so lighting and culling match.</summary>
    private static void AssertWindingMatchesNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no usable normal, so its sign would be rounding
            // noise.
            if (face.LengthSquared() < 1e-12f) continue;
            // Adding the three vertex normals gives the average direction without dividing, as
            // only the sign matters. It also tolerates smooth shading, where single normals lean
            // away from the face.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{mesh.Name} triangle {i / 3} is wound against its normal");
        }
    }

    /// <summary>
    /// Looks at the point from 5 units out on the given side (+1 or -1) and straight back in. The
    /// ray stops at 4.999, just short of the point, so a surface passing exactly through it doesn't
    /// count as cover.
    /// </summary>
    private static bool Blocked(List<MeshRenderer> meshes, Vector3 point, float side)
    {
        var from = point + Vector3.UnitX * (side * 5f);
        foreach (var m in meshes)
            if (HitsBefore(m.Mesh!, from, -Vector3.UnitX * side, 4.999f)) return true;
        return false;
    }

    /// <summary>
    /// Möller–Trumbore ray and triangle test, run over every triangle until one is hit. It answers
    /// only whether something is in the way, not what is nearest. The determinant's sign is
    /// ignored, so back faces block as well as front ones.
    /// </summary>
    private static bool HitsBefore(Mesh mesh, Vector3 origin, Vector3 dir, float maxDistance)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], e1 = v[t[i + 1]] - a, e2 = v[t[i + 2]] - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle; skipping it
            // also avoids dividing by zero.
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            // u and w are the hit's weights along the two edges. The hit lies inside only if
            // neither is negative and their sum is at most 1: 0.7 and 0.5 pass singly, yet lie
            // beyond the third edge.
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(dir, q) / det;
            if (w < 0f || u + w > 1f) continue;
            float d = Vector3.Dot(e2, q) / det;
            if (d > 0f && d < maxDistance) return true;
        }
        return false;
    }
}
