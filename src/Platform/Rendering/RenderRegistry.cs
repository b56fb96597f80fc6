using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// The drawable components of one scene that are live (enabled on active objects), kept up to date by
/// the components themselves, so the renderer never walks the object tree. Order is not meaningful.
/// </summary>
public sealed class RenderRegistry : ISceneSystem
{
    public FrameStage Stage => FrameStage.SceneData;

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SunLight> _suns = new();
    private readonly List<DebugLabel> _labels = new();

    public static RenderRegistry Of(Scene scene) => scene.GetSystem(static _ => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _sprites;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<SunLight> Suns => _suns;
    public IReadOnlyList<DebugLabel> Labels => _labels;

    /// <summary>The first live sun, or null.</summary>
    public SunLight? Sun => _suns.Count > 0 ? _suns[0] : null;

    internal void Add(MeshRenderer r) => AddIndexed(_meshes, r, ref r.RegistryIndex);
    internal void Remove(MeshRenderer r) => RemoveIndexed(_meshes, r, ref r.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    internal void Add(SpriteRenderer r) => _sprites.Add(r);
    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(SunLight s) => _suns.Add(s);
    internal void Remove(SunLight s) => _suns.Remove(s);
    internal void Add(DebugLabel l) => _labels.Add(l);
    internal void Remove(DebugLabel l) => _labels.Remove(l);

    private static void AddIndexed<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // Swap-remove keeps removal O(1) for scenes with thousands of renderers.
    private static void RemoveIndexed<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
        index = -1;
    }

    void ISceneSystem.Unload()
    {
        foreach (var m in _meshes) m.RegistryIndex = -1;
        _meshes.Clear();
        _sprites.Clear();
        _cameras.Clear();
        _suns.Clear();
        _labels.Clear();
    }
}
