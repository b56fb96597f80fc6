using HillRoute.Desktop.Rendering;

namespace HillRoute.Window.Tests;

/// <summary>How meshes are cut into 16-bit parts for the GPU (no window needed).</summary>
public class MeshUploadTests
{
    /// <summary>Separate triangles over <paramref name="vertexCount"/> vertices, each using 3 fresh ones.</summary>
    private static int[] Soup(int vertexCount)
    {
        var t = new int[vertexCount / 3 * 3];
        for (int i = 0; i < t.Length; i++) t[i] = i;
        return t;
    }

    [Theory]
    [InlineData(300, 1)]
    [InlineData(65535, 1)]
    [InlineData(65538, 2)]
    [InlineData(200_001, 4)]
    public void LargeMeshesSplitIntoPartsThatFitSixteenBitIndices(int vertices, int expectedParts)
    {
        var triangles = Soup(vertices);
        var parts = MeshUpload.Plan(vertices, triangles, out int skipped);

        Assert.Equal(0, skipped);
        Assert.Equal(expectedParts, parts.Count);
        Assert.All(parts, p => Assert.InRange(p.SourceVertices.Length, 1, MeshUpload.MaxPartVertices));
        // Every triangle arrives once, with its winding reversed for OpenGL.
        var seen = new List<(int, int, int)>();
        foreach (var p in parts)
            for (int i = 0; i < p.Indices.Length; i += 3)
                seen.Add((p.SourceVertices[p.Indices[i]], p.SourceVertices[p.Indices[i + 2]], p.SourceVertices[p.Indices[i + 1]]));
        var expected = new List<(int, int, int)>();
        for (int i = 0; i < triangles.Length; i += 3) expected.Add((triangles[i], triangles[i + 1], triangles[i + 2]));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void SharedVerticesStayShared()
    {
        // A 300×300 grid: 90,601 shared vertices, more than one part can hold.
        var mesh = HillRoute.Platform.Rendering.MeshBuilder.Plane(10, 10, 300, 300);
        var parts = MeshUpload.Plan(mesh.VertexCount, mesh.Triangles, out _);
        Assert.Equal(2, parts.Count);
        int total = parts.Sum(p => p.SourceVertices.Length);
        // Only the rows along the cut are duplicated.
        Assert.InRange(total, mesh.VertexCount, mesh.VertexCount + 2 * 301);
        Assert.Equal(mesh.Triangles.Length, parts.Sum(p => p.Indices.Length));
    }

    [Fact]
    public void TrianglesWithIndicesOutOfRangeAreSkippedAndCounted()
    {
        int[] triangles = { 0, 1, 2, 0, 2, 9, -1, 1, 2, 2, 1, 3, 0, 1 };
        var parts = MeshUpload.Plan(4, triangles, out int skipped);
        Assert.Equal(2, skipped);
        var part = Assert.Single(parts);
        Assert.Equal(6, part.Indices.Length); // the trailing incomplete triangle is ignored too
    }

    [Fact]
    public void AnEmptyMeshHasNoParts()
    {
        Assert.Empty(MeshUpload.Plan(0, Array.Empty<int>(), out _));
        Assert.Empty(MeshUpload.Plan(3, Array.Empty<int>(), out _));
    }
}
