/*
 * Turns the scene's physics world into debug lines: Draw walks the colliders, then the recent
 * rays, and passes boxes to DrawOrientedBox. SceneRenderer calls it between Begin3D and End3D,
 * whose matrices place the lines in the world. Without a PhysicsWorld in the scene nothing is
 * drawn.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>Wire outlines of the physics colliders (boxes oriented, others by their world bounds) and the
/// recently cast rays, drawn inside the 3D pass.</summary>
internal static class PhysicsDebugDraw
{
    private static readonly RColor Solid = new(60, 240, 90, 255);
    private static readonly RColor Trigger = new(250, 210, 40, 255);
    private static readonly RColor RayMiss = new(200, 200, 200, 200);
    private static readonly RColor RayHit = new(255, 60, 60, 255);

    public static void Draw(Scene scene)
    {
        var world = scene.FindSystem<PhysicsWorld>();
        if (world is null) return;
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            var color = c.IsTrigger ? Trigger : Solid;
            if (c is BoxCollider box) DrawOrientedBox(box.Transform.LocalToWorld, box.Center, box.Size, color);
            else
            {
                var b = c.Bounds;
                DrawCubeWiresV(b.Center, b.Size, color);
            }
        }
        var rays = world.RecentRays;
        for (int i = 0; i < rays.Count; i++)
        {
            var r = rays[i];
            if (r.Hit)
            {
                DrawLine3D(r.Origin, r.Point, RayHit);
                DrawSphereWires(r.Point, 0.08f, 3, 4, RayHit);
            }
            else
            {
                // An infinite or NaN length would give no usable end point, so it becomes 1000; a
                // finite 5000 is also cut to 1000, while 20 stays 20.
                float len = float.IsFinite(r.Length) ? MathF.Min(r.Length, 1000f) : 1000f;
                DrawLine3D(r.Origin, r.Origin + r.Direction * len, RayMiss);
            }
        }
    }

    private static void DrawOrientedBox(in Matrix4x4 world, Vector3 center, Vector3 size, RColor color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the positive side on x, y and z: corner 5
            // (binary 101) is +x, -y, +z.
            var local = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = Vector3.Transform(local, world);
        }
        // Corners sharing an edge differ in one bit, and drawing only from the one where it is
        // clear gives 12 edges, once each: corner 1 joins 3 and 5, corner 7 starts none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine3D(p[i], p[i | bit], color);
    }
}
