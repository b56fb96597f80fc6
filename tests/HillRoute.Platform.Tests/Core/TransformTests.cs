/*
 * Checks the transform hierarchy and the Euler angle helpers against poses worked out by hand. Rig
 * supplies a moved, turned and scaled parent with one child, and the position, direction and
 * reparenting tests convert values through it in both directions. The LookAt tests use a single
 * unparented object at the origin, and the angle tests call MathUtil directly. Near and
 * SameRotation do the comparisons with a tolerance, because the results pass through
 * floating-point rotations.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class TransformTests
{
    private const float Tol = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }

    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped. For unit quaternions a magnitude near 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>A parent at (1,2,3), turned 90° about Y and scaled by 2, with a child.</summary>
    private static (HeadlessHost host, Transform parent, Transform child) Rig()
    {
        var host = InlineScene.Host(s =>
        {
            var p = s.CreateObject("Parent");
            p.Transform.LocalPosition = new Vector3(1, 2, 3);
            p.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
            p.Transform.LocalScale = new Vector3(2, 2, 2);
            s.CreateObject("Child", p);
        });
        var parent = host.Find("Parent")!.Transform;
        return (host, parent, parent.Find("Child")!);
    }

    /// <summary>
    /// Scale applies first, then rotation, then the parent's position. For local (1,1,1), scaling
    /// gives (2,2,2), the 90° turn about Y gives (2,2,-2), and adding (1,2,3) gives (3,4,1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 2, 3)]
    [InlineData(0, 0, 1, 3, 2, 3)]  // local forward becomes world +X, twice as long
    [InlineData(1, 0, 0, 1, 2, 1)]  // local right becomes world -Z
    [InlineData(0, 1, 0, 1, 4, 3)]
    [InlineData(1, 1, 1, 3, 4, 1)]
    public void Local_and_world_positions_convert_through_a_turned_and_scaled_parent(float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        var local = new Vector3(lx, ly, lz);
        var world = new Vector3(wx, wy, wz);

        child.LocalPosition = local;
        Near(world, child.Position);
        Near(world, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(world));

        // The child is reset first, so the local position read afterwards must come from the world
        // position setter and not from the earlier assignment.
        child.LocalPosition = Vector3.Zero;
        child.Position = world;
        Near(local, child.LocalPosition);
    }

    [Fact]
    public void Directions_follow_rotation_only_and_vectors_follow_scale_too()
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        // The parent's scale of 2 must not show here: the turned unit vector keeps length 1, while
        // TransformVector below returns length 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitX, parent.Forward);
        Near(-Vector3.UnitZ, parent.Right);
        Near(Vector3.UnitX, child.Forward);

        child.Rotation = Quaternion.Identity;
        // With the parent turned by 90° about Y, a child that is unrotated in the world needs a
        // local turn of -90° to cancel it.
        SameRotation(MathUtil.FromEuler(0, -90, 0), child.LocalRotation);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        var (host, parent, _) = Rig();
        using var __ = host;
        var item = host.Scene.CreateObject("Item").Transform;
        item.Position = new Vector3(3, 2, 3);
        item.Rotation = MathUtil.FromEuler(0, 90, 0);
        item.LocalScale = new Vector3(4, 4, 4);

        // The item lies (2,0,0) from the parent. Undoing the 90° turn gives (0,0,2), and dividing
        // by the scale of 2 gives local (0,0,1). The local scale becomes 4 / 2 = 2 in the same
        // way.
        item.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(3, 2, 3), item.Position);
        SameRotation(MathUtil.FromEuler(0, 90, 0), item.Rotation);
        Near(new Vector3(0, 0, 1), item.LocalPosition);
        SameRotation(Quaternion.Identity, item.LocalRotation);
        Near(new Vector3(2, 2, 2), item.LocalScale);
        Assert.DoesNotContain(item.SceneObject, host.Scene.RootObjects);

        // Without keeping the world pose, the local numbers stay as they are and are now read as
        // world values, so the item jumps to (0,0,1).
        item.SetParent(null, keepWorldPose: false);
        Near(new Vector3(0, 0, 1), item.Position);
        Assert.Contains(item.SceneObject, host.Scene.RootObjects);

        item.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(3, 2, 3), item.Position);
        // The item is a child of this parent here, so the call would close a loop in the hierarchy
        // and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(item));
    }

    /// <summary>
    /// The last two values are the expected X and Y angles, reported from 0 up to 360. A target at
    /// (-3,0,0) is a quarter turn to the left, which reads as 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10, 0, 45)]
    [InlineData(0, 0, -5, 0, 180)]
    [InlineData(-3, 0, 0, 0, 270)]
    [InlineData(0, -10, 10, 45, 0)]   // looking down is a positive X angle
    public void LookAt_points_forward_at_the_target_and_keeps_up_upwards(float tx, float ty, float tz, float ex, float ey)
    {
        using var host = InlineScene.Host(s => s.CreateObject("Eye"));
        var eye = host.Find("Eye")!.Transform;
        var target = new Vector3(tx, ty, tz);
        eye.LookAt(target);

        // The eye sits at the origin, so the normalized target is also the direction it should
        // face.
        Near(Vector3.Normalize(target), eye.Forward);
        Assert.True(eye.Up.Y > 0f);
        // A level right axis together with an up axis that points above the horizon means the view
        // has no roll.
        Assert.Equal(0f, eye.Right.Y, 1e-5f);
        var e = eye.EulerAngles;
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(0f, e.Z, 0.01f);
    }

    [Fact]
    public void LookAt_straight_up_or_at_its_own_position_stays_a_valid_rotation()
    {
        using var host = InlineScene.Host(s => s.CreateObject("Eye"));
        var eye = host.Find("Eye")!.Transform;
        // Looking straight up makes forward parallel to world up, so the two cannot define a right
        // axis by themselves.
        eye.LookAt(new Vector3(0, 5, 0));
        Near(Vector3.UnitY, eye.Forward);
        // The target equals the eye's own position and gives no direction, so the earlier rotation
        // has to stay.
        eye.LookAt(Vector3.Zero);
        Near(Vector3.UnitY, eye.Forward);
        Assert.True(float.IsFinite(eye.Rotation.W));
    }

    /// <summary>
    /// X stays within 90° of level, with 330 meaning -30 and 275 meaning -85. In that range the
    /// three angles come back as they went in; beyond it the same rotation can be reported with
    /// other numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(330, 200, 300)]
    [InlineData(80, 10, 170)]
    [InlineData(275, 359, 1)]
    [InlineData(0, 0, 45)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        var q = MathUtil.FromEuler(e);
        var back = MathUtil.ToEuler(q);
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
        SameRotation(q, MathUtil.FromEuler(back));
    }

    [Theory]
    [InlineData(90, 0)]
    [InlineData(-90, 0)]
    [InlineData(90, 120)]
    public void Euler_angles_at_the_pole_give_the_same_rotation_back(float x, float y)
    {
        // At an X angle of ±90°, the Y and Z turns share one axis, so many angle pairs describe
        // the same rotation. The rotations are compared and not the angles.
        var q = MathUtil.FromEuler(x, y, 0);
        SameRotation(q, MathUtil.FromEuler(MathUtil.ToEuler(q)));
    }

    [Fact]
    public void Euler_angles_apply_Z_then_X_then_Y_and_positive_Y_turns_forward_to_the_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathUtil.FromEuler(0, 0, 90)));

        var v = new Vector3(0.3f, -1.2f, 2f);
        // The innermost call runs first: 25° about Z, then 40° about X, then 70° about Y. The
        // combined call takes the same angles in X, Y, Z order.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            MathUtil.FromEuler(0, 0, 25)), MathUtil.FromEuler(40, 0, 0)), MathUtil.FromEuler(0, 70, 0));
        Near(stepwise, Vector3.Transform(v, MathUtil.FromEuler(40, 70, 25)));
    }
}
