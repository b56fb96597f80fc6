using System.Collections;
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>
/// Steps the vertical main-texture offset of its object's own material copy by a third every 5 seconds of
/// game time, never wrapped: a repeating texture shown a third at a time cycles through three positions.
/// </summary>
public sealed class SetTextureOffset : Component
{
    public const float StepSeconds = 5f;
    public const float Step = 0.33333334f;

    /// <summary>The main-texture offset last read and written.</summary>
    public Vector2 offsetValue;
    public MeshRenderer? rend;

    private readonly WaitSeconds _wait = new(StepSeconds);

    /// <summary>Steps made so far.</summary>
    public int Steps { get; private set; }

    protected override void OnStart()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is null)
        {
            Log.Warning($"SetTextureOffset on {Name}: no mesh renderer; nothing moves.");
            return;
        }
        StartRoutine(MoveTheTexture());
    }

    private IEnumerator MoveTheTexture()
    {
        while (true)
        {
            yield return _wait;
            var material = rend!.Material;
            offsetValue = material.GetTextureOffset(Material.MainTexProperty);
            offsetValue.Y += Step;
            material.SetTextureOffset(Material.MainTexProperty, offsetValue);
            Steps++;
        }
    }
}
