using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>How a canvas fits its reference size into the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale = min(window / reference) per axis; the canvas grows along the longer window axis,
    /// so edge anchors follow the window's edges and nothing is cut off. At 16:9 it is the reference size.</summary>
    Expand,
    /// <summary>Scale = min(window / reference); the canvas is exactly the reference size, centred with bars.</summary>
    Letterbox,
}

/// <summary>
/// The root of an interface tree, drawn over the 3D view. Its rectangle covers the window in canvas
/// units: reference pixels (default 1280×720) scaled by <see cref="ScaleFactor"/> into window pixels.
/// Canvases draw in ascending <see cref="SortOrder"/>; the highest takes pointer input first.
/// </summary>
public class Canvas : UIElement
{
    /// <summary>Sort order of the prompt layer, above the panels (0).</summary>
    public const int PromptLayer = 100;
    /// <summary>Sort order of overlays that must cover everything (advertising video).</summary>
    public const int OverlayLayer = 10_000;

    internal int RegistrationIndex;

    public Canvas()
    {
        RaycastTarget = false;
    }

    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;
    /// <summary>Whether Tab, arrows and the D-pad move focus among this canvas's buttons
    /// (off for a driving display, where the arrows steer).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    private Vector2 Window
    {
        get
        {
            var w = SceneObject is null ? new Vector2(1280, 720) : Engine.Input.WindowSize;
            return new Vector2(MathF.Max(1f, w.X), MathF.Max(1f, w.Y));
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Window;
            var r = ReferenceSize;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            return MathF.Min(w.X / r.X, w.Y / r.Y);
        }
    }

    /// <summary>Window pixel of the canvas origin (non-zero only with letterboxing).</summary>
    public Vector2 Origin
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.Expand) return Vector2.Zero;
            return (Window - ReferenceSize * ScaleFactor) * 0.5f;
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 CanvasSize => ScaleMode == CanvasScaleMode.Expand ? Window / ScaleFactor : ReferenceSize;

    public override UIRect Rect
    {
        get
        {
            var s = CanvasSize;
            return new UIRect(0, 0, s.X, s.Y);
        }
    }

    public Vector2 WindowToCanvas(Vector2 windowPixel) => (windowPixel - Origin) / ScaleFactor;
    public Vector2 CanvasToWindow(Vector2 canvasPoint) => Origin + canvasPoint * ScaleFactor;

    /// <summary>Where a world point appears on this canvas (canvas units); false when it lies behind the camera.</summary>
    public bool TryWorldToCanvas(Camera camera, Vector3 world, out Vector2 canvasPoint)
    {
        var p = camera.WorldToScreenPoint(world);
        canvasPoint = WindowToCanvas(new Vector2(p.X, p.Y));
        return p.Z > 0f;
    }

    public UIRect CanvasToWindow(UIRect r)
    {
        float s = ScaleFactor;
        var o = Origin;
        return new UIRect(o.X + r.X * s, o.Y + r.Y * s, r.Width * s, r.Height * s);
    }

    protected internal override void OnEnabled()
    {
        InterfaceSystem.EnsureInstalled(Engine);
        Scene.GetSystem(static _ => new CanvasRegistry()).Add(this);
    }

    protected internal override void OnDisabled() => Scene.FindSystem<CanvasRegistry>()?.Remove(this);
}

/// <summary>The live canvases of one scene, sorted by sort order (then by registration).</summary>
internal sealed class CanvasRegistry : ISceneSystem
{
    public FrameStage Stage => FrameStage.SceneData;

    private readonly List<Canvas> _canvases = new();
    private int _next;

    public void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationIndex = _next++;
        _canvases.Add(c);
    }

    public void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Canvases in draw order (lowest sort order first).</summary>
    public List<Canvas> Sorted()
    {
        // Sort orders may change at run time; an insertion sort on an almost sorted list costs nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        return _canvases;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationIndex < b.RegistrationIndex);

    public void Unload() => _canvases.Clear();
}
