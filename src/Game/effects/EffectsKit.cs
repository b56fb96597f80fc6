using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Effects;
using HillRoute.Game.Voronoi;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>
/// Builds the scene effects into a set: advertising boards that scroll, a sign that steps through three
/// messages, a board with the field map (its quads, its sprite and a distance-shaded diagram) and fields
/// patterned by that map; the exit prompt's random poster; the button that draws a new map.
/// </summary>
public static class EffectsKit
{
    public const string FieldMapName = "FieldMap";
    public const string NewMapButtonName = "NewMapBtn";

    /// <summary>Where a board stands, which way its face looks (towards <c>Facing</c>), its size, and how high
    /// longer posts raise it (to show over a building in front).</summary>
    public readonly record struct Placement(Vector2 At, Vector2 Facing, float Scale = 1f, float Raise = 0f);

    /// <summary>Boards and fields of a village; <paramref name="ground"/> gives the height at (x, z).</summary>
    public sealed class Layout
    {
        /// <summary>Advertising boards: where, which strip of painted adverts they show (<see cref="AdvertData.Boards"/>)
        /// and how fast it scrolls (texture widths a second).</summary>
        public (Placement At, int Strip, float Speed)[] AdBoards = [];
        public Placement? Sign;
        public Placement? MapBoard;
        /// <summary>Corners (x, z) of the field patch.</summary>
        public Vector2 FieldsMin, FieldsMax;
        public string[] SignMessages = ["BUS STOP", "NEXT BUS", "IN 5 MIN"];
    }

    /// <summary>The home scene as the menu camera sees it over the garage forecourt: boards on tall posts
    /// behind the workshop showing over its roof, a sign in front of it, fields west of the forecourt.</summary>
    public static Layout HomeVillage => new()
    {
        AdBoards =
        [
            (new Placement(new Vector2(-19f, -21f), Camera, 1f, 7.2f), 0, 0.03f),
            (new Placement(new Vector2(-47f, -21f), Camera, 1f, 7.2f), 1, 0.022f),
        ],
        Sign = new Placement(new Vector2(-22f, -36f), Camera, 1.6f, 2.5f),
        MapBoard = new Placement(new Vector2(-33f, -21f), Camera, 1f, 7f),
        FieldsMin = new Vector2(-75f, -60f),
        FieldsMax = new Vector2(-51.5f, -10f),
    };

    /// <summary>Where the boards of the home scene look: the menu camera over the forecourt.</summary>
    private static readonly Vector2 Camera = new(-51f, -63f);

    private static readonly Mesh s_cube = MeshBuilder.Cube();
    private static readonly Color Steel = new(0.3f, 0.33f, 0.38f);
    private static readonly Color Frame = new(0.2f, 0.22f, 0.26f);

    /// <summary>Builds every board of <paramref name="layout"/> and the fields (none when their corners meet).</summary>
    public static SceneObject Build(Scene scene, Layout layout, Func<float, float, float> ground)
    {
        var root = scene.CreateObject("Effects");
        for (int i = 0; i < layout.AdBoards.Length; i++)
        {
            var (at, strip, speed) = layout.AdBoards[i];
            AdBoard(scene, root, i == 0 ? "AdBoard" : $"AdBoard{i + 1}", at, ground, AdvertData.Default.BoardStrip(strip), speed);
        }
        if (layout.Sign is { } sign) SteppingSign(scene, root, sign, ground, layout.SignMessages);
        if (layout.MapBoard is not { } board) return root;
        var fieldMaterial = MapBoard(scene, root, board, ground);
        if (layout.FieldsMax.X > layout.FieldsMin.X && layout.FieldsMax.Y > layout.FieldsMin.Y)
            Fields(scene, root, layout.FieldsMin, layout.FieldsMax, ground, fieldMaterial);
        return root;
    }

    /// <summary>The play scene's town: two advertising boards and the stepping sign on the inner pavement of
    /// the town's loop road, between its lamps, turned towards the traffic. Nothing when the world has no town.</summary>
    internal static void BuildTown(Scene scene, PlayWorld world)
    {
        const string townRoad = "Town Loop";
        if (!world.Roads.Exists(r => r.Name == townRoad)) return;
        var road = world.Road(townRoad);
        var middle = Vector3.Zero;
        foreach (var v in road.Centre) middle += v;
        middle /= road.Count;

        // Lamps stand every 24 units from 8 on: boards go midway between two.
        Placement Beside(float distance, float offset, float scale)
        {
            var c = road.CentreAt(distance);
            var right = road.RightAt(distance);
            float side = Vector3.DistanceSquared(c + right, middle) < Vector3.DistanceSquared(c - right, middle) ? 1f : -1f;
            var at = c + right * side * offset;
            // Turned towards the traffic coming along the road, so drivers see the face, not its edge.
            var look = road.CentreAt(distance - 11f);
            return new Placement(new Vector2(at.X, at.Z), new Vector2(look.X, look.Z), scale);
        }
        float Slot(float fraction) => 20f + 24f * MathF.Round((road.Length * fraction - 20f) / 24f);
        float pavement = RoadPath.HalfWidth + RoadPath.Verge + 1.6f;
        var effects = Build(scene, new Layout
        {
            AdBoards =
            [
                (Beside(Slot(0.15f), pavement, 0.7f), 0, 0.03f),
                (Beside(Slot(0.6f), pavement, 0.7f), 1, 0.022f),
            ],
            Sign = Beside(Slot(0.35f), pavement - 0.6f, 1.3f),
        }, world.SurfaceHeight);
        // Beside the street the boards are solid, as the houses are: vehicles stop at their posts and panels
        // and the camera does not pass through them.
        foreach (var part in effects.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!ReferenceEquals(part.Mesh, s_cube)) continue;
            part.SceneObject.Layer = GameLayers.Prop;
            part.SceneObject.AddComponent<BoxCollider>();
        }
    }

    /// <summary>The board's root on the ground, turned and scaled; returns the object its parts go under
    /// (raised by <see cref="Placement.Raise"/> on longer posts at <paramref name="postX"/>).</summary>
    private static SceneObject Stand(Scene scene, SceneObject parent, string name, Placement at, Func<float, float, float> ground, params float[] postX)
    {
        var o = scene.CreateObject(name, parent);
        var dir = at.Facing - at.At;
        float yaw = MathF.Atan2(-dir.X, -dir.Y) * 180f / MathF.PI; // the face (−Z) looks at Facing
        o.Transform.Position = new Vector3(at.At.X, ground(at.At.X, at.At.Y), at.At.Y);
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        o.Transform.LocalScale = new Vector3(at.Scale);
        if (at.Raise <= 0f) return o;
        float raise = at.Raise / at.Scale;
        foreach (float x in postX)
            Box(scene, o, "Mast", new Vector3(x, raise / 2f, 0.3f), new Vector3(0.45f, raise + 0.4f, 0.45f), Steel);
        var content = scene.CreateObject(name + "Top", o);
        content.Transform.LocalPosition = new Vector3(0f, raise, 0f);
        return content;
    }

    private static void Box(Scene scene, SceneObject parent, string name, Vector3 local, Vector3 size, Color colour)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = s_cube; r.SharedMaterial = new Material(name) { Color = colour }; });
    }

    private static MeshRenderer Face(Scene scene, SceneObject parent, string name, Vector3 local, Vector2 size, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Quad(size.X, size.Y);
            r.SharedMaterial = material;
            r.CastShadows = false;
        });
    }

    private static Material Picture(string name, Texture texture, Vector2 scale) => new(name)
    {
        MainTexture = texture,
        MainTextureScale = scale,
        Unlit = true,
    };

    private static void AdBoard(Scene scene, SceneObject parent, string name, Placement at, Func<float, float, float> ground,
        IReadOnlyList<AdvertEntry> adverts, float speed)
    {
        var board = Stand(scene, parent, name, at, ground, -3.6f, 3.6f);
        const float w = 9f, h = 2.2f, lift = 3.2f;
        Box(scene, board, "PostLeft", new Vector3(-3.6f, lift / 2f, 0.25f), new Vector3(0.3f, lift + 1.6f, 0.3f), Steel);
        Box(scene, board, "PostRight", new Vector3(3.6f, lift / 2f, 0.25f), new Vector3(0.3f, lift + 1.6f, 0.3f), Steel);
        Box(scene, board, "Back", new Vector3(0f, lift + 0.45f, 0.12f), new Vector3(w + 0.4f, h + 1.5f, 0.2f), Frame);

        var banner = AdvertPictures.Strip(adverts, name + " adverts");
        float repeats = w / h * banner.Height / banner.Width;
        var face = Face(scene, board, "Advert", new Vector3(0f, lift + 0.75f, 0f), new Vector2(w, h), Picture("Advert", banner, new Vector2(repeats, 1f)));
        face.SceneObject.AddComponent<BillboardMove>(b => b.scrollSpeed = speed);

        var chevrons = EffectsPictures.Chevrons();
        var strip = Face(scene, board, "AdvertStrip", new Vector3(0f, lift - 0.75f, 0f), new Vector2(w, 0.5f),
            Picture("AdvertStrip", chevrons, new Vector2(w / 0.5f * chevrons.Height / chevrons.Width, 1f)));
        strip.SceneObject.AddComponent<BillboardMove>(); // the default speed
    }

    private static void SteppingSign(Scene scene, SceneObject parent, Placement at, Func<float, float, float> ground, string[] messages)
    {
        var sign = Stand(scene, parent, "BusSign", at, ground, 0f);
        Box(scene, sign, "Post", new Vector3(0f, 1.5f, 0.12f), new Vector3(0.16f, 3f, 0.16f), Steel);
        Box(scene, sign, "Back", new Vector3(0f, 3.1f, 0.08f), new Vector3(2.9f, 1.1f, 0.1f), Frame);
        var texture = EffectsPictures.StackedSign(messages);
        var face = Face(scene, sign, "SignFace", new Vector3(0f, 3.1f, 0f), new Vector2(2.8f, 1f),
            Picture("SignFace", texture, new Vector2(1f, 1f / messages.Length)));
        face.SceneObject.AddComponent<SetTextureOffset>();
    }

    /// <summary>The map board; returns the material the map lands on.</summary>
    private static Material MapBoard(Scene scene, SceneObject parent, Placement at, Func<float, float, float> ground)
    {
        var board = Stand(scene, parent, "MapBoard", at, ground, -5.7f, 5.7f);
        const float lift = 2.4f, side = 3.6f;
        Box(scene, board, "PostLeft", new Vector3(-5.7f, lift / 2f + 0.6f, 0.3f), new Vector3(0.3f, lift + side + 0.6f, 0.3f), Steel);
        Box(scene, board, "PostRight", new Vector3(5.7f, lift / 2f + 0.6f, 0.3f), new Vector3(0.3f, lift + side + 0.6f, 0.3f), Steel);
        Box(scene, board, "Back", new Vector3(0f, lift + side / 2f, 0.16f), new Vector3(11.8f, side + 0.6f, 0.2f), new Color(0.9f, 0.88f, 0.8f));

        // The fields' material: the map painted as fields (FieldMapPainter), with a little light of its own.
        var material = new Material("FieldMapMaterial")
        {
            Color = new Color(0.92f, 0.92f, 0.88f),
            Emission = new Color(0.06f, 0.06f, 0.04f),
            DoubleSided = true,
        };

        var quads = scene.CreateObject("FieldMapQuads", board);
        quads.Transform.LocalPosition = new Vector3(-5.4f, lift, 0f);
        quads.Transform.LocalScale = new Vector3(side, side, 1f);
        quads.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.CastShadows = false; });

        var spriteObject = scene.CreateObject("FieldMapSprite", board);
        spriteObject.Transform.LocalPosition = new Vector3(1.6f, lift + side, -0.02f); // the sprite's top right corner
        spriteObject.Transform.LocalScale = new Vector3(side / 1.28f);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();

        board.AddComponent<GraphVoroiCheck>(m =>
        {
            m.imageDim = new Vector2Int(128, 128);
            m.regionAmount = 24;
            m.voroimat = material;
            m.spriteimage = sprite;
            m.RoadOject = quads;
            m.points = [Vector3.Zero, new Vector3(0.6f, 0.6f, -0.02f)];
        });
        board.Name = FieldMapName;

        var distance = scene.CreateObject("DistanceDiagram", board);
        distance.Transform.LocalPosition = new Vector3(3.7f, lift + side / 2f, -0.02f);
        distance.Transform.LocalScale = new Vector3(side / 0.96f);
        var relief = distance.AddComponent<SpriteRenderer>();
        distance.AddComponent<GraphVoroi>(g =>
        {
            g.imageDim = new Vector2Int(96, 96);
            g.regionAmount = 12;
            g.drawByDistance = true;
        });
        board.AddComponent<FieldMapPainter>(p =>
        {
            p.Map = board.GetComponent<GraphVoroiCheck>();
            p.Distance = relief;
        });
        return material;
    }

    private static void Fields(Scene scene, SceneObject parent, Vector2 min, Vector2 max, Func<float, float, float> ground, Material material)
    {
        const float cell = 3f, lift = 0.35f;
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell)), nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        var uv = new Vector2[vertices.Length];
        for (int iz = 0; iz <= nz; iz++)
            for (int ix = 0; ix <= nx; ix++)
            {
                float u = ix / (float)nx, v = iz / (float)nz;
                float x = min.X + (max.X - min.X) * u, z = min.Y + (max.Y - min.Y) * v;
                vertices[iz * (nx + 1) + ix] = new Vector3(x, ground(x, z) + lift, z);
                uv[iz * (nx + 1) + ix] = new Vector2(u, v);
            }
        var triangles = new int[nx * nz * 6];
        int t = 0;
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                int a = iz * (nx + 1) + ix, b = a + 1, c = a + nx + 1, d = c + 1;
                // Clockwise seen from above.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
            }
        var mesh = new Mesh("Fields") { Vertices = vertices, Triangles = triangles, UV = uv };
        mesh.RecalculateNormals();
        var fields = scene.CreateObject("Fields", parent);
        fields.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.CastShadows = false; });
    }

    // ------------------------------------------------------------------ interface

    /// <summary>The exit prompt's poster: an image under <paramref name="parent"/> that shows one of several
    /// pictures, a new one each time the prompt opens.</summary>
    public static UIImage ExitPicture(UIElement parent, float top, float width, float height)
    {
        var image = UI.Image(parent, "ExitAd", (Sprite?)null).Place(Anchor.Top, 0, top, width, height);
        image.Raycast(false);
        image.CornerRadius = 10;
        image.SceneObject.AddComponent<RandomSelect>(r =>
        {
            r.ExitAdImage = AdvertData.Default.Posters.Select(AdvertPictures.Poster).ToArray();
            r.ExitAd = image;
        });
        return image;
    }

    /// <summary>A small button that draws the field map again.</summary>
    public static UIButton NewMapButton(UIElement parent, Scene scene, float right, float size) =>
        KeyedUI.Button(parent, NewMapButtonName, "home.new_fields", () => scene.FindComponent<GraphVoroiCheck>()?.CreateMap())
            .Place(Anchor.Right, right, 0, size, 52);
}
