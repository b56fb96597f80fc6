using System.Numerics;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Content;

/// <summary>
/// Small white pictures drawn once, tinted where used: the map's marker shapes for its legend, and the
/// pointer to the next stop in <see cref="PointerSteps"/> turns (one texture, a sprite per turn).
/// </summary>
public static class MapGlyphs
{
    /// <summary>The pointer's turns: one sprite every 360 / this degrees, clockwise from straight up.</summary>
    public const int PointerSteps = 72;
    private const int Cell = 64, Columns = 9;

    private static readonly Lazy<Sprite[]> s_pointer = new(DrawPointers);
    private static readonly Lazy<Dictionary<MinimapIconShape, Sprite>> s_shapes = new(DrawShapes);

    /// <summary>The pointer turned <paramref name="step"/> steps clockwise from straight up.</summary>
    public static Sprite Pointer(int step) => s_pointer.Value[((step % PointerSteps) + PointerSteps) % PointerSteps];

    /// <summary>The step nearest <paramref name="degrees"/> clockwise from straight up.</summary>
    public static int StepOf(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        int step = (int)MathF.Round(degrees / (360f / PointerSteps));
        return ((step % PointerSteps) + PointerSteps) % PointerSteps;
    }

    /// <summary>A map marker's shape as the legend draws it.</summary>
    public static Sprite Shape(MinimapIconShape shape) => s_shapes.Value[shape];

    private static Sprite[] DrawPointers()
    {
        int rows = (PointerSteps + Columns - 1) / Columns;
        int w = Columns * Cell, h = rows * Cell;
        var pixels = new Color[w * h];
        for (int k = 0; k < PointerSteps; k++)
        {
            float a = k * (2f * MathF.PI / PointerSteps);
            int ox = k % Columns * Cell, oy = k / Columns * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    // Turn the pixel back by the pointer's angle and test it against the upright arrow.
                    // Texture rows run from the bottom of the picture up; the shapes are drawn with y down.
                    float px = x + 0.5f - Cell / 2f, py = Cell / 2f - y - 0.5f;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    float ux = px * c + py * s, uy = -px * s + py * c;
                    pixels[(oy + y) * w + ox + x] = Pixel(ArrowDistance(ux, uy));
                }
        }
        var texture = Texture.FromColors(w, h, pixels);
        texture.Name = "Next Stop Pointer";
        texture.WrapMode = WrapMode.Clamp;
        var sprites = new Sprite[PointerSteps];
        for (int k = 0; k < PointerSteps; k++)
            sprites[k] = Sprite.Create(texture, new Rect(k % Columns * Cell, k / Columns * Cell, Cell, Cell), new Vector2(0.5f));
        return sprites;
    }

    /// <summary>Signed distance (negative inside) to an arrow pointing to −y: a head and a shaft, with a
    /// dark rim outside so it reads on any ground.</summary>
    private static float ArrowDistance(float x, float y)
    {
        float head = Triangle(x, y, 0f, -27f, 22f, 2f, -22f, 2f);
        float shaft = MathF.Max(MathF.Abs(x) - 8f, MathF.Max(y - 24f, -y - 2f));
        return MathF.Min(head, shaft);
    }

    private static Color Pixel(float d)
    {
        // White inside, a dark rim of 3 pixels outside, clear beyond; one pixel of soft edge each.
        float inside = Math.Clamp(0.5f - d, 0f, 1f);
        float rim = Math.Clamp(3.5f - d, 0f, 1f);
        if (inside >= 1f) return Color.White;
        var dark = new Color(0.05f, 0.06f, 0.08f, 0.85f * rim);
        return new Color(
            dark.R + (1f - dark.R) * inside, dark.G + (1f - dark.G) * inside, dark.B + (1f - dark.B) * inside,
            dark.A + (1f - dark.A) * inside);
    }

    private static Dictionary<MinimapIconShape, Sprite> DrawShapes()
    {
        var shapes = new Dictionary<MinimapIconShape, Sprite>();
        foreach (var shape in Enum.GetValues<MinimapIconShape>())
        {
            var pixels = new Color[Cell * Cell];
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    float px = x + 0.5f - Cell / 2f, py = Cell / 2f - y - 0.5f;
                    float d = shape switch
                    {
                        MinimapIconShape.Circle => MathF.Sqrt(px * px + py * py) - 20f,
                        MinimapIconShape.Square => MathF.Max(MathF.Abs(px), MathF.Abs(py)) - 17f,
                        MinimapIconShape.Diamond => (MathF.Abs(px) + MathF.Abs(py)) * 0.7071f - 17f,
                        _ => Triangle(px, py, 0f, -24f, 19f, 22f, -19f, 22f),
                    };
                    pixels[y * Cell + x] = Pixel(d);
                }
            var texture = Texture.FromColors(Cell, Cell, pixels);
            texture.Name = "Map " + shape;
            texture.WrapMode = WrapMode.Clamp;
            shapes[shape] = Sprite.FromTexture(texture);
        }
        return shapes;
    }

    /// <summary>Approximate signed distance to a triangle (negative inside), given clockwise or not.</summary>
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float winding = MathF.Sign((bx - ax) * (cy - ay) - (by - ay) * (cx - ax));
        return MathF.Max(Edge(x, y, ax, ay, bx, by, winding), MathF.Max(Edge(x, y, bx, by, cx, cy, winding), Edge(x, y, cx, cy, ax, ay, winding)));
    }

    private static float Edge(float x, float y, float ax, float ay, float bx, float by, float winding)
    {
        float ex = bx - ax, ey = by - ay;
        float len = MathF.Sqrt(ex * ex + ey * ey);
        return -winding * ((x - ax) * ey - (y - ay) * ex) / len * -1f;
    }
}
