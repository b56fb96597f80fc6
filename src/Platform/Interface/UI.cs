using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>
/// Builds interface trees in code. Every builder creates a named child object of <c>parent</c> with one
/// element and returns the element, so the fluent setters of <see cref="UIFluent"/> chain:
/// <code>UI.Button(card, "PlayBtn", "PLAY", () => gm.SetPanel(2)).Place(Anchor.Bottom, 0, -32, 280, 64).Primary();</code>
/// Panels, images and texts start stretched over their parent; buttons and sliders start centred at
/// their theme size. Colours and sizes default to <see cref="UITheme"/>.
/// </summary>
public static class UI
{
    /// <summary>A root canvas (1280×720 reference) drawn in <paramref name="sortOrder"/> order.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>Adds an element of any kind as a new child object, stretched over the parent.</summary>
    public static T Add<T>(UIElement parent, string name) where T : UIElement, new()
    {
        var o = parent.Scene.CreateObject(name, parent.SceneObject);
        var e = o.AddComponent<T>();
        e.SetStretch(0, 0, 0, 0);
        return e;
    }

    /// <summary>An empty rectangle that groups and positions its children (draws nothing, takes no pointer).</summary>
    public static UIGroup Group(UIElement parent, string name) => Add<UIGroup>(parent, name);

    /// <summary>A panel stretched over its parent; transparent unless a colour is given.</summary>
    public static UIPanel Panel(UIElement parent, string name, Color? color = null)
    {
        var p = Add<UIPanel>(parent, name);
        if (color is { } c) p.Color = c;
        return p;
    }

    /// <summary>A themed box: dark translucent, rounded, with a subtle border; centred at the given size.</summary>
    public static UIPanel Card(UIElement parent, string name, float width, float height)
    {
        var p = Add<UIPanel>(parent, name);
        p.Color = UITheme.PanelColor;
        p.CornerRadius = UITheme.PanelRadius;
        p.BorderColor = UITheme.PanelBorder;
        p.BorderWidth = UITheme.BorderWidth;
        p.SetAnchor(new Vector2(0.5f));
        p.Size = new Vector2(width, height);
        return p;
    }

    /// <summary>A text stretched over its parent, centred.</summary>
    public static UIText Text(UIElement parent, string name, string text, float size = UITheme.BodySize, Color? color = null)
    {
        var t = Add<UIText>(parent, name);
        t.Text = text;
        t.FontSize = size;
        if (color is { } c) t.Color = c;
        return t;
    }

    /// <summary>A plain-colour image stretched over its parent.</summary>
    public static UIImage Image(UIElement parent, string name, Color color)
    {
        var i = Add<UIImage>(parent, name);
        i.Color = color;
        return i;
    }

    /// <summary>A sprite image stretched over its parent.</summary>
    public static UIImage Image(UIElement parent, string name, Sprite? sprite, Color? tint = null)
    {
        var i = Add<UIImage>(parent, name);
        i.Sprite = sprite;
        if (tint is { } c) i.Color = c;
        return i;
    }

    /// <summary>A themed button with a bold label child named "Label", centred at 240×64.</summary>
    public static UIButton Button(UIElement parent, string name, string label, Action? onClick = null)
    {
        var b = Add<UIButton>(parent, name);
        b.SetAnchor(new Vector2(0.5f));
        b.Size = new Vector2(240, UITheme.ButtonHeight);
        b.BorderColor = UITheme.ButtonBorder;
        b.BorderWidth = UITheme.BorderWidth;
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(label))
        {
            var t = Text(b, "Label", label, UITheme.ButtonTextSize);
            t.Bold = true;
            t.Wrap = false;
            t.ShrinkToFit = true;
            t.SetStretch(10, 4, 10, 4);
            b.Label = t;
        }
        return b;
    }

    /// <summary>A button showing a sprite (no label), centred at the given size.</summary>
    public static UIButton IconButton(UIElement parent, string name, Sprite? icon, float size, Action? onClick = null)
    {
        var b = Button(parent, name, string.Empty, onClick);
        b.Size = new Vector2(size, size);
        b.Sprite = icon;
        if (icon != null)
        {
            b.Color = Color.White;
            b.BorderWidth = 0;
            b.PreserveAspect = true;
        }
        return b;
    }

    /// <summary>A bar: a rounded track child "Background" and a fill child "Fill" stretched to the value;
    /// centred at 300×24. Not draggable unless made interactable.</summary>
    public static UISlider Slider(UIElement parent, string name, float min, float max, float value, Color? fill = null)
    {
        var s = Add<UISlider>(parent, name);
        s.SetAnchor(new Vector2(0.5f));
        s.Size = new Vector2(300, 24);
        var bg = Image(s, "Background", UITheme.TrackColor);
        bg.CornerRadius = 999;
        bg.RaycastTarget = false;
        var f = Image(s, "Fill", fill ?? UITheme.Accent);
        f.CornerRadius = 999;
        f.RaycastTarget = false;
        s.Background = bg;
        s.Fill = f;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}

/// <summary>An element that only lays out its children.</summary>
public sealed class UIGroup : UIElement
{
    public UIGroup() => RaycastTarget = false;
}

/// <summary>Chainable setters for building interface elements in code (see <see cref="UI"/>).</summary>
public static class UIFluent
{
    // ----- layout (any element)

    /// <summary>Anchors, pivots and positions at one of nine points of the parent, with a size.
    /// (x, y) offsets the pivot from that point in reference pixels, y down.</summary>
    public static T Place<T>(this T e, Anchor anchor, float x, float y, float width, float height) where T : UIElement
    {
        e.SetAnchor(UIElement.AnchorPoint(anchor));
        e.AnchoredPosition = new Vector2(x, y);
        e.Size = new Vector2(width, height);
        return e;
    }

    /// <summary>As <see cref="Place{T}(T, Anchor, float, float, float, float)"/>, keeping the size.</summary>
    public static T Place<T>(this T e, Anchor anchor, float x = 0, float y = 0) where T : UIElement
    {
        e.SetAnchor(UIElement.AnchorPoint(anchor));
        e.AnchoredPosition = new Vector2(x, y);
        return e;
    }

    /// <summary>Stretches over the parent with insets from its edges.</summary>
    public static T Stretch<T>(this T e, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : UIElement
    {
        e.SetStretch(left, top, right, bottom);
        return e;
    }

    public static T Anchors<T>(this T e, float minX, float minY, float maxX, float maxY) where T : UIElement
    {
        e.AnchorMin = new Vector2(minX, minY);
        e.AnchorMax = new Vector2(maxX, maxY);
        return e;
    }

    public static T PivotAt<T>(this T e, float x, float y) where T : UIElement
    {
        e.Pivot = new Vector2(x, y);
        return e;
    }

    public static T At<T>(this T e, float x, float y) where T : UIElement
    {
        e.AnchoredPosition = new Vector2(x, y);
        return e;
    }

    public static T Sized<T>(this T e, float width, float height) where T : UIElement
    {
        e.Size = new Vector2(width, height);
        return e;
    }

    public static T Ordered<T>(this T e, int order) where T : UIElement
    {
        e.Order = order;
        return e;
    }

    public static T WithAlpha<T>(this T e, float alpha) where T : UIElement
    {
        e.Alpha = alpha;
        return e;
    }

    public static T Scaled<T>(this T e, float scale) where T : UIElement
    {
        e.Scale = new Vector2(scale);
        return e;
    }

    /// <summary>Whether the element stops the pointer.</summary>
    public static T Raycast<T>(this T e, bool on) where T : UIElement
    {
        e.RaycastTarget = on;
        return e;
    }

    /// <summary>Starts hidden (object inactive).</summary>
    public static T Hidden<T>(this T e) where T : UIElement
    {
        e.SceneObject.SetActive(false);
        return e;
    }

    // ----- images, panels, buttons

    public static T Tint<T>(this T e, Color color) where T : UIImage
    {
        e.Color = color;
        return e;
    }

    public static T WithSprite<T>(this T e, Sprite? sprite, bool preserveAspect = false) where T : UIImage
    {
        e.Sprite = sprite;
        e.PreserveAspect = preserveAspect;
        return e;
    }

    public static T Rounded<T>(this T e, float radius) where T : UIImage
    {
        e.CornerRadius = radius;
        return e;
    }

    public static T Border<T>(this T e, Color color, float width = UITheme.BorderWidth) where T : UIImage
    {
        e.BorderColor = color;
        e.BorderWidth = width;
        return e;
    }

    public static T Filled<T>(this T e, FillMethod method, float amount, FillOrigin origin = FillOrigin.Left) where T : UIImage
    {
        e.FillMethod = method;
        e.FillAmount = amount;
        e.FillOrigin = origin;
        return e;
    }

    /// <summary>The themed panel look: dark translucent, rounded, subtle border.</summary>
    public static UIPanel Themed(this UIPanel p)
    {
        p.Color = UITheme.PanelColor;
        p.CornerRadius = UITheme.PanelRadius;
        p.BorderColor = UITheme.PanelBorder;
        p.BorderWidth = UITheme.BorderWidth;
        return p;
    }

    public static UIPanel AsModal(this UIPanel p, bool modal = true)
    {
        p.Modal = modal;
        return p;
    }

    public static UIPanel Back(this UIPanel p, UIButton? backButton)
    {
        p.BackButton = backButton;
        return p;
    }

    /// <summary>The accent look for the main action of a view.</summary>
    public static UIButton Primary(this UIButton b)
    {
        b.Color = UITheme.Accent;
        b.BorderColor = Color.Clear;
        if (b.Label != null) b.Label.Color = UITheme.OnAccent;
        return b;
    }

    public static UIButton Secondary(this UIButton b)
    {
        b.Color = UITheme.ButtonColor;
        b.BorderColor = UITheme.ButtonBorder;
        if (b.Label != null) b.Label.Color = UITheme.TextColor;
        return b;
    }

    public static UIButton Danger(this UIButton b)
    {
        b.Color = UITheme.Danger;
        b.BorderColor = Color.Clear;
        if (b.Label != null) b.Label.Color = UITheme.TextColor;
        return b;
    }

    public static UIButton Interactive(this UIButton b, bool interactable)
    {
        b.Interactable = interactable;
        return b;
    }

    // ----- texts

    public static UIText Tint(this UIText t, Color color)
    {
        t.Color = color;
        return t;
    }

    public static UIText Align(this UIText t, TextAlign alignment)
    {
        t.Alignment = alignment;
        return t;
    }

    public static UIText AsBold(this UIText t, bool bold = true)
    {
        t.Bold = bold;
        return t;
    }

    public static UIText Outlined(this UIText t, float width = 2f, Color? color = null)
    {
        t.OutlineWidth = width;
        if (color is { } c) t.OutlineColor = c;
        return t;
    }

    public static UIText Shadowed(this UIText t, bool shadow = true)
    {
        t.Shadow = shadow;
        return t;
    }

    public static UIText NoWrap(this UIText t)
    {
        t.Wrap = false;
        return t;
    }

    public static UIText Shrink(this UIText t, bool shrink = true)
    {
        t.ShrinkToFit = shrink;
        return t;
    }

    public static UIText Plain(this UIText t)
    {
        t.RichText = false;
        return t;
    }

    // ----- sliders

    public static UISlider Draggable(this UISlider s, bool interactable = true)
    {
        s.Interactable = interactable;
        return s;
    }
}
