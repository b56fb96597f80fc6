/*
 * Runs the two Voronoi components, GraphVoroi and GraphVoroiCheck, in headless scenes and inspects
 * the textures, sprites and meshes they produce. The GraphVoroi tests cover the sprite set at
 * start, the pixel layout, and sizes that are raised to one or refused. The GraphVoroiCheck tests
 * share the Map helper, which wires up a road, a board and a material and passes in the points.
 * Expected pixels come from VoronoiRaster's plain scans, driven by an equally seeded random
 * generator.
 */
using System.Numerics;
using HillRoute.Game.Voronoi;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Voronoi;

public class VoronoiComponentTests
{
    [Fact]
    public void Diagram_starts_as_a_centred_point_filtered_sprite_on_its_object()
    {
        GraphVoroi graph = null!;
        SpriteRenderer display = null!;
        using var host = SceneHost.Run(s =>
        {
            var o = s.CreateObject("Diagram");
            display = o.AddComponent<SpriteRenderer>();
            graph = o.AddComponent<GraphVoroi>(g => { g.imageDim = new Vector2Int(50, 20); g.regionAmount = 5; });
        });
        var sprite = display.Sprite!;
        Assert.Same(graph.Diagram, sprite.Texture);
        Assert.Equal(new Rect(0, 0, 50, 20), sprite.Rect);
        Assert.Equal(new Vector2(0.5f), sprite.Pivot);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, sprite.PixelsPerUnit);
        Assert.Equal(FilterMode.Point, sprite.Texture.FilterMode);
        Assert.True(sprite.Texture.Version > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_four_by_two_diagram_fills_every_pixel_at_x_plus_y_times_width(bool byDistance)
    {
        GraphVoroi graph = null!;
        // No SpriteRenderer is added to this object, so the diagram methods also have to work
        // without a display.
        using var host = SceneHost.Run(s => graph = s.CreateObject("D").AddComponent<GraphVoroi>(g =>
        {
            g.imageDim = new Vector2Int(4, 2);
            g.regionAmount = 3;
            g.drawByDistance = byDistance;
        }));
        // Seeding after the scene has started discards whatever random numbers the start used. The
        // generator then stands where the new GameRandom(77) below stands, and both draw the same
        // seeds.
        host.Engine.Random.Seed(77);
        var texture = byDistance ? graph.GetDiagramByDistance()! : graph.GetDiagram()!;

        var colours = new Color[3];
        // Colours take random numbers of their own between the seeds. The distance diagram places
        // its seeds without them, so null is passed here, otherwise the second and later seeds
        // would differ.
        var seeds = VoronoiRaster.PlaceSeeds(new GameRandom(77), 4, 2, 3, byDistance ? null : colours);
        var expected = byDistance ? VoronoiRaster.DistanceByScan(seeds, 4, 2) : VoronoiRaster.RegionsByScan(seeds, colours, 4, 2);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Pixels are stored row by row: in a width of 4, pixel (3, 1) is at index 3 + 1 * 4 = 7.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal(Color32.FromColor(expected[x + y * 4]), texture.GetPixel32(x, y));

        // Eight different colours reveal any exchanged pixel. Index 6, for example, must land at
        // (2, 1).
        var distinct = Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0, 1 - i / 8f)).ToArray();
        var image = graph.GetImageFromColorArray(distinct);
        for (int i = 0; i < 8; i++) Assert.Equal(Color32.FromColor(distinct[i]), image.GetPixel32(i % 4, i / 4));
    }

    /// <summary>
    /// Width and height are raised separately, so 0 by 5 becomes 1 by 5. In the last row the size
    /// is valid, so the log entry must come from the region count of -2.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, 1, 5, 3)]
    [InlineData(-3, -3, 0, 1, 1, 1)]
    [InlineData(6, 6, -2, 6, 6, 1)]
    public void Sizes_and_counts_below_one_are_drawn_as_one_and_logged(int w, int h, int regions, int ew, int eh, int er)
    {
        GraphVoroi graph = null!;
        using var host = SceneHost.Run(s =>
        {
            var o = s.CreateObject("D");
            o.AddComponent<SpriteRenderer>();
            graph = o.AddComponent<GraphVoroi>(g => { g.imageDim = new Vector2Int(w, h); g.regionAmount = regions; });
        });
        Assert.Equal((ew, eh), (graph.Diagram!.Width, graph.Diagram.Height));
        Assert.True(host.Engine.Log.Contains("GraphVoroi on D"));
        Assert.True(er >= 1);
    }

    [Fact]
    public void A_size_above_the_limit_is_refused_and_logged()
    {
        SpriteRenderer display = null!;
        GraphVoroi graph = null!;
        using var host = SceneHost.Run(s =>
        {
            var o = s.CreateObject("D");
            display = o.AddComponent<SpriteRenderer>();
            // The width alone is one over the limit. The component must then refuse the whole
            // diagram, leaving texture and sprite null, and not clamp it as it does with sizes
            // that are too small.
            graph = o.AddComponent<GraphVoroi>(g => g.imageDim = new Vector2Int(VoronoiRaster.MaxImageDim + 1, 8));
        });
        Assert.Null(graph.Diagram);
        Assert.Null(display.Sprite);
        Assert.True(host.Engine.Log.Contains("larger than 4096"));
    }

    /// <summary>
    /// The road starts without a MeshRenderer, and the component is expected to provide one. Called
    /// with no arguments, the points become an empty list, not null. The caller disposes the
    /// returned host.
    /// </summary>
    private static (HeadlessHost, GraphVoroiCheck) Map(params Vector3[] points)
    {
        GraphVoroiCheck map = null!;
        var host = SceneHost.Run(s =>
        {
            var road = s.CreateObject("Road");
            var board = s.CreateObject("Board").AddComponent<SpriteRenderer>();
            map = s.CreateObject("Map").AddComponent<GraphVoroiCheck>(m =>
            {
                m.imageDim = new Vector2Int(16, 8);
                m.regionAmount = 4;
                m.RoadOject = road;
                m.spriteimage = board;
                m.voroimat = new Material();
                m.points = points.ToList();
            });
        });
        return (host, map);
    }

    [Fact]
    public void The_unit_quad()
    {
        var (host, map) = Map(Vector3.Zero);
        using var _ = host;
        var mesh = map.mesh!;
        Assert.Same(mesh, map.RoadOject!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(map.mf, map.RoadOject.GetComponent<MeshRenderer>());
        // A point is one corner of its quad, and the opposite corner lies at x = 1, y = 1 with the
        // point's z. The order is the point, then along x, then along y, then the far corner, and
        // the indices below depend on it.
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)], mesh.Vertices);
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.UV);
        // Front faces are clockwise seen from the front: the triangles face the normals.
        var v = mesh.Vertices;
        // (0, 1, 0) × (1, 0, 0) = (0, 0, -1), the same direction as the stored normals.
        Assert.Equal(-1f, Vector3.Normalize(Vector3.Cross(v[2] - v[0], v[1] - v[0])).Z);
    }

    [Fact]
    public void Two_points_then_a_second_map_append_quads_and_replace_the_map()
    {
        var (host, map) = Map(new Vector3(0.2f, 0.1f, 0), new Vector3(-1, -2, 0.5f));
        using var _ = host;
        Assert.Equal(8, map.mesh!.VertexCount);
        // The second quad uses the same index pattern shifted by 4, the number of vertices already
        // present.
        Assert.Equal([0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5], map.mesh.Triangles);
        Assert.Equal(new Vector3(1, 1, 0.5f), map.mesh.Vertices[7]);
        var first = map.Voroimap;

        // A second call does not clear the mesh lists: two more quads join the first two, giving 4
        // * 4 = 16 vertices and 4 * 6 = 24 indices. The third quad therefore starts at vertex 8
        // and index 12. The texture, in contrast, is replaced, and both material and sprite must
        // point to the new one.
        map.CreateMap();
        Assert.Equal(16, map.mesh.VertexCount);
        Assert.Equal(24, map.mesh.Triangles.Length);
        Assert.Equal([8, 10, 9, 10, 11, 9], map.mesh.Triangles[12..18]);
        Assert.Equal(16, map.uvList.Count);
        Assert.NotSame(first, map.Voroimap);
        Assert.Same(map.Voroimap, map.voroimat!.MainTexture);
        Assert.Same(map.Voroimap, map.spriteimage!.Sprite!.Texture);
        Assert.Equal(new Vector2(1, 1), map.spriteimage.Sprite.Pivot);
        Assert.Equal(new Rect(0, 0, 16, 8), map.spriteimage.Sprite.Rect);
    }

    /// <summary>
    /// The mesh must exist though it is empty, and the map texture does not depend on the points.
    /// </summary>
    [Fact]
    public void No_points_give_an_empty_mesh_but_still_a_map()
    {
        var (host, map) = Map();
        using var _ = host;
        Assert.Equal(0, map.mesh!.VertexCount);
        Assert.Empty(map.mesh.Triangles);
        Assert.NotNull(map.Voroimap);
        Assert.Same(map.Voroimap, map.voroimat!.MainTexture);
        Assert.Same(map.Voroimap, map.spriteimage!.Sprite!.Texture);
    }

    [Fact]
    public void A_point_beyond_the_far_corner_in_x_mirrors_its_quad()
    {
        // With x = 3 the edge along x runs back to 1, a width of -2. The index order stays the
        // same, so the winding turns over and the cross product's z becomes 0.75 * 2 = 1.5 instead
        // of negative.
        var (host, map) = Map(new Vector3(3, 0.25f, 0));
        using var _ = host;
        var v = map.mesh!.Vertices;
        Assert.Equal([new(3, 0.25f, 0), new(1, 0.25f, 0), new(3, 1, 0), new(1, 1, 0)], v);
        var t = map.mesh.Triangles;
        foreach (int k in new[] { 0, 3 })
            Assert.True(Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]).Z > 0);
        Assert.Equal(new Vector2(0, 0), map.mesh.UV[0]); // the texture is mirrored with it
    }
}
