using System.Collections;
using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

// Mission events: falls, crashes, passengers, respawn checkpoints, reached points, indicators and hints.
public partial class MissionManager
{
    public const string FallEvent = "fall";
    public const string HealthEvent = TrafficEvents.Health;
    public const string PassengerEvent = TrafficEvents.Passenger;
    public const string CheckpointEvent = "checkpoint";

    private readonly WaitSeconds _indicatorFirstWait = new(0.1f);
    private readonly WaitSeconds _blinkWait = new(0.5f);
    private readonly WaitSeconds _hintWait = new(2f);

    /// <summary>An event raised by a trigger of the world: "fall", "health", "passenger" or "checkpoint".</summary>
    public void MissionTriggerEvent(string? name)
    {
        switch (name)
        {
            case FallEvent:
                Fail(6, "failed.fall.title", "failed.fall.line", "failed.fall.hint");
                break;
            case HealthEvent:
                Damage();
                break;
            case PassengerEvent:
                if (AudioSounds != null && Shout != null) AudioSounds.PlayOneShot(Shout);
                Fail(8, "failed.passenger.title", "failed.passenger.line", "failed.passenger.hint");
                break;
            case CheckpointEvent:
                if (PlayerCheckPoint != null && PlayerIns != null)
                    PlayerCheckPoint.SetPositionAndRotation(PlayerIns.Position, PlayerIns.Rotation);
                break;
        }
        if (FailedTimerText != null) FailedTimerText.Text = FailedTimeText(MissionTime, Texts.Of(Engine)[FailedTimeKey]);
        if (FailedLevelText != null) FailedLevelText.Text = FailedLevelLine();
    }

    /// <summary>The change of the health bar for a collision at speed <paramref name="v"/>.</summary>
    public static float DamageAt(float v) => v > 60f ? -3f : v > 30f ? -2f : -0.5f;

    /// <summary>The crash sound's loudness for a collision at speed <paramref name="v"/>: from
    /// <see cref="CrashQuietVolume"/> at a standstill up to full at <see cref="CrashLoudSpeed"/> and above.</summary>
    public float CrashVolumeAt(float v) =>
        Math.Clamp(CrashQuietVolume + (1f - CrashQuietVolume) * (float.IsFinite(v) ? MathF.Abs(v) : 0f) / MathF.Max(1f, CrashLoudSpeed), 0f, 1f);

    /// <summary>A collision costs health by speed; an empty bar is the crash failure.</summary>
    private void Damage()
    {
        float speed = VehicleManager.instance?.VehicleSpeed() ?? 0f;
        float change = DamageAt(speed);
        if (AudioSounds != null && Crash != null) AudioSounds.PlayOneShot(Crash, CrashVolumeAt(speed));
        if (FireSlider is null) return;
        FireSlider.Value += change;
        if (FireSlider.Value <= 0f)
            Fail(7, "failed.crash.title", "failed.crash.line", "failed.crash.hint");
    }

    private void Fail(int selector, string title, string second, string third)
    {
        Settings.SetInt(StoredKeys.RewardSelector, selector);
        // Keys of the texts: the panel follows a change of language while it shows.
        FailedTitleText?.Key(title);
        FailedText2?.Key(second);
        FailedText3?.Key(third);
        Freeze();
        Menu?.SetPanel(PlayPanel.Failed);
        Menu?.GamePause(true);
    }

    /// <summary>A mission point was reached (its trigger passes it in).</summary>
    public void ActivityObject(MissionInfo mi)
    {
        int index = -1;
        for (int i = 0; i < missionList.Count; i++)
        {
            if (missionList[i] != null && missionList[i].mid == mi.mid) { index = i; break; }
        }
        if (index >= 0)
        {
            var entry = missionList[index];
            MissionNum += 1;
            entry.IsActive = false;
            entry.MapSign?.SetActive(false);
            if (AudioSounds != null && CheckPoint != null) AudioSounds.PlayOneShot(CheckPoint);
            entry.MapIcon?.Hide();
            if (entry.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
            missionList.RemoveAt(index);
            miTemp = mi.SceneObject;
            PointReached?.Invoke(entry);
        }
        if (MissionNum == MissionCount)
        {
            MissionLastReached = true;
            Menu?.UnlockLevel(LvlNumver);
            MissionNumberCounter();
        }
        Invoke(nameof(OpenDoorOnCompleteFn), 0.1f);
    }

    /// <summary>The completion check, 0.1 s after each reached point.</summary>
    public void OpenDoorOnCompleteFn()
    {
        if (!MissionLastReached) return;
        // Any point still active in the list ends the check here; a later reached point schedules
        // it again.
        foreach (var left in missionList)
            if (left != null && left.IsActive) return;
        // Free mode gets no reward panel; CheckMissionComplete starts its next mission instead.
        if (!IsFreeMode) CompleteMissionUI();
        MissionComplete = true;
        Invoke(nameof(CheckMissionComplete), 1f);
    }

    // Hooks that scene buttons and walkers call; they do nothing.
    public void ActivityObject(PassamgerInfo info) { }
    public void ActivityObject(TriggerNext point, SObjController? walker) { }
    public void ActivityObjectExit(PassamgerInfo info) { }
    public void OpenDoorFn() { }
    public void Horn1Fn() { }
    public void TurnHandBrakeOnFn() { }

    /// <summary>Indicator button: 1 left, 2 right, 0 off. A press of either side switches the indicator on, the next one off.</summary>
    public void IndecatorTurn(int num)
    {
        // The flip ignores the side: from off, pressing left starts the left lamp, and pressing
        // right then switches off instead of changing sides. 0 ends off whatever the flip gave.
        IndecatorOn = !IndecatorOn;
        if (num == 1) IsTurnLeft = true;
        else if (num == 2) IsTurnLeft = false;
        else if (num == 0) IndecatorOn = false;
        StartRoutine(IndicatorRoutine());
    }

    private IEnumerator IndicatorRoutine()
    {
        yield return _indicatorFirstWait;
        while (IndecatorOn)
        {
            // Read once per blink so the lamp switched off is the one switched on again; a change
            // of side shows from the next blink.
            bool left = IsTurnLeft;
            SetLamp(left, false);
            yield return _blinkWait;
            SetLamp(left, true);
            yield return _blinkWait;
        }
        // Each blink ends with its lamp lit, so both sides are cleared once the loop ends.
        LeftLight?.SetActive(false);
        RightLight?.SetActive(false);
        if (LeftLightUI != null) LeftLightUI.Enabled = false;
        if (RightLightUI != null) RightLightUI.Enabled = false;
    }

    private void SetLamp(bool left, bool on)
    {
        (left ? LeftLight : RightLight)?.SetActive(on);
        var image = left ? LeftLightUI : RightLightUI;
        if (image != null) image.Enabled = on;
    }

    /// <summary>The engine hint: while the engine is off, shows <see cref="TurnOn"/> for 2 s and replays the engine button's animation.</summary>
    public void TurnEngineOnFn()
    {
        // With no current controller the pattern fails to match, so the hint is shown then too.
        if (CurrentController() is { ControlActive: true }) return;
        TurnOn?.SetActive(true);
        EngineBtn?.Restart();
        StartRoutine(HideHint());
    }

    private IEnumerator HideHint()
    {
        yield return _hintWait;
        TurnOn?.SetActive(false);
    }

    /// <summary>Hides the driving display and the play controls.</summary>
    public void PassengerExitFn()
    {
        var menu = Menu;
        if (menu is null) return;
        if (menu.GamePanel.Length > PlayPanel.Driving) menu.GamePanel[PlayPanel.Driving]?.SetActive(false);
        menu.PlayComponent?.SetActive(false);
    }
}
