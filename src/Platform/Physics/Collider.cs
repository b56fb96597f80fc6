using System.Numerics;

namespace HillRoute.Platform;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest <see cref="RigidBody"/> on its
/// object or a parent (its shape joins that body's compound shape); with none it is static.
/// A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/>, <see cref="Component.OnTriggerLeave"/>)
/// and makes no contact. Disabling the component or deactivating its object takes it out of the simulation.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds => default;

    /// <summary>Call when a shape parameter changed: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged() { }
}

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
}

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
}

/// <summary>A capsule along a local axis (<see cref="Direction"/> 0 X, 1 Y, 2 Z), <see cref="Height"/> from cap to cap.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
}

/// <summary>
/// A triangle mesh in the object's local space, for static ground, roads and scenery. Triangles are
/// one-sided: front faces are clockwise seen from the front, as everywhere in the engine.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[]? Vertices { get; private set; }
    public int[]? Triangles { get; private set; }

    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
        ShapeChanged();
    }
}
