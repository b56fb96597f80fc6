using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.TestHost.CheckScenes;

/// <summary>Drives its object round a circle at a steady speed, facing along its path (check scenes).</summary>
public sealed class CheckMover : Component
{
    public Vector3 Center;
    public float Radius = 20f;
    public float Speed = 8f;
    public float Angle;

    protected override void OnFrame()
    {
        Angle += Speed / MathF.Max(1f, Radius) * Time.DeltaTime;
        var offset = new Vector3(MathF.Sin(Angle), 0f, MathF.Cos(Angle)) * Radius;
        Transform.Position = Center + offset;
        // Tangent of the circle in the direction of travel.
        Transform.Rotation = MathUtil.LookRotation(new Vector3(MathF.Cos(Angle), 0f, -MathF.Sin(Angle)), Vector3.UnitY);
    }
}
