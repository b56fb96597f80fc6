using System.Numerics;
using System.Runtime.InteropServices;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, triangle indices (three per triangle, front faces CLOCKWISE seen from
/// the front, so the front normal is (B−A)×(C−A)), and optional normals, texture coordinates and vertex
/// colours of the same length as the positions. Arrays are taken by reference: after changing one in
/// place call <see cref="MarkModified"/> so the renderer uploads it again. Any vertex count works
/// (the renderer splits large meshes); triangles with an index out of range are skipped when drawn.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[]? _colors;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>A hint that the mesh changes often (the renderer keeps its buffers updatable).</summary>
    public bool IsDynamic { get; private set; }
    public void MarkDynamic() => IsDynamic = true;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            MarkModified();
        }
    }

    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); MarkModified(); }
    }

    /// <summary>Per-vertex normals; empty until set or recalculated (the renderer then computes them).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); MarkModified(); }
    }

    /// <summary>Texture coordinates, (0, 0) at the bottom left of a texture.</summary>
    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); MarkModified(); }
    }

    /// <summary>Optional vertex colours, multiplied with the material colour.</summary>
    public Color32[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkModified(); }
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices) => Vertices = vertices.ToArray();
    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));
    public void SetTriangles(ReadOnlySpan<int> triangles) => Triangles = triangles.ToArray();
    public void SetTriangles(List<int> triangles) => SetTriangles(CollectionsMarshal.AsSpan(triangles));
    public void SetNormals(ReadOnlySpan<Vector3> normals) => Normals = normals.ToArray();
    public void SetNormals(List<Vector3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));
    public void SetUVs(ReadOnlySpan<Vector2> uv) => UV = uv.ToArray();
    public void SetUVs(List<Vector2> uv) => SetUVs(CollectionsMarshal.AsSpan(uv));
    public void SetColors(ReadOnlySpan<Color32> colors) => Colors = colors.ToArray();
    public void SetColors(List<Color32> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = null;
        Bounds = default;
        MarkModified();
    }

    /// <summary>Tells the renderer that arrays were changed in place (it recomputes the bounds when it uploads).</summary>
    public void MarkModified() => Version++;

    /// <summary>Smooth per-vertex normals: area-weighted sums of the front normals of the triangles
    /// that use each vertex (vertices shared between faces get averaged normals; split them for flat shading).</summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        ComputeNormals(_vertices, _triangles, n);
        Normals = n;
    }

    /// <summary>Area-weighted vertex normals of <paramref name="vertices"/> into <paramref name="normals"/>
    /// (its first vertices.Length entries); triangles with an index out of range are left out, a vertex
    /// no triangle uses gets +Y. Writes into the caller's buffer so a renderer can use scratch space.</summary>
    public static void ComputeNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals)
    {
        var v = vertices;
        var n = normals[..v.Length];
        n.Clear();
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        var v = _vertices;
        if (v.Length == 0) { Bounds = default; return; }
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        Bounds = new Bounds(min, max);
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[]?)_colors?.Clone(),
            IsDynamic = IsDynamic,
        };
        m.RecalculateBounds();
        return m;
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
