using HillRoute.Game;

namespace HillRoute.BenchHost;

/// <summary>Runs the game as the shipped executable does, with the measuring options added (bench/*.sh run it).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var game = new HillRouteGame();
        var window = new WindowBenchmarkAddOn();
        return HillRoute.Desktop.Program.Run(args, game, window, new SwitchBenchmarkAddOn(game, window), new TimingsAddOn());
    }
}
