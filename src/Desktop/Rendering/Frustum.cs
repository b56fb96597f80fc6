/*
 * Takes the six clip planes out of a view-projection matrix and tests bounding spheres against
 * them. Sphere moves local bounds into world space, where the planes of a world-to-clip matrix
 * also lie, and Intersects compares the two. The test errs towards keeping: a sphere outside near
 * a corner may still pass.
 */
using System.Numerics;

namespace HillRoute.Desktop.Rendering;

/// <summary>Six planes of a view-projection box (row-vector convention), for sphere culling.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // Columns of the row-vector matrix give the clip-space coefficients (Gribb and Hartmann).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A point is inside when x, y and z each lie between −w and w, so the sums and differences
        // with c4 give planes whose positive side is the inside.
        return new Frustum
        {
            _l = Normalize(c4 + c1), _r = Normalize(c4 - c1),
            _b = Normalize(c4 + c2), _t = Normalize(c4 - c2),
            _n = Normalize(c4 + c3), _f = Normalize(c4 - c3),
        };
    }

    /// <summary>
    /// Gives the plane a unit normal, so that Dist returns a length comparable with a radius; a
    /// plane with almost no normal is left undivided.
    /// </summary>
    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>
    /// Fails only when the sphere lies wholly behind one plane: with radius 2, a distance of −1.5
    /// passes and −2 does not.
    /// </summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        Dist(_l, center) > -radius && Dist(_r, center) > -radius && Dist(_b, center) > -radius &&
        Dist(_t, center) > -radius && Dist(_n, center) > -radius && Dist(_f, center) > -radius;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>World bounding sphere of local bounds under a transform.</summary>
    public static (Vector3 Center, float Radius) Sphere(HillRoute.Platform.Core.Bounds local, in Matrix4x4 world)
    {
        var c = Vector3.Transform(local.Center, world);
        // The rows are the images of the local axes, and the longest sets the scale: lengths 1, 3
        // and 2 turn an extents length of 2 into radius 6.
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float s = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (c, local.Extents.Length() * s);
    }
}
