/*
 * Starts the play scene through PlayHost, changes health, raises mission events or presses keys,
 * and reads the components that show the result. The managers are reached through their static
 * instances, so the host must be started before they are read. Most effects build up or fade over
 * time, which is why frames are run between a cause and its check.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>Crashes seen and heard in the real play scene: the vehicle darkens and then smokes as health falls, a
/// hit's sound grows with speed, the health lost shows beside the bar, a run-over passenger is looked at before the
/// failed panel; and nitro shows while it burns.</summary>
public sealed class CrashFeedbackTests
{
    /// <summary>
    /// The sound setting is stored at full before the scene starts, so the volumes read later are
    /// not cut by it.
    /// </summary>
    private static HeadlessHost Play() =>
        PlayHost.Start(level: 0, vehicle: 1, stored: s => s.SetFloat(StoredKeys.Sound, 1f));

    [Theory]
    [InlineData(100f, false, 1f)]
    [InlineData(70f, false, 0.814f)]
    [InlineData(30f, true, 0.566f)]
    [InlineData(5f, true, 0.411f)]
    public void DamageDarkensTheBodyAndThenSmokes(float health, bool smokes, float shade)
    {
        using var host = Play();
        var look = VehicleManager.instance!.Vehicle!.GetComponent<VehicleDamageLook>()!;
        MissionManager.instance!.FireSlider!.Value = health;
        host.RunSeconds(1f);
        Assert.Equal(shade, look.Paint!.Color.R, 2);
        Assert.Equal(smokes, look.PuffsShown > 0);
    }

    /// <summary>
    /// The volume rises from 0.25 to 1 over speeds 0 to 55 and then stays: 27.5 gives 0.25 + 0.75 /
    /// 2 = 0.625. A speed that is not a number counts as standing still.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(27.5f, 0.625f)]
    [InlineData(55f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(float.NaN, 0.25f)]
    public void AHitsSoundGrowsWithSpeed(float speed, float volume)
    {
        using var host = Play();
        Assert.Equal(volume, MissionManager.instance!.CrashVolumeAt(speed), 3);
    }

    [Fact]
    public void AHitPlaysTheCrashAndShowsTheHealthLostBesideTheBarThenItFades()
    {
        using var host = Play();
        var mission = MissionManager.instance!;
        var audio = AudioSystem.Of(host.Engine);
        // Noting the last sequence number first makes before + 1 the first sound started by the
        // hits.
        long before = audio.LastSequence;
        mission.MissionTriggerEvent(MissionManager.HealthEvent);
        host.RunFrame();
        mission.MissionTriggerEvent(MissionManager.HealthEvent);
        host.RunFrame();
        Assert.True(audio.TryGetEvent(before + 1, out var hit) && hit.Clip == GeneratedClips.CrashThud, "no crash sound");
        // A touch at a standstill: about a quarter of the source's volume.
        Assert.InRange(hit.Volume, 0.2f * mission.AudioSounds!.Volume, 0.3f * mission.AudioSounds.Volume);
        var mark = host.Scene.FindComponent<HealthLossMark>()!;
        Assert.Equal(1f, mark.Shown);
        // The text is an en dash and a 1: two hits of half a point each are added into one mark.
        Assert.Equal("\u20131", mark.Mark!.Text);
        Assert.True(mark.Mark.IsShown);
        host.RunSeconds(2.5f);
        Assert.False(mark.Mark.IsShown, "the mark stays");
    }

    [Fact]
    public void ARunOverPassengerIsLookedAtBeforeTheFailedPanel()
    {
        using var host = Play();
        var mission = MissionManager.instance!;
        var follow = Camera.Main(host.Scene)!.GetComponent<FollowCamera>()!;
        // The target is noted before the event because the hold points the camera elsewhere and
        // must give this one back.
        var vehicle = follow.Target;
        mission.MissionTriggerEvent("passenger");
        host.RunFrames(2);
        var hold = host.Scene.FindComponent<RunOverHold>()!;
        var failed = GameManager.instance!.GamePanel[2]!;
        Assert.True(hold.Holding);
        Assert.True(failed.ActiveInHierarchy, "the failed panel is not up as the mission left it");
        // The panel is active but fully transparent, so the mission's own state stands while the
        // player still sees the passenger.
        Assert.Equal(0f, failed.GetComponent<UIElement>()!.Alpha);
        Assert.Equal(hold.Spot, follow.Target);
        var toSpot = hold.Spot!.Position - follow.Transform.Position;
        // A dot product above 0.8 puts the passenger within about 37 degrees of the camera's line
        // of sight.
        Assert.True(toSpot.Length() < 15f && Vector3.Dot(Vector3.Normalize(toSpot), follow.Transform.Forward) > 0.8f,
            $"the camera at {follow.Transform.Position} does not look at the passenger at {hold.Spot.Position}");
        // Once the hold has run out, the panel is opaque and the camera follows the vehicle again.
        host.RunSeconds(2.2f);
        Assert.False(hold.Holding);
        Assert.Equal(1f, failed.GetComponent<UIElement>()!.Alpha);
        Assert.Equal(vehicle, follow.Target);
    }

    [Fact]
    public void NitroShowsAFlameWidensTheViewAndPlaysWhileItBurns()
    {
        using var host = Play();
        var cue = VehicleManager.instance!.Vehicle!.GetComponent<NitroCue>()!;
        var lens = Camera.Main(host.Scene)!;
        // The resting view angle is read before any key is pressed, as the base for both
        // comparisons.
        float fov = lens.FieldOfView;
        host.KeyDown(Key.W);
        host.KeyDown(Key.LeftShift);
        host.RunSeconds(1f);
        Assert.True(cue.FlameShown);
        Assert.True(cue.Sound!.IsPlaying);
        Assert.Equal(fov + cue.WidenDegrees, lens.FieldOfView, 2);
        // W stays down, so releasing Shift alone has to end the flame, the sound and the wider
        // view.
        host.KeyUp(Key.LeftShift);
        host.RunSeconds(1f);
        Assert.False(cue.FlameShown);
        Assert.False(cue.Sound.IsPlaying);
        Assert.Equal(fov, lens.FieldOfView, 2);
    }
}
