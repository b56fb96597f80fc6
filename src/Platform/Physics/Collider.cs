using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Physics;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest <see cref="RigidBody"/> on its
/// object or a parent (its shape joins that body's compound shape); with none it is static. A collider
/// whose nearest rigid body is disabled is out of the simulation.
/// A trigger reports overlaps (<see cref="ITriggerEnterReceiver"/>, <see cref="ITriggerLeaveReceiver"/>)
/// and makes no contact. Disabling the component or deactivating its object takes it out of the
/// simulation and owes the leave reports of its overlaps.
/// Sizes are in the object's local space and follow its scale.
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
    public RigidBody? AttachedRigidBody => Host != null ? Owner : GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the collider as last simulated; a point at the object while it is out of the simulation.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Host is null || Shapes.Count == 0) return new Bounds(Transform.Position, Transform.Position);
            var box = Shapes[0].WorldBoundingBox;
            var b = new Bounds(box.Min, box.Max);
            for (int i = 1; i < Shapes.Count; i++)
            {
                box = Shapes[i].WorldBoundingBox;
                b = b.Encapsulate(new Bounds(box.Min, box.Max));
            }
            return b;
        }
    }

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool InSimulation => Host != null;

    /// <summary>Call when a shape parameter changed: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => World?.MarkShapeDirty(this);

    // --- simulation state, owned by PhysicsWorld ---

    internal PhysicsWorld? World;
    internal int Id;
    internal int ListIndex = -1;
    /// <summary>The rigid body whose compound shape holds this collider; null for a static collider.</summary>
    internal RigidBody? Owner;
    /// <summary>The library body that holds <see cref="Shapes"/>: the owner's, or a static body of its own.</summary>
    internal Jitter2.Dynamics.RigidBody? Host;
    internal List<RigidBodyShape> Shapes = new();
    internal bool ShapeDirty;
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal Vector3 RelPosition;
    internal Quaternion RelRotation = Quaternion.Identity;
    /// <summary>The step in which the collider was last moved or rebuilt (lets static pairs skip tests).</summary>
    internal long MovedStep = -1;
    /// <summary>True for shapes that count towards the owner's mass.</summary>
    internal bool IsSolid => !IsTrigger && this is not MeshCollider;

    /// <summary>Builds the library shapes. <paramref name="position"/> and <paramref name="rotation"/> map the
    /// object's local (unscaled) frame into the host body's frame; <paramref name="scale"/> is the object's world scale.</summary>
    internal abstract void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    protected internal sealed override void OnEnabled() => Scene.Physics.Register(this);
    protected internal sealed override void OnDisabled() => World?.Unregister(this);
    protected internal sealed override void OnDestroyed() => World?.Unregister(this);

    protected internal override void OnCloned()
    {
        World = null;
        Id = 0;
        ListIndex = -1;
        Owner = null;
        Host = null;
        Shapes = new List<RigidBodyShape>();
        ShapeDirty = false;
        SyncedVersion = -1;
        MovedStep = -1;
    }

    internal static float SafeLength(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), MinSize) : MinSize;

    internal static Vector3 SafeScale(Vector3 s) => new(SafeLength(s.X), SafeLength(s.Y), SafeLength(s.Z));

    internal static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    internal const float MinSize = 1e-3f;

    private protected void AddPrimitive(RigidBodyShape inner, Vector3 center, Quaternion rotation, List<RigidBodyShape> into) =>
        into.Add(new PrimitiveShape(this, inner, center, JMatrix.CreateFromQuaternion(rotation)));
}

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var size = SafeScale(_size * scale);
        var center = position + Vector3.Transform(Finite(_center) * scale, rotation);
        AddPrimitive(new BoxShape(size.X, size.Y, size.Z), center, rotation, into);
    }
}

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/> in the object's local space
/// (the largest scale axis scales the radius).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = SafeScale(scale);
        float r = SafeLength(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        var center = position + Vector3.Transform(Finite(_center) * scale, rotation);
        AddPrimitive(new SphereShape(r), center, rotation, into);
    }
}

/// <summary>A capsule along a local axis (<see cref="Direction"/> 0 X, 1 Y, 2 Z; anything else counts as Y),
/// <see cref="Height"/> from cap to cap; one no longer than its diameter is a sphere.</summary>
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

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = SafeScale(scale);
        int axis = _direction is 0 or 2 ? _direction : 1;
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = SafeLength(_radius * across);
        float length = SafeLength(_height * along) - 2f * r;
        var center = position + Vector3.Transform(Finite(_center) * scale, rotation);
        // The library's capsule lies along Y.
        var axisTurn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        RigidBodyShape inner = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        AddPrimitive(inner, center, rotation * axisTurn, into);
    }
}

/// <summary>
/// A triangle mesh in the object's local space, for static ground, roads and scenery. Triangles are
/// one-sided: front faces are clockwise seen from the front, as everywhere in the engine; rays and
/// contacts meet only front faces. On a dynamic body a mesh collides but adds no mass.
/// Degenerate triangles are skipped; a mesh with bad indices is logged and left out.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[]? Vertices { get; private set; }
    public int[]? Triangles { get; private set; }

    /// <summary>Meshes at least this large get their library mesh built on a worker thread as soon as they are set.</summary>
    private const int PrepareTriangles = 256;

    // The library mesh for the usual placement (a static collider at scale 1), built on a worker from the
    // arrays it was set with; taken by CreateShapes when the placement matches.
    private Task<TriangleMesh>? _prepared;
    private Vector3[]? _preparedVertices;
    private int[]? _preparedTriangles;

    /// <summary>Sets the mesh. The arrays are the collider's from now on: change them only through another
    /// call. A large mesh starts being made ready for the physics world at once, on a worker thread (plain
    /// data; the world's shapes are still made in order on the main thread).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
        _prepared = null;
        if (triangles.Length >= PrepareTriangles * 3)
        {
            string who = Name;
            _preparedVertices = vertices;
            _preparedTriangles = triangles;
            _prepared = Task.Run(() => BuildMesh(vertices, triangles, Vector3.Zero, Quaternion.Identity, Vector3.One, who));
        }
        ShapeChanged();
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var verts = Vertices;
        var tris = Triangles;
        if (verts is null || tris is null || tris.Length < 3) return;
        TriangleMesh? mesh = null;
        if (_prepared is { } prepared && position == Vector3.Zero && rotation == Quaternion.Identity && scale == Vector3.One
            && ReferenceEquals(verts, _preparedVertices) && ReferenceEquals(tris, _preparedTriangles))
        {
            // A mesh with bad indices fails there too; it is built again here, so the error is reported as always.
            try { mesh = prepared.GetAwaiter().GetResult(); }
            catch (ArgumentException) { mesh = null; }
        }
        mesh ??= BuildMesh(verts, tris, position, rotation, scale, Name);
        int n = mesh.Indices.Length;
        if (into.Capacity < into.Count + n) into.Capacity = into.Count + n;
        for (int i = 0; i < n; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    private static TriangleMesh BuildMesh(Vector3[] verts, int[] tris, Vector3 position, Quaternion rotation, Vector3 scale, string who)
    {
        bool identity = position == Vector3.Zero && rotation == Quaternion.Identity && scale == Vector3.One;
        var placed = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = Finite(verts[i]);
            placed[i] = identity ? v : position + Vector3.Transform(v * scale, rotation);
        }
        int count = tris.Length - tris.Length % 3;
        for (int i = 0; i < count; i++)
            if ((uint)tris[i] >= (uint)verts.Length)
                throw new ArgumentException($"Mesh collider on {who}: triangle index {tris[i]} is outside {verts.Length} vertices.");
        // A mirroring scale flips the winding; keep the front faces in front.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        int[] indices;
        if (mirrored)
        {
            indices = new int[count];
            for (int i = 0; i < count; i += 3)
            {
                indices[i] = tris[i];
                indices[i + 1] = tris[i + 2];
                indices[i + 2] = tris[i + 1];
            }
        }
        else indices = tris;
        return new TriangleMesh(placed, indices.AsSpan(0, count), ignoreDegenerated: true);
    }
}
