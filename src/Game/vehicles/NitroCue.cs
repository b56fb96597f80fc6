/*
 * Shows a burning nitro through a flame, a looping sound and a wider camera view. OnStart builds
 * the flame and the audio source once; OnFrame then works out one burning state and drives all
 * three effects from it. Widen keeps the camera's own view angle and the degrees added to it
 * apart, so the view can return exactly to where it began. OnDisabled ends the effects at once,
 * since no further frame would wind them down.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// On a player vehicle: nitro shows while it burns. A flickering flame comes out of the exhaust, the main camera's
/// view widens by <see cref="WidenDegrees"/> while it follows this vehicle, and a roaring hiss plays (with the sound
/// switch on).
/// </summary>
public sealed class NitroCue : Component
{
    public float WidenDegrees = 9f;
    /// <summary>How fast the view widens and narrows again, degrees a second.</summary>
    public float WidenSpeed = 30f;
    /// <summary>
    /// Read only in OnStart, like Volume, so a later change has no effect; the widening values are
    /// read every frame.
    /// </summary>
    public float FlameLength = 1.1f;
    public float Volume = 0.7f;

    private PlayerVehicleController? _vehicle;
    private SceneObject? _flame;
    private AudioSource? _sound;
    private Camera? _lens;
    private FollowCamera? _follow;
    /// <summary>
    /// NaN marks a view angle not yet taken; _widened is the degrees now added on top of it.
    /// </summary>
    private float _baseFov = float.NaN, _widened;

    /// <summary>Whether the flame shows now.</summary>
    public bool FlameShown => _flame is { ActiveSelf: true };
    public AudioSource? Sound => _sound;

    protected override void OnStart()
    {
        _vehicle = GetComponent<PlayerVehicleController>();
        var box = SceneObject.FindChild("Collider")?.GetComponent<BoxCollider>();
        // Left of centre, 0.3 above the box's bottom and 0.05 behind its rear face: a centred 2 ×
        // 1.5 × 4 box gives (-0.6, -0.45, -2.05).
        var exhaust = box is null ? new Vector3(-0.4f, 0.4f, -2f)
            : box.Transform.LocalPosition + box.Center + new Vector3(-box.Size.X * 0.3f, -box.Size.Y * 0.5f + 0.3f, -box.Size.Z * 0.5f - 0.05f);
        _flame = SceneObject.CreateChild("Nitro Flame", exhaust);
        AddCone(_flame, 0.22f, FlameLength, new Color(1f, 0.45f, 0.1f));
        AddCone(_flame, 0.12f, FlameLength * 0.7f, new Color(1f, 0.92f, 0.55f));
        _flame.SetActive(false);
        _sound = SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GeneratedClips.NitroBurn;
            a.Loop = true;
            a.Is3D = false;
            a.Volume = Volume;
        });
    }

    private static void AddCone(SceneObject parent, float radius, float length, Color color)
    {
        // Tip backwards (−Z), base at the exhaust.
        var mesh = MeshBuilder.Transformed(MeshBuilder.Cone(radius, length, 10),
            Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -length * 0.5f));
        var o = parent.CreateChild("Flame");
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material("Nitro Flame") { Unlit = true, Color = color, Emission = color };
            r.CastShadows = false;
        });
    }

    protected override void OnDisabled()
    {
        _flame?.SetActive(false);
        if (_sound is { IsPlaying: true }) _sound.Stop();
        Widen(0f, 1e6f);
    }

    protected override void OnFrame()
    {
        bool burning = _vehicle is { IsActiveAndEnabled: true, IsNitroActive: true } && Time.TimeScale > 0f;
        if (_flame != null)
        {
            if (_flame.ActiveSelf != burning) _flame.SetActive(burning);
            if (burning)
            {
                float t = Time.Time;
                // Ranges from 0.5 to 1.1; only Z is scaled, so the flame's base stays at the
                // exhaust.
                float flicker = 0.8f + 0.2f * MathF.Sin(t * 47f) + 0.1f * MathF.Sin(t * 83f + 1.3f);
                _flame.Transform.LocalScale = new Vector3(1f, 1f, flicker);
            }
        }
        bool sound = burning && MenuPorts.SoundOn(Engine);
        if (_sound != null)
        {
            if (sound && !_sound.IsPlaying) _sound.Play();
            else if (!sound && _sound.IsPlaying) _sound.Stop();
        }
        // Unscaled time lets the view narrow again during a pause, when burning is false.
        Widen(burning ? WidenDegrees : 0f, WidenSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>Moves the main camera's widening towards <paramref name="target"/> degrees while it follows this vehicle.</summary>
    private void Widen(float target, float step)
    {
        if (_lens is null)
        {
            _lens = Camera.Main(Scene);
            _follow = _lens?.GetComponent<FollowCamera>();
            if (_lens is null) return;
        }
        // With nothing added, a camera on another target is left untouched; if it switches away
        // mid-burn, the next line but one winds the widening back to 0.
        if (_follow?.Target != Transform && _widened == 0f) return;
        if (float.IsNaN(_baseFov)) _baseFov = _lens.FieldOfView;
        if (_follow?.Target != Transform) target = 0f;
        // The step stops at the target: at 30 degrees a second and 60 frames a second it is 0.5,
        // so 9 degrees take 18 frames.
        float next = _widened < target ? MathF.Min(target, _widened + step) : MathF.Max(target, _widened - step);
        if (next == _widened) return;
        _widened = next;
        _lens.FieldOfView = _baseFov + _widened;
    }
}
