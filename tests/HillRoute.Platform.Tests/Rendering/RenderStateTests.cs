/*
 * Checks the state that decides what gets drawn: quality levels, the per-scene registry of live
 * render components, fog, and the minimap. The registry and minimap tests build small headless
 * scenes, then enable, hide or destroy things and look at what remains listed. The minimap tests
 * share MapScene, whose numbers make one map unit equal 50 world units. Quality and fog values are
 * mostly tested on plain objects without a host.
 */
using System.Numerics;
using HillRoute.Platform.Tests.Core;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Rendering;

using Minimap = HillRoute.Platform.Minimap.Minimap;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    [InlineData(int.MaxValue, 5)]
    public void LevelsOutOfRangeAreClamped(int asked, int expected)
    {
        var q = new QualitySettings();
        q.SetLevel(asked);
        Assert.Equal(expected, q.Level);
    }

    [Fact]
    public void AChangeIsAnnouncedOnce()
    {
        // Starting from level 1, the second request for 4 changes nothing and stays silent. The
        // request for 99 is announced as 5, the clamped level rather than the one asked for.
        var q = new QualitySettings(1);
        var seen = new List<int>();
        q.LevelChanged += seen.Add;
        q.SetLevel(4);
        q.SetLevel(4);
        q.SetLevel(99);
        Assert.Equal(new[] { 4, 5 }, seen);
    }

    [Fact]
    public void EveryLevelChangesRealSettingsAndHigherLevelsNeverDrawLess()
    {
        var levels = QualitySettings.Levels;
        Assert.Equal(6, levels.Count);
        Assert.Equal("Very Low", levels[0].Name);
        Assert.Equal("Ultra", levels[5].Name);
        for (int i = 1; i < levels.Count; i++)
        {
            // Blanking the names leaves the equality to compare the actual settings, so two levels
            // that differ in name alone would fail here.
            Assert.NotEqual(levels[i - 1] with { Name = "" }, levels[i] with { Name = "" });
            Assert.True(levels[i].ShadowMapSize >= levels[i - 1].ShadowMapSize);
            Assert.True(levels[i].ShadowDistance >= levels[i - 1].ShadowDistance);
            Assert.True(levels[i].DetailDistance >= levels[i - 1].DetailDistance);
            Assert.True(levels[i].RenderScale >= levels[i - 1].RenderScale);
            // This compares enum values, so the order in which AntiAliasing declares its members
            // matters.
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
        }
        // The lowest scale of a level may equal its normal scale but not exceed it, or the range
        // would be empty.
        foreach (var level in levels) Assert.InRange(level.MinRenderScale, 0.25f, level.RenderScale);
        Assert.Equal("Medium", new QualitySettings().Name);
        // Anti-aliasing: none at the low levels, the edge filter in the middle, multisampling at the top;
        // the default level holds its frame rate by the render scale.
        Assert.Equal(new[] { AntiAliasing.None, AntiAliasing.None, AntiAliasing.Fxaa, AntiAliasing.Fxaa, AntiAliasing.Msaa4, AntiAliasing.Msaa4 },
            levels.Select(l => l.AntiAliasing));
        Assert.True(levels[QualitySettings.DefaultLevel].TargetFrameRate);
    }

    [Fact]
    public void TheEngineHasOneQualityService()
    {
        using var host = new HeadlessHost();
        var q = QualitySettings.For(host.Engine);
        // Both ways of asking must yield one object; otherwise a level set through one would not
        // reach listeners on the other.
        Assert.Same(q, QualitySettings.For(host.Engine));
        Assert.Same(q, host.Engine.GetService<QualitySettings>());
    }
}

public class RenderRegistryTests
{
    [Fact]
    public void RenderersAreListedExactlyWhileLive()
    {
        MeshRenderer a = null!, b = null!, c = null!;
        using var host = InlineScene.Host(s =>
        {
            a = s.CreateObject("a").AddComponent<MeshRenderer>();
            b = s.CreateObject("b").AddComponent<MeshRenderer>();
            c = s.CreateObject("c").AddComponent<MeshRenderer>();
            var hidden = s.CreateObject("hidden");
            // The object is deactivated before it gets its renderer, so that renderer is never
            // live and the count is three, not four.
            hidden.SetActive(false);
            hidden.AddComponent<MeshRenderer>();
        });
        var reg = RenderRegistry.Of(host.Scene);
        Assert.Equal(3, reg.MeshRenderers.Count);

        // Two ways of going out of use are tried at once: the component's own switch and its
        // object's active state.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, reg.MeshRenderers);
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        host.Scene.Destroy(c.SceneObject);
        // A frame runs before the check, so the test does not require Destroy to take effect at
        // once.
        host.RunFrame();
        // Sets are compared because renderers that come back may be listed in a different order.
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, reg.MeshRenderers.ToHashSet());
        a.Enabled = false;
        // Disabling a renderer that is already off must not disturb the remaining entries.
        a.Enabled = false;
        Assert.Equal(new[] { b }, reg.MeshRenderers);
    }

    [Fact]
    public void TheSunAndLabelsAreFoundThroughTheRegistry()
    {
        using var host = InlineScene.Host(s =>
        {
            s.CreateObject("sun").AddComponent<SunLight>();
            s.CreateObject("label").AddComponent<DebugLabel>(l => l.Text = "hello");
        });
        var reg = RenderRegistry.Of(host.Scene);
        Assert.NotNull(reg.Sun);
        Assert.Equal("hello", Assert.Single(reg.Labels).Text);
        host.Scene.Destroy(reg.Sun!.SceneObject);
        host.RunFrame();
        // The registry must let go of a destroyed sun instead of returning the dead component.
        Assert.Null(reg.Sun);
    }

    [Fact]
    public void FogThinsWithDistanceAndOffMeansClear()
    {
        var rs = new RenderSettings { FogDensity = 0.01f };
        Assert.Equal(1f, rs.FogFactor(0));
        Assert.True(rs.FogFactor(50) > rs.FogFactor(100));
        // Density times distance is 0.01 × 100 = 1, so the factor is e to the power −1, about
        // 0.37. A factor of 1 means no fog at all.
        Assert.Equal(MathF.Exp(-1f), rs.FogFactor(100), 4);
        rs.FogEnabled = false;
        Assert.Equal(1f, rs.FogFactor(1e6f));
    }
}

public class MinimapTests
{
    /// <summary>
    /// The car stands away from the origin so that a map which forgets to subtract the target's
    /// position fails. The caller owns the returned host.
    /// </summary>
    private static (HeadlessHost Host, Minimap Map, SceneObject Car) MapScene(float yaw, bool rotate = true)
    {
        Minimap map = null!;
        SceneObject car = null!;
        var host = InlineScene.Host(s =>
        {
            car = s.CreateObject("car");
            car.Transform.Position = new Vector3(100, 0, 50);
            car.Transform.EulerAngles = new Vector3(0, yaw, 0);
            map = s.CreateObject("map").AddComponent<Minimap>(m =>
            {
                m.SetTarget(car);
                m.ViewSize = 100;
                m.RotateWithTarget = rotate;
            });
        });
        return (host, map, car);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void TheTargetsHeadingPointsUpAndItsRightPointsRight(float yaw)
    {
        var (host, map, car) = MapScene(yaw);
        using var _ = host;
        var t = car.Transform;
        Assert.Equal(Vector2.Zero, map.WorldToMap(t.Position));
        // The map runs from −1 to 1 over ViewSize, so 25 units ahead is 25 / 50 = 0.5 up from the
        // centre.
        var ahead = map.WorldToMap(t.Position + t.Forward * 25f);
        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        // The extra 30 units of height must have no effect, since the map looks from above.
        var right = map.WorldToMap(t.Position + t.Right * 50f + new Vector3(0, 30, 0));
        Assert.Equal(1f, right.X, 4);
        Assert.Equal(0f, right.Y, 4);
    }

    [Fact]
    public void AFixedMapKeepsWorldForwardUp()
    {
        var (host, map, car) = MapScene(90f, rotate: false);
        using var _ = host;
        // The car faces +X here, yet +Z stays up: 50 / 50 puts the point on the top edge.
        Assert.Equal(new Vector2(0, 1), map.WorldToMap(car.Transform.Position + new Vector3(0, 0, 50)));
        Assert.Equal(new Vector2(-1, 0), map.WorldToMap(car.Transform.Position + new Vector3(-50, 0, 0)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    public void TheTopDownViewLooksStraightDownWithTheHeadingUp(float yaw)
    {
        var (host, map, car) = MapScene(yaw);
        using var _ = host;
        var (pos, rot) = map.ViewPose();
        Assert.Equal(car.Transform.Position + new Vector3(0, map.Height, 0), pos);
        // The view looks along its local +Z with local +Y as the top of the picture, so turning
        // these two axes gives its direction and its upper edge.
        var down = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Assert.True(Vector3.Distance(-Vector3.UnitY, down) < 1e-4f);
        // The top of the view must match the car's heading, or the picture and the positions from
        // WorldToMap would disagree.
        Assert.True(Vector3.Distance(car.Transform.Forward, up) < 1e-4f);
    }

    [Fact]
    public void IconsAndTheMapShowAndHide()
    {
        MinimapIcon icon = null!;
        var (host, map, car) = MapScene(0f);
        using var _ = host;
        icon = car.AddComponent<MinimapIcon>();
        var system = MinimapSystem.Of(host.Scene);
        Assert.Same(icon, Assert.Single(system.Icons));
        Assert.True(icon.IsOnMap);
        icon.Hide();
        Assert.False(icon.IsOnMap);
        // The icon is shown again first, so only the inactive object can explain the next result.
        icon.Show();
        car.SetActive(false);
        Assert.False(icon.IsOnMap);
        Assert.Empty(system.Icons);

        // The car is inactive by now, but a map whose target is inactive is still shown.
        Assert.Same(map, system.Shown);
        map.Hide();
        Assert.Null(system.Shown);
        map.Show();
        // Show has undone Hide, so it is the inactive map object that leaves nothing to show.
        map.SceneObject.SetActive(false);
        Assert.Null(system.Shown);
    }

    [Fact]
    public void AMapWithoutTargetShowsTheOrigin()
    {
        var (host, map, _) = MapScene(0f);
        using var __ = host;
        map.Target = null;
        // Positions are now measured from the world origin: 10 / 50 = 0.2 to the right.
        Assert.Equal(new Vector2(0.2f, 0f), map.WorldToMap(new Vector3(10, 0, 0)));
        // A negative size must be raised to at least 1, as a zero or negative one would break or
        // flip the scaling.
        map.ViewSize = -5;
        Assert.True(map.ViewSize >= 1f);
    }
}
