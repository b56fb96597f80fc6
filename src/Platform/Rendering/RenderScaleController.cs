namespace HillRoute.Platform.Rendering;

/// <summary>
/// The target frame rate: lowers the 3D render scale when frames take longer than the frame budget and
/// raises it again when they leave plenty to spare, between the quality level's bounds. It decides at
/// most once per <see cref="IntervalSeconds"/> on the mean work time of that interval, moves in steps of
/// <see cref="Step"/>, and raises only when the predicted time at the higher scale still leaves headroom,
/// so a frame time near the budget does not make it swing up and down. The prediction takes
/// <see cref="ScalingShare"/> of the work to grow with the pixels (the shadow map, the minimap, the interface
/// and the simulation do not), so it does not stay below a scale that would still hold the rate.
/// Below the lowest scale it has one rung more: <see cref="Eased"/>, where the renderer leaves out the level's
/// costliest per-pixel extra (soft shadows are drawn hard), so the image is never softened further to hold the rate.
/// </summary>
public sealed class RenderScaleController
{
    public const float Step = 0.05f;
    /// <summary>Slower than this share of the budget lowers the scale.</summary>
    public const float SlowShare = 0.95f;
    /// <summary>A raise must be predicted to stay under this share of the budget.</summary>
    public const float RaiseShare = 0.85f;
    /// <summary>The share of a frame's work taken to grow with the view's pixels when predicting a raise.</summary>
    public const float ScalingShare = 0.7f;
    public const float IntervalSeconds = 1f;
    /// <summary>The share of a frame's work the eased rung is taken to save when predicting the step back up.</summary>
    public const float EasedSaving = 0.1f;

    private float _elapsed, _work;
    private int _frames;

    public RenderScaleController(float targetFramesPerSecond = 60f)
    {
        FrameBudget = 1f / Math.Clamp(float.IsFinite(targetFramesPerSecond) ? targetFramesPerSecond : 60f, 1f, 1000f);
    }

    /// <summary>Seconds of work a frame may take to hold the target frame rate.</summary>
    public float FrameBudget { get; }
    public float Scale { get; private set; } = 1f;
    /// <summary>At the lowest scale and still too slow: the renderer eases the level's per-pixel extras.</summary>
    public bool Eased { get; private set; }
    /// <summary>Changes made since the controller was made (read-out and tests).</summary>
    public int Changes { get; private set; }

    /// <summary>Starts over at the given scale (a new quality level).</summary>
    public void Reset(float scale)
    {
        Scale = Quantise(scale);
        Eased = false;
        _elapsed = _work = 0f;
        _frames = 0;
    }

    /// <summary>Feeds one frame: its wall time (with any waiting for the frame cap) and the time it
    /// worked. Returns the scale for the next frame, within [min, max].</summary>
    public float Update(float frameSeconds, float workSeconds, float min, float max)
    {
        min = Math.Clamp(min, 0.1f, 1f);
        max = Math.Clamp(max, min, 1f);
        // Within a rounding of the bounds counts as at them: a bound off the steps' grid (0.9 is 0.90000004 in
        // steps) would otherwise start the interval over at every frame.
        float clamped = Math.Clamp(Scale, min, max);
        if (MathF.Abs(clamped - Scale) > Tolerance) Reset(clamped);
        if (!float.IsFinite(frameSeconds) || !float.IsFinite(workSeconds) || frameSeconds < 0f || workSeconds < 0f)
            return Scale;
        _elapsed += frameSeconds;
        _work += workSeconds;
        _frames++;
        if (_elapsed < IntervalSeconds) return Scale;

        float mean = _work / _frames;
        _elapsed = _work = 0f;
        _frames = 0;
        if (Eased)
        {
            // Back up to the lowest scale in full only when that is predicted to hold the rate.
            if (mean / (1f - EasedSaving) < FrameBudget * RaiseShare)
            {
                Eased = false;
                Changes++;
            }
            return Scale;
        }
        if (Scale <= min + Tolerance && mean > FrameBudget * SlowShare)
        {
            Eased = true;
            Changes++;
            return Scale;
        }
        float next = Scale;
        if (mean > FrameBudget * SlowShare)
        {
            // The view's cost goes with its pixels, the square of the scale.
            float wanted = Scale * MathF.Sqrt(FrameBudget * RaiseShare / mean);
            next = MathF.Min(Scale - Step, Quantise(wanted));
        }
        else
        {
            float up = Scale + Step;
            float predicted = mean * (1f + ScalingShare * ((up * up) / (Scale * Scale) - 1f));
            if (predicted < FrameBudget * RaiseShare) next = up;
        }
        next = Math.Clamp(Quantise(next), min, max);
        if (next != Scale)
        {
            Scale = next;
            Changes++;
        }
        return Scale;
    }

    private const float Tolerance = 1e-4f;

    private static float Quantise(float scale) => MathF.Round(scale / Step) * Step;
}
