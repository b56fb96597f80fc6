using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>
/// A passenger run over is seen before the failed panel: when the mission fails for a hit passenger, the failed
/// panel (already up, the game paused, as the mission controller leaves it) is kept out of sight and out of reach
/// for <see cref="HoldSeconds"/> while the follow camera looks at the passenger nearest the vehicle, then the camera
/// goes back to the vehicle and the panel fades in.
/// </summary>
public sealed class RunOverHold : Component
{
    public float HoldSeconds = 1.6f;
    public float FadeSeconds = 0.25f;
    /// <summary>The camera's distance, height and downward angle while it looks at the passenger.</summary>
    public float ViewDistance = 7f;
    public float ViewHeight = 3.4f;
    public float ViewAngle = 16f;

    private SceneObject? _blocker;
    private bool _wasShown;
    private float _left, _fade = -1f;
    private FollowCamera? _camera;
    private Transform? _vehicle;
    private float _distance, _height, _angle;
    private FollowView _view;
    private UIElement? _panel;

    /// <summary>The passenger the camera looks at now, or null.</summary>
    public Transform? Spot { get; private set; }
    public bool Holding => _left > 0f;

    protected override void OnStart()
    {
        var canvas = UI.Canvas(Scene, "RunOverCanvas", Canvas.PromptLayer - 1);
        var panel = UI.Panel(canvas, "RunOverBlocker", new Color(0f, 0f, 0f, 0f)).AsModal();
        _blocker = canvas.SceneObject;
        _blocker.SetActive(false);
        _ = panel;
    }

    protected override void OnFrame()
    {
        var panels = MenuPorts.Panels(Engine);
        var failed = panels.Length > PlayPanel.Failed ? panels[PlayPanel.Failed] : null;
        bool shown = failed is { ActiveInHierarchy: true };
        if (shown && !_wasShown && !Holding && Engine.Settings.GetInt(StoredKeys.RewardSelector) == 8)
            Begin(failed!);
        _wasShown = shown;
        if (Holding)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0f) End();
        }
    }

    // After the panel's own show animation has written its alpha this frame.
    protected override void OnAfterAnimation()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Holding)
        {
            if (_panel != null) _panel.Alpha = 0f;
            return;
        }
        if (_fade >= 0f && _panel != null)
        {
            _fade += dt / MathF.Max(1e-3f, FadeSeconds);
            _panel.Alpha = MathF.Min(1f, _fade);
            if (_fade >= 1f) _fade = -1f;
        }
    }

    private void Begin(SceneObject failed)
    {
        var vehicle = VehicleManager.instance?.Vehicle?.Transform;
        _camera = Camera.Main(Scene)?.GetComponent<FollowCamera>();
        if (vehicle is null || _camera is null) return;
        Transform? nearest = null;
        float best = 30f * 30f;
        foreach (var p in Scene.FindComponents<PlayerAiTrigger>())
        {
            if (p.triggerName != PlayerAiTrigger.PassengerTrigger) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, vehicle.Position);
            if (d < best)
            {
                best = d;
                nearest = p.Transform;
            }
        }
        if (nearest is null) return;
        _vehicle = _camera.Target;
        _distance = _camera.Distance;
        _height = _camera.Height;
        _angle = _camera.Angle;
        _view = _camera.View;
        _camera.View = FollowView.Chase;
        _camera.Distance = ViewDistance;
        _camera.Height = ViewHeight;
        _camera.Angle = ViewAngle;
        _camera.Target = nearest;
        Spot = nearest;
        _panel = failed.GetComponent<UIElement>();
        if (_panel != null) _panel.Alpha = 0f;
        _blocker?.SetActive(true);
        _left = MathF.Max(0.01f, HoldSeconds);
    }

    private void End()
    {
        _left = 0f;
        Spot = null;
        _blocker?.SetActive(false);
        if (_camera != null)
        {
            _camera.Distance = _distance;
            _camera.Height = _height;
            _camera.Angle = _angle;
            _camera.Target = _vehicle;
            _camera.View = _view;
            _camera.Snap();
        }
        _fade = 0f;
    }
}
