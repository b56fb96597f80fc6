using System.Numerics;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The on-screen driving pads of the driving display (engine, steering, gas, brake, nitro, drive, indicators and
/// the truck's door and cargo) by control scheme: "Keyboard / gamepad" (stored 1) draws none of them and they take no
/// pointer; with the others they fade out while the player drives by keys or gamepad and come back as soon as the
/// pointer moves or presses. The read-outs are not pads and always show.
/// </summary>
public sealed class DrivingPads : Component
{
    /// <summary>The names of the pads' root objects, under the driving display or on a canvas of their own.</summary>
    public static readonly string[] PadNames =
        ["EngineBtn", "GearBtn", "LeftIndecatorBtn", "RightIndecatorBtn", "PlayControls", "TruckButtons"];

    /// <summary>Seconds the pads take to fade out once keys drive, and to come back for the pointer.</summary>
    public float FadeOutSeconds = 0.8f;
    public float FadeInSeconds = 0.15f;
    /// <summary>Seconds the pads stay after the pointer last moved, even while keys drive.</summary>
    public float PointerHoldSeconds = 2f;

    private readonly List<UIElement> _pads = new();
    private readonly List<(UIElement Element, bool Raycast)> _hits = new();
    private readonly List<UIElement> _scratch = new();
    private UIElement? _display;
    private int _scheme = int.MinValue;
    private bool _keysDrive;
    private float _alpha = 1f;
    private Vector2 _pointer;
    private bool _pointerKnown, _hitsOn = true;
    private float _lookAgain, _sincePointer = float.PositiveInfinity;
    private int _searches;

    /// <summary>The pads' shown share now, 0 to 1.</summary>
    public float Alpha => _alpha;

    /// <summary>Adds the component to <paramref name="display"/> (the driving display panel).</summary>
    public static DrivingPads Build(UIElement display)
    {
        var pads = display.SceneObject.AddComponent<DrivingPads>();
        pads._display = display;
        return pads;
    }

    protected override void OnFrame()
    {
        _lookAgain -= Time.UnscaledDeltaTime;
        _sincePointer += Time.UnscaledDeltaTime;
        if (_pads.Count < PadNames.Length && _lookAgain <= 0f && _searches < 2) FindPads();

        int scheme = Engine.Settings.GetInt(StoredKeys.Controls);
        if (scheme != _scheme)
        {
            _scheme = scheme;
            _keysDrive = false;
            _alpha = scheme == 1 ? 0f : 1f;
        }
        var input = Engine.Input;
        bool pointer = input.PointerHeld || input.PointerPressed || (_pointerKnown && input.PointerPosition != _pointer);
        _pointer = input.PointerPosition;
        _pointerKnown = true;

        float target;
        if (scheme == 1) target = 0f;
        else
        {
            if (pointer)
            {
                _keysDrive = false;
                _sincePointer = 0f;
            }
            else if (_sincePointer >= PointerHoldSeconds && KeysDrive(input)) _keysDrive = true;
            target = _keysDrive ? 0f : 1f;
        }
        float dt = Time.UnscaledDeltaTime;
        if (_alpha < target) _alpha = MathF.Min(target, _alpha + dt / MathF.Max(1e-3f, FadeInSeconds));
        else if (_alpha > target) _alpha = MathF.Max(target, _alpha - dt / MathF.Max(1e-3f, FadeOutSeconds));
        Apply(scheme != 1);
    }

    private bool KeysDrive(InputState input)
    {
        if (MathF.Abs(input.Horizontal) > 0.05f || MathF.Abs(input.Vertical) > 0.05f) return true;
        var b = KeyBindings.Of(Engine);
        return b.Throttle.IsDown(input) || b.Brake.IsDown(input) || b.SteerLeft.IsDown(input) || b.SteerRight.IsDown(input)
            || b.Nitro.IsDown(input) || b.HandBrake.IsDown(input);
    }

    private void Apply(bool hits)
    {
        for (int i = 0; i < _pads.Count; i++) _pads[i].Alpha = _alpha;
        if (hits == _hitsOn) return;
        _hitsOn = hits;
        foreach (var (element, raycast) in _hits) element.RaycastTarget = hits && raycast;
    }

    /// <summary>Looks the pads up by name: on the first frame and once more two seconds on (the truck's are built
    /// when it starts); a search walks the scene, so it is not repeated while driving.</summary>
    private void FindPads()
    {
        _lookAgain = 2f;
        _searches++;
        var root = _display?.SceneObject ?? SceneObject;
        foreach (var name in PadNames)
        {
            var o = root.FindInChildren(name) ?? Scene.Find(name);
            if (o?.GetComponent<UIElement>() is not { } pad || _pads.Contains(pad)) continue;
            _pads.Add(pad);
            pad.Alpha = _alpha;
            _scratch.Clear();
            o.GetComponentsInChildren(_scratch, includeInactive: true);
            foreach (var e in _scratch)
            {
                _hits.Add((e, e.RaycastTarget));
                if (!_hitsOn) e.RaycastTarget = false;
            }
        }
    }
}
