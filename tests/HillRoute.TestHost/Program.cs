using HillRoute.Game;

namespace HillRoute.TestHost;

/// <summary>Runs the game as the shipped executable does, with the window tests' tooling added.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        HillRoute.Desktop.Program.Run(args, new HillRouteGame(), new ScriptedWalkAddOn(), new AutopilotAddOn(), new InterfaceTestAddOn(), new CheckScenesAddOn(),
            new SoakAddOn(), new NoLocalLightsAddOn());
}
