/*
 * Pins the exact text of the settings keys, both those built from a number and the fixed ones. The
 * text is what finds a saved value, so a key whose spelling or case changes would no longer reach
 * what was stored under the old one.
 */
using HillRoute.Game.State;

namespace HillRoute.Game.Tests.State;

public class StoredKeysTests
{
    /// <summary>
    /// The numbers run from one to four digits and include -1, which must keep its sign:
    /// LevelComplete(-1) is "lvlcomplete-1", with no padding or separator.
    /// </summary>
    [Theory]
    [InlineData(0, "lvlcomplete0", "vehicle0engine", "vehicle0brake", "vehicle0steer")]
    [InlineData(3, "lvlcomplete3", "vehicle3engine", "vehicle3brake", "vehicle3steer")]
    [InlineData(12, "lvlcomplete12", "vehicle12engine", "vehicle12brake", "vehicle12steer")]
    [InlineData(63, "lvlcomplete63", "vehicle63engine", "vehicle63brake", "vehicle63steer")]
    [InlineData(64, "lvlcomplete64", "vehicle64engine", "vehicle64brake", "vehicle64steer")]
    [InlineData(1234, "lvlcomplete1234", "vehicle1234engine", "vehicle1234brake", "vehicle1234steer")]
    [InlineData(-1, "lvlcomplete-1", "vehicle-1engine", "vehicle-1brake", "vehicle-1steer")]
    public void Numbered_keys_use_the_plain_decimal_form(int n, string level, string engine, string brake, string steer)
    {
        Assert.Equal(level, StoredKeys.LevelComplete(n));
        Assert.Equal(engine, StoredKeys.VehicleEngine(n));
        Assert.Equal(brake, StoredKeys.VehicleBrake(n));
        Assert.Equal(steer, StoredKeys.VehicleSteer(n));
    }

    [Fact]
    public void Fixed_keys_have_their_exact_text()
    {
        // The two arrays pair up by position, so a new key goes at the same place in both.
        // Constant names and key texts can differ, as with RewardSelector and "btnindex", and case
        // counts: "Music" is capitalised, "sound" is not.
        string[] expected =
        [
            "money", "levelnumber", "freemode", "timemode", "timemodestart", "levellock", "leveltimelock",
            "vehiclenumber", "vehicleinti", "controls", "Music", "sound", "quality", "btnindex", "myconcent",
        ];
        string[] actual =
        [
            StoredKeys.Money, StoredKeys.LevelNumber, StoredKeys.FreeMode, StoredKeys.TimeMode, StoredKeys.TimeModeStart,
            StoredKeys.LevelLock, StoredKeys.LevelTimeLock, StoredKeys.VehicleNumber, StoredKeys.VehicleInit,
            StoredKeys.Controls, StoredKeys.Music, StoredKeys.Sound, StoredKeys.Quality, StoredKeys.RewardSelector,
            StoredKeys.Consent,
        ];
        Assert.Equal(expected, actual);
    }
}
