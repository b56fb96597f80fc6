/*
 * Tests how input actions are bound, stored and shown, from the settings values up to a truck
 * driven by a rebound key. KeyBindings.Of gives the actions for an engine, and Bind, Unbind and
 * ResetToDefaults change them and the stored numbers behind them. The driving tests build a truck
 * on flat ground through Driving, whose settings file lets a second host read what the first one
 * stored. The menu tests go through MenuHost instead, clicking buttons and tapping keys as a
 * player would.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

using HillRoute.Game.Tests.Vehicles;

namespace HillRoute.Game.Tests.Frontend;

public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own directory
    /// and no stored binding leaks from one to the next. Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hillroute-bindings-").FullName;
    private string SettingsPath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, true);


    /// <summary>
    /// Starts a host on the shared settings path, loads a scene with a truck and lets one simulated
    /// second pass so that it has time to settle before a test measures speed. The extra delegate
    /// runs inside the scene build, after the truck exists. At 0.02 s a frame, a later run of 1.5 s
    /// is 75 frames.
    /// </summary>
    private HeadlessHost Driving(out PlayerVehicle vehicle, Action<Scene, PlayerVehicle>? extra = null)
    {
        var host = new HeadlessHost(new EngineOptions { SettingsPath = SettingsPath }) { FrameDuration = 0.02f };
        // A lambda cannot capture an out parameter, so the scene delegate fills this local and it
        // is copied to vehicle at the end. It stays null until LoadScene has run the delegate.
        PlayerVehicle built = null!;
        host.Engine.Scenes.Register(0, SceneHost.Inline(s =>
        {
            VehicleScene.FlatGround(s);
            built = TruckParts.Build(s, 0, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            extra?.Invoke(s, built);
        }));
        KeyBindings.Of(host.Engine);
        host.LoadScene(0);
        host.RunSeconds(1f);
        vehicle = built;
        return host;
    }

    [Fact]
    public void ARebindingChangesWhatDrivesAndIsKeptForTheNextRun()
    {
        // The block ends before the second host starts, so the first host is disposed and its
        // settings are released before the same file is opened again.
        using (var host = Driving(out var vehicle))
        {
            var bindings = KeyBindings.Of(host.Engine);
            bindings.Actions.Bind(bindings.Throttle, BindingSlot.Key, Key.I);
            // Bind replaced the Key slot alone. Without clearing AltKey too, one of the two old
            // keys pressed below would still drive the truck.
            bindings.Actions.Unbind(bindings.Throttle, BindingSlot.AltKey);

            host.KeyDown(Key.Up);
            host.KeyDown(Key.W);
            host.RunSeconds(1.5f);
            // The limit is a little above zero, so slight drift of a standing truck does not count
            // as driving.
            Assert.True(vehicle.Controller.ForwardSpeed < 0.5f, $"the old keys still drive: {vehicle.Controller.ForwardSpeed}");
            host.KeyUp(Key.Up);
            host.KeyUp(Key.W);
            host.KeyDown(Key.I);
            host.RunSeconds(1.5f);
            Assert.True(vehicle.Controller.ForwardSpeed > 1.5f, $"the new key does not drive: {vehicle.Controller.ForwardSpeed}");
        }

        using (var host = Driving(out var vehicle))
        {
            var bindings = KeyBindings.Of(host.Engine);
            // The emptied slot must come back as None, not as its default; an unbound slot is a
            // stored choice too.
            Assert.Equal((Key.I, Key.None), (bindings.Throttle.Key, bindings.Throttle.AltKey));
            host.KeyDown(Key.I);
            host.RunSeconds(1.5f);
            Assert.True(vehicle.Controller.ForwardSpeed > 1.5f, $"after a restart: {vehicle.Controller.ForwardSpeed}");
        }
    }

    [Fact]
    public void ATakenInputIsTakenFromTheOtherActionWhichIsLeftUnbound()
    {
        using var host = new HeadlessHost();
        var b = KeyBindings.Of(host.Engine);

        // Bind returns the action that lost the input. Space belongs to the hand brake by default,
        // so binding it to nitro returns the hand brake, whose slot becomes None and is stored as
        // 0.
        Assert.Same(b.HandBrake, b.Actions.Bind(b.Nitro, BindingSlot.AltKey, Key.Space));
        Assert.Equal(Key.None, b.HandBrake.Key);
        Assert.Equal(0, host.Engine.Settings.GetInt("bind_handbrake_key"));
        Assert.Equal((int)Key.Space, host.Engine.Settings.GetInt("bind_nitro_key2"));
        Assert.Same(b.Nitro, b.Actions.HolderOf(Key.Space));

        Assert.Same(b.HandBrake, b.Actions.Bind(b.Horn, GamepadButton.West));
        Assert.Null(b.HandBrake.Button);
        // F11 is reserved: the call returns null and the camera stays on C. A null result
        // therefore does not prove that the binding was made.
        Assert.Null(b.Actions.Bind(b.Camera, BindingSlot.Key, Key.F11));
        Assert.Equal(Key.C, b.Camera.Key);

        // The reset has to undo both sides of the swap, in memory and in the settings: Space
        // returns to the hand brake and nitro's second key is RightShift again.
        b.Actions.ResetToDefaults();
        Assert.Equal((Key.Space, GamepadButton.West), (b.HandBrake.Key, b.HandBrake.Button!.Value));
        Assert.Equal((int)Key.Space, host.Engine.Settings.GetInt("bind_handbrake_key"));
        Assert.Equal((int)Key.RightShift, host.Engine.Settings.GetInt("bind_nitro_key2"));
    }

    /// <summary>
    /// Each row names the action expected to fall back and a delegate that stores the bad value. Up
    /// is already a throttle key, so nitro may not load it. In the last row two actions store
    /// North, and the one expected to lose is indicatorleft, not throttle.
    /// </summary>
    public static TheoryData<string, Action<StoredSettings>> BadBindings => new()
    {
        { "throttle", s => s.SetFloat("bind_throttle_key", 5f) },
        { "throttle", s => s.SetInt("bind_throttle_key", 99999) },
        { "throttle", s => s.SetInt("bind_throttle_key", -3) },
        { "camera", s => s.SetInt("bind_camera_key", (int)Key.F11) },
        { "nitro", s => s.SetInt("bind_nitro_key", (int)Key.Up) },
        { "horn", s => s.SetInt("bind_horn_pad", 40) },
        { "handbrake", s => s.SetFloat("bind_handbrake_pad", 2f) },
        { "indicatorleft", s => { s.SetInt("bind_throttle_pad", (int)GamepadButton.North); s.SetInt("bind_indicatorleft_pad", (int)GamepadButton.North); } },
    };

    /// <summary>A binding of the wrong type, unknown, reserved or taken falls back to its action's default,
    /// logged and rewritten; the others keep what they had.</summary>
    [Theory]
    [MemberData(nameof(BadBindings))]
    public void ABadStoredBindingLoadsAsThatActionsDefault(string id, Action<StoredSettings> store)
    {
        // The bad value is stored before KeyBindings.Of is called, because that call loads the
        // bindings; stored later it would not be examined.
        using var host = new HeadlessHost();
        store(host.Engine.Settings);
        var action = KeyBindings.Of(host.Engine).Actions.Find(id)!;

        Assert.Equal((action.DefaultKey, action.DefaultAltKey, action.DefaultButton), (action.Key, action.AltKey, action.Button));
        Assert.True(host.Engine.Log.Contains("Stored bindings"));
        // Loads the settings again into a set holding this action alone. With no other action to
        // clash with, a nitro key still stored as Up would load as Up here, so the taken rows pass
        // only if the setting was rewritten.
        var again = new InputActions(host.Engine.Settings);
        var copy = again.Add(id, id, action.DefaultKey, action.DefaultAltKey, action.DefaultButton);
        again.Load();
        Assert.Equal((action.Key, action.AltKey, action.Button), (copy.Key, copy.AltKey, copy.Button));
    }

    [Fact]
    public void TheSteeringAxisFollowsTheBoundKeys()
    {
        using var host = new HeadlessHost();
        var b = KeyBindings.Of(host.Engine);
        // The AltKey slot held A, so J replaces it in the input's LeftKeys. That list must follow
        // the binding, since Horizontal is expected to reach -1 from J alone.
        b.Actions.Bind(b.SteerLeft, BindingSlot.AltKey, Key.J);
        Assert.Contains(Key.J, host.Engine.Input.LeftKeys);
        Assert.DoesNotContain(Key.A, host.Engine.Input.LeftKeys);
        host.KeyDown(Key.J);
        host.RunSeconds(1f);
        Assert.Equal(-1f, host.Engine.Input.Horizontal, 3);
    }

    /// <summary>The pause action opens and closes the pause panel like Escape, with a rebound key too.</summary>
    [Fact]
    public void ThePauseActionPausesAndResumesThePlayScene()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        run.Host.RunFrames(5);
        run.Host.TapKey(Key.P);
        run.Host.RunFrames(3);
        Assert.True(run.Shown("PausePanel"));
        var b = KeyBindings.Of(run.Engine);
        // Rebinding happens while the panel is open, so the new key must work at once in a paused
        // game. The time scale of 1 at the end shows that play resumed, not merely that the panel
        // was hidden.
        b.Actions.Bind(b.Pause, BindingSlot.AltKey, Key.O);
        run.Host.TapKey(Key.O);
        run.Host.RunFrames(3);
        Assert.False(run.Shown("PausePanel"));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void OnTheControlsPageAClickThenAKeyRebindsAndTheLoserIsShownUnbound()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("SettingsBtn");
        run.Click("ControlsBtn");
        Assert.True(run.Shown("ControlsPage"));
        var b = KeyBindings.Of(run.Engine);

        // While a button waits for a key, Escape is used up by the cancel and must not also close
        // the page.
        run.Click("Bind_camera_key");
        run.Host.TapKey(Key.Escape);
        run.Host.RunFrames(2);
        Assert.True(run.Shown("ControlsPage"), "Esc while waiting only cancels");
        Assert.Equal(Key.C, b.Camera.Key);

        run.Click("Bind_camera_key");
        // Space is the hand brake's key, so this one tap must change two actions, name the loser
        // in the status text and relabel the loser's button.
        run.Host.TapKey(Key.Space);
        run.Host.RunFrames(2);
        Assert.Equal((Key.Space, Key.None), (b.Camera.Key, b.HandBrake.Key));
        Assert.Contains("Hand brake lost it", run.Object("ControlsStatus").GetComponent<UIText>()!.Text);
        Assert.Equal("unbound", run.Object("Bind_handbrake_key").GetComponent<UIButton>()!.Label!.Text);

        run.Click("ControlsDefaultsBtn");
        Assert.Equal((Key.C, Key.Space), (b.Camera.Key, b.HandBrake.Key));
        // No button is waiting now, so the same key that cancelled before closes the page.
        run.Host.TapKey(Key.Escape);
        run.Host.RunFrames(2);
        Assert.False(run.Shown("ControlsPage"));
    }

    /// <summary>The gauges follow the vehicle the main camera follows: nitro drains while boosting, the gear
    /// reads R in reverse.</summary>
    [Fact]
    public void TheGaugesShowTheFollowedVehiclesNitroAndGear()
    {
        DrivingGauges gauges = null!;
        using var host = Driving(out var vehicle, (s, v) =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.AddComponent<HillRoute.Platform.Rendering.Camera>();
            cam.AddComponent<FollowCamera>(f => f.Target = v.Root.Transform);
            gauges = DrivingGauges.Build(UI.Canvas(s, "Hud"));
        });
        host.RunFrames(2);
        Assert.Equal(1f, gauges.NitroFill!.FillAmount, 3);
        Assert.Equal("1", gauges.GearText!.Text);

        host.KeyDown(Key.W);
        host.KeyDown(Key.LeftShift);
        host.RunSeconds(1f);
        // Below 0.95 shows that a second of boost drained nitro; above 0.3 shows that it did not
        // run nearly empty.
        Assert.InRange(gauges.NitroFill.FillAmount, 0.3f, 0.95f);
        host.KeyUp(Key.W);
        host.KeyUp(Key.LeftShift);
        host.KeyDown(Key.S);
        // The truck is still rolling forward, so R appears only after some time. Arguments are
        // evaluated left to right, so the message reports the gear shown after the wait.
        Assert.True(host.RunUntil(() => gauges.GearText.Text == "R", 600), $"gear shows {gauges.GearText.Text}");
    }
}
