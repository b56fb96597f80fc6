using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Vehicles;

/// <summary>A height profile along Z: at <see cref="Z"/> the solid spans from <see cref="Bottom"/> to <see cref="Top"/>.</summary>
public readonly record struct Station(float Z, float Bottom, float Top);

/// <summary>
/// A solid extruded across X from a side profile (stations ordered by Z), its sides planar and leaning in
/// from half-width <see cref="HalfWidth0"/> at <see cref="Y0"/> to <see cref="HalfWidth1"/> at <see cref="Y1"/>.
/// </summary>
public sealed class ProfilePiece
{
    public ProfilePiece(Station[] stations, float y0, float halfWidth0, float y1, float halfWidth1)
    {
        Stations = stations;
        Y0 = y0; HalfWidth0 = halfWidth0; Y1 = y1; HalfWidth1 = halfWidth1;
    }

    public Station[] Stations { get; }
    public float Y0 { get; }
    public float HalfWidth0 { get; }
    public float Y1 { get; }
    public float HalfWidth1 { get; }

    public float Back => Stations[0].Z;
    public float Front => Stations[^1].Z;

    private float Lean => MathF.Abs(Y1 - Y0) > 1e-5f ? (HalfWidth1 - HalfWidth0) / (Y1 - Y0) : 0f;

    /// <summary>Half-width of the side plane at height <paramref name="y"/>.</summary>
    public float HalfWidthAt(float y) => MathF.Max(0.01f, HalfWidth0 + Lean * (y - Y0));

    /// <summary>Outward normal of the right (<paramref name="side"/> = 1) or left (−1) side plane.</summary>
    public Vector3 SideNormal(float side) => Vector3.Normalize(new Vector3(side, -Lean, 0f));

    public float TopAt(float z) => Sample(z, top: true);
    public float BottomAt(float z) => Sample(z, top: false);

    private float Sample(float z, bool top)
    {
        var s = Stations;
        if (z <= s[0].Z) return top ? s[0].Top : s[0].Bottom;
        for (int i = 1; i < s.Length; i++)
        {
            if (z > s[i].Z) continue;
            float span = s[i].Z - s[i - 1].Z;
            float t = span > 1e-6f ? (z - s[i - 1].Z) / span : 1f;
            return top ? s[i - 1].Top + (s[i].Top - s[i - 1].Top) * t : s[i - 1].Bottom + (s[i].Bottom - s[i - 1].Bottom) * t;
        }
        return top ? s[^1].Top : s[^1].Bottom;
    }
}

/// <summary>
/// Collects flat-shaded, vertex-coloured faces into one mesh. Every face is given with the direction it should
/// face and its winding is set from that, so callers never have to think about clockwise corners.
/// </summary>
public sealed class VehicleMeshWriter
{
    private readonly List<Vector3> _v, _n;
    private readonly List<Color32> _c;
    private readonly List<int> _t;

    public VehicleMeshWriter(int vertexCapacity = 512)
    {
        _v = new(vertexCapacity); _n = new(vertexCapacity); _c = new(vertexCapacity); _t = new(vertexCapacity * 3 / 2);
    }

    public int VertexCount => _v.Count;

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(_v);
        m.SetNormals(_n);
        m.SetUVs(new Vector2[_v.Count]);
        m.SetColors(_c);
        m.SetTriangles(_t);
        return m;
    }

    /// <summary>A planar quad with corners in order round its edge, facing to the side of <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f || !float.IsFinite(n.X + n.Y + n.Z)) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) { (b, d) = (d, b); n = -n; }
        var col = Color32.FromColor(color);
        int s = _v.Count;
        Add(a, n, col); Add(b, n, col); Add(c, n, col); Add(d, n, col);
        _t.Add(s); _t.Add(s + 1); _t.Add(s + 2);
        _t.Add(s); _t.Add(s + 2); _t.Add(s + 3);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f || !float.IsFinite(n.X + n.Y + n.Z)) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        var col = Color32.FromColor(color);
        int s = _v.Count;
        Add(a, n, col); Add(b, n, col); Add(c, n, col);
        _t.Add(s); _t.Add(s + 1); _t.Add(s + 2);
    }

    /// <summary>An axis-aligned box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, Color color) =>
        Block(Matrix4x4.CreateScale(Vector3.Abs(max - min)) * Matrix4x4.CreateTranslation((min + max) * 0.5f), color);

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/> with a square section of edge <paramref name="thickness"/>.</summary>
    public void Beam(Vector3 from, Vector3 to, float thickness, Color color)
    {
        var dir = to - from;
        float length = dir.Length();
        if (length < 1e-4f) return;
        var rot = MeshBuilder.FromTo(Vector3.UnitZ, dir / length);
        Block(Matrix4x4.CreateScale(thickness, thickness, length) * Matrix4x4.CreateFromQuaternion(rot)
              * Matrix4x4.CreateTranslation((from + to) * 0.5f), color);
    }

    /// <summary>The unit cube around the origin, placed by <paramref name="m"/>.</summary>
    public void Block(Matrix4x4 m, Color color)
    {
        var centre = Vector3.Transform(Vector3.Zero, m);
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
        // Corner index bits: 1 = +X, 2 = +Y, 4 = +Z.
        Face(p[0], p[2], p[6], p[4]); Face(p[1], p[3], p[7], p[5]);
        Face(p[0], p[1], p[5], p[4]); Face(p[2], p[3], p[7], p[6]);
        Face(p[0], p[1], p[3], p[2]); Face(p[4], p[5], p[7], p[6]);

        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, (a + c) * 0.5f - centre, color);
    }

    /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
    public void Disc(Vector3 centre, Vector3 normal, float radius, int segments, Color color, float startAngle = 0f)
    {
        Basis(normal, out var u, out var v);
        for (int i = 0; i < segments; i++)
        {
            float a0 = startAngle + i * MathF.Tau / segments, a1 = startAngle + (i + 1) * MathF.Tau / segments;
            Triangle(centre, centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius,
                centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, normal, color);
        }
    }

    /// <summary>The curved face of a cylinder along <paramref name="axis"/> (unit), smoothly shaded.</summary>
    public void Tube(Vector3 centre, Vector3 axis, float radius, float length, int segments, Color color)
    {
        Basis(axis, out var u, out var v);
        var h = axis * (length * 0.5f);
        var col = Color32.FromColor(color);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var r1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            int s = _v.Count;
            Add(centre - h + r0 * radius, r0, col);
            Add(centre + h + r0 * radius, r0, col);
            Add(centre + h + r1 * radius, r1, col);
            Add(centre - h + r1 * radius, r1, col);
            // Winding from the flat normal of the strip; the vertex normals stay radial.
            var n = Vector3.Cross(_v[s + 1] - _v[s], _v[s + 2] - _v[s]);
            if (Vector3.Dot(n, r0 + r1) >= 0f) { _t.Add(s); _t.Add(s + 1); _t.Add(s + 2); _t.Add(s); _t.Add(s + 2); _t.Add(s + 3); }
            else { _t.Add(s); _t.Add(s + 2); _t.Add(s + 1); _t.Add(s); _t.Add(s + 3); _t.Add(s + 2); }
        }
    }

    /// <summary>A closed cylinder along <paramref name="axis"/> (unit).</summary>
    public void Cylinder(Vector3 centre, Vector3 axis, float radius, float length, int segments, Color side, Color caps)
    {
        Tube(centre, axis, radius, length, segments, side);
        Disc(centre + axis * (length * 0.5f), axis, radius, segments, caps);
        Disc(centre - axis * (length * 0.5f), -axis, radius, segments, caps);
    }

    /// <summary>The solid of <paramref name="piece"/>: both sides, top and bottom strips, and end caps.</summary>
    public void Extrude(ProfilePiece piece, Color sides, Color top, Color bottom, Color? caps = null)
    {
        var s = piece.Stations;
        var capColor = caps ?? sides;
        for (int i = 0; i + 1 < s.Length; i++)
        {
            Station a = s[i], b = s[i + 1];
            float dz = b.Z - a.Z;
            for (int side = -1; side <= 1; side += 2)
            {
                if (a.Top - a.Bottom <= 1e-4f && b.Top - b.Bottom <= 1e-4f) break;
                Quad(P(side, a.Bottom, a.Z), P(side, a.Top, a.Z), P(side, b.Top, b.Z), P(side, b.Bottom, b.Z),
                    piece.SideNormal(side), sides);
            }
            Quad(P(-1, a.Top, a.Z), P(1, a.Top, a.Z), P(1, b.Top, b.Z), P(-1, b.Top, b.Z), new Vector3(0f, dz, a.Top - b.Top), top);
            Quad(P(-1, a.Bottom, a.Z), P(1, a.Bottom, a.Z), P(1, b.Bottom, b.Z), P(-1, b.Bottom, b.Z),
                new Vector3(0f, -dz, b.Bottom - a.Bottom), bottom);
        }
        Cap(s[0], -1f);
        Cap(s[^1], 1f);

        void Cap(Station st, float facing)
        {
            if (st.Top - st.Bottom <= 1e-4f) return;
            Quad(P(-1, st.Bottom, st.Z), P(-1, st.Top, st.Z), P(1, st.Top, st.Z), P(1, st.Bottom, st.Z), new Vector3(0f, 0f, facing), capColor);
        }

        Vector3 P(int side, float y, float z) => new(side * piece.HalfWidthAt(y), y, z);
    }

    /// <summary>
    /// A patch on a side plane of <paramref name="piece"/> between <paramref name="z0"/> and <paramref name="z1"/>, from
    /// <paramref name="yLow"/> to <paramref name="yHigh"/> but kept <paramref name="topInset"/> under the profile's top and
    /// <paramref name="bottomInset"/> over its bottom (so windows follow a sloped roof line), lifted off the surface.
    /// </summary>
    public void SidePatch(ProfilePiece piece, float side, float z0, float z1, float yLow, float yHigh, float topInset,
        float bottomInset, float lift, Color color)
    {
        if (z1 <= z0) return;
        var n = piece.SideNormal(side);
        float zPrev = z0;
        var s = piece.Stations;
        for (int i = 0; i <= s.Length; i++)
        {
            float z = i < s.Length ? s[i].Z : z1;
            if (z <= zPrev + 1e-4f) continue;
            if (z > z1) z = z1;
            float loA = MathF.Max(yLow, piece.BottomAt(zPrev) + bottomInset), hiA = MathF.Min(yHigh, piece.TopAt(zPrev) - topInset);
            float loB = MathF.Max(yLow, piece.BottomAt(z) + bottomInset), hiB = MathF.Min(yHigh, piece.TopAt(z) - topInset);
            if (hiA > loA || hiB > loB)
            {
                hiA = MathF.Max(hiA, loA); hiB = MathF.Max(hiB, loB);
                Quad(At(loA, zPrev), At(hiA, zPrev), At(hiB, z), At(loB, z), n, color);
            }
            zPrev = z;
            if (z >= z1) break;
        }

        Vector3 At(float y, float z) => new Vector3(side * piece.HalfWidthAt(y), y, z) + n * lift;
    }

    /// <summary>A patch on the top surface of <paramref name="piece"/> between two Z values, inset from the sides.</summary>
    public void TopPatch(ProfilePiece piece, float z0, float z1, float sideInset, float lift, Color color)
    {
        if (z1 <= z0) return;
        float zPrev = z0;
        var s = piece.Stations;
        for (int i = 0; i <= s.Length; i++)
        {
            float z = i < s.Length ? s[i].Z : z1;
            if (z <= zPrev + 1e-4f) continue;
            if (z > z1) z = z1;
            float ya = piece.TopAt(zPrev), yb = piece.TopAt(z);
            var n = Vector3.Normalize(new Vector3(0f, z - zPrev, ya - yb));
            float xa = MathF.Max(0.01f, piece.HalfWidthAt(ya) - sideInset), xb = MathF.Max(0.01f, piece.HalfWidthAt(yb) - sideInset);
            Quad(new Vector3(-xa, ya, zPrev) + n * lift, new Vector3(xa, ya, zPrev) + n * lift,
                new Vector3(xb, yb, z) + n * lift, new Vector3(-xb, yb, z) + n * lift, n, color);
            zPrev = z;
            if (z >= z1) break;
        }
    }

    /// <summary>An upright rectangle facing +Z (<paramref name="facing"/> = 1) or −Z at depth <paramref name="z"/>.</summary>
    public void RectZ(float z, float facing, float x0, float x1, float y0, float y1, Color color) =>
        Quad(new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z), new Vector3(0f, 0f, facing), color);

    /// <summary>The same rectangle on both sides of the centre line (x0..x1 on the right, mirrored on the left).</summary>
    public void RectZPair(float z, float facing, float x0, float x1, float y0, float y1, Color color)
    {
        RectZ(z, facing, x0, x1, y0, y1, color);
        RectZ(z, facing, -x1, -x0, y0, y1, color);
    }

    private void Add(Vector3 p, Vector3 n, Color32 c)
    {
        _v.Add(p); _n.Add(n); _c.Add(c);
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }
}
