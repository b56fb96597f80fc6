using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Tweens;

namespace HillRoute.Platform.Interface;

/// <summary>An axis-aligned rectangle in canvas units (origin top left, y down).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>Nine anchor points of a parent rectangle, for <see cref="UIFluent.Place{T}"/>.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Base of every interface element: a rectangle laid out inside its parent element's rectangle.
/// <para>Layout, in reference pixels with the origin at the TOP LEFT and y pointing down:
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> (0..1) pick a span of the parent rectangle;
/// the element is that span grown by <see cref="Size"/> (with equal anchors <see cref="Size"/> is simply
/// the size; with stretched anchors a negative size insets). <see cref="Pivot"/> (0..1 of the element) is
/// the point placed at the anchor point plus <see cref="AnchoredPosition"/>.</para>
/// <para>The layout parent is the nearest element up the transform hierarchy (a <see cref="Canvas"/> at
/// the top). Drawing follows the hierarchy (parents under children, earlier siblings under later ones),
/// reordered among siblings by <see cref="Order"/>. An inactive object hides its element and subtree;
/// a disabled element component is not drawn but its children are.</para>
/// </summary>
public abstract class UIElement : Component, ITweenable
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    /// <summary>Offset of the pivot from the anchor point, reference pixels (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchor span; the size itself when the anchors coincide.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Draw-order key among siblings (stable: equal keys keep hierarchy order).</summary>
    public int Order { get; set; }
    /// <summary>Group opacity, multiplying this element and its whole subtree. Visual only: a panel
    /// fading in takes clicks from its first frame; hide the object to take it out of input.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Visual scale around the pivot, applied to the subtree (layout and hit areas follow it).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Whether the pointer stops at this element (the event then goes to the nearest element up
    /// the hierarchy that handles it: a button, a slider or a component with pointer calls). Images and
    /// panels that draw nothing (clear colour, no sprite, no border) let the pointer through anyway, so
    /// full-screen containers do not cover the 3D view; buttons always take it.</summary>
    public bool RaycastTarget { get; set; } = true;

    // Filled by the layout pass (InterfaceSystem.UpdateLayout): what is drawn and hit-tested.
    internal UIRect DrawRect;
    internal float DrawAlpha;
    internal float DrawScale = 1f;
    internal Canvas? DrawCanvas;
    internal long LayoutFrame = -1;

    Vector2 ITweenable.TweenPosition { get => AnchoredPosition; set => AnchoredPosition = value; }
    Vector2 ITweenable.TweenScale { get => Scale; set => Scale = value; }
    float ITweenable.TweenAlpha { get => Alpha; set => Alpha = value; }

    /// <summary>The parent rectangle used for layout: the nearest element up the hierarchy.</summary>
    public UIElement? LayoutParent
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var e = t.SceneObject.GetComponent<UIElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    /// <summary>The canvas this element belongs to.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UIElement>() is Canvas c) return c;
            return null;
        }
    }

    /// <summary>The laid-out rectangle in canvas units (reference pixels), before visual scale.</summary>
    public virtual UIRect Rect
    {
        get
        {
            var parent = LayoutParent;
            return ComputeRect(parent?.Rect ?? new UIRect(0, 0, 1280, 720));
        }
    }

    /// <summary>The rectangle this element takes in a parent rectangle.</summary>
    public UIRect ComputeRect(UIRect parent)
    {
        float ax0 = parent.X + _anchorMin.X * parent.Width, ax1 = parent.X + _anchorMax.X * parent.Width;
        float ay0 = parent.Y + _anchorMin.Y * parent.Height, ay1 = parent.Y + _anchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * _pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + AnchoredPosition.Y;
        return new UIRect(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    /// <summary>Shown: the object is active in the hierarchy.</summary>
    public bool IsShown => SceneObject.ActiveInHierarchy && !SceneObject.DestroyRequested;

    /// <summary>The rectangle as last drawn, in canvas units (after scale); null when not shown.</summary>
    public UIRect? ShownRect => IsShown && LayoutFrame >= 0 ? DrawRect : null;

    /// <summary>Sets both anchors to one point (and the pivot to it), e.g. (1, 0) for the top-right corner.</summary>
    public void SetAnchor(Vector2 point)
    {
        _anchorMin = _anchorMax = _pivot = point;
    }

    /// <summary>Stretches over the parent with insets from each edge.</summary>
    public void SetStretch(float left, float top, float right, float bottom)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    public static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        Anchor.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };
}
