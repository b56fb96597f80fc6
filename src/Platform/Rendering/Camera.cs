using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

public enum CameraClearMode { Sky, SolidColor }

/// <summary>
/// A perspective view from its object along its forward (+Z) direction. The matrices follow the world's
/// left-handed axes in the row-vector convention of System.Numerics: clip = (world, 1) · View · Projection,
/// with depth mapped to −1..1 and x to the right of the screen. Screen points are window pixels from the top left.
/// </summary>
public sealed class Camera : Component
{
    private float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Near clipping distance; kept above zero.</summary>
    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.3f;
    }

    /// <summary>Far clipping distance: nothing beyond it is drawn. Kept beyond the near clip.</summary>
    public float FarClip
    {
        get => MathF.Max(_far, _near + 0.01f);
        set => _far = float.IsFinite(value) ? value : 1000f;
    }

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    /// <summary>Among several main cameras, the one with the highest depth is drawn.</summary>
    public float Depth { get; set; }
    public bool IsMain { get; set; } = true;

    /// <summary>The live camera marked main with the highest depth, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        var cams = scene.FindSystem<RenderRegistry>()?.Cameras;
        if (cams is null) return null;
        Camera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.IsMain && (best is null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>The window size in pixels, from the input state the host fills.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var s = SceneObject is null ? new Vector2(1280, 720) : Engine.Input.WindowSize;
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }

    public float Aspect => PixelSize.X / PixelSize.Y;

    /// <summary>World to view space: view +X right, +Y up, +Z forward.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Left-handed perspective projection with depth −1 (near) to 1 (far).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Left-handed orthographic projection of a box <paramref name="width"/> by <paramref name="height"/>, depth −1 to 1.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>Window pixel (x, y from the top left) and the distance in front of the camera (z);
    /// z is negative for points behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var size = PixelSize;
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, view.Z);
    }

    /// <summary>The ray from the near plane through a window pixel (from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var size = PixelSize;
        float nx = pixel.X / size.X * 2f - 1f, ny = 1f - pixel.Y / size.Y * 2f;
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(nx * t * Aspect, ny * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    protected internal override void OnEnabled() => RenderRegistry.Of(Scene).Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<RenderRegistry>()?.Remove(this);
}
