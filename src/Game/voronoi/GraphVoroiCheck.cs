using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Voronoi;

/// <summary>
/// Draws a Voronoi map and uses it three ways: as a sprite (pivot at its top right) on
/// <see cref="spriteimage"/>, as the main texture of <see cref="voroimat"/>, and on a mesh of flat quads on
/// <see cref="RoadOject"/>, one quad per point from the point to the shared far corner
/// (<see cref="width"/>, <see cref="height"/>). Each <see cref="CreateMap"/> draws a new map and appends
/// the quads again: the mesh lists only grow. The mesh renderer it uses on the road object is the one
/// there already (with its material) or a new one without a material.
/// </summary>
public sealed class GraphVoroiCheck : Component
{
    private static readonly Vector3 QuadNormal = new(0f, 0f, -1f);

    /// <summary>Map width (X) and height (Y) in pixels.</summary>
    public Vector2Int imageDim = new(64, 64);
    public int regionAmount = 8;
    public bool drawnByDistance;
    public SpriteRenderer? spriteimage;
    public Material? voroimat;
    /// <summary>X of the far corner every quad shares (a position, not a size).</summary>
    public float width = 1f;
    /// <summary>Y of the far corner every quad shares.</summary>
    public float height = 1f;
    public SceneObject? RoadOject;
    public List<Vector3> points = new();

    /// <summary>The map drawn last.</summary>
    public Texture? Voroimap;
    public MeshRenderer? mf;
    public Mesh? mesh;
    public readonly List<Vector3> verticesList = new();
    public readonly List<int> triList = new();
    public readonly List<Vector3> normalsList = new();
    public readonly List<Vector2> uvList = new();

    /// <summary>Maps drawn so far.</summary>
    public int MapCount { get; private set; }

    protected override void OnStart()
    {
        if (RoadOject != null)
        {
            // The platform's mesh renderer both holds and draws the mesh.
            mf = RoadOject.GetComponent<MeshRenderer>() ?? RoadOject.AddComponent<MeshRenderer>();
            mesh = new Mesh("Voronoi quads");
            mf.Mesh = mesh;
            mesh.Clear();
        }
        else
        {
            Log.Warning($"GraphVoroiCheck on {Name}: no road object; the quads are gathered but not shown.");
            mesh = new Mesh("Voronoi quads");
        }
        CreateMap();
    }

    /// <summary>Draws a new map, shows it on the sprite and the material and appends one quad per point.</summary>
    public void CreateMap()
    {
        var map = drawnByDistance ? GetMapByDistance() : GetMap();
        if (map != null)
        {
            Voroimap = map;
            MapCount++;
            var sprite = Sprite.Create(map, new Rect(0, 0, map.Width, map.Height), new Vector2(1f, 1f));
            if (spriteimage != null) spriteimage.Sprite = sprite;
            voroimat?.SetTexture(Material.MainTexProperty, map);
        }
        mesh ??= new Mesh("Voronoi quads");
        foreach (var a in points) MeshCreate(mesh, a);
        mesh.SetVertices(verticesList);
        mesh.SetTriangles(triList);
        mesh.SetNormals(normalsList);
        mesh.SetUVs(uvList);
    }

    /// <summary>Appends the quad of point <paramref name="a"/> to the lists (the mesh gets them in <see cref="CreateMap"/>).</summary>
    public void MeshCreate(Mesh mesh, Vector3 a)
    {
        int n = verticesList.Count;
        verticesList.Add(new Vector3(a.X, a.Y, a.Z));
        verticesList.Add(new Vector3(width, a.Y, a.Z));
        verticesList.Add(new Vector3(a.X, height, a.Z));
        verticesList.Add(new Vector3(width, height, a.Z));
        triList.Add(n + 0); triList.Add(n + 2); triList.Add(n + 1);
        triList.Add(n + 2); triList.Add(n + 3); triList.Add(n + 1);
        for (int i = 0; i < 4; i++) normalsList.Add(QuadNormal);
        uvList.Add(new Vector2(0f, 0f));
        uvList.Add(new Vector2(1f, 0f));
        uvList.Add(new Vector2(0f, 1f));
        uvList.Add(new Vector2(1f, 1f));
    }

    /// <summary>A new map of coloured regions; null when the size is refused.</summary>
    public Texture? GetMap()
    {
        if (!Inputs(out int w, out int h, out int regions)) return null;
        var colours = new Color[regions];
        var centeroids = VoronoiRaster.PlaceSeeds(Engine.Random, w, h, regions, colours);
        return GetImageFromColorArray(VoronoiRaster.Regions(centeroids, colours, w, h));
    }

    /// <summary>A new map shaded by the distance to the nearest seed; null when the size is refused.</summary>
    public Texture? GetMapByDistance()
    {
        if (!Inputs(out int w, out int h, out int regions)) return null;
        var centeroids = VoronoiRaster.PlaceSeeds(Engine.Random, w, h, regions);
        return GetImageFromColorArray(VoronoiRaster.Distance(centeroids, w, h));
    }

    public int GetClosestCentroidIndex(Vector2Int pixelpos, Vector2Int[] centeroids) =>
        VoronoiRaster.ClosestByScan(pixelpos, centeroids);

    public Texture GetImageFromColorArray(Color[] pixelcolors)
    {
        int w = Math.Clamp(imageDim.X, 1, VoronoiRaster.MaxImageDim), h = Math.Clamp(imageDim.Y, 1, VoronoiRaster.MaxImageDim);
        return VoronoiRaster.ToTexture(pixelcolors, w, h, "Voronoi map");
    }

    private bool Inputs(out int w, out int h, out int regions)
    {
        var dim = imageDim;
        regions = regionAmount;
        bool ok = VoronoiRaster.CheckInputs(Log, $"GraphVoroiCheck on {Name}", ref dim, ref regions);
        w = dim.X;
        h = dim.Y;
        return ok;
    }
}
