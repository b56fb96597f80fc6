/*
 * Generates basic solids as meshes and merges existing meshes into one. The shape methods fill a
 * private Builder with vertices and triangle indices, then turn it into a Mesh. Transformed goes
 * through a MeshBatch instead, so moving a single mesh and merging many follow the same rules for
 * normals, mirroring and bad indices. A MeshBatch is filled by any number of Append calls and read
 * out with ToMesh. In both collectors the vertex lists run in parallel: entry i of each describes
 * vertex i, and the triangle list refers to those positions.
 */
using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// Simple solids with normals and texture coordinates, front faces clockwise seen from outside.
/// Faces do not share vertices, so edges stay sharp (low-poly look).
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given full size around <paramref name="center"/> (origin by default).</summary>
    public static Mesh Box(Vector3 size, Vector3? center = null)
    {
        var c = center ?? Vector3.Zero;
        // Abs makes a negative size give the same box as a positive one; a negative half extent
        // would put a face on the wrong side and turn it inwards.
        var h = Vector3.Abs(size) * 0.5f;
        var b = new Builder(24, 36);
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // The face's up direction must not be parallel to its normal, or the cross product
            // below is zero and the face collapses. Top and bottom faces therefore use Z and the
            // sides use Y.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v);
            // The product is per component, so it picks out one half extent: for size (2, 4, 6)
            // the +X face is centred at c + (1, 0, 0).
            var fc = c + n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(fc - du - dv, fc - du + dv, fc + du + dv, fc + du - dv, n);
        }
        return b.ToMesh("Box");
    }

    /// <summary>A cube of edge <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A cylinder centred on the origin, its length along <paramref name="axis"/> (Y by default).</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Vector3? axis = null, bool caps = true)
    {
        // Three segments are the fewest that enclose a volume. Counts outside the range are
        // adjusted, not rejected.
        segments = Math.Clamp(segments, 3, 256);
        // Each segment adds 4 side vertices and 6 indices; with caps come two more triangles of 3
        // vertices each, giving 10 and 12.
        var b = new Builder(segments * (caps ? 10 : 4), segments * (caps ? 12 : 6));
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            // One segment's end angle is computed exactly like the next one's start angle, so
            // neighbouring segments meet without a gap.
            float t0 = i * MathF.Tau / segments, t1 = (i + 1) * MathF.Tau / segments;
            var r0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var r1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            // Count is read before the vertices are added, so s is the index of the first of them.
            // The normals point straight out from the axis, which makes the side shade as round
            // although segments share no vertices.
            int s = b.Count;
            b.Vertex(r0 * radius + new Vector3(0, y0, 0), r0, new Vector2(u0, 0));
            b.Vertex(r0 * radius + new Vector3(0, y1, 0), r0, new Vector2(u0, 1));
            b.Vertex(r1 * radius + new Vector3(0, y1, 0), r1, new Vector2(u1, 1));
            b.Vertex(r1 * radius + new Vector3(0, y0, 0), r1, new Vector2(u1, 0));
            b.Triangle(s, s + 1, s + 2);
            b.Triangle(s, s + 2, s + 3);
            if (!caps) continue;
            var uvc = new Vector2(0.5f);
            var uv0 = new Vector2(0.5f + r0.X * 0.5f, 0.5f + r0.Z * 0.5f);
            var uv1 = new Vector2(0.5f + r1.X * 0.5f, 0.5f + r1.Z * 0.5f);
            s = b.Count;
            b.Vertex(new Vector3(0, y1, 0), Vector3.UnitY, uvc);
            // The top cap goes centre, r1, r0 and the bottom cap centre, r0, r1. They are seen
            // from opposite sides, so the order must be reversed for both to face outwards.
            b.Vertex(r1 * radius + new Vector3(0, y1, 0), Vector3.UnitY, uv1);
            b.Vertex(r0 * radius + new Vector3(0, y1, 0), Vector3.UnitY, uv0);
            b.Triangle(s, s + 1, s + 2);
            s = b.Count;
            b.Vertex(new Vector3(0, y0, 0), -Vector3.UnitY, uvc);
            b.Vertex(r0 * radius + new Vector3(0, y0, 0), -Vector3.UnitY, uv0);
            b.Vertex(r1 * radius + new Vector3(0, y0, 0), -Vector3.UnitY, uv1);
            b.Triangle(s, s + 1, s + 2);
        }
        var mesh = b.ToMesh("Cylinder");
        // The solid is always built along Y and turned afterwards. A missing or near-zero axis, or
        // one already along Y, leaves it as built.
        if (axis is { } a && a.LengthSquared() > 1e-12f && Vector3.Normalize(a) != Vector3.UnitY)
            mesh = Transformed(mesh, Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, Vector3.Normalize(a))));
        return mesh;
    }

    /// <summary>A cone centred on the origin from its base (y = −height/2) to its tip (y = +height/2).</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new Builder(segments * 6, segments * 6);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = i * MathF.Tau / segments, t1 = (i + 1) * MathF.Tau / segments;
            var r0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var r1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var p0 = r0 * radius + new Vector3(0, y0, 0);
            var p1 = r1 * radius + new Vector3(0, y0, 0);
            var tip = new Vector3(0, y1, 0);
            // One normal for the whole side triangle, perpendicular to two of its edges, so the
            // cone shades in flat facets. The order of the operands makes it point outwards.
            var n = Vector3.Normalize(Vector3.Cross(tip - p0, p1 - p0));
            int s = b.Count;
            b.Vertex(p0, n, new Vector2((float)i / segments, 0));
            // The tip is added once per segment because each facet needs its own normal there; its
            // u lies midway between the two base corners.
            b.Vertex(tip, n, new Vector2((i + 0.5f) / segments, 1));
            b.Vertex(p1, n, new Vector2((float)(i + 1) / segments, 0));
            b.Triangle(s, s + 1, s + 2);
            s = b.Count;
            b.Vertex(new Vector3(0, y0, 0), -Vector3.UnitY, new Vector2(0.5f));
            b.Vertex(p0, -Vector3.UnitY, new Vector2(0.5f + r0.X * 0.5f, 0.5f + r0.Z * 0.5f));
            b.Vertex(p1, -Vector3.UnitY, new Vector2(0.5f + r1.X * 0.5f, 0.5f + r1.Z * 0.5f));
            b.Triangle(s, s + 1, s + 2);
        }
        return b.ToMesh("Cone");
    }

    /// <summary>A flat grid on y = 0 facing up, centred on the origin, with <paramref name="resX"/> by
    /// <paramref name="resZ"/> cells; texture coordinates span 0..1 over the whole plane.</summary>
    public static Mesh Plane(float width, float length, int resX = 1, int resZ = 1)
    {
        // At least one cell each way keeps the divisions by resX and resZ below defined.
        resX = Math.Clamp(resX, 1, 1024);
        resZ = Math.Clamp(resZ, 1, 1024);
        // Neighbouring cells share their corner vertices here, which works because the whole plane
        // has one normal.
        var b = new Builder((resX + 1) * (resZ + 1), resX * resZ * 6);
        for (int z = 0; z <= resZ; z++)
            for (int x = 0; x <= resX; x++)
            {
                float fx = (float)x / resX, fz = (float)z / resZ;
                b.Vertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * length), Vector3.UnitY, new Vector2(fx, fz));
            }
        int row = resX + 1;
        for (int z = 0; z < resZ; z++)
            for (int x = 0; x < resX; x++)
            {
                // Vertices lie row after row, so adding row steps one line along z. With resX = 2,
                // row is 3 and the second cell has the corners 1, 4, 5 and 2.
                int a = z * row + x, bb = a + row, c = a + row + 1, d = a + 1;
                b.Triangle(a, bb, c);
                b.Triangle(a, c, d);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the XY plane facing −Z (seen by a camera looking along +Z), centred on the origin.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder(4, 6);
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    /// <summary>A latitude-longitude sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int longitudeSegments = 16, int latitudeSegments = 12)
    {
        int lon = Math.Clamp(longitudeSegments, 3, 256), lat = Math.Clamp(latitudeSegments, 2, 256);
        // The extra column repeats the first meridian so that u can end at 1 there instead of
        // jumping back to 0. The index capacity is an upper bound, as the pole rows add fewer
        // triangles.
        var b = new Builder((lon + 1) * (lat + 1), lon * lat * 6);
        for (int j = 0; j <= lat; j++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * j / lat;
            for (int i = 0; i <= lon; i++)
            {
                float theta = MathF.Tau * i / lon;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)i / lon, (float)j / lat));
            }
        }
        int row = lon + 1;
        for (int j = 0; j < lat; j++)
            for (int i = 0; i < lon; i++)
            {
                int a = j * row + i, bb = a + row, c = a + row + 1, d = a + 1;
                // At the poles a whole row of vertices falls on one point, so one triangle of each
                // cell there would have no area and is skipped. With 16 by 12 segments, 352 of 384
                // triangles remain.
                if (j != lat - 1) b.Triangle(a, bb, c);
                if (j != 0) b.Triangle(a, c, d);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>A copy of <paramref name="mesh"/> with positions and normals transformed (winding kept
    /// front-facing under mirroring).</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform)
    {
        var batch = new MeshBatch(mesh.VertexCount, mesh.Triangles.Length);
        batch.Append(mesh, transform, Color.White, keepColors: mesh.Colors != null);
        var m = batch.ToMesh(mesh.Name);
        // The batch writes a colour for every vertex, so the white ones are removed again when the
        // source had none.
        if (mesh.Colors is null) m.Colors = null;
        return m;
    }

    /// <summary>Rotation that turns direction <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        // Directions within about 0.08 degrees of each other count as equal.
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite directions the cross product and 1 + d both vanish and leave nothing to
            // normalise, so this makes a half turn about an axis perpendicular to from. X × from
            // gives that axis unless from lies along X itself, where Z takes over.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // The vector part grows with sin θ and the scalar part with 1 + cos θ, which after
        // normalising is the half-angle form a quaternion needs. For 90 degrees both are 1 and
        // become 0.707, the sine and cosine of 45 degrees.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>
    /// Collects one shape's data. Vertex adds to all three vertex lists at once to keep them the
    /// same length; Triangle does not check its indices, so callers take them from Count.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v, _n;
        private readonly List<Vector2> _uv;
        private readonly List<int> _t;

        public Builder(int vertices, int indices)
        {
            _v = new(vertices); _n = new(vertices); _uv = new(vertices); _t = new(indices);
        }

        public int Count => _v.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        /// <summary>Corners in order bottom-left, top-left, top-right, bottom-right as seen from the front.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int s = Count;
            Vertex(a, n, new Vector2(0, 0));
            Vertex(b, n, new Vector2(0, 1));
            Vertex(c, n, new Vector2(1, 1));
            Vertex(d, n, new Vector2(1, 0));
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            m.SetVertices(_v);
            m.SetNormals(_n);
            m.SetUVs(_uv);
            m.SetTriangles(_t);
            return m;
        }
    }
}

/// <summary>
/// Merges many meshes, each with its own placement and colour, into one mesh with vertex colours,
/// so static scenery draws in a few calls. The result may exceed 65,535 vertices.
/// </summary>
public sealed class MeshBatch
{
    private readonly List<Vector3> _v, _n;
    private readonly List<Vector2> _uv;
    private readonly List<Color32> _c;
    private readonly List<int> _t;

    /// <summary>
    /// The capacities only set the starting size; the lists grow as needed.
    /// </summary>
    public MeshBatch(int vertexCapacity = 256, int indexCapacity = 384)
    {
        _v = new(vertexCapacity); _n = new(vertexCapacity); _uv = new(vertexCapacity); _c = new(vertexCapacity);
        _t = new(indexCapacity);
    }

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;

    /// <summary>Appends <paramref name="mesh"/> placed by <paramref name="transform"/> (local to batch space),
    /// tinted by <paramref name="color"/> (times the mesh's own vertex colours when <paramref name="keepColors"/>).
    /// A mirroring transform keeps faces front-facing; triangles with indices out of range are dropped.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color color, bool keepColors = true)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length == 0) return;
        // Normals, texture coordinates and colours are used only when there is one per vertex.
        // Otherwise normals are recalculated, coordinates become zero and colours fall back to the
        // plain tint.
        var normals = mesh.Normals.Length == v.Length ? mesh.Normals : SmoothNormals(v, t);
        var uv = mesh.UV.Length == v.Length ? mesh.UV : null;
        var colors = keepColors && mesh.Colors is { } mc && mc.Length == v.Length ? mc : null;
        // The inverse transpose keeps normals perpendicular to their surface under uneven scaling,
        // where the transform itself would tilt them. A transform that flattens the mesh, such as
        // a scale of 0 on one axis, has no inverse and is used directly.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        bool mirrored = transform.GetDeterminant() < 0;
        // Must be read before this mesh's vertices are added. If the batch already holds 24
        // vertices, the mesh's index 3 becomes 27.
        int baseIndex = _v.Count;
        var tint = Color32.FromColor(color);
        for (int i = 0; i < v.Length; i++)
        {
            _v.Add(Vector3.Transform(v[i], transform));
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            float len = n.Length();
            // A normal that came out with almost no length cannot be normalised, so it points up
            // instead.
            _n.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            _uv.Add(uv != null ? uv[i] : Vector2.Zero);
            _c.Add(colors != null ? Color32.FromColor((Color)colors[i] * color) : tint);
        }
        // One or two leftover indices at the end are ignored: 7 indices give two triangles.
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // As uint a negative index becomes huge, so one comparison covers both ends of the
            // range. Without this check a bad index could refer to another mesh's vertices in the
            // batch.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            _t.Add(baseIndex + a);
            // Mirroring reverses the winding, so swapping two corners turns the face back to the
            // front.
            if (mirrored) { _t.Add(baseIndex + c); _t.Add(baseIndex + b); }
            else { _t.Add(baseIndex + b); _t.Add(baseIndex + c); }
        }
    }

    /// <summary>
    /// Vectors multiply from the left here, so scale applies first, then rotation, then
    /// translation. The mesh's own vertex colours are kept and tinted.
    /// </summary>
    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public void Append(Mesh mesh, Vector3 position, Color color) =>
        Append(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>The merged mesh (new arrays; the batch can go on growing or be cleared).</summary>
    public Mesh ToMesh(string name = "Batch")
    {
        var m = new Mesh(name);
        m.SetVertices(_v);
        m.SetNormals(_n);
        m.SetUVs(_uv);
        m.SetColors(_c);
        m.SetTriangles(_t);
        return m;
    }

    /// <summary>
    /// The lists keep their capacity, so refilling to a similar size needs no new allocation.
    /// </summary>
    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _t.Clear();
    }

    /// <summary>
    /// Works on a temporary mesh, so the source mesh's Normals are not replaced.
    /// </summary>
    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var tmp = new Mesh { Vertices = v, Triangles = t };
        tmp.RecalculateNormals();
        return tmp.Normals;
    }
}
