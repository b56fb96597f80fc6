using HillRoute.TestHost.CheckScenes;

namespace HillRoute.Window.Tests;

/// <summary>A mirror drawn in the real window shows what is behind, left and right the way a mirror does.</summary>
public class MirrorWindowTests
{
    [Fact]
    public void TheMirrorShowsTheBlockBehindAndTheOneBehindLeftOnItsLeftWhileTheViewShowsTheOneAhead()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");
        using var game = new GameProcess();
        var shot = Path.Combine(game.Directory, "mirror.png");
        var result = game.Run("--frames", "20", "--screenshot", shot, "--settings", game.SettingsPath,
            "--scene", CheckMirrorScene.Number.ToString());
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var img = PngImage.Load(shot);
        float scale = MathF.Min(img.Width / 1280f, img.Height / 720f);
        var pane = CheckMirrorScene.Pane;
        int PaneX(float fraction) => (int)(img.Width * 0.5f + (pane.X + pane.Width * fraction) * scale);
        int paneY = (int)((pane.Y + pane.Height * 0.3f) * scale);

        static string Dominant((byte R, byte G, byte B, byte A) p) =>
            p.R > p.G + 60 && p.R > p.B + 60 ? "red" : p.G > p.R + 60 && p.G > p.B + 60 ? "green" : p.B > p.R + 60 && p.B > p.G + 60 ? "blue" : "other";

        Assert.Equal("red", Dominant(img[PaneX(0.5f), paneY]));
        Assert.Equal("green", Dominant(img[PaneX(0.12f), paneY]));
        Assert.Equal("other", Dominant(img[PaneX(0.88f), paneY]));
        Assert.Equal("blue", Dominant(img[img.Width / 2, (int)(300 * scale)]));
        // Nothing of the mirror's picture shows outside its pane.
        Assert.NotEqual("red", Dominant(img[PaneX(0.5f), (int)((pane.YMax + 30f) * scale)]));
    }
}
