using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Voronoi;

/// <summary>
/// Draws a Voronoi diagram of random seeds into a new point-filtered texture when its object starts and
/// shows it as a centred sprite on the object's own <see cref="SpriteRenderer"/>: coloured regions, or grey
/// levels of the distance to the nearest seed (the farthest pixel white) with <see cref="drawByDistance"/>.
/// A size or count below 1 is drawn as 1 (logged); a side above <see cref="VoronoiRaster.MaxImageDim"/>
/// is refused (logged) and nothing is shown.
/// </summary>
public sealed class GraphVoroi : Component
{
    /// <summary>Texture width (X) and height (Y) in pixels.</summary>
    public Vector2Int imageDim = new(64, 64);
    /// <summary>Seed points, one per region.</summary>
    public int regionAmount = 8;
    public bool drawByDistance;

    /// <summary>The texture drawn last (none before the start, or when the size was refused).</summary>
    public Texture? Diagram { get; private set; }

    protected override void OnStart()
    {
        var display = GetComponent<SpriteRenderer>();
        var texture = drawByDistance ? GetDiagramByDistance() : GetDiagram();
        if (texture is null) return;
        Diagram = texture;
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        if (display != null) display.Sprite = sprite;
        else Log.Warning($"GraphVoroi on {Name}: no sprite renderer to show the diagram.");
    }

    /// <summary>A new texture of coloured regions; null when the size is refused.</summary>
    public Texture? GetDiagram()
    {
        if (!Inputs(out int width, out int height, out int regions)) return null;
        var colours = new Color[regions];
        var centroids = VoronoiRaster.PlaceSeeds(Engine.Random, width, height, regions, colours);
        return GetImageFromColorArray(VoronoiRaster.Regions(centroids, colours, width, height));
    }

    /// <summary>A new texture shaded by the distance to the nearest seed; null when the size is refused.</summary>
    public Texture? GetDiagramByDistance()
    {
        if (!Inputs(out int width, out int height, out int regions)) return null;
        var centroids = VoronoiRaster.PlaceSeeds(Engine.Random, width, height, regions);
        return GetImageFromColorArray(VoronoiRaster.Distance(centroids, width, height));
    }

    /// <summary>The index of the seed nearest to <paramref name="pixelPos"/>, the lower index among equals.</summary>
    public int GetClosestCentroidIndex(Vector2Int pixelPos, Vector2Int[] centroids) =>
        VoronoiRaster.ClosestByScan(pixelPos, centroids);

    /// <summary>A new texture of the current size holding <paramref name="pixelColors"/> in array order.</summary>
    public Texture GetImageFromColorArray(Color[] pixelColors)
    {
        int width = Math.Clamp(imageDim.X, 1, VoronoiRaster.MaxImageDim), height = Math.Clamp(imageDim.Y, 1, VoronoiRaster.MaxImageDim);
        return VoronoiRaster.ToTexture(pixelColors, width, height, "Voronoi diagram");
    }

    private bool Inputs(out int width, out int height, out int regions)
    {
        var dim = imageDim;
        regions = regionAmount;
        bool ok = VoronoiRaster.CheckInputs(Log, $"GraphVoroi on {Name}", ref dim, ref regions);
        width = dim.X;
        height = dim.Y;
        return ok;
    }
}
