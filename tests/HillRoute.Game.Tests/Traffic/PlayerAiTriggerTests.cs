/*
 * Exercises PlayerAiTrigger in small physics scenes through three kinds of contact: an object
 * entering its trigger, a solid collision, and a car leaving its volume. Scene builds the menu and
 * mission objects the component works through, and each test adds its own bodies. The tests then
 * move a body or let it fall, run frames so that physics reports the contact, and read the effect
 * from a stored setting, the health bar or the car's pose.
 */
using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

public class PlayerAiTriggerTests
{
    /// <summary>A scene with a menu controller whose panel 0 is the driving display and a mission controller with a
    /// health bar; <paramref name="build"/> adds the rest.</summary>
    private static (HeadlessHost host, MissionManager mission, SceneObject display) Scene(Action<Scene> build)
    {
        // Both locals are filled inside the build callback, which has run by the time the host is
        // returned.
        MissionManager mission = null!;
        SceneObject display = null!;
        var host = TrafficFixture.Host(s =>
        {
            display = s.CreateObject("Driving Display");
            var failed = s.CreateObject("Failed");
            s.CreateObject("GameManager").AddComponent<GameManager>(g =>
            {
                g.SceneName = GameScene.play;
                g.GamePanel = [display, null, failed];
            });
            var bar = s.CreateObject("Health").AddComponent<UISlider>();
            mission = s.CreateObject("MissionManager").AddComponent<MissionManager>(m => m.FireSlider = bar);
            build(s);
        });
        host.RunFrame();
        // The display is switched on after the first frames, so every test begins in the driving
        // state whatever the components did on starting.
        display.SetActive(true);
        return (host, mission, display);
    }

    /// <summary>
    /// The trigger box is 1 wide and centred on x = 0, so it reaches from -0.5 to 0.5.
    /// </summary>
    private static PlayerAiTrigger Passenger(Scene scene, string name)
    {
        var o = scene.CreateObject("Passenger", new Vector3(0f, 1f, 0f));
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 2f, 1f); c.IsTrigger = true; });
        return o.AddComponent<PlayerAiTrigger>(t => t.triggerName = name);
    }

    [Theory]
    [InlineData("pass", "Collider", true, true)]
    [InlineData("pass", "Collider", false, false)] // the driving display is not shown
    [InlineData("pass", "Bumper", true, false)]    // not the player's contact object
    [InlineData("other", "Collider", true, false)]
    public void ThePlayersContactEnteringAPassengerRaisesPassengerOnlyWhileDriving(string trigger, string name, bool driving, bool raised)
    {
        SceneObject contact = null!;
        var (host, _, display) = Scene(s =>
        {
            Passenger(s, trigger);
            // At x = 10 the contact starts clear of the passenger, so the later move counts as an
            // entry.
            contact = s.CreateObject(name, new Vector3(10f, 1f, 0f));
            contact.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        });
        using var __ = host;
        // The setting is cleared after start-up, so an 8 found at the end can only come from this
        // contact.
        host.Engine.Settings.SetInt(StoredKeys.RewardSelector, 0);
        display.SetActive(driving);
        // The contact's box now spans x from 0 to 1 and overlaps the passenger's half.
        contact.Transform.Position = new Vector3(0.5f, 1f, 0f);
        host.RunFrames(3);
        Assert.Equal(raised ? 8 : 0, host.Engine.Settings.GetInt(StoredKeys.RewardSelector));
    }

    [Theory]
    [InlineData("Wall", "pass", 0.5f)]
    [InlineData("Wall", null, 0.5f)]
    [InlineData("Collider", "pass", 0f)]
    public void ACollisionWithAnythingNotNamedColliderRaisesHealthWhateverTheTrigger(string obstacle, string? trigger, float loss)
    {
        PlayerAiTrigger body = null!;
        var (host, mission, _) = Scene(s =>
        {
            var ground = s.CreateObject(obstacle, new Vector3(0f, -1f, 0f));
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 2f, 20f));
            // The cube's underside starts at 2.5 and the ground's top is at 0, so it falls and
            // lands within the two seconds run. The loss of 0.5 is for the whole run: resting on
            // the ground afterwards must cost nothing more.
            var box = s.CreateObject("Player Body", new Vector3(0f, 3f, 0f));
            box.AddComponent<RigidBody>(b => b.Mass = 100f);
            box.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            body = box.AddComponent<PlayerAiTrigger>(t => t.triggerName = trigger);
        });
        using var _ = host;
        float before = mission.FireSlider!.Value;
        // A bar already at zero could not show a loss.
        Assert.True(before > 0f);
        host.RunSeconds(2f);
        Assert.Equal(before - loss, mission.FireSlider.Value, 3);
    }

    [Theory]
    [InlineData("ai", false, true)]
    [InlineData("ai", true, false)]        // the mission is complete
    [InlineData("Untagged", false, false)] // not a traffic car
    public void ATrafficCarLeavingThePlayersVolumeGoesBackToTheRepositionPoint(string tag, bool complete, bool recycled)
    {
        AiManager manager = null!;
        TrafficCarController car = null!;
        var (host, _, _) = Scene(s =>
        {
            var volume = s.CreateObject("Player Volume");
            // The volume reaches 20 units each way from the origin. The car is built inside it and
            // later set at x = 60, well outside, which makes the exit.
            volume.AddComponent<BoxCollider>(c => { c.Size = new Vector3(40f, 10f, 40f); c.IsTrigger = true; });
            volume.AddComponent<PlayerAiTrigger>();
            manager = s.CreateObject("AiManager").AddComponent<AiManager>(m => m.UseNodePoint = false);
            // With node points off and a single close point, there is just one place a recycled
            // car can go.
            manager.closePoint.Add(TrafficFixture.Point(s, "Reposition", new Vector3(5f, 0.3f, 5f), 90f));
            var design = TrafficTable.Default.Car();
            design.Tag = tag;
            car = VehicleBuilder.BuildTraffic(s, design, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            TrafficFixture.FlatGround(s);
        });
        using var __ = host;
        // The flag is set before the car is moved, because it has to hold when the exit is
        // reported.
        manager.MissionComplete = complete;
        var away = new Vector3(60f, 0.3f, 0f);
        car.Transform.Position = away;
        host.RunFrames(3);
        var collider = car.SceneObject.FindChild("Collider")!;
        // The car must move as a whole: its collider child may not be shifted against the root.
        Assert.Equal(Vector3.Zero, collider.Transform.LocalPosition);
        if (recycled)
        {
            // The 0.2 units leave room for the car settling on its wheels. The marker's heading of
            // 90 degrees to the right of +Z is +X, so the car must have taken its direction as
            // well as its place.
            Assert.True(Vector3.Distance(new Vector3(5f, 0.3f, 5f), car.Transform.Position) < 0.2f, $"at {car.Transform.Position}");
            Assert.True(MathUtil.Angle(car.Transform.Forward, Vector3.UnitX) < 2f);
        }
        else Assert.True(Vector3.Distance(away, car.Transform.Position) < 0.2f, $"at {car.Transform.Position}");
    }
}
