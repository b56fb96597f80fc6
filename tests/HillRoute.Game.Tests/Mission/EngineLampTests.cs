/*
 * Checks that the engine button's lamp shows the current vehicle's ControlActive state.
 */
using HillRoute.Game.Scenes;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Mission;

public class EngineLampTests
{
    [Fact]
    public void The_engine_button_s_lamp_follows_whether_the_vehicle_takes_input()
    {
        using var run = new MissionHost();
        run.Host.RunFrames(3);
        var lamp = run.Host.FindComponent<EngineLamp>()!;
        var image = lamp.GetComponent<UIImage>()!;
        Assert.Equal(lamp.On, image.Color);

        // Changed without the button, so the lamp must take its colour from the vehicle and not
        // from clicks; the frames let it update.
        run.Vehicles.Current!.ControlActive = false;
        run.Host.RunFrames(2);
        Assert.Equal(lamp.Off, image.Color);

        run.Host.ClickButton("EngineBtn");
        run.Host.RunFrames(2);
        Assert.True(run.Vehicles.Current!.ControlActive);
        Assert.Equal(lamp.On, image.Color);
    }
}
