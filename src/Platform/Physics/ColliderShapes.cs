using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Physics;

/// <summary>A library shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A box, sphere or capsule placed in its body's frame.</summary>
internal sealed class PrimitiveShape : TransformedShape, IColliderShape
{
    public PrimitiveShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>
/// One triangle of a mesh collider. Ray casts count hits on edges and vertices: the library's own test
/// misses a ray through the edge two triangles share, which lets wheel rays fall through a grid terrain.
/// Back faces are not hit.
/// </summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    private const float EdgeTolerance = 1e-5f;

    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[tri.IndexA], b = Mesh.Vertices[tri.IndexB], c = Mesh.Vertices[tri.IndexC];
        Vector3 o = origin, d = direction;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 exactly when the ray meets the front face (normal e1 x e2 against the ray).
        if (det <= 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        return true;
    }
}
