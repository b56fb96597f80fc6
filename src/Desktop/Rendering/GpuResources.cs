using System.Numerics;
using HillRoute.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PMesh = HillRoute.Platform.Mesh;
using PTexture = HillRoute.Platform.Texture;
using RMesh = Raylib_cs.Mesh;

namespace HillRoute.Desktop.Rendering;

/// <summary>One platform mesh on the GPU: one or more parts of at most 65,535 vertices each.</summary>
internal sealed class GpuMesh
{
    public RMesh[] Parts = Array.Empty<RMesh>();
    public int Version;
    public long LastUsedFrame;
}

internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version;
    public FilterMode Filter;
    public WrapMode Wrap;
    public long LastUsedFrame;
}

/// <summary>
/// Uploads platform meshes and textures on first sight and again when their version changes; frees
/// everything on a scene switch and, between switches, what has not been drawn for a while.
/// The interface renderer gets sprite textures here too (<see cref="GetTexture"/>): ask each frame,
/// do not keep the handle across frames.
/// </summary>
public static class GpuResources
{
    /// <summary>Frames a resource may go unused before it is freed.</summary>
    private const int IdleFrames = 1800;

    private static readonly Dictionary<PMesh, GpuMesh> s_meshes = new();
    private static readonly Dictionary<PTexture, GpuTexture> s_textures = new();
    private static readonly List<PMesh> s_meshSweep = new();
    private static readonly List<PTexture> s_textureSweep = new();
    private static long s_frame;
    private static EngineLog? s_log;

    internal static void Initialize(EngineLog log) => s_log = log;

    /// <summary>The default 1×1 white texture of raylib.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The GPU copy of a texture, uploaded or refreshed as needed.</summary>
    public static unsafe Texture2D GetTexture(PTexture texture)
    {
        if (!s_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Version = int.MinValue };
            s_textures[texture] = gpu;
        }
        gpu.LastUsedFrame = s_frame;
        if (gpu.Version != texture.Version || gpu.Texture.Id == 0)
        {
            fixed (Color32* p = texture.RawPixels)
            {
                if (gpu.Texture.Id != 0 && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
                    UpdateTexture(gpu.Texture, p);
                else
                {
                    if (gpu.Texture.Id != 0) UnloadTexture(gpu.Texture);
                    var img = new Image
                    {
                        Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    gpu.Texture = LoadTextureFromImage(img);
                    gpu.Filter = (FilterMode)(-1);
                }
            }
            gpu.Version = texture.Version;
        }
        if (gpu.Filter != texture.FilterMode || gpu.Wrap != texture.WrapMode)
        {
            SetTextureFilter(gpu.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(gpu.Texture, texture.WrapMode == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            gpu.Filter = texture.FilterMode;
            gpu.Wrap = texture.WrapMode;
        }
        return gpu.Texture;
    }

    /// <summary>The GPU parts of a mesh, or null when it has nothing to draw.</summary>
    internal static GpuMesh? GetMesh(PMesh mesh)
    {
        if (!s_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Version = int.MinValue };
            s_meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = s_frame;
        if (gpu.Version != mesh.Version)
        {
            Free(gpu);
            // Positions may have been edited in place: culling needs bounds that match them.
            mesh.RecalculateBounds();
            try { gpu.Parts = MeshUpload.Upload(mesh, s_log); }
            catch (Exception e)
            {
                s_log?.Exception(e, $"uploading {mesh}");
                gpu.Parts = Array.Empty<RMesh>();
            }
            gpu.Version = mesh.Version;
        }
        return gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>Once a frame: counts frames and frees what went unused for long.</summary>
    internal static void EndFrame()
    {
        s_frame++;
        if (s_frame % 300 != 0) return;
        foreach (var (m, g) in s_meshes)
            if (s_frame - g.LastUsedFrame > IdleFrames) s_meshSweep.Add(m);
        foreach (var m in s_meshSweep)
        {
            Free(s_meshes[m]);
            s_meshes.Remove(m);
        }
        s_meshSweep.Clear();
        foreach (var (t, g) in s_textures)
            if (s_frame - g.LastUsedFrame > IdleFrames) s_textureSweep.Add(t);
        foreach (var t in s_textureSweep)
        {
            UnloadTexture(s_textures[t].Texture);
            s_textures.Remove(t);
        }
        s_textureSweep.Clear();
    }

    /// <summary>Frees every uploaded mesh and texture (scene switch, shutdown).</summary>
    public static void ReleaseAll()
    {
        foreach (var g in s_meshes.Values) Free(g);
        s_meshes.Clear();
        foreach (var g in s_textures.Values)
            if (g.Texture.Id != 0) UnloadTexture(g.Texture);
        s_textures.Clear();
    }

    internal static int MeshCount => s_meshes.Count;
    internal static int TextureCount => s_textures.Count;

    private static void Free(GpuMesh g)
    {
        foreach (var p in g.Parts) UnloadMesh(p);
        g.Parts = Array.Empty<RMesh>();
    }
}

/// <summary>One part of an uploaded mesh: which source vertices it holds and its triangles in local indices.</summary>
internal readonly record struct MeshPart(int[] SourceVertices, ushort[] Indices);

/// <summary>Turns a platform mesh into raylib meshes: validated indices, winding reversed for OpenGL's
/// counter-clockwise front faces, split into parts that fit 16-bit indices.</summary>
internal static class MeshUpload
{
    public const int MaxPartVertices = 65535;

    public static RMesh[] Upload(PMesh mesh, EngineLog? log)
    {
        var parts = Plan(mesh.Vertices.Length, mesh.Triangles, out int skipped);
        if (skipped > 0) log?.Warning($"{mesh}: {skipped} triangles with indices out of range were skipped.");
        if (parts.Count == 0) return Array.Empty<RMesh>();
        var v = mesh.Vertices;
        var normals = mesh.Normals.Length == v.Length ? mesh.Normals : ComputeNormals(v, mesh.Triangles);
        var uv = mesh.UV.Length == v.Length ? mesh.UV : null;
        var colors = mesh.Colors is { } c && c.Length == v.Length ? c : null;
        var result = new RMesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) result[i] = Build(v, normals, uv, colors, parts[i]);
        return result;
    }

    /// <summary>Splits the valid triangles into parts of at most <paramref name="maxVertices"/> vertices, each
    /// triangle's winding reversed (the world's clockwise front faces become OpenGL's counter-clockwise ones).
    /// Triangles with an index outside 0..vertexCount−1 are counted in <paramref name="skipped"/> and dropped.</summary>
    public static List<MeshPart> Plan(int vertexCount, int[] triangles, out int skipped, int maxVertices = MaxPartVertices)
    {
        var parts = new List<MeshPart>(1);
        skipped = 0;
        if (vertexCount == 0) return parts;
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>(Math.Min(vertexCount, maxVertices));
        var local = new List<ushort>(Math.Min(triangles.Length, maxVertices * 3));
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                skipped++;
                continue;
            }
            int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
            if (used.Count + fresh > maxVertices)
            {
                parts.Add(new MeshPart(used.ToArray(), local.ToArray()));
                foreach (var u in used) remap[u] = -1;
                used.Clear();
                local.Clear();
            }
            local.Add(Map(a, remap, used));
            local.Add(Map(c, remap, used));
            local.Add(Map(b, remap, used));
        }
        if (local.Count > 0) parts.Add(new MeshPart(used.ToArray(), local.ToArray()));
        return parts;
    }

    private static ushort Map(int source, int[] remap, List<int> used)
    {
        if (remap[source] < 0)
        {
            remap[source] = used.Count;
            used.Add(source);
        }
        return (ushort)remap[source];
    }

    private static unsafe RMesh Build(Vector3[] v, Vector3[] n, Vector2[]? uv, Color32[]? colors, MeshPart part)
    {
        var used = part.SourceVertices;
        var m = new RMesh(used.Length, part.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (colors != null) m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = colors != null ? m.ColorsAs<Color32>() : default;
        for (int i = 0; i < used.Length; i++)
        {
            int s = used[i];
            pv[i] = v[s];
            pn[i] = n[s];
            pt[i] = uv != null ? uv[s] : Vector2.Zero;
            if (colors != null) pc[i] = colors[s];
        }
        part.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        return m;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var tmp = new PMesh { Vertices = v, Triangles = t };
        tmp.RecalculateNormals();
        return tmp.Normals;
    }
}
