/*
 * Plays the garage through a script of clicks and judges the result three ways: texts on screen
 * during the walk, values in the settings file, and colours in a screenshot. Walk fails the test
 * when the game exits with a nonzero code, so the later checks see only a finished run. The
 * screenshot and the settings are written by that run and must be read after it.
 */
using static HillRoute.Window.Tests.MenuWalk;

namespace HillRoute.Window.Tests;

/// <summary>The garage in the real window: five vehicles stepped through, an upgrade bought with the mouse.</summary>
public class GarageWalkTests
{
    [Fact]
    public void The_garage_steps_through_five_vehicles_and_sells_an_engine_upgrade()
    {
        using var game = new GameProcess();
        var shot = Path.Combine(game.Directory, "garage.png");
        Walk(game, "garage", $"""
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click GarageBtn
            waitfor VehicleCard
            expect text VehicleName MINIBUS
            expect text VehicleCounter 1 / 5
            click NextVehicleBtn
            expect text VehicleName CITY BUS
            click NextVehicleBtn
            expect text VehicleName COACH
            click NextVehicleBtn
            expect text VehicleName VAN
            click NextVehicleBtn
            expect text VehicleName TRUCK
            expect text VehicleCounter 5 / 5
            expect text EngineMoneyText 1500
            click EnginePlus
            expect text GarageCoinText 8500
            expect text EngineMoneyText 3000
            expect text EnginePercentText 76%
            wait 90
            shot {shot}
            """);

        var stored = Stored(game);
        // Stored vehicle numbers count from zero: the counter's 5 / 5 is stored as 4, and the same
        // 4 names the upgraded engine's key.
        Assert.Equal(4, stored["vehiclenumber"]);
        Assert.Equal(1, stored["vehicle4engine"]);
        // The walk's first engine price, 1500, is gone from the opening 10000.
        Assert.Equal(8500, stored["money"]);
        Assert.Equal(1, stored["vehicleinti"]);

        // The truck's orange cab stands right of the panel once the camera has arrived.
        var img = PngImage.Load(shot);
        int orange = 0;
        // Every second pixel is sampled both ways: 320 columns by 225 rows give 72,000 samples, so
        // 1500 asks for about 2 % orange.
        for (int y = 150; y < 600; y += 2)
            for (int x = 640; x < 1280; x += 2)
            {
                var (r, g, b, _) = img[x, y];
                if (r > 190 && g > 70 && g < 160 && b < 70) orange++;
            }
        Assert.True(orange > 1500, $"only {orange} orange samples where the truck should stand");
    }
}
