/*
 * Exercises CasterCache without a window: a headless host loads a scene of four cubes, and each
 * test plays frames by calling Update with the scene's registry and one fixed light box. Update's
 * result tells whether the still map drawn earlier can be kept. The tests follow the cache's
 * cycle: update until casters rest, take the resting list, hand it to MarkStillDrawn, then update
 * again and watch for false. The bus is the caster that moves; the house and tree stay put.
 */
using System.Numerics;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Rendering;
using Xunit;

namespace HillRoute.Window.Tests;

/// <summary>Which shadow casters the still map holds, and when it must be drawn again.</summary>
public class CasterCacheTests
{
    private sealed class Scenery(Action<Scene> build) : SceneDefinition
    {
        public override string Name => "casters";
        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }

    /// <summary>
    /// Loads a scene with two still casters, one for the tests to move, and one 900 m out, beyond
    /// the light's box. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host(out MeshRenderer house, out MeshRenderer tree, out MeshRenderer bus, out MeshRenderer far)
    {
        // A lambda cannot capture out parameters, so the scene builder fills these locals, which
        // are copied out once LoadScene has run it.
        MeshRenderer h = null!, t = null!, b = null!, f = null!;
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, new Scenery(s =>
        {
            MeshRenderer At(string name, Vector3 p)
            {
                var o = s.CreateObject(name);
                o.Transform.Position = p;
                return o.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Cube(2f));
            }
            h = At("house", new Vector3(0, 0, 10));
            t = At("tree", new Vector3(5, 0, 10));
            b = At("bus", new Vector3(-5, 0, 10));
            f = At("far", new Vector3(0, 0, 900));
        }));
        host.LoadScene(0);
        (house, tree, bus, far) = (h, t, b, f);
        return host;
    }

    /// <summary>A light's box 100 m around the origin: the far caster is outside it.</summary>
    private static readonly Frustum Box = Frustum.FromViewProjection(
        Matrix4x4.CreateLookAt(new Vector3(0, 200, 0), Vector3.Zero, Vector3.UnitZ) * Matrix4x4.CreateOrthographic(200, 200, 1, 400));

    /// <summary>
    /// Gathers one of the cache's lists into a fresh list, since the cache's methods fill a list
    /// given to them.
    /// </summary>
    private static List<MeshRenderer> Of(CasterCache c, Action<CasterCache, List<MeshRenderer>> get)
    {
        var list = new List<MeshRenderer>();
        get(c, list);
        return list;
    }

    [Fact]
    public void CastersAtRestGoIntoTheStillMapTheMovingOneAndThoseOutsideTheMapDoNot()
    {
        using var host = Host(out var house, out var tree, out var bus, out var far);
        var reg = RenderRegistry.Of(host.Scene);
        var cache = new CasterCache();
        // This call also counts as the first look at the casters, so with the loop below they get
        // RestFrames + 1 updates, as in the other tests.
        Assert.False(cache.Update(reg, Box)); // nothing drawn yet
        Assert.DoesNotContain(far, Of(cache, (c, l) => c.Drawn(l)));

        for (int f = 0; f < CasterCache.RestFrames; f++)
        {
            // Moved before each update, so the bus never has two updates in the same place and
            // cannot come to rest.
            bus.Transform.Position += new Vector3(0.3f, 0, 0);
            cache.Update(reg, Box);
        }
        var resting = Of(cache, (c, l) => c.Resting(l));
        // Compared as sets, because the order of the resting casters does not matter.
        Assert.Equal(new HashSet<MeshRenderer> { house, tree }, resting.ToHashSet());
        // From here Update can return true: the cache now knows which casters the still map holds.
        cache.MarkStillDrawn(resting);

        // The bus keeps moving: the still map holds, the bus is drawn every frame.
        for (int f = 0; f < 10; f++)
        {
            bus.Transform.Position += new Vector3(0.3f, 0, 0);
            Assert.True(cache.Update(reg, Box));
            Assert.Equal(new[] { bus }, Of(cache, (c, l) => c.Moving(l)));
        }
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("hidden")]
    [InlineData("stops casting")]
    [InlineData("other mesh")]
    [InlineData("gone")]
    public void AStillCasterThatChangesRedrawsTheStillMap(string change)
    {
        using var host = Host(out var house, out _, out var bus, out _);
        var reg = RenderRegistry.Of(host.Scene);
        var cache = new CasterCache();
        for (int f = 0; f <= CasterCache.RestFrames; f++)
        {
            bus.Transform.Position += new Vector3(0.3f, 0, 0);
            cache.Update(reg, Box);
        }
        cache.MarkStillDrawn(Of(cache, (c, l) => c.Resting(l)));
        // Proves the map was valid just before the change, so the false below comes from the
        // change alone.
        Assert.True(cache.Update(reg, Box));

        switch (change)
        {
            // A centimetre is enough: the still map must not tolerate even small moves.
            case "moved": house.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "hidden": house.Visible = false; break;
            case "stops casting": house.CastShadows = false; break;
            case "other mesh": house.Mesh = MeshBuilder.Cube(3f); break;
            case "gone":
                // The frame run after the request lets the host carry out the removal before the
                // cache looks again.
                host.Scene.Destroy(house.SceneObject);
                host.RunFrame();
                break;
        }
        Assert.False(cache.Update(reg, Box));
        // Drawn again, the changed caster is not among those at rest.
        Assert.DoesNotContain(house, Of(cache, (c, l) => c.Resting(l)));
    }

    [Fact]
    public void ACasterComingToRestIsTakenIntoTheStillMapAfterAWhile()
    {
        using var host = Host(out _, out _, out var bus, out _);
        var reg = RenderRegistry.Of(host.Scene);
        var cache = new CasterCache();
        for (int f = 0; f <= CasterCache.RestFrames; f++)
        {
            bus.Transform.Position += new Vector3(0.3f, 0, 0);
            cache.Update(reg, Box);
        }
        // The bus moved before the last update, so it is left out of this list and the map starts
        // without it.
        cache.MarkStillDrawn(Of(cache, (c, l) => c.Resting(l)));
        // The bus stops: still drawn as moving until the next look at resting casters.
        int frames = 0;
        while (cache.Update(reg, Box)) frames++;
        // frames counts the updates that kept the old map. The first false may come no sooner than
        // update number RestFrames, as the bus must rest first, and no later than number
        // PromoteFrames + 1.
        Assert.InRange(frames, CasterCache.RestFrames - 1, CasterCache.PromoteFrames);
        Assert.Contains(bus, Of(cache, (c, l) => c.Resting(l)));
    }
}
