using System.Numerics;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// The player's vehicle: reads the keyboard, the gamepad and the on-screen driving buttons, steers by tilt on
/// request, drives only while <see cref="ControlActive"/> is set, and carries a nitro boost. Reports its
/// speed as 2.7 times the body's speed. Braking at a standstill engages reverse; the brake pedal then drives
/// backwards until the gas pedal is pressed at a standstill again.
/// </summary>
public sealed class PlayerVehicleController : WheeledVehicle
{
    /// <summary>The factor between the body's speed and <see cref="Speed"/>.</summary>
    public const float SpeedFactor = 2.7f;

    public VehicleControlMode ControlMode = VehicleControlMode.Simple;
    /// <summary>The vehicle drives only while this is set; otherwise the engine gives nothing and the
    /// hand brake holds it.</summary>
    public bool ControlActive = true;
    /// <summary>Read the keyboard and the gamepad (in every mode).</summary>
    public bool UseKeyboard = true;

    // On-screen driving buttons: each holds its button's value, 0 to 1. They are read in every mode
    // (they stay 0 unless a button is held), together with the keyboard: the larger input wins.
    public float TouchGas;
    public float TouchBrake;
    public float TouchLeft;
    public float TouchRight;
    public float TouchNitro;

    /// <summary>Tilt steering: full lock at this fraction of the half-window from the centre (times 1/x).</summary>
    public float TiltSensitivity = 1.6f;
    public float TiltDeadZone = 0.06f;

    /// <summary>Seconds of boost in a full reserve.</summary>
    public float NitroCapacity = 3f;
    /// <summary>Seconds of boost regained per second once <see cref="NitroRechargeDelay"/> has passed since the last use.</summary>
    public float NitroRechargeRate = 0.3f;
    public float NitroRechargeDelay = 1.5f;
    /// <summary>Extra forward acceleration while boosting, units per second squared.</summary>
    public float NitroAcceleration = 6f;

    /// <summary>When set, sees and may replace the inputs of every step; they are always driven by in their compact
    /// <see cref="VehicleStepInput"/> form, so a run driven live and its replay drive alike.</summary>
    public IVehicleInputTap? InputTap;

    /// <summary>The engine sound, if any: its pitch follows the engine speed every frame.</summary>
    public AudioSource? EngineSound;
    /// <summary>Engine-sound pitch range from idle to the redline.</summary>
    public float MinEnginePitch = 0.7f;
    public float MaxEnginePitch = 2.1f;

    private float _nitro = -1f, _sinceNitro, _tiltSteer;
    private bool _nitroActive;

    /// <summary>2.7 × the body's speed in scene units per second.</summary>
    public float Speed => SpeedFactor * BodySpeed;
    public float NitroAmount => MathF.Max(0f, _nitro < 0f ? NitroCapacity : _nitro);
    public float Nitro01 => NitroCapacity > 0f ? Math.Clamp(NitroAmount / NitroCapacity, 0f, 1f) : 0f;
    public bool IsNitroActive => _nitroActive;
    /// <summary>Pitch for the engine sound, from the engine speed.</summary>
    public float EnginePitch => MathUtil.Lerp(MinEnginePitch, MaxEnginePitch, EngineRpm01);
    /// <summary>Steering input of the last physics step, -1 (left) to 1 (right).</summary>
    public float SteerInput => Steering;
    public bool HandBrakeInput => HandBrakeOn;

    protected internal override void OnStart()
    {
        base.OnStart();
        // The player's body must never fall asleep under a waiting driver.
        if (Body is { } body) body.CanSleep = false;
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (EngineSound is { } sound) sound.Pitch = EnginePitch;
    }

    /// <summary>Empties the button slots (the game calls it when it releases its driving buttons).</summary>
    public void ReleaseButtons() => TouchGas = TouchBrake = TouchLeft = TouchRight = TouchNitro = 0f;

    protected override void ReadInputs(float dt)
    {
        if (_nitro < 0f) _nitro = Sanitize(NitroCapacity, 0f, 1000f);
        var input = Engine.Input;

        float gas = Slot(TouchGas), brake = Slot(TouchBrake);
        float steer = Slot(TouchRight) - Slot(TouchLeft);
        bool hand = false, nitro = Slot(TouchNitro) > 0.5f;

        if (UseKeyboard && Engine.GetService<VehicleInputBindings>() is { } bound)
        {
            gas = MathF.Max(gas, MathF.Max(0f, input.Vertical));
            brake = MathF.Max(brake, MathF.Max(0f, -input.Vertical));
            gas = MathF.Max(gas, bound.Throttle.ButtonAmount(input));
            brake = MathF.Max(brake, bound.Brake.ButtonAmount(input));
            float padSteer = bound.SteerRight.ButtonAmount(input) - bound.SteerLeft.ButtonAmount(input);
            if (MathF.Abs(padSteer) > MathF.Abs(steer)) steer = padSteer;
            if (MathF.Abs(input.Horizontal) > MathF.Abs(steer)) steer = input.Horizontal;
            hand |= bound.HandBrake.IsDown(input);
            nitro |= bound.Nitro.IsDown(input);
        }
        else if (UseKeyboard)
        {
            gas = MathF.Max(gas, MathF.Max(0f, input.Vertical));
            brake = MathF.Max(brake, MathF.Max(0f, -input.Vertical));
            if (input.GamepadConnected)
            {
                gas = MathF.Max(gas, Math.Clamp(input.Axis(GamepadAxis.RightTrigger), 0f, 1f));
                brake = MathF.Max(brake, Math.Clamp(input.Axis(GamepadAxis.LeftTrigger), 0f, 1f));
                hand |= input.IsDown(GamepadButton.West);
                nitro |= input.IsDown(GamepadButton.RightBumper) || input.IsDown(GamepadButton.South);
            }
            if (MathF.Abs(input.Horizontal) > MathF.Abs(steer)) steer = input.Horizontal;
            hand |= input.IsDown(Key.Space);
            nitro |= input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        }

        if (ControlMode == VehicleControlMode.Tilt)
        {
            float tilt = ReadTilt(input);
            if (MathF.Abs(tilt) > MathF.Abs(steer)) steer = tilt;
        }

        var step = VehicleStepInput.From(gas, brake, steer, hand, nitro, ControlActive);
        InputTap?.Exchange(this, ref step);

        if (!step.ControlActive)
        {
            // Engine off: parked on the hand brake.
            Throttle = 0f;
            Brake = 0f;
            Steering = step.Steer11;
            HandBrakeOn = true;
            UpdateNitro(dt, false);
            return;
        }

        Throttle = step.Gas01;
        Brake = step.Brake01;
        Steering = step.Steer11;
        HandBrakeOn = step.HandBrake;
        UpdateNitro(dt, step.Nitro && step.Gas01 > 0.1f && !IsReversing);
    }

    private float ReadTilt(InputState input)
    {
        if (input.GamepadConnected)
        {
            float stick = input.Axis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.15f) return stick;
        }
        // The pointer over a button (the pedals stay on screen) keeps the last tilt.
        if (!input.PointerOverInterface && input.WindowSize.X > 1f)
        {
            float x = input.PointerPosition.X / input.WindowSize.X * 2f - 1f;
            float magnitude = MathF.Max(0f, MathF.Abs(x) - TiltDeadZone) * Sanitize(TiltSensitivity, 0f, 100f);
            _tiltSteer = Math.Clamp(MathF.CopySign(magnitude, x), -1f, 1f);
        }
        return _tiltSteer;
    }

    private void UpdateNitro(float dt, bool wanted)
    {
        float capacity = Sanitize(NitroCapacity, 0f, 1000f);
        _nitroActive = wanted && _nitro > 0f && IsGrounded && Body is { IsKinematic: false };
        if (_nitroActive)
        {
            _nitro = MathF.Max(0f, _nitro - dt);
            _sinceNitro = 0f;
        }
        else
        {
            _sinceNitro += dt;
            if (_sinceNitro >= NitroRechargeDelay)
                _nitro = MathF.Min(capacity, _nitro + Sanitize(NitroRechargeRate, 0f, 1000f) * dt);
        }
    }

    protected override void AfterWheels(float dt, RigidBody body)
    {
        if (!_nitroActive) return;
        // The boost fades out above the top speed so it cannot run away.
        float over = ForwardSpeed / MathF.Max(1f, TopSpeed);
        float fade = Math.Clamp((1.3f - over) / 0.3f, 0f, 1f);
        var forward = Transform.Forward;
        body.AddForce(forward * (body.Mass * Sanitize(NitroAcceleration, 0f, 100f) * fade), ForceMode.Force);
    }

    public override void ResetMotionState()
    {
        base.ResetMotionState();
        _nitroActive = false;
    }

    private static float Slot(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
