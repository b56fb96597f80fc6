using System.Buffers;
using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;
using PMesh = HillRoute.Platform.Rendering.Mesh;
using PTexture = HillRoute.Platform.Rendering.Texture;
using RMesh = Raylib_cs.Mesh;

namespace HillRoute.Desktop.Rendering;

/// <summary>One platform mesh on the GPU: one or more parts of at most 65,535 vertices each.</summary>
internal sealed class GpuMesh
{
    public RMesh[] Parts = Array.Empty<RMesh>();
    /// <summary>The last parts array, already unloaded, kept for the next upload of the same size.</summary>
    public RMesh[]? Spare;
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
    private static readonly List<PMesh> s_meshSweep = new(64);
    private static readonly List<PTexture> s_textureSweep = new(16);
    // Entries the idle sweep took out, reused when a mesh comes back into view (no new objects then).
    private static readonly Stack<GpuMesh> s_spareMeshes = new(64);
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
            if (s_spareMeshes.TryPop(out gpu)) gpu.Version = int.MinValue;
            else gpu = new GpuMesh { Version = int.MinValue };
            s_meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = s_frame;
        if (gpu.Version != mesh.Version)
        {
            Free(gpu);
            // Positions may have been edited in place: culling needs bounds that match them.
            mesh.RecalculateBounds();
            try { gpu.Parts = MeshUpload.Upload(mesh, s_log, gpu.Spare); }
            catch (Exception e)
            {
                s_log?.Exception(e, $"uploading {mesh}");
                gpu.Parts = Array.Empty<RMesh>();
            }
            gpu.Version = mesh.Version;
        }
        return gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>Makes the entries of every mesh and main texture the scene's renderers hold (inactive ones too)
    /// before its first frame, so that the first sight of one while driving (a building coming into view, a
    /// walker switched on) uploads it without allocating; the upload itself still waits for that sight.</summary>
    internal static void Reserve(Scene scene)
    {
        var renderers = scene.FindComponents<MeshRenderer>(includeInactive: true);
        s_meshes.EnsureCapacity(s_meshes.Count + renderers.Count);
        s_textures.EnsureCapacity(s_textures.Count + renderers.Count / 4 + 16);
        foreach (var r in renderers)
        {
            if (r.Mesh is { } mesh && !s_meshes.ContainsKey(mesh))
                // One part: a mesh of more than 65,535 vertices makes its own array at upload.
                s_meshes[mesh] = new GpuMesh { Version = int.MinValue, Spare = new RMesh[1], LastUsedFrame = s_frame };
            if (r.SharedMaterial?.MainTexture is { } texture && !s_textures.ContainsKey(texture))
                s_textures[texture] = new GpuTexture { Version = int.MinValue, LastUsedFrame = s_frame };
        }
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
            var g = s_meshes[m];
            Free(g);
            s_meshes.Remove(m);
            s_spareMeshes.Push(g);
        }
        s_meshSweep.Clear();
        foreach (var (t, g) in s_textures)
            if (s_frame - g.LastUsedFrame > IdleFrames) s_textureSweep.Add(t);
        foreach (var t in s_textureSweep)
        {
            // A reserved entry never drawn holds no texture.
            if (s_textures[t].Texture.Id != 0) UnloadTexture(s_textures[t].Texture);
            s_textures.Remove(t);
        }
        s_textureSweep.Clear();
    }

    /// <summary>Frees every uploaded mesh and texture (scene switch, shutdown).</summary>
    public static void ReleaseAll()
    {
        foreach (var g in s_meshes.Values) Free(g);
        s_meshes.Clear();
        s_spareMeshes.Clear();
        foreach (var g in s_textures.Values)
            if (g.Texture.Id != 0) UnloadTexture(g.Texture);
        s_textures.Clear();
    }

    internal static int MeshCount => s_meshes.Count;
    internal static int TextureCount => s_textures.Count;

    private static void Free(GpuMesh g)
    {
        if (g.Parts.Length == 0) return;
        foreach (var p in g.Parts) UnloadMesh(p);
        Array.Clear(g.Parts);
        g.Spare = g.Parts;
        g.Parts = Array.Empty<RMesh>();
    }
}

/// <summary>One part of an uploaded mesh: which source vertices it holds and its triangles in local indices.</summary>
internal readonly record struct MeshPart(int[] SourceVertices, ushort[] Indices);

/// <summary>Receives the parts of a mesh as they are planned; the spans are scratch space, valid during the call.</summary>
internal interface IMeshPartSink
{
    void Part(ReadOnlySpan<int> sourceVertices, ReadOnlySpan<ushort> indices);
}

/// <summary>Turns a platform mesh into raylib meshes: validated indices, winding reversed for OpenGL's
/// counter-clockwise front faces, split into parts that fit 16-bit indices. Meshes come into view (and back
/// after the idle sweep) while driving, so an upload works in pooled scratch buffers: its only managed
/// allocation is the parts array when the caller has none of the right length.</summary>
internal static class MeshUpload
{
    public const int MaxPartVertices = 65535;

    private static readonly List<RMesh> s_built = new(4);

    /// <summary>Uploads <paramref name="mesh"/>; <paramref name="reuse"/> is returned filled when it has the
    /// right length (parts already unloaded), so a re-upload allocates nothing.</summary>
    public static RMesh[] Upload(PMesh mesh, EngineLog? log, RMesh[]? reuse = null)
    {
        var v = mesh.Vertices;
        Vector3[]? rentedNormals = null;
        if (mesh.Normals.Length != v.Length)
        {
            rentedNormals = ArrayPool<Vector3>.Shared.Rent(v.Length);
            PMesh.ComputeNormals(v, mesh.Triangles, rentedNormals);
        }
        s_built.Clear();
        try
        {
            var sink = new UploadSink(v, rentedNormals ?? mesh.Normals, mesh.UV.Length == v.Length ? mesh.UV : null,
                mesh.Colors is { } c && c.Length == v.Length ? c : null);
            PlanInto(v.Length, mesh.Triangles, out int skipped, MaxPartVertices, ref sink);
            if (skipped > 0) log?.Warning($"{mesh}: {skipped} triangles with indices out of range were skipped.");
            if (s_built.Count == 0) return Array.Empty<RMesh>();
            var result = reuse is { } r && r.Length == s_built.Count ? r : new RMesh[s_built.Count];
            s_built.CopyTo(result);
            return result;
        }
        catch
        {
            foreach (var m in s_built) UnloadMesh(m);
            throw;
        }
        finally
        {
            s_built.Clear();
            if (rentedNormals != null) ArrayPool<Vector3>.Shared.Return(rentedNormals);
        }
    }

    /// <summary>Splits the valid triangles into parts of at most <paramref name="maxVertices"/> vertices, each
    /// triangle's winding reversed (the world's clockwise front faces become OpenGL's counter-clockwise ones).
    /// Triangles with an index outside 0..vertexCount−1 are counted in <paramref name="skipped"/> and dropped.</summary>
    public static List<MeshPart> Plan(int vertexCount, int[] triangles, out int skipped, int maxVertices = MaxPartVertices)
    {
        var sink = new CollectSink(new List<MeshPart>(1));
        PlanInto(vertexCount, triangles, out skipped, maxVertices, ref sink);
        return sink.Parts;
    }

    /// <summary>The planner behind <see cref="Plan"/> and <see cref="Upload"/>: hands each part to the sink
    /// as it fills, from buffers rented for the call.</summary>
    public static void PlanInto<TSink>(int vertexCount, int[] triangles, out int skipped, int maxVertices, ref TSink sink)
        where TSink : struct, IMeshPartSink
    {
        skipped = 0;
        if (vertexCount == 0) return;
        var remap = ArrayPool<int>.Shared.Rent(vertexCount);
        var used = ArrayPool<int>.Shared.Rent(Math.Min(vertexCount, maxVertices));
        var local = ArrayPool<ushort>.Shared.Rent(Math.Min(triangles.Length, maxVertices * 3));
        try
        {
            remap.AsSpan(0, vertexCount).Fill(-1);
            int usedCount = 0, localCount = 0;
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                {
                    skipped++;
                    continue;
                }
                int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
                if (usedCount + fresh > maxVertices)
                {
                    sink.Part(used.AsSpan(0, usedCount), local.AsSpan(0, localCount));
                    for (int u = 0; u < usedCount; u++) remap[used[u]] = -1;
                    usedCount = 0;
                    localCount = 0;
                }
                if (localCount + 3 > local.Length) Grow(ref local, localCount);
                local[localCount++] = Map(a, remap, used, ref usedCount);
                local[localCount++] = Map(c, remap, used, ref usedCount);
                local[localCount++] = Map(b, remap, used, ref usedCount);
            }
            if (localCount > 0) sink.Part(used.AsSpan(0, usedCount), local.AsSpan(0, localCount));
        }
        finally
        {
            ArrayPool<int>.Shared.Return(remap);
            ArrayPool<int>.Shared.Return(used);
            ArrayPool<ushort>.Shared.Return(local);
        }
    }

    private static ushort Map(int source, int[] remap, int[] used, ref int usedCount)
    {
        if (remap[source] < 0)
        {
            remap[source] = usedCount;
            used[usedCount++] = source;
        }
        return (ushort)remap[source];
    }

    /// <summary>A part can hold more indices than the triangle count guessed when vertices are shared across
    /// a cut; only then does the index buffer grow.</summary>
    private static void Grow(ref ushort[] local, int count)
    {
        var bigger = ArrayPool<ushort>.Shared.Rent(Math.Max(local.Length * 2, 3));
        local.AsSpan(0, count).CopyTo(bigger);
        ArrayPool<ushort>.Shared.Return(local);
        local = bigger;
    }

    private struct CollectSink(List<MeshPart> parts) : IMeshPartSink
    {
        public readonly List<MeshPart> Parts = parts;
        public readonly void Part(ReadOnlySpan<int> sourceVertices, ReadOnlySpan<ushort> indices) =>
            Parts.Add(new MeshPart(sourceVertices.ToArray(), indices.ToArray()));
    }

    private readonly struct UploadSink(Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Color32[]? colors) : IMeshPartSink
    {
        public void Part(ReadOnlySpan<int> sourceVertices, ReadOnlySpan<ushort> indices) =>
            s_built.Add(Build(vertices, normals, uv, colors, sourceVertices, indices));
    }

    private static unsafe RMesh Build(Vector3[] v, Vector3[] n, Vector2[]? uv, Color32[]? colors,
        ReadOnlySpan<int> used, ReadOnlySpan<ushort> indices)
    {
        var m = new RMesh(used.Length, indices.Length / 3);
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
        indices.CopyTo(m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        return m;
    }
}
