using HillRoute.Game.Voronoi;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>
/// Paints a Voronoi picture as the valley's land each time it is drawn anew, in the same frame: the regions of
/// <see cref="Map"/>'s field map become fields of the <see cref="Fields"/> colours (one per region, picked by
/// its own colour), with furrows and dark hedges on their borders; the distance picture on <see cref="Distance"/>
/// becomes a relief, water near its seeds through meadow to upland. The textures are repainted in place, so the
/// sprite, the material and the mesh that show them show the painted land.
/// </summary>
public sealed class FieldMapPainter : Component
{
    public GraphVoroiCheck? Map;
    public SpriteRenderer? Distance;
    public Color[] Fields =
    [
        new(0.86f, 0.74f, 0.36f), new(0.45f, 0.66f, 0.27f), new(0.29f, 0.5f, 0.22f), new(0.55f, 0.4f, 0.26f),
        new(0.93f, 0.85f, 0.3f), new(0.62f, 0.74f, 0.35f),
    ];
    public Color Hedge = new(0.16f, 0.3f, 0.14f);
    public Color[] Relief = [new(0.2f, 0.45f, 0.75f), new(0.45f, 0.68f, 0.4f), new(0.86f, 0.8f, 0.55f), new(0.95f, 0.95f, 0.92f)];

    private Texture? _painted, _paintedDistance;

    /// <summary>Field maps painted so far.</summary>
    public int Paints { get; private set; }

    protected override void OnFrame() => PaintIfNew();

    protected override void OnAfterAnimation() => PaintIfNew();

    /// <summary>Paints what was drawn since the last call.</summary>
    public void PaintIfNew()
    {
        if (Map?.Voroimap is { } map && !ReferenceEquals(map, _painted) && Fields.Length > 0)
        {
            PaintFields(map, Fields, Hedge);
            _painted = map;
            Paints++;
        }
        if (Distance?.Sprite?.Texture is { } d && !ReferenceEquals(d, _paintedDistance) && Relief.Length > 1)
        {
            PaintRelief(d, Relief);
            _paintedDistance = d;
        }
    }

    /// <summary>Each region (pixels of one colour) a field colour, furrowed along its own direction, with a hedge
    /// where it meets another.</summary>
    public static void PaintFields(Texture map, Color[] fields, Color hedge)
    {
        int w = map.Width, h = map.Height;
        var source = map.GetPixels32();
        var pixels = map.PixelSpan;
        var hedge32 = Color32.FromColor(hedge);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = source[y * w + x];
                bool edge = (x + 1 < w && source[y * w + x + 1] != c) || (y + 1 < h && source[(y + 1) * w + x] != c);
                if (edge) { pixels[y * w + x] = hedge32; continue; }
                uint key = (uint)(c.R * 73856093 ^ c.G * 19349663 ^ c.B * 83492791);
                var field = fields[(int)(key % (uint)fields.Length)];
                int slope = (int)(key >> 8) % 3;
                int furrow = slope switch { 0 => x, 1 => y, _ => x + y };
                if (furrow % 3 == 0) field = field.Scaled(0.88f);
                pixels[y * w + x] = Color32.FromColor(field);
            }
        map.Apply();
    }

    /// <summary>A grey picture turned into a ramp of <paramref name="relief"/> colours, black to white.</summary>
    public static void PaintRelief(Texture picture, Color[] relief)
    {
        var pixels = picture.PixelSpan;
        for (int i = 0; i < pixels.Length; i++)
        {
            float v = pixels[i].R / 255f * (relief.Length - 1);
            int k = Math.Min((int)v, relief.Length - 2);
            // Bands every tenth give the relief its contour lines.
            var c = Color.Lerp(relief[k], relief[k + 1], v - k);
            if ((int)(pixels[i].R / 255f * 10f) != (int)((pixels[i].R + 4) / 255f * 10f)) c = c.Scaled(0.7f);
            pixels[i] = Color32.FromColor(c);
        }
        picture.Apply();
    }
}
