using System.Reflection;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests;

/// <summary>The controllers' class-wide <c>instance</c> slots belong to the running engine, so two games run side by
/// side (as the tests do) each reach their own controllers.</summary>
public sealed class ControllerSlotsTests
{
    private static readonly Type[] s_controllers = typeof(HillRouteGame).Assembly.GetTypes()
        .Where(t => t.GetMember("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).Length > 0)
        .ToArray();

    [Fact]
    public void EveryInstanceSlotIsKeptPerEngineNotInAPlainStaticField()
    {
        Assert.True(s_controllers.Length >= 8, $"only {s_controllers.Length} controllers with an instance slot were found");
        var fields = s_controllers.Where(t => t.GetField("instance", BindingFlags.Public | BindingFlags.Static) is not null).Select(t => t.Name);
        Assert.Empty(fields);
    }

    [Fact]
    public void TwoPlayScenesRunSideBySideEachReachTheirOwnControllersInTheirFrames()
    {
        using var first = PlayHost.Start(level: 0, vehicle: 0);
        using var second = PlayHost.Start(level: 12, vehicle: 4);
        var seenFirst = Watch(first);
        var seenSecond = Watch(second);
        for (int i = 0; i < 3; i++)
        {
            first.RunFrame();
            second.RunFrame();
        }

        int reached = 0;
        foreach (var (host, seen) in new[] { (first, seenFirst), (second, seenSecond) })
        {
            // Controllers on shown objects (one on a hidden object was never created and holds no slot).
            var components = host.Scene.FindComponents<Component>();
            foreach (var type in s_controllers)
            {
                var own = components.SingleOrDefault(c => c.GetType() == type);
                if (own is null) continue;
                Assert.All(seen[type], value => Assert.Same(own, value));
                reached++;
            }
        }
        Assert.True(reached >= 10, $"only {reached} controllers were found in the two scenes");
    }

    /// <summary>What every slot holds at the end of each of the host's frames.</summary>
    private static Dictionary<Type, List<object?>> Watch(HeadlessHost host)
    {
        var seen = s_controllers.ToDictionary(t => t, _ => new List<object?>());
        host.Engine.FrameEnded += () =>
        {
            foreach (var type in s_controllers)
                seen[type].Add(type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null));
        };
        return seen;
    }
}
