/*
 * Covers the desktop options from the settings store to their effects. The first tests check that
 * an older settings file survives both scenes and that a bad stored option is repaired when it is
 * read. The others change an option through its setter or a key and look for the result in the
 * audio gain, window preferences, camera, horn, minimap icons or speed text. Most of them build a
 * small scene on a HeadlessHost, which must run a few frames before key presses and component
 * changes show.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Frontend;

public class DesktopOptionsTests
{
    /// <summary>Every stored value of a player from before the options, none at its default.</summary>
    private static readonly (string Key, int Value)[] s_partInts =
    [
        ("money", 777), ("levelnumber", 7), ("freemode", 0), ("timemode", 1), ("timemodestart", 5), ("levellock", 9),
        ("leveltimelock", 3), ("lvlcomplete12", 1), ("vehiclenumber", 3), ("vehicleinti", 1), ("vehicle3engine", 2),
        ("vehicle3brake", 1), ("vehicle3steer", 3), ("controls", 3), ("Music", 0), ("quality", 4), ("btnindex", 5), ("myconcent", 2),
    ];

    [Fact]
    public void ASettingsFileFromBeforeTheOptionsLoadsUnchangedInBothScenes()
    {
        var dir = Directory.CreateTempSubdirectory("hillroute-old-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // Writes the pairs as JSON members by hand, for example "money": 777, so the file does
            // not depend on the code that saves settings.
            var ints = string.Join(", ", s_partInts.Select(p => $"\"{p.Key}\": {p.Value}"));
            File.WriteAllText(path, "{\"version\": 1, \"ints\": {" + ints + "}, \"floats\": {\"sound\": 0.0}}");
            // The host is disposed at the end of this block, before the file is parsed below, so
            // the check sees what a finished session leaves on disk.
            using (var menus = new MenuHost(settingsPath: path))
            {
                menus.LoadPlay();
                menus.Host.RunFrames(30);
                foreach (var (key, value) in s_partInts) Assert.True(value == menus.Settings.GetInt(key), $"{key} became {menus.Settings.GetInt(key)}");
                Assert.Equal(0f, menus.Settings.GetFloat("sound"));
                // A stored text size reaches the interface when a scene starts.
                menus.Settings.SetInt(OptionKeys.TextSize, 125);
                // The play scene is loaded again because the text size is applied at scene start;
                // 125 percent becomes a scale of 1.25.
                menus.LoadPlay();
                Assert.Equal(1.25f, HillRoute.Platform.Interface.InterfaceSystem.Of(menus.Engine)!.TextScale);
            }

            // The file holds the same values, and of the options only the one set above: defaults are not written.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            var stored = doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
            // Both sides are sorted by key, since the order of members in the file does not
            // matter. Comparing the full sets also catches an option that was written merely
            // because it was read.
            Assert.Equal(s_partInts.ToDictionary(p => p.Key, p => p.Value).Append(new(OptionKeys.TextSize, 125)).OrderBy(p => p.Key), stored.OrderBy(p => p.Key));
            Assert.Equal(0.0, doc.RootElement.GetProperty("floats").GetProperty("sound").GetDouble());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row holds a key, an action that stores a bad value, a reader and the default. The
    /// readers turn switches into 1 or 0 so that one test can compare them all as floats. Some rows
    /// are wrong by type alone: a music volume stored as the integer 1 equals the default in number
    /// but still has to be rewritten as a float.
    /// </summary>
    public static TheoryData<string, Action<StoredSettings>, Func<Engine, float>, float> BadOptions => new()
    {
        { OptionKeys.MusicVolume, s => s.SetFloat(OptionKeys.MusicVolume, 3f), DesktopOptions.MusicVolume, 1f },
        { OptionKeys.MusicVolume, s => s.SetInt(OptionKeys.MusicVolume, 1), DesktopOptions.MusicVolume, 1f },
        { OptionKeys.EffectsVolume, s => s.SetFloat(OptionKeys.EffectsVolume, -0.5f), DesktopOptions.EffectsVolume, 1f },
        { OptionKeys.FrameCap, s => s.SetInt(OptionKeys.FrameCap, 45), e => DisplaySettings.Read(e).FrameCap, 60f },
        { OptionKeys.FrameCap, s => s.SetFloat(OptionKeys.FrameCap, 30f), e => DisplaySettings.Read(e).FrameCap, 60f },
        { OptionKeys.VSync, s => s.SetInt(OptionKeys.VSync, 2), e => DisplaySettings.Read(e).VSync ? 1f : 0f, 1f },
        { OptionKeys.WindowMode, s => s.SetInt(OptionKeys.WindowMode, -1), e => DisplaySettings.Read(e).Borderless ? 1f : 0f, 0f },
        { OptionKeys.TextSize, s => s.SetInt(OptionKeys.TextSize, 110), e => DesktopOptions.TextSize(e), 100f },
        { OptionKeys.HighContrastMarkers, s => s.SetFloat(OptionKeys.HighContrastMarkers, 1f), e => HighContrastMarkers.IsOn(e) ? 1f : 0f, 0f },
        { OptionKeys.SpeedUnits, s => s.SetInt(OptionKeys.SpeedUnits, 5), e => SpeedUnits.Of(e).Metric ? 1f : 0f, 0f },
        { OptionKeys.RenderScale, s => s.SetInt(OptionKeys.RenderScale, 60), e => DisplaySettings.RenderScalePercent(e), 100f },
    };

    /// <summary>A value of the wrong type or out of range reads as the default and is written back as it.</summary>
    [Theory]
    [MemberData(nameof(BadOptions))]
    public void ABadStoredOptionFallsBackToItsDefaultAndIsRewritten(string key, Action<StoredSettings> store, Func<Engine, float> read, float expected)
    {
        // No scene is loaded, so the repair has to come from the read itself and not from a
        // component at start.
        using var host = new HeadlessHost();
        store(host.Engine.Settings);
        Assert.Equal(expected, read(host.Engine));
        Assert.True(host.Engine.Log.Contains(key));
        // The type now in the store decides the comparison: the volumes must be floats again and
        // the other options integers. A frame cap still held as the float 30 would be found here
        // and fail against 60.
        if (host.Engine.Settings.TryGetFloat(key, out float f)) Assert.Equal(expected, f);
        else Assert.Equal((int)expected, host.Engine.Settings.GetInt(key));
        // A second read must give the default from the repaired value as well.
        Assert.Equal(expected, read(host.Engine));
    }

    [Fact]
    public void TheVolumesScaleMusicAndEffectsApartAndTheWindowOptionsReachTheHost()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var obj = engine.ActiveScene.CreateObject("Sources");
        // Both sources are not 3D, so distance plays no part and the gain shows the option alone.
        var music = obj.AddComponent<AudioSource>(a => { a.IsMusic = true; a.Is3D = false; });
        var effect = obj.AddComponent<AudioSource>(a => a.Is3D = false);

        DesktopOptions.SetMusicVolume(engine, 0.25f);
        DesktopOptions.SetEffectsVolume(engine, 0.5f);
        var audio = AudioSystem.Of(engine);
        Assert.Equal(0.25f, audio.Gain(music), 4);
        Assert.Equal(0.5f, audio.Gain(effect), 4);
        Assert.Equal(0.25f, engine.Settings.GetFloat(OptionKeys.MusicVolume));

        int changes = 0;
        WindowPreferences.Of(engine).Changed += () => changes++;
        DisplaySettings.SetFrameCap(engine, 144);
        // 50 is not an accepted cap, so it must neither change the preference nor raise Changed.
        // That leaves two changes: the cap of 144 and the borderless switch.
        DisplaySettings.SetFrameCap(engine, 50);
        DisplaySettings.SetBorderless(engine, true);
        var prefs = WindowPreferences.Of(engine);
        Assert.Equal((144, true, 2), (prefs.FrameCap, prefs.Borderless, changes));
        Assert.Equal(144, engine.Settings.GetInt(OptionKeys.FrameCap));
        DisplaySettings.SetRenderScale(engine, 70);
        // 20 is refused and 70 percent stays, held as 0.7 in the preferences and as 70 in the
        // store.
        DisplaySettings.SetRenderScale(engine, 20);
        Assert.Equal((0.7f, 70), (prefs.RenderScale, engine.Settings.GetInt(OptionKeys.RenderScale)));
    }

    [Fact]
    public void TheCameraKeyCyclesTheViewsFromTheStoredOneAndKeepsTheChoice()
    {
        FollowCamera camera = null!;
        using var host = new HeadlessHost();
        // Stored before the scene loads, because the control picks up the view when it starts. The
        // numbers used here are 1 for CloseChase, 2 for DriverSeat and 3 for High.
        host.Engine.Settings.SetInt(OptionKeys.CameraView, 2);
        host.Engine.Scenes.Register(0, SceneHost.Inline(s =>
        {
            var target = s.CreateObject("Vehicle");
            camera = s.CreateObject("Main Camera").AddComponent<FollowCamera>(c => c.Target = target.Transform);
            camera.SceneObject.AddComponent<CameraViewControl>();
        }));
        host.LoadScene(0);
        host.RunFrames(2);
        Assert.Equal(FollowView.DriverSeat, camera.View);

        host.TapKey(Key.C);
        host.RunFrames(2);
        Assert.Equal((FollowView.High, 3), (camera.View, host.Engine.Settings.GetInt(OptionKeys.CameraView)));
        // High is the last view, so the next press wraps round to Chase.
        host.TapKey(Key.C);
        host.RunFrames(2);
        Assert.Equal(FollowView.Chase, camera.View);

        // Chosen on the display page during a ride: shown at once; a number that is no view changes nothing.
        CameraViewControl.Choose(host.Engine, 1);
        CameraViewControl.Choose(host.Engine, 9);
        // No frame runs between choosing and checking, so Choose has to act on the camera
        // directly. The 9 is ignored and leaves 1 both shown and stored.
        Assert.Equal((FollowView.CloseChase, 1), (camera.View, host.Engine.Settings.GetInt(OptionKeys.CameraView)));

        // The key is held down instead of tapped because looking back lasts as long as the key
        // does.
        host.KeyDown(Key.B);
        host.RunFrames(2);
        Assert.True(camera.LookBack);
        host.KeyUp(Key.B);
        host.RunFrames(2);
        Assert.False(camera.LookBack);
    }

    [Fact]
    public void TheHornSoundsOncePerPressAndNotWhilePaused()
    {
        VehicleHorn horn = null!;
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, SceneHost.Inline(s => horn = s.CreateObject("Vehicle").AddComponent<VehicleHorn>()));
        host.LoadScene(0);
        host.RunFrames(2);

        // The key stays down for ten frames, so a horn that sounded on each frame with the key
        // down would be counted more than once.
        host.KeyDown(Key.H);
        host.RunFrames(10);
        host.KeyUp(Key.H);
        host.RunFrames(2);
        Assert.Equal(1, horn.Source!.OneShotCount);
        // With the game clock stopped the press must be ignored; the count adds up over the run
        // and therefore stays at 1.
        host.Engine.Time.TimeScale = 0f;
        host.TapKey(Key.H);
        host.RunFrames(2);
        Assert.Equal(1, horn.Source.OneShotCount);
    }

    [Fact]
    public void HighContrastMarkersRestyleOnlyMissionPointsAndComeBackWhenOff()
    {
        MinimapIcon point = null!, car = null!, later = null!;
        using var host = new HeadlessHost();
        host.Engine.Settings.SetInt(OptionKeys.HighContrastMarkers, 1);
        host.Engine.Scenes.Register(0, SceneHost.Inline(s =>
        {
            point = s.CreateObject("Stop").AddComponent<MinimapIcon>(i => { i.ClampToEdge = true; i.Size = 10f; });
            // This icon does not set ClampToEdge, which is what sets it apart from the two mission
            // points, so it has to keep its white.
            car = s.CreateObject("Car").AddComponent<MinimapIcon>(i => i.Color = Color.White);
            later = s.CreateObject("Later").AddComponent<MinimapIcon>(i => i.ClampToEdge = true);
            later.SceneObject.SetActive(false);
            s.CreateObject("Markers").AddComponent<HighContrastMarkers>();
        }));
        host.LoadScene(0);
        host.RunFrames(2);
        // This point was inactive when the scene started, so the styling must also reach icons
        // that appear later.
        later.SceneObject.SetActive(true);
        host.RunFrames(2);

        // The size grows from 10 to 16 along with the change of colour.
        Assert.Equal((HighContrastMarkers.MarkerColor, 16f), (point.Color, point.Size));
        Assert.Equal(HighContrastMarkers.MarkerColor, later.Color);
        Assert.Equal(Color.White, car.Color);

        HighContrastMarkers.Set(host.Engine, false);
        host.RunFrames(2);
        // Size returns to the 10 set above. Colour and order were not set there, so yellow and 0
        // are the icon's own values from before the restyling.
        Assert.Equal((Color.Yellow, 10f, 0), (point.Color, point.Size, point.Order));
    }

    /// <summary>The display's " MPH" stays the default; kilometres an hour are the same speed times 1.609344.</summary>
    [Theory]
    [InlineData(false, 0f, "0 MPH")]
    [InlineData(false, 42.4f, "42 MPH")]
    [InlineData(true, 10f, "16 KM/H")]
    [InlineData(true, 62.2f, "100 KM/H")]
    [InlineData(true, float.NaN, "0 KM/H")]
    [InlineData(false, 5000f, "5000 MPH")]
    public void TheSpeedReadsInTheChosenUnits(bool metric, float mph, string expected)
    {
        using var host = new HeadlessHost();
        var units = SpeedUnits.Of(host.Engine);
        units.SetMetric(metric);
        // The speed is converted first and then rounded: 62.2 times 1.609344 is about 100.1 and
        // reads 100, and 10 gives 16.09 and reads 16. NaN reads as 0, and a large value such as
        // 5000 is shown in full.
        Assert.Equal(expected, units.Format(mph));
        Assert.Equal(metric ? 1 : 0, host.Engine.Settings.GetInt(OptionKeys.SpeedUnits));
    }
}
