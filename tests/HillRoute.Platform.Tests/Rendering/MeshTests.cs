/*
 * Checks the geometry that MeshBuilder, Mesh and MeshBatch produce: winding, normals, bounds,
 * version counting and batching. Winding is tested through the cross product of two triangle
 * edges, which must point to the side the normals point to and, for closed solids, away from the
 * centre. The expected values rest on clockwise front faces, so a change of winding or axis
 * convention breaks several tests together.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The flag tells whether the shape is closed. A plane or quad has no inside, so only its
    /// normals can be checked.
    /// </summary>
    public static TheoryData<string, Mesh, bool> Solids => new()
    {
        { "box", MeshBuilder.Box(new Vector3(2, 3, 4), new Vector3(1, 1, 1)), true },
        { "cube", MeshBuilder.Cube(1.5f), true },
        { "cylinder", MeshBuilder.Cylinder(1f, 3f, 12), true },
        { "cylinder along x", MeshBuilder.Cylinder(0.5f, 2f, 8, Vector3.UnitX), true },
        { "cone", MeshBuilder.Cone(1f, 2f, 9), true },
        { "sphere", MeshBuilder.Sphere(2f, 12, 8), true },
        { "plane", MeshBuilder.Plane(4, 6, 3, 2), false },
        { "quad", MeshBuilder.Quad(2, 1), false },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void BuiltMeshesFaceOutwardsWithClockwiseFrontsAndMatchingNormals(string name, Mesh mesh, bool closed)
    {
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        var v = mesh.Vertices;
        var centre = mesh.Bounds.Center;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            // Points to the side from which a, b, c run clockwise: for (0,0,0), (0,0,1), (1,0,0)
            // it is (0,1,0), facing up.
            var front = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (front.LengthSquared() < 1e-10f) continue; // degenerate pole triangles of a sphere
            foreach (int k in new[] { a, b, c })
                Assert.True(Vector3.Dot(front, mesh.Normals[k]) > 0, $"{name}: triangle {i / 3} faces against its normals");
            if (closed)
            {
                // Works because these solids are convex: from the centre, the middle of any face
                // lies outwards.
                var mid = (v[a] + v[b] + v[c]) / 3f;
                Assert.True(Vector3.Dot(front, mid - centre) > 0, $"{name}: triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void FlatBuildersFaceTheirDocumentedSide()
    {
        Assert.All(MeshBuilder.Plane(2, 2, 2, 2).Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(MeshBuilder.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void BoundsFollowSizeCentreAndAxis()
    {
        var box = MeshBuilder.Box(new Vector3(2, 4, 6), new Vector3(10, 0, 0));
        // Width 2 about x = 10 spans 9 to 11; the second argument is the centre, not a corner.
        Assert.Equal(new Vector3(9, -2, -3), box.Bounds.Min);
        Assert.Equal(new Vector3(11, 2, 3), box.Bounds.Max);
        var cyl = MeshBuilder.Cylinder(0.5f, 4f, 16, Vector3.UnitX);
        Assert.Equal(2f, cyl.Bounds.Extents.X, 3);
        Assert.Equal(0.5f, cyl.Bounds.Extents.Y, 3);
    }

    [Fact]
    public void ChangesBumpTheVersionSoTheRendererUploadsAgain()
    {
        var m = MeshBuilder.Cube();
        int v0 = m.Version;
        // Assigning the very same array still counts as a change, as the setter does not depend on
        // new contents.
        m.Vertices = m.Vertices;
        Assert.NotEqual(v0, m.Version);
        int v1 = m.Version;
        m.Vertices[0] = Vector3.Zero; // in place: invisible until marked
        Assert.Equal(v1, m.Version);
        m.MarkModified();
        Assert.NotEqual(v1, m.Version);
    }

    [Fact]
    public void RecalculatedNormalsIgnoreBadIndicesAndAverageSharedVertices()
    {
        // Two triangles folded along the edge 0-1: the shared vertices get the mean of both faces.
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(-1, 1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 3, 1, 0, 1, 99 },
        };
        // The faces point along (0,1,0) and (1,1,0), so vertices 0 and 1 lean towards +x while
        // vertex 2, used by the first face alone, stays straight up. The third triangle names
        // vertex 99 of four and must be skipped without an exception.
        m.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, m.Normals[2]);
        Assert.True(m.Normals[0].Y > 0.5f && m.Normals[0].X > 0.1f);
        Assert.Equal(1f, m.Normals[0].Length(), 4);
    }

    [Fact]
    public void ABatchPlacesTintsAndKeepsMirroredPiecesFrontFacing()
    {
        var batch = new MeshBatch();
        var cube = MeshBuilder.Cube();
        batch.Append(cube, new Vector3(10, 0, 0), Color.Red);
        // A scale of -1 on one axis mirrors the cube and reverses its winding, so the batch has to
        // turn the triangles back for the checks below to hold.
        batch.Append(cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.Blue);
        var m = batch.ToMesh();

        Assert.Equal(cube.VertexCount * 2, m.VertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), m.Bounds.Max);
        // Pieces keep the order in which they were appended: the first vertex is red, the last
        // blue.
        Assert.Equal(new Color32(255, 0, 0), m.Colors![0]);
        Assert.Equal(new Color32(0, 0, 255), m.Colors[^1]);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var v = m.Vertices;
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            var front = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The pieces lie on either side of x = 0, so the sign of one corner tells which cube
            // the triangle belongs to.
            var pieceCentre = new Vector3(v[a].X > 0 ? 10 : -10, 0, 0);
            Assert.True(Vector3.Dot(front, (v[a] + v[b] + v[c]) / 3f - pieceCentre) > 0);
            Assert.True(Vector3.Dot(front, m.Normals[a]) > 0);
        }
    }

    [Fact]
    public void ABatchMayGrowPastSixteenBitIndices()
    {
        var batch = new MeshBatch();
        var plane = MeshBuilder.Plane(1, 1, 100, 100); // 10,201 vertices
        for (int i = 0; i < 7; i++) batch.Append(plane, new Vector3(i, 0, 0), Color.White);
        var m = batch.ToMesh();
        Assert.True(m.VertexCount > 65535);
        // Seven planes give 7 × 10,201 = 71,407 vertices, so the highest index must be 71,406;
        // indices cut to 16 bits would wrap and stay at or below 65,535.
        Assert.Equal(m.VertexCount - 1, m.Triangles.Max());
    }
}
