using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _own;
    internal int RegistryIndex = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The material, possibly shared with other renderers. Changing it changes them all.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of its material, made on first access (from the shared material,
    /// or a plain white one), so changes to it affect no other renderer. Setting it replaces the shared material.</summary>
    public Material Material
    {
        get
        {
            if (_own is null || !ReferenceEquals(_own, SharedMaterial))
            {
                _own = SharedMaterial?.Clone() ?? new Material();
                SharedMaterial = _own;
            }
            return _own;
        }
        set
        {
            SharedMaterial = value;
            _own = value;
        }
    }

    /// <summary>Hidden renderers are skipped without disabling the component.</summary>
    public bool Visible { get; set; } = true;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Small scenery the quality level may hide beyond its detail distance.</summary>
    public bool IsDetail { get; set; }

    protected internal override void OnEnabled() => RenderRegistry.Of(Scene).Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<RenderRegistry>()?.Remove(this);

    protected internal override void OnCloned()
    {
        // A clone starts by sharing the template's material; its own copy is made on its first access.
        _own = null;
        RegistryIndex = -1;
    }
}
