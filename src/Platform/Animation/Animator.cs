using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Animation;

/// <summary>
/// Plays procedural clips on a <see cref="HumanoidFigure"/> (on its object or below it), chosen by the
/// integer parameter <see cref="StateParameter"/> through the table <see cref="ClipNumbers"/> (numbers it does
/// not hold stand), or per animator with <see cref="MapNumber"/>. A change of clip
/// cross-fades over <see cref="TransitionDuration"/> from the pose last shown. Poses are applied in the
/// scene's animation pass, after routines and delayed calls and before the after-animation calls, so
/// those calls see the posed bones and may turn them further for the frame. Each pass poses the bones
/// afresh from the clips; what an after-animation call did never feeds back into the animation.
/// Walk and run cycles follow the object's ground speed, so feet keep roughly in step with the movement.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The parameter that selects the clip unless <see cref="StateParameter"/> is set.</summary>
    public const string DefaultStateParameter = "State";
    private const float StrideLength = 1.5f;

    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Dictionary<int, HumanClip>? _numberMap;
    private HumanPose _pose = new(), _from = new(), _out = new();
    private bool _hasPose;
    private float _blend = 1f;
    private float _cycle, _stateTime, _timeOffset = float.NaN;
    private Vector3 _lastRootPosition;
    private bool _hasRootPosition;
    private AnimationSystem? _system;

    /// <summary>The integer parameter that selects the clip.</summary>
    public string StateParameter { get; set; } = DefaultStateParameter;
    /// <summary>The clip each number of <see cref="StateParameter"/> plays (a shared table; clones share it too).</summary>
    public IReadOnlyDictionary<int, HumanClip>? ClipNumbers { get; set; }
    /// <summary>Cross-fade time between clips, seconds of game time.</summary>
    public float TransitionDuration { get; set; } = 0.2f;
    /// <summary>Playback rate; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>The figure posed; found on this object or below it when not set.</summary>
    public HumanoidFigure? Figure { get; set; }

    public HumanClip CurrentClip { get; private set; }
    /// <summary>Seconds of the current clip, at <see cref="Speed"/>.</summary>
    public float StateTime => _stateTime;
    public bool IsInTransition => _blend < 1f;

    // --- parameters ---

    public void SetInteger(string name, int value)
    {
        if (name != null) _ints[name] = value;
    }

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public int GetInteger(string name) => name != null && _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetFloat(string name, float value)
    {
        if (name != null) _floats[name] = float.IsFinite(value) ? value : 0f;
    }

    public float GetFloat(string name) => name != null && _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetBool(string name, bool value)
    {
        if (name != null) _bools[name] = value;
    }

    public bool GetBool(string name) => name != null && _bools.TryGetValue(name, out bool v) && v;

    /// <summary>Makes a number of <see cref="StateParameter"/> play another clip on this animator.</summary>
    public void MapNumber(int number, HumanClip clip) => (_numberMap ??= new Dictionary<int, HumanClip>())[number] = clip;

    public HumanClip ClipForNumber(int number) =>
        _numberMap != null && _numberMap.TryGetValue(number, out var clip) ? clip
        : ClipNumbers != null && ClipNumbers.TryGetValue(number, out clip) ? clip
        : HumanClip.Stand;

    /// <summary>The figure's bone, or null without a figure.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => FindFigure()?.GetBone(bone);

    // --- lifecycle ---

    protected internal override void OnEnabled()
    {
        _system = AnimationSystem.Of(Scene);
        _system.Register(this);
        _hasRootPosition = false;
    }

    protected internal override void OnDisabled() => _system?.Unregister(this);

    protected internal override void OnCloned()
    {
        // Parameters are copied, pose buffers are the copy's own.
        _ints = new Dictionary<string, int>(_ints, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        if (_numberMap != null) _numberMap = new Dictionary<int, HumanClip>(_numberMap);
        _pose = new HumanPose();
        _from = new HumanPose();
        _out = new HumanPose();
        _hasPose = false;
        _system = null;
        _timeOffset = float.NaN;
    }

    private HumanoidFigure? FindFigure() =>
        Figure ??= GetComponent<HumanoidFigure>() ?? GetComponentInChildren<HumanoidFigure>(includeInactive: true);

    /// <summary>One animation pass: pick the clip, advance it, blend and pose the bones.</summary>
    internal void Animate(float dt)
    {
        var figure = FindFigure();
        if (figure is null || !figure.SceneObject.Exists) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float rate = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 1f;
        // Figures of a crowd start their idle motions at different moments.
        if (float.IsNaN(_timeOffset)) _timeOffset = (figure.Seed & 0xFFFF) / 6553.5f;

        var clip = ClipForNumber(GetInteger(StateParameter));
        if (!_hasPose)
        {
            CurrentClip = clip;
            _blend = 1f;
        }
        else if (clip != CurrentClip)
        {
            _from.CopyFrom(_out);
            _blend = 0f;
            CurrentClip = clip;
            _stateTime = 0f;
            _cycle = 0f;
        }

        float groundSpeed = MeasureGroundSpeed(dt);
        float step = dt * rate;
        _stateTime += step;
        if (clip is HumanClip.Walk or HumanClip.Run)
        {
            float strides = groundSpeed > 0.05f ? groundSpeed / StrideLength : 1f;
            float min = clip == HumanClip.Run ? 1.2f : 0.8f, max = clip == HumanClip.Run ? 2.6f : 1.8f;
            _cycle = (_cycle + step * Math.Clamp(strides, min, max)) % 1000f;
        }

        HumanPoses.Evaluate(clip, _cycle, _stateTime + _timeOffset, _pose);
        if (_blend < 1f && _hasPose)
        {
            float duration = float.IsFinite(TransitionDuration) ? TransitionDuration : 0f;
            _blend = duration > 1e-4f ? MathF.Min(1f, _blend + step / duration) : 1f;
            float w = _blend * _blend * (3f - 2f * _blend);
            _out.Blend(_from, _pose, w);
        }
        else _out.CopyFrom(_pose);
        _hasPose = true;

        Apply(figure);
    }

    private float MeasureGroundSpeed(float dt)
    {
        var p = Transform.Position;
        float speed = 0f;
        if (_hasRootPosition && dt > 0f)
        {
            var d = p - _lastRootPosition;
            speed = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / dt;
            if (!float.IsFinite(speed) || speed > 100f) speed = 0f; // a jump, not a walk
        }
        _lastRootPosition = p;
        _hasRootPosition = true;
        return speed;
    }

    private void Apply(HumanoidFigure figure)
    {
        var bones = figure.Bones;
        for (int i = 0; i < bones.Count; i++) bones[i].LocalRotation = _out.Rotations[i];
        bones[(int)HumanBone.Hips].LocalPosition = figure.HipsRest + _out.HipsOffset * figure.Look.Scale;
    }
}
