using System.Globalization;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>
/// Beside the health bar: the health a hit just cost ("–2"), summed over hits that follow each other closely, shown
/// for a moment and then faded. Rises of the bar (a continue) show nothing.
/// </summary>
public sealed class HealthLossMark : Component
{
    public UISlider? Bar;
    public UIText? Mark;
    /// <summary>Seconds the mark stays, then fades; hits within the stay add up.</summary>
    public float StaySeconds = 1.1f;
    public float FadeSeconds = 0.5f;

    private float _last = float.NaN;
    private float _shown;     // health lost in the mark now
    private float _age = float.PositiveInfinity;
    // "–0.5" … "–400": the mark's texts by half points, made when first needed.
    private static readonly string?[] s_texts = new string?[801];

    /// <summary>The health lost the mark shows now (0 when it is gone).</summary>
    public float Shown => Mark is { } m && m.SceneObject.ActiveSelf ? _shown : 0f;

    /// <summary>Adds the mark to the right of <paramref name="parent"/>'s health bar.</summary>
    public static HealthLossMark Build(UIElement parent, UISlider bar, float x, float y)
    {
        var text = UI.Text(parent, "HealthLossText", string.Empty, 30f, UITheme.Danger).Place(Anchor.TopLeft, x, y, 110, 40)
            .Align(TextAlign.Left).AsBold().Outlined(2f).Raycast(false);
        text.SceneObject.SetActive(false);
        var mark = parent.SceneObject.AddComponent<HealthLossMark>();
        mark.Bar = bar;
        mark.Mark = text;
        return mark;
    }

    protected override void OnFrame()
    {
        if (Bar is null || Mark is null) return;
        float value = Bar.Value;
        float lost = float.IsNaN(_last) ? 0f : _last - value;
        _last = value;
        float dt = Time.UnscaledDeltaTime;
        if (lost > 1e-4f)
        {
            _shown = _age < StaySeconds ? _shown + lost : lost;
            _age = 0f;
            Mark.Text = TextFor(_shown);
            Mark.Alpha = 1f;
            if (!Mark.SceneObject.ActiveSelf) Mark.SceneObject.SetActive(true);
            return;
        }
        if (!Mark.SceneObject.ActiveSelf) return;
        _age += dt;
        float fade = _age - StaySeconds;
        if (fade <= 0f) return;
        if (fade >= FadeSeconds)
        {
            Mark.SceneObject.SetActive(false);
            _shown = 0f;
            return;
        }
        Mark.Alpha = 1f - fade / MathF.Max(1e-3f, FadeSeconds);
    }

    private static string TextFor(float lost)
    {
        int halves = (int)MathF.Round(lost * 2f);
        if ((uint)halves < (uint)s_texts.Length && MathF.Abs(halves * 0.5f - lost) < 1e-3f)
            return s_texts[halves] ??= "\u2013" + (halves * 0.5f).ToString("0.#", CultureInfo.InvariantCulture);
        return "\u2013" + lost.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
