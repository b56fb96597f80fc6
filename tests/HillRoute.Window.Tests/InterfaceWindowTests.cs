using System.Diagnostics;
using System.Numerics;
using HillRoute.TestHost;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HillRoute.Window.Tests;

/// <summary>
/// Runs the game's executable on the interface test scene in a real window: the frame is drawn (the
/// screenshot shows the card, the accent button and the bar fill in their colours) and a click at the
/// button's window position, sent through raylib's input path, runs the button's operation.
/// </summary>
public class InterfaceWindowTests
{
    private static (int Code, string Output) RunGame(params string[] args)
    {
        var dll = GameProcess.FindGameAssembly();
        var dir = Path.GetDirectoryName(dll)!;
        Assert.True(File.Exists(dll), $"game not built at {dll}");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo
        {
            FileName = display ? "dotnet" : "xvfb-run",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        if (!display)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "hillroute-ui-test-config");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_test_scene_draws_its_panel_and_a_click_presses_its_button()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"hillroute-ui-{Environment.ProcessId}.png");
        File.Delete(shot);
        var settings = Path.Combine(Path.GetTempPath(), $"hillroute-ui-{Environment.ProcessId}.json");
        var (code, output) = RunGame("--ui-test", "--frames", "45", "--screenshot", shot, "--settings", settings);
        Assert.True(code == 0, output);
        Assert.Contains(InterfaceTestScene.PressedMarker, output);
        Assert.True(File.Exists(shot), output);

        var img = LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            // The card is a centred 660×470 box from (310, 125) to (970, 595); two plain spots inside it:
            AssertNear(InterfaceTestScene.CardColor, GetImageColor(img, 330, 460), "card");
            AssertNear(InterfaceTestScene.CardColor, GetImageColor(img, 950, 470), "card");
            // The primary button (accent), bottom left of the card, away from its label.
            AssertNear(HillRoute.Platform.Interface.UITheme.Accent, GetImageColor(img, 352, 510), "play button", hoverAllowed: true);
            // The bar is filled to 65 % of 600 px from x = 340: accent before 730, track after.
            AssertNear(HillRoute.Platform.Interface.UITheme.Accent, GetImageColor(img, 400, 310), "bar fill");
            var track = GetImageColor(img, 900, 310);
            Assert.True(track.R < 40 && track.G < 40 && track.B < 50, $"bar track {track.R},{track.G},{track.B}");
        }
        finally
        {
            UnloadImage(img);
            File.Delete(shot);
            File.Delete(settings);
        }
    }

    private static void AssertNear(HillRoute.Platform.Rendering.Color expected, Raylib_cs.Color actual, string what, bool hoverAllowed = false)
    {
        var e = new Vector3(expected.R, expected.G, expected.B) * 255f;
        var a = new Vector3(actual.R, actual.G, actual.B);
        float tolerance = hoverAllowed ? 40f : 6f;
        Assert.True(Vector3.Distance(e, a) <= tolerance,
            $"{what}: expected about {e.X:0},{e.Y:0},{e.Z:0}, got {a.X},{a.Y},{a.Z}");
    }
}
