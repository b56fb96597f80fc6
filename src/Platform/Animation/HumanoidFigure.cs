using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Animation;

/// <summary>The colours and size of one figure.</summary>
public readonly record struct FigureLook(Color Shirt, Color Trousers, Color Skin, Color Hair, Color Shoes, bool ShortSleeves, float Scale);

/// <summary>
/// A low-poly person about 1.8 units tall, standing on its object's origin and facing +Z: bones as child
/// objects (hips, spine, head, upper and lower arms, hands, upper and lower legs, feet) carrying box-built
/// parts coloured per figure. Limbs hang straight down (−Y) in the rest pose and every bone's rest
/// rotation is identity, so an <see cref="Animator"/> poses the figure by bone rotations alone. The hand
/// bones' fingers point along their −Y and their palms face the body (±X); after turning a hand to look at
/// a point, an extra Euler turn of (−90, 0, 0) points its fingers at it.
/// The look comes from <see cref="Seed"/>: left at 0, a seed is drawn from the engine's random source
/// when the figure is built, and again for each copy, so cloned crowds differ.
/// </summary>
public sealed class HumanoidFigure : Component
{
    /// <summary>Hips pivot above the ground at rest, figure units before <see cref="FigureLook.Scale"/>.</summary>
    public const float HipsHeight = 0.97f;
    public const float ThighLength = 0.44f;
    public const float ShinLength = 0.42f;
    /// <summary>The seat height the sitting pose is made for: the thighs rest on it, the feet on the ground.</summary>
    public const float SeatHeight = 0.42f;
    internal const float HipAboveSeat = 0.12f;

    private readonly record struct BoneDef(HumanBone Bone, HumanBone? Parent, Vector3 Rest);

    private static readonly BoneDef[] s_bones =
    {
        new(HumanBone.Hips, null, new Vector3(0f, HipsHeight, 0f)),
        new(HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.08f, 0f)),
        new(HumanBone.Head, HumanBone.Spine, new Vector3(0f, 0.48f, 0f)),
        new(HumanBone.LeftUpperArm, HumanBone.Spine, new Vector3(-0.21f, 0.45f, 0f)),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new Vector3(0f, -0.28f, 0f)),
        new(HumanBone.LeftHand, HumanBone.LeftLowerArm, new Vector3(0f, -0.25f, 0f)),
        new(HumanBone.RightUpperArm, HumanBone.Spine, new Vector3(0.21f, 0.45f, 0f)),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, new Vector3(0f, -0.28f, 0f)),
        new(HumanBone.RightHand, HumanBone.RightLowerArm, new Vector3(0f, -0.25f, 0f)),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, new Vector3(-0.095f, -0.04f, 0f)),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new Vector3(0f, -ThighLength, 0f)),
        new(HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new Vector3(0f, -ShinLength, 0f)),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, new Vector3(0.095f, -0.04f, 0f)),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new Vector3(0f, -ThighLength, 0f)),
        new(HumanBone.RightFoot, HumanBone.RightLowerLeg, new Vector3(0f, -ShinLength, 0f)),
    };

    private static readonly Color[] s_shirts = Palette("#C0392B", "#2E86C1", "#27AE60", "#F1C40F", "#ECF0F1", "#8E44AD",
        "#E67E22", "#34495E", "#D98880", "#7F8C8D", "#16A085", "#F5B7B1");
    private static readonly Color[] s_trousers = Palette("#2C3E50", "#1F3A5F", "#3B5B8C", "#5D4037", "#9E8B6A", "#212121", "#6D6D6D");
    private static readonly Color[] s_skins = Palette("#FFDBAC", "#F1C27D", "#E0AC69", "#D2A07A", "#C68642", "#A0672D", "#8D5524");
    private static readonly Color[] s_hair = Palette("#1B1B1B", "#3B2A1A", "#6B4423", "#B8923B", "#A9A9A9", "#8B3A1A");
    private static readonly Color[] s_shoes = Palette("#1A1A1A", "#4E342E", "#E8E8E8", "#333333");
    private static readonly Color s_dark = Color.FromHex("#202020");
    private static readonly Mesh s_cube = MeshBuilder.Cube(1f);
    private static readonly Mesh s_neck = MeshBuilder.Cylinder(0.5f, 1f, 8);

    private Transform[]? _bones;
    private int _seed;
    private bool _autoSeed = true;
    private bool _dressed;
    private Material? _material;

    /// <summary>Chooses the look; 0 draws one when the figure is built. Changing it re-dresses a built figure.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _autoSeed = value == 0;
            if (_dressed) Dress();
        }
    }

    public FigureLook Look { get; private set; }

    /// <summary>The bone's transform (the figure is built on first use).</summary>
    public Transform GetBone(HumanBone bone)
    {
        EnsureBuilt();
        return (uint)bone < (uint)_bones!.Length ? _bones[(int)bone] : _bones[0];
    }

    /// <summary>Every bone, indexed by <see cref="HumanBone"/>.</summary>
    public IReadOnlyList<Transform> Bones
    {
        get
        {
            EnsureBuilt();
            return _bones!;
        }
    }

    internal Vector3 HipsRest => new(0f, HipsHeight * Look.Scale, 0f);

    protected internal override void OnCreate()
    {
        EnsureBuilt();
        if (!_dressed) Dress();
    }

    protected internal override void OnCloned()
    {
        // The copy owns copies of the bones; it picks its own look when it was not fixed.
        if (_autoSeed) _seed = 0;
        _dressed = false;
    }

    /// <summary>Builds the bones unless they exist (a copy of a built figure brings its own).</summary>
    public void EnsureBuilt()
    {
        if (_bones is { Length: > 0 } b && b.Length == s_bones.Length && b[0] != null && b[0].IsChildOf(Transform)) return;
        _bones = new Transform[s_bones.Length];
        foreach (var def in s_bones)
        {
            var parent = def.Parent is { } p ? _bones[(int)p].SceneObject : SceneObject;
            var o = Scene.CreateObject(def.Bone.ToString(), parent);
            o.Layer = SceneObject.Layer;
            o.Transform.LocalPosition = def.Rest;
            _bones[(int)def.Bone] = o.Transform;
        }
        _dressed = false;
    }

    private void Dress()
    {
        EnsureBuilt();
        if (_seed == 0)
        {
            _seed = Engine.Random.Range(1, int.MaxValue);
            _autoSeed = true;
        }
        var rng = new Random(_seed);
        Look = new FigureLook(Pick(rng, s_shirts), Pick(rng, s_trousers), Pick(rng, s_skins), Pick(rng, s_hair),
            Pick(rng, s_shoes), rng.Next(2) == 0, 0.94f + 0.12f * (float)rng.NextDouble());

        var hips = _bones![(int)HumanBone.Hips];
        hips.LocalPosition = HipsRest;
        hips.LocalScale = new Vector3(Look.Scale);

        _material ??= new Material("Figure");
        var batch = new MeshBatch(128, 192);
        for (int i = 0; i < s_bones.Length; i++)
        {
            batch.Clear();
            AddParts(batch, (HumanBone)i);
            var renderer = _bones[i].SceneObject.GetComponent<MeshRenderer>() ?? _bones[i].SceneObject.AddComponent<MeshRenderer>();
            renderer.Mesh = batch.ToMesh(((HumanBone)i).ToString());
            renderer.SharedMaterial = _material;
        }
        _dressed = true;
    }

    private void AddParts(MeshBatch b, HumanBone bone)
    {
        var l = Look;
        switch (bone)
        {
            case HumanBone.Hips:
                Box(b, new(0.31f, 0.17f, 0.2f), new(0f, 0.01f, 0f), l.Trousers);
                Box(b, new(0.32f, 0.04f, 0.21f), new(0f, 0.09f, 0f), s_dark);
                break;
            case HumanBone.Spine:
                Box(b, new(0.29f, 0.22f, 0.19f), new(0f, 0.12f, 0f), l.Shirt);
                Box(b, new(0.37f, 0.25f, 0.22f), new(0f, 0.35f, 0f), l.Shirt);
                break;
            case HumanBone.Head:
                b.Append(s_neck, new Vector3(0f, 0.04f, 0f), Quaternion.Identity, new Vector3(0.1f, 0.1f, 0.1f), l.Skin);
                Box(b, new(0.19f, 0.22f, 0.21f), new(0f, 0.19f, 0.01f), l.Skin);
                Box(b, new(0.2f, 0.06f, 0.22f), new(0f, 0.31f, 0f), l.Hair);
                Box(b, new(0.2f, 0.15f, 0.05f), new(0f, 0.23f, -0.085f), l.Hair);
                Box(b, new(0.03f, 0.025f, 0.01f), new(-0.045f, 0.21f, 0.118f), s_dark);
                Box(b, new(0.03f, 0.025f, 0.01f), new(0.045f, 0.21f, 0.118f), s_dark);
                Box(b, new(0.03f, 0.05f, 0.03f), new(0f, 0.175f, 0.125f), l.Skin.Scaled(0.9f));
                break;
            case HumanBone.LeftUpperArm or HumanBone.RightUpperArm:
                Box(b, new(0.1f, 0.3f, 0.11f), new(0f, -0.12f, 0f), l.Shirt);
                break;
            case HumanBone.LeftLowerArm or HumanBone.RightLowerArm:
                Box(b, new(0.085f, 0.26f, 0.09f), new(0f, -0.12f, 0f), l.ShortSleeves ? l.Skin : l.Shirt);
                break;
            case HumanBone.LeftHand or HumanBone.RightHand:
                Box(b, new(0.045f, 0.15f, 0.09f), new(0f, -0.065f, 0f), l.Skin);
                break;
            case HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg:
                Box(b, new(0.15f, 0.47f, 0.16f), new(0f, -0.2f, 0f), l.Trousers);
                break;
            case HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg:
                Box(b, new(0.12f, 0.44f, 0.13f), new(0f, -0.2f, 0f), l.Trousers);
                break;
            case HumanBone.LeftFoot or HumanBone.RightFoot:
                Box(b, new(0.11f, 0.08f, 0.26f), new(0f, -0.03f, 0.05f), l.Shoes);
                break;
        }
    }

    private static void Box(MeshBatch b, Vector3 size, Vector3 centre, Color colour) =>
        b.Append(s_cube, centre, Quaternion.Identity, size, colour);

    private static Color Pick(Random rng, Color[] palette) => palette[rng.Next(palette.Length)];

    private static Color[] Palette(params string[] hex)
    {
        var colours = new Color[hex.Length];
        for (int i = 0; i < hex.Length; i++) colours[i] = Color.FromHex(hex[i]);
        return colours;
    }
}
