using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Interface;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill element that
/// stretches from one edge (the health bar, progress bars). When <see cref="Interactable"/> the pointer
/// drags the value.
/// </summary>
public class UISlider : UIElement
{
    private float _min, _max = 1f, _value;

    public UISlider()
    {
        Size = new Vector2(300, 24);
    }

    /// <summary>The element stretched to the value (usually a <see cref="UIImage"/> child).</summary>
    public UIElement? Fill { get; set; }
    /// <summary>Optional background image (drawn as any child; kept for reference).</summary>
    public UIImage? Background { get; set; }
    /// <summary>Optional handle placed at the value's edge.</summary>
    public UIElement? Handle { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    /// <summary>Whether the pointer can drag the value (off for read-outs such as the health bar).</summary>
    public bool Interactable { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = Finite(value, 0f); SetValue(_value, false); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = Finite(value, 1f); SetValue(_value, false); }
    }

    /// <summary>The value, kept within the range (NaN becomes the minimum).</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get
        {
            float span = _max - _min;
            return span > 0 ? Math.Clamp((_value - _min) / span, 0f, 1f) : 0f;
        }
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without calling <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, false);

    private void SetValue(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify && SceneObject != null) OnValueChanged.Invoke(v, Engine.Log);
    }

    /// <summary>Stretches the fill (and moves the handle) to the current value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Fill != null)
        {
            var (min, max) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), new Vector2(1, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, 1 - t), new Vector2(1, 1)),
                SliderDirection.TopToBottom => (new Vector2(0, 0), new Vector2(1, t)),
                _ => (new Vector2(0, 0), new Vector2(t, 1)),
            };
            Fill.AnchorMin = min;
            Fill.AnchorMax = max;
            Fill.Size = Vector2.Zero;
            Fill.AnchoredPosition = Vector2.Zero;
        }
        if (Handle != null)
        {
            var p = Direction switch
            {
                SliderDirection.RightToLeft => new Vector2(1 - t, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, 1 - t),
                SliderDirection.TopToBottom => new Vector2(0.5f, t),
                _ => new Vector2(t, 0.5f),
            };
            Handle.AnchorMin = Handle.AnchorMax = p;
            Handle.Pivot = new Vector2(0.5f);
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Sets the value from a point in canvas units (a drag).</summary>
    internal void DragTo(Vector2 canvasPoint)
    {
        var r = DrawRect;
        float t = Direction switch
        {
            SliderDirection.RightToLeft => r.Width > 0 ? (r.Right - canvasPoint.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.Bottom - canvasPoint.Y) / r.Height : 0,
            SliderDirection.TopToBottom => r.Height > 0 ? (canvasPoint.Y - r.Y) / r.Height : 0,
            _ => r.Width > 0 ? (canvasPoint.X - r.X) / r.Width : 0,
        };
        NormalizedValue = t;
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    protected internal override void OnCloned() => OnValueChanged = OnValueChanged.Copy();

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
