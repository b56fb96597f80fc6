using System.Numerics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Text drawn in the element's rectangle: rich-text markup on by default (<see cref="RichText"/>),
/// font size in reference pixels, alignment, word wrap, bold, outline and drop shadow.
/// </summary>
public class UIText : UIElement
{
    private string _text = string.Empty;
    private float _fontSize = UITheme.BodySize;
    private Color _color = UITheme.TextColor;
    private bool _bold, _rich = true;
    private List<RichLine> _lines = new();
    private int _parsedVersion = -1;

    public UIText()
    {
        RaycastTarget = false;
        Size = new Vector2(300, 40);
    }

    /// <summary>Bumped whenever something that changes the text's layout changes (renderer cache key).</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            Version++;
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) value = 1f;
            if (value == _fontSize) return;
            _fontSize = value;
            Version++;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            Version++;
        }
    }

    public bool Bold
    {
        get => _bold;
        set { if (value != _bold) { _bold = value; Version++; } }
    }

    /// <summary>Interpret markup tags (on by default); off draws the text exactly as written.</summary>
    public bool RichText
    {
        get => _rich;
        set { if (value != _rich) { _rich = value; Version++; } }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrink the whole text (down to half size) when it does not fit the rectangle.</summary>
    public bool ShrinkToFit { get; set; }
    /// <summary>Line advance as a multiple of the line's largest size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
    /// <summary>Outline width in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);
    /// <summary>Shadow offset in reference pixels (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    /// <summary>The parsed lines of the current text (parsed again only after a change).</summary>
    public IReadOnlyList<RichLine> Lines
    {
        get
        {
            if (_parsedVersion != Version)
            {
                Interface.RichText.Parse(_text, _fontSize, _color, _bold, _lines, _rich);
                _parsedVersion = Version;
            }
            return _lines;
        }
    }

    /// <summary>Renderer-side cache of the measured layout, keyed by <see cref="Version"/>.</summary>
    internal object? RenderCache;

    protected internal override void OnCloned()
    {
        // The template's parsed lines and layout must not be shared with the copy.
        _lines = new List<RichLine>();
        _parsedVersion = -1;
        RenderCache = null;
    }
}
