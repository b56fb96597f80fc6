/*
 * Sets its object's position and view afresh from the target's heading on each call, without
 * smoothing.
 */
using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>Keeps its object behind and above <see cref="Target"/>, looking at it (check scenes).</summary>
public sealed class CheckFollow : Component
{
    public Transform? Target;
    public float Distance = 11f;
    public float Height = 4.5f;

    protected override void OnAfterAnimation()
    {
        if (Target is null) return;
        var back = Target.Forward;
        back.Y = 0;
        // A target facing straight up or down leaves almost no level direction, and normalising
        // zero would give NaN, so world Z is used instead.
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        Transform.Position = Target.Position - back * Distance + new Vector3(0, Height, 0);
        Transform.LookAt(Target.Position + new Vector3(0, 1.2f, 0));
    }
}
