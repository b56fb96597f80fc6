using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// On a player vehicle: its damage shows as the mission's health bar falls. The body darkens with every point lost,
/// and from <see cref="SmokeFrom"/> of the damage on, smoke rises from the engine, thicker and darker as the bar
/// empties. The smoke puffs stand at the top of the scene (not under the vehicle) and run on game time, so they
/// stand still while the game is paused; their drift is fixed per puff, so nothing draws on the random source.
/// </summary>
public sealed class VehicleDamageLook : Component
{
    /// <summary>Body colour multiplier with the health bar empty (1 = undamaged).</summary>
    public float DarkestShade = 0.38f;
    /// <summary>Share of the health lost from which the engine smokes.</summary>
    public float SmokeFrom = 0.5f;
    public int PuffCount = 10;
    public float PuffSeconds = 1.8f;
    /// <summary>How high a puff rises over its life, and its size at birth and at the end.</summary>
    public float PuffRise = 2.6f;
    public float PuffStartSize = 0.35f;
    public float PuffEndSize = 1.5f;

    private Material? _paint;
    private float _shownDamage = -1f;
    private Vector3 _engine;                 // the smoke's source in the vehicle's frame
    private Transform[] _puffs = [];
    private MeshRenderer[] _renderers = [];
    private Material[] _materials = [];
    private float[] _age = [];
    private Vector3[] _born = [];
    private float _due;
    private int _next;

    /// <summary>Share of the health bar lost now, 0 to 1 (0 with no mission or bar).</summary>
    public float Damage
    {
        get
        {
            var bar = Engine.GetService<IVehicleMission>()?.FireSlider;
            if (bar is null || !(bar.MaxValue > 0f)) return 0f;
            return Math.Clamp(1f - bar.Value / bar.MaxValue, 0f, 1f);
        }
    }

    /// <summary>How many smoke puffs are in the air now.</summary>
    public int PuffsShown
    {
        get
        {
            int n = 0;
            foreach (var r in _renderers) if (r.Visible) n++;
            return n;
        }
    }

    /// <summary>The body's paint material (the renderer's own copy), once started.</summary>
    public Material? Paint => _paint;

    protected override void OnStart()
    {
        if (SceneObject.FindChild("Body")?.GetComponent<MeshRenderer>() is { } body) _paint = body.Material;
        var box = SceneObject.FindChild("Collider")?.GetComponent<BoxCollider>();
        _engine = box is null ? new Vector3(0f, 1.5f, 1f)
            : box.Transform.LocalPosition + box.Center + new Vector3(0f, box.Size.Y * 0.5f, box.Size.Z * 0.3f);

        int n = Math.Clamp(PuffCount, 0, 64);
        _puffs = new Transform[n];
        _renderers = new MeshRenderer[n];
        _materials = new Material[n];
        _age = new float[n];
        _born = new Vector3[n];
        var mesh = MeshBuilder.Sphere(0.5f, 8, 6);
        var smoke = Scene.CreateObject(SceneObject.Name + " Smoke");
        for (int i = 0; i < n; i++)
        {
            var o = smoke.CreateChild("Puff " + i);
            var material = new Material("Smoke") { Transparent = true, Color = new Color(0.2f, 0.2f, 0.2f, 0f) };
            _renderers[i] = o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = material;
                r.CastShadows = false;
                r.Visible = false;
            });
            _materials[i] = material;
            _puffs[i] = o.Transform;
            _age[i] = -1f;
        }
    }

    protected override void OnDisabled()
    {
        foreach (var r in _renderers) r.Visible = false;
        for (int i = 0; i < _age.Length; i++) _age[i] = -1f;
    }

    protected override void OnFrame()
    {
        float damage = Damage;
        if (_paint != null && MathF.Abs(damage - _shownDamage) > 0.004f)
        {
            _shownDamage = damage;
            float shade = 1f + (Math.Clamp(DarkestShade, 0f, 1f) - 1f) * damage;
            _paint.Color = new Color(shade, shade, shade * 0.97f);
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f || _puffs.Length == 0) return;
        float smoke = SmokeFrom >= 1f ? 0f : Math.Clamp((damage - SmokeFrom) / (1f - SmokeFrom), 0f, 1f);
        float life = MathF.Max(0.1f, PuffSeconds);
        for (int i = 0; i < _puffs.Length; i++)
        {
            if (_age[i] < 0f) continue;
            _age[i] += dt / life;
            if (_age[i] >= 1f)
            {
                _age[i] = -1f;
                _renderers[i].Visible = false;
                continue;
            }
            Pose(i, smoke);
        }
        if (smoke <= 0f) return;
        // More puffs a second, and darker ones, as the damage grows.
        _due -= dt;
        if (_due > 0f) return;
        _due = life / (_puffs.Length * (0.35f + 0.65f * smoke));
        int k = _next;
        _next = (_next + 1) % _puffs.Length;
        _age[k] = 0f;
        _born[k] = Transform.TransformPoint(_engine);
        _renderers[k].Visible = true;
        Pose(k, smoke);
    }

    private void Pose(int i, float smoke)
    {
        float a = _age[i];
        // A fixed sideways drift per puff (golden-angle spread).
        float turn = i * 2.39996f;
        var drift = new Vector3(MathF.Cos(turn), 0f, MathF.Sin(turn)) * (0.5f * a);
        float size = PuffStartSize + (PuffEndSize - PuffStartSize) * a;
        _puffs[i].SetPositionAndRotation(_born[i] + Vector3.UnitY * (PuffRise * a) + drift, Quaternion.Identity);
        _puffs[i].LocalScale = new Vector3(size);
        float grey = 0.42f - 0.3f * smoke;
        _materials[i].Color = new Color(grey, grey, grey, (1f - a) * (0.35f + 0.4f * smoke));
    }
}
