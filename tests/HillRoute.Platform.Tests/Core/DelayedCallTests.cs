using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class DelayedCallTests
{
    private sealed class Bell : Component
    {
        public readonly List<long> Rings = new();
        public int Private;
        public void Ring() => Rings.Add(Engine.Time.FrameCount);
        private void Secret() => Private++;
        public void Broken() => throw new InvalidOperationException("broken bell");
        public void WithArgument(int n) => Private += n;
        public int Ticks;
        public void Tick() => Ticks++;
        public int Counted() => ++Private;
    }

    private static (HeadlessHost, Bell) Start()
    {
        var host = InlineScene.Host(s => s.CreateObject("Bell").AddComponent<Bell>());
        return (host, host.FindComponent<Bell>()!);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_of_game_time()
    {
        var (host, b) = Start();
        using var _ = host;
        long f = host.Engine.Time.FrameCount;
        b.Invoke(nameof(Bell.Ring), 0.5f);
        Assert.True(b.IsInvoking(nameof(Bell.Ring)));
        host.RunSeconds(2f);
        Assert.Equal([f + 30], b.Rings);
        Assert.False(b.IsInvoking(nameof(Bell.Ring)));
    }

    [Fact]
    public void Repeating_calls_keep_their_interval_until_cancelled_and_private_operations_are_found()
    {
        var (host, b) = Start();
        using var _ = host;
        long f = host.Engine.Time.FrameCount;
        b.InvokeRepeating(nameof(Bell.Ring), 0.25f, 0.5f);
        b.Invoke("Secret", 0f);
        host.RunSeconds(1.3f);
        Assert.Equal([f + 15, f + 45, f + 75], b.Rings);
        Assert.Equal(1, b.Private);

        b.CancelInvoke(nameof(Bell.Ring));
        host.RunSeconds(1f);
        Assert.Equal(3, b.Rings.Count);
    }

    [Theory]
    [InlineData("Rnig")]
    [InlineData(nameof(Bell.WithArgument))]
    [InlineData("")]
    public void An_unknown_operation_is_logged_clearly_and_nothing_throws(string name)
    {
        var (host, b) = Start();
        using var _ = host;
        b.Invoke(name, 0.1f);
        b.InvokeRepeating(name, 0.1f, 0.1f);
        host.RunSeconds(0.5f);

        Assert.False(b.IsInvoking(name));
        Assert.Contains(host.Engine.Log.Recent(), l => l.Contains("[Error]") && l.Contains("Bell has no parameterless operation named '" + name + "'"));
    }

    [Fact]
    public void A_delayed_call_that_throws_is_logged_and_the_others_still_run()
    {
        var (host, b) = Start();
        using var _ = host;
        b.Invoke(nameof(Bell.Broken), 0.1f);
        b.Invoke(nameof(Bell.Ring), 0.1f);
        host.RunSeconds(0.5f);
        Assert.Single(b.Rings);
        Assert.True(host.Engine.Log.Contains("broken bell"));
    }

    [Fact]
    public void Calls_allocate_nothing_once_warm_and_operations_returning_a_value_run_as_well()
    {
        var (host, b) = Start();
        using var _ = host;
        b.Invoke(nameof(Bell.Counted), 0f);
        for (int i = 0; i < 3; i++)
        {
            b.Invoke(nameof(Bell.Tick), 0f);
            host.RunFrame();
        }
        Assert.Equal(1, b.Private);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            b.Invoke(nameof(Bell.Tick), 0f);
            host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(23, b.Ticks);
    }
}
