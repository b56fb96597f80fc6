using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>
/// The interface's look in one place: dark translucent panels, one warm accent, light text.
/// Sizes are reference pixels (1280×720 canvas). Builders in <see cref="UI"/> use these defaults.
/// </summary>
public static class UITheme
{
    // Palette.
    public static readonly Color Accent = Hex(0xFFB22EFF);        // amber: primary actions, fills, focus
    public static readonly Color AccentDark = Hex(0xC97F0AFF);
    public static readonly Color OnAccent = Hex(0x1A1D24FF);      // text on accent buttons
    public static readonly Color PanelColor = Hex(0x141922E6);    // dark translucent panel
    public static readonly Color PanelBorder = Hex(0xFFFFFF1F);
    public static readonly Color CardColor = Hex(0x222A36F2);     // raised areas inside panels
    public static readonly Color ButtonColor = Hex(0x2C3646FF);   // secondary buttons
    public static readonly Color ButtonBorder = Hex(0xFFFFFF26);
    public static readonly Color Overlay = Hex(0x05070BB3);       // dims what lies behind a prompt
    public static readonly Color TextColor = Hex(0xF2F4F8FF);
    public static readonly Color TextMuted = Hex(0xA3ADBDFF);
    public static readonly Color Success = Hex(0x35C98BFF);
    public static readonly Color Danger = Hex(0xE5484DFF);
    public static readonly Color TrackColor = Hex(0x0B0E14CC);    // slider and bar backgrounds
    public static readonly Color FocusRing = Hex(0xFFD27AFF);

    // Radii.
    public const float PanelRadius = 20f;
    public const float ButtonRadius = 14f;
    public const float SmallRadius = 8f;

    // Type sizes.
    public const float TitleSize = 48f;
    public const float HeadingSize = 32f;
    public const float ButtonTextSize = 26f;
    public const float BodySize = 24f;
    public const float SmallSize = 18f;

    // Metrics.
    public const float ButtonHeight = 64f;
    public const float Spacing = 16f;
    public const float BorderWidth = 1.5f;

    private static Color Hex(uint rgba) => RichText.FromRgba(rgba);
}
