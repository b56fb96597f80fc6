/*
 * Checks the engine's table of services and its list of things to dispose. A service is looked up
 * by its interface type, a later registration replaces an earlier one, and removal takes effect
 * only for the instance now registered.
 */
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tests.Core;

public class ServiceTableTests
{
    private interface IPort { }
    private sealed class Offer : IPort { }

    [Fact]
    public void A_service_withdrawn_by_an_older_holder_stays_with_the_newer_one()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var old = new Offer();
        var newer = new Offer();
        engine.AddService<IPort>(old);
        engine.AddService<IPort>(newer);
        // The old holder was already replaced, so its late withdrawal must not take the newer one
        // out.
        engine.RemoveService<IPort>(old);
        Assert.Same(newer, engine.GetService<IPort>());
        engine.RemoveService<IPort>(newer);
        Assert.Null(engine.GetService<IPort>());
        engine.RemoveService<IPort>(newer); // nothing registered: nothing happens
        Assert.Null(engine.GetService<IPort>());
    }

    [Fact]
    public void Services_given_to_the_engine_to_dispose_go_last_first_after_the_scene_and_one_that_throws_stops_none()
    {
        var order = new List<string>();
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.DisposeWithEngine(new Disposer(() => order.Add("first")));
        engine.DisposeWithEngine(new Disposer(() => throw new InvalidOperationException("broken")));
        engine.DisposeWithEngine(new Disposer(() => order.Add("last")));
        engine.Dispose();
        // Disposal runs in reverse order of registration. The middle entry throws, yet "first" is
        // still reached and Dispose itself does not throw.
        Assert.Equal(["last", "first"], order);
    }

    private sealed class Disposer(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
