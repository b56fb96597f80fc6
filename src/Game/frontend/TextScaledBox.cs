using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>On a one-line text box: widens the box with the interface's text size so its line keeps room, and
/// moves it down to <see cref="WideY"/> once it is wider than <see cref="NarrowWidth"/> (clear of the corners'
/// panels above).</summary>
public sealed class TextScaledBox : Component
{
    public Vector2 BaseSize = new(700f, 52f);
    public float BaseY;
    public float NarrowWidth = 760f;
    public float WideY;
    /// <summary>Never wider than this (the narrowest canvas less its margins).</summary>
    public float MaxWidth = 1180f;

    private UIElement? _box;
    private InterfaceSystem? _ui;
    private float _scale = -1f;

    protected override void OnEnabled()
    {
        _box = GetComponent<UIElement>();
        _ui = InterfaceSystem.Of(Engine);
        Fit();
    }

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (_box is null || _ui is null || _ui.TextScale == _scale) return;
        _scale = _ui.TextScale;
        var size = new Vector2(MathF.Min(BaseSize.X * _scale, MaxWidth), BaseSize.Y * (1f + (_scale - 1f) * 0.5f));
        _box.Size = size;
        _box.AnchoredPosition = new Vector2(_box.AnchoredPosition.X, size.X > NarrowWidth ? WideY : BaseY);
    }
}
