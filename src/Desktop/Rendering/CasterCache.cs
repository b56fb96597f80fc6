using System.Numerics;
using HillRoute.Platform.Rendering;
using PMesh = HillRoute.Platform.Rendering.Mesh;

namespace HillRoute.Desktop.Rendering;

/// <summary>
/// Which of the sun's shadow casters over the map stand still and which move, for <see cref="ShadowMap"/>: a
/// caster whose world matrix and mesh stayed the same for <see cref="RestFrames"/> frames is at rest and may be
/// drawn into the still map; the rest are drawn every frame. <see cref="Update"/> tells whether the still map
/// drawn last still holds: not when a caster in it moved, changed its mesh or stopped casting, nor when casters
/// have come to rest since and the map was drawn <see cref="PromoteFrames"/> frames ago.
/// </summary>
internal sealed class CasterCache
{
    public const int RestFrames = 30;
    public const int PromoteFrames = 120;

    private sealed class Entry
    {
        public Matrix4x4 World;
        public PMesh? Mesh;
        public int Rest;
        public bool InStill;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer Renderer, Entry Entry)> _frame = new();
    private int _stillCount, _sinceStill;
    private bool _stillDrawn;

    /// <summary>Whether a renderer casts into the sun's map (what the map pass draws).</summary>
    public static bool Casts(MeshRenderer r) =>
        r.Visible && r.CastShadows && !r.IsDetail && r.Mesh is not null && r.SharedMaterial is not { Transparent: true };

    /// <summary>Takes this frame's casters over the map (inside the light's frustum); returns whether the still
    /// map drawn last holds them.</summary>
    public bool Update(RenderRegistry registry, in Frustum frustum)
    {
        _frame.Clear();
        _sinceStill++;
        bool valid = _stillDrawn;
        int stillSeen = 0, resting = 0;
        var list = registry.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Casts(r)) continue;
            var world = r.Transform.LocalToWorld;
            if (!_entries.TryGetValue(r, out var e))
            {
                e = new Entry { World = world, Mesh = r.Mesh };
                _entries[r] = e;
            }
            else if (e.World != world || !ReferenceEquals(e.Mesh, r.Mesh))
            {
                e.World = world;
                e.Mesh = r.Mesh;
                e.Rest = 0;
                if (e.InStill) valid = false;
            }
            else if (e.Rest < int.MaxValue) e.Rest++;
            if (e.InStill) stillSeen++;
            var (center, radius) = Frustum.Sphere(r.Mesh!.Bounds, world);
            if (!frustum.Intersects(center, radius)) continue;
            _frame.Add((r, e));
            if (!e.InStill && e.Rest >= RestFrames) resting++;
        }
        // A caster of the still map hidden, made not to cast or gone.
        if (stillSeen != _stillCount) valid = false;
        if (valid && resting > 0 && (_sinceStill >= PromoteFrames || _stillCount == 0)) valid = false;
        return valid;
    }

    /// <summary>This frame's casters at rest.</summary>
    public void Resting(List<MeshRenderer> into)
    {
        into.Clear();
        foreach (var (r, e) in _frame)
            if (e.Rest >= RestFrames) into.Add(r);
    }

    /// <summary>This frame's casters that are not in the still map.</summary>
    public void Moving(List<MeshRenderer> into)
    {
        into.Clear();
        foreach (var (r, e) in _frame)
            if (!e.InStill) into.Add(r);
    }

    /// <summary>All of this frame's casters.</summary>
    public void Drawn(List<MeshRenderer> into)
    {
        into.Clear();
        foreach (var (r, _) in _frame) into.Add(r);
    }

    /// <summary>The still map now holds these casters (from <see cref="Resting"/>) and no others.</summary>
    public void MarkStillDrawn(List<MeshRenderer> drawn)
    {
        foreach (var e in _entries.Values) e.InStill = false;
        foreach (var r in drawn) _entries[r].InStill = true;
        _stillCount = drawn.Count;
        _stillDrawn = true;
        _sinceStill = 0;
    }

    /// <summary>The still map no longer holds anything (the map was placed again); what has rested stays known.</summary>
    public void Forget()
    {
        foreach (var e in _entries.Values) e.InStill = false;
        _stillCount = 0;
        _stillDrawn = false;
    }

    /// <summary>Forgets the renderers too (a new scene).</summary>
    public void Clear()
    {
        _entries.Clear();
        _frame.Clear();
        _stillCount = 0;
        _stillDrawn = false;
    }
}
