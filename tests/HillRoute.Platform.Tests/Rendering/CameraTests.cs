/*
 * Checks how a camera turns world positions into window pixels and back, how it handles unusable
 * lens settings, and how the main camera is picked. The pixel tests go through Scene, which builds
 * a headless host with one camera and a 1280 by 720 window, so the expected centre is 640, 360.
 * Each test owns the host it gets and disposes it with a using. The projection test needs no host
 * because it calls the static matrix builders directly.
 */
using System.Numerics;
using HillRoute.Platform.Tests.Core;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is captured inside the scene callback, so this relies on the callback having run
    /// by the time InlineScene.Host returns. The window size is set before the camera is handed
    /// out, because pixel results depend on it.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) Scene(Vector3 position, Vector3 euler)
    {
        Camera cam = null!;
        var host = InlineScene.Host(s =>
        {
            var o = s.CreateObject("cam");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddComponent<Camera>();
        });
        host.Engine.Input.WindowSize = new Vector2(1280, 720);
        return (host, cam);
    }

    [Fact]
    public void ScreenPointsFollowTheLeftHandedAxesFromTheTopLeft()
    {
        var (host, cam) = Scene(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        // A point on the view axis lands at half the window size. Z comes back as the distance
        // ahead in world units, here 10, not as a normalised depth.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f); // +X is right
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 360f); // +Y is up, pixels go down
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);   // behind
    }

    [Fact]
    public void ATurnedCameraSeesWhatItFaces()
    {
        // Yaw +90° turns to the right: the camera looks along +X.
        var (host, cam) = Scene(new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        using var _ = host;
        var p = cam.WorldToScreenPoint(new Vector3(20, 2, 0));
        Assert.Equal(640f, p.X, 1);
        Assert.Equal(360f, p.Y, 1);
        // At yaw 90 the camera's right axis is world −Z, so an offset of −3 in Z lies 3 units to
        // the right.
        Assert.True(cam.WorldToScreenPoint(new Vector3(20, 2, -3)).X > 640f); // −Z is on its right
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 650f)]
    [InlineData(1279f, 1f)]
    [InlineData(900f, 300f)]
    public void ARayThroughAPixelProjectsBackOntoIt(float x, float y)
    {
        var (host, cam) = Scene(new Vector3(3, 5, -7), new Vector3(20, -30, 0));
        using var _ = host;
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Every point of the ray must project to the same pixel, so the distance 25 is arbitrary.
        var back = cam.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        // The ray starts on the near plane. Only the part of the offset along Forward is compared,
        // since for a pixel off the centre the straight distance is longer than NearClip.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void ProjectionMapsTheClipPlanesToTheDepthRange()
    {
        var p = Camera.Perspective(60, 16f / 9f, 0.5f, 400f);
        // The depth counts only after dividing by W: the near plane must give −1 and the far plane
        // 1, with view space looking along +Z.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 400f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        // The size is a full width: with 10, x = 5 is the right edge and maps to 1. No division by
        // W is needed for an orthographic matrix.
        var o = Camera.Orthographic(10, 10, 1, 101);
        Assert.Equal(-1f, Vector4.Transform(new Vector4(5, 0, 1, 1), o).Z, 4);
        Assert.Equal(1f, Vector4.Transform(new Vector4(5, 0, 1, 1), o).X, 4);
    }

    [Fact]
    public void BadClipDistancesAreKeptUsable()
    {
        var (host, cam) = Scene(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        cam.NearClip = -3;
        cam.FarClip = float.NaN;
        Assert.True(cam.NearClip > 0);
        Assert.Equal(1000f, cam.FarClip);
        // Both values are valid alone but in the wrong order, and the far plane must still read
        // back beyond the near one.
        cam.NearClip = 5;
        cam.FarClip = 1;
        Assert.True(cam.FarClip > cam.NearClip);
        cam.FieldOfView = 500;
        Assert.InRange(cam.FieldOfView, 1f, 179f);
    }

    [Fact]
    public void TheMainCameraIsTheLiveMarkedOneWithTheHighestDepth()
    {
        Camera low = null!, high = null!, side = null!;
        using var host = InlineScene.Host(s =>
        {
            low = s.CreateObject("low").AddComponent<Camera>(c => c.Depth = 0);
            high = s.CreateObject("high").AddComponent<Camera>(c => c.Depth = 5);
            side = s.CreateObject("side").AddComponent<Camera>(c => { c.Depth = 9; c.IsMain = false; });
        });
        // The side camera has the greatest depth, 9, but is not marked as main, so 5 wins over 0.
        // Deactivating the object and disabling the component must each take a camera out of the
        // choice.
        Assert.Same(high, Camera.Main(host.Scene));
        high.SceneObject.SetActive(false);
        Assert.Same(low, Camera.Main(host.Scene));
        low.Enabled = false;
        Assert.Null(Camera.Main(host.Scene));
    }
}
