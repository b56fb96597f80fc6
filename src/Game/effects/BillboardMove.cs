using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>Scrolls the main texture of its object's own material copy sideways: each frame the offset is
/// (game time × <see cref="scrollSpeed"/>, 0), so it stands still while the game is paused.</summary>
public sealed class BillboardMove : Component
{
    /// <summary>Texture widths per second of game time.</summary>
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnStart()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is null) Log.Warning($"BillboardMove on {Name}: no mesh renderer; nothing scrolls.");
    }

    protected override void OnFrame()
    {
        rend?.Material.SetTextureOffset(Material.MainTexProperty, new Vector2(Time.Time * scrollSpeed, 0f));
    }
}
