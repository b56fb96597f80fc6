/*
 * Checks two buttons whose look must follow the state of the game: the engine lamp's colour and
 * whether the next-level button can be pressed. The tests change that state through the vehicle or
 * the mission points, run some frames, and read the button again.
 */
using HillRoute.Game.Frontend;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Mission;

/// <summary>Mission buttons that show what they can do: the engine lamp, the next-level button.</summary>
public class MissionButtonsTests
{
    [Fact]
    public void The_engine_button_s_lamp_follows_whether_the_vehicle_takes_input()
    {
        using var run = new MissionHost();
        run.Host.RunFrames(3);
        var lamp = run.Host.FindComponent<EngineLamp>()!;
        var image = lamp.GetComponent<UIImage>()!;
        Assert.Equal(lamp.On, image.Color);

        // The engine is switched off without its button, so the lamp must pick up the vehicle's
        // state by itself.
        run.Vehicles.Current!.ControlActive = false;
        run.Host.RunFrames(2);
        Assert.Equal(lamp.Off, image.Color);

        run.Host.ClickButton("EngineBtn");
        run.Host.RunFrames(2);
        Assert.True(run.Vehicles.Current!.ControlActive);
        Assert.Equal(lamp.On, image.Color);
    }

    /// <summary>
    /// Levels count from zero, so Levels - 1 has no next level.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(MissionHost.Levels - 1, false)]
    public void Next_level_can_be_pressed_on_the_complete_panel_unless_the_level_was_the_last(int level, bool pressable)
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", level));
        run.Host.RunFrames(3);
        // Reached points leave missionList, hence the copy; here all of them are reached without a
        // frame in between.
        foreach (var point in run.Mission.missionList.ToList()) run.Reach(point);
        run.Host.RunSeconds(2f);
        Assert.Equal(3, run.Panel);
        Assert.Equal(pressable, run.Engine.ActiveScene.FindComponents<UIButton>(includeInactive: true).Single(b => b.SceneObject.Name == "CompleteNextBtn").Interactable);
    }

}
