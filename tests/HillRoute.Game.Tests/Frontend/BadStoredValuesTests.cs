/*
 * Starts the menus on settings that hold one unexpected value, clicks through the main pages and
 * then loads the play scene. The store is filled before the first scene starts, as if the value
 * had been left by an earlier session. After the common walk, a switch checks how certain keys are
 * handled: some values stay as stored, while a bad quality level is replaced in the store too.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Frontend;

/// <summary>Hand-edited settings files: the menus start, work and log what they do not understand.</summary>
public class BadStoredValuesTests
{
    [Theory]
    [InlineData("levelnumber", 999)]
    [InlineData("levelnumber", -1)]
    [InlineData("freemode", 7)]
    [InlineData("controls", 9)]
    [InlineData("quality", 42)]
    [InlineData("quality", -5)]
    [InlineData("vehiclenumber", 12)]
    [InlineData("money", -300)]
    [InlineData("btnindex", 77)]
    [InlineData("myconcent", -4)]
    [InlineData("timemode", 3)]
    public void The_menus_work_with_any_stored_integer(string key, int value)
    {
        // Answered runs first and the tested value is written last, so the bad value wins if both
        // set the same key.
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt(key, value); });
        var gm = run.Menu;
        Assert.True(run.Shown("MainMenu"));
        // The third pair does not go back: CareerBtn leads on to the level list, which the next
        // check expects to be open.
        foreach (var (open, back) in new[] { ("SettingsBtn", "BackBtn"), ("GarageBtn", "BackBtn"), ("PlayBtn", "CareerBtn") })
        {
            run.Click(open);
            run.Click(back);
        }
        Assert.True(run.Shown("CareerLevels"));
        Assert.Equal("<size=20>LEVEL 01</size>", gm.LevelText[0]!.Text);
        run.Menu.SetPanel(0);
        run.Host.RunFrames(5);
        Assert.DoesNotContain(run.Engine.Log.Recent(), l => l.Contains("[Error]"));

        // Keys without a case here, such as freemode or btnindex, have no special result; for them
        // it is enough that the walk and the play scene work.
        switch (key)
        {
            case "levelnumber":
                Assert.Equal($"Lvl. {value}", gm.CurrentLevelText!.Text);
                // The label shows the stored number as it is, but the bar stays within 0 and 1:
                // 999 fills it and -1 leaves it empty.
                Assert.Equal(value > 0 ? 1f : 0f, gm.CurrentLevelBar!.FillAmount);
                break;
            case "controls":
                // No control scheme matches 9, so none of the three images is lit, and the stored
                // number is left alone.
                Assert.False(gm.SteerControlImage!.Enabled || gm.KeyControlImage!.Enabled || gm.AccelControlImage!.Enabled);
                Assert.Equal(value, run.Settings.GetInt("controls"));
                break;
            case "quality":
                // The level is clamped to 0 to 5, so 42 becomes 5 and -5 becomes 0, and the
                // clamped level is also written back.
                int level = value > 5 ? 5 : 0;
                Assert.Equal(level, QualitySettings.For(run.Engine).Level);
                Assert.Equal(level, run.Settings.GetInt("quality"));
                Assert.Same(gm.QualtiyOnImage, gm.QualtiyImage[level]!.Sprite);
                Assert.True(run.Logged($"quality level {value} does not exist"));
                break;
            case "vehiclenumber":
                Assert.Equal(0, gm.currentVehicle);
                Assert.True(run.Logged("stored vehicle 12 is out of range"));
                break;
            case "money":
                Assert.Equal("-300", gm.CoinText!.Text);
                break;
        }

        // The play scene starts too.
        run.LoadPlay();
        Assert.True(run.Menu.GamePanel[0]!.ActiveSelf);
    }

    [Fact]
    public void A_non_finite_sound_value_is_refused_by_the_store_so_sound_starts_on_and_a_half_value_starts_off()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetFloat("sound", float.NaN); });
        // The refused NaN leaves no sound value behind, so the default applies.
        Assert.True(run.Menu.Soundbool);
        // The store accepts 0.25, but the next start reads it as off.
        run.Settings.SetFloat("sound", 0.25f);
        run.Start();
        Assert.False(run.Menu.Soundbool);
    }
}
