using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>How an image is cut by its <see cref="UIImage.FillAmount"/>.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where the fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 the edge the
/// sweep starts from (Top = twelve o'clock).</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A sprite or a plain colour filling the element's rectangle, tinted by <see cref="Color"/>, optionally
/// cut by a fill (progress bars, radial timers). Plain-colour images may have rounded corners and a border.
/// Disabling the component hides the image but not its children.
/// </summary>
public class UIImage : UIElement
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fraction shown, 0 to 1 (out-of-range values are clamped, NaN shows nothing).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in reference pixels (limited to half the shorter side when drawn).</summary>
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    /// <summary>Border width in reference pixels; 0 draws none.</summary>
    public float BorderWidth { get; set; }
}
