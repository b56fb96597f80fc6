using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>Tints a button multiplies its colour with in each state (values above 1 brighten).</summary>
public struct ButtonLook
{
    public Color Normal, Hover, Pressed, Disabled;
    /// <summary>How far the hover look blends towards white (0..1), so dark buttons light up too.</summary>
    public float HoverLighten;

    public static ButtonLook Default => new()
    {
        Normal = Color.White,
        Hover = new Color(1.04f, 1.04f, 1.04f, 1f),
        HoverLighten = 0.12f,
        Pressed = new Color(0.82f, 0.82f, 0.82f, 1f),
        Disabled = new Color(0.55f, 0.55f, 0.58f, 0.6f),
    };
}

/// <summary>
/// A clickable image. A press is the pointer going down and up on the same button while it is
/// interactable, or Enter / the gamepad's South button while it has keyboard focus; each press calls
/// the operations bound to <see cref="OnClick"/> once. A button that is not interactable still takes the
/// pointer (nothing beneath it reacts) but calls nothing and draws dimmed.
/// </summary>
public class UIButton : UIImage
{
    public UIButton()
    {
        Color = UITheme.ButtonColor;
        CornerRadius = UITheme.ButtonRadius;
    }

    public bool Interactable { get; set; } = true;
    public ButtonLook Look { get; set; } = ButtonLook.Default;
    public UIEvent OnClick { get; private set; } = new();
    /// <summary>The label text, when the button was built with one.</summary>
    public UIText? Label { get; set; }
    /// <summary>Whether Tab, arrows and the D-pad can move focus to this button.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }
    /// <summary>Unscaled seconds left of the pressed look after a keyboard press.</summary>
    internal float KeyPressFlash;

    /// <summary>The state tint the renderer applies now.</summary>
    public Color CurrentTint
    {
        get
        {
            var look = Look;
            if (!Interactable) return look.Disabled;
            if (IsPressed || KeyPressFlash > 0) return look.Pressed;
            if (IsHovered || IsFocused) return look.Hover;
            return look.Normal;
        }
    }

    /// <summary>The colour drawn now: <see cref="UIImage.Color"/> in the current state's look.</summary>
    public Color CurrentColor
    {
        get
        {
            var c = Color * CurrentTint;
            if (Interactable && !IsPressed && KeyPressFlash <= 0 && (IsHovered || IsFocused) && Look.HoverLighten > 0)
                c = Color.Lerp(c, new Color(1f, 1f, 1f, c.A), Look.HoverLighten);
            return c;
        }
    }

    /// <summary>Presses the button as a click would: calls <see cref="OnClick"/> when it is shown and
    /// interactable. Returns whether it was pressed.</summary>
    public bool Press()
    {
        if (!Interactable || !Enabled || !IsShown) return false;
        OnClick.Invoke(Engine.Log);
        return true;
    }

    /// <summary>Binds an operation and returns the button, for building in code.</summary>
    public UIButton OnPress(Action operation)
    {
        OnClick.AddListener(operation);
        return this;
    }

    protected internal override void OnCloned()
    {
        OnClick = OnClick.Copy();
        IsHovered = IsPressed = IsFocused = false;
        KeyPressFlash = 0;
    }

    protected internal override void OnDisabled()
    {
        IsHovered = IsPressed = IsFocused = false;
        KeyPressFlash = 0;
    }
}
