using System.Numerics;

namespace HillRoute.Platform;

/// <summary>A contact between two colliders, as reported to each side.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public string Name => Collider.SceneObject.Name;
    public string Tag => Collider.SceneObject.Tag;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float RelativeSpeed { get; internal set; }
}
