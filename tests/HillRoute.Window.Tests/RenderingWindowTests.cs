namespace HillRoute.Window.Tests;

/// <summary>The play scene drawn in the real window with each anti-aliasing mode, and the benchmark mode.</summary>
public class RenderingWindowTests
{
    private static void RequireDisplay() =>
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");

    /// <summary>The play scene applies the stored quality level, so the level is stored as well as asked for.</summary>
    private static void StoreQuality(GameProcess game, int quality) =>
        File.WriteAllText(game.SettingsPath, "{\"version\": 1, \"ints\": {\"quality\": " + quality + "}, \"floats\": {}}");

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void SoftwareRasterisersAreToldFromTheirName(string renderer, bool software) =>
        Assert.Equal(software, HillRoute.Desktop.Rendering.Gl.IsSoftware(renderer));

    [Theory]
    [InlineData(0)] // no anti-aliasing, half resolution
    [InlineData(2)] // edge filter, target frame rate
    [InlineData(3)] // edge filter in the upscale at full scale, per-pixel light
    [InlineData(4)] // 4x multisampled target
    public void EveryAntiAliasingModeDrawsTheScene(int quality)
    {
        RequireDisplay();
        using var game = new GameProcess();
        var shot = Path.Combine(game.Directory, "frame.png");
        StoreQuality(game, quality);
        // The benchmark's frames (the bus driving itself), so the line says which level was drawn.
        var result = game.RunBench("--benchmark", "10", "--screenshot", shot, "--settings", game.SettingsPath,
            "--scene", "1", "--quality", quality.ToString(), "--msaa-on-software");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        Assert.Contains($"quality {quality} ", result.Output);
        Assert.DoesNotContain("3D drawing", result.Errors);
        Assert.DoesNotContain("Anti-aliasing:", result.Errors);
        // A shader that does not compile falls back to raylib's plain one and draws a frame that still looks right.
        Assert.DoesNotContain("raylib: SHADER:", result.Errors);
        var img = PngImage.Load(shot);

        int dark = 0, samples = 0;
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var (r, g, b, _) = img[x, y];
                samples++;
                if (r + g + b < 60) dark++;
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        Assert.True(colours.Count > 60, $"only {colours.Count} colours: the frame looks empty");
        Assert.True(dark < samples / 5, $"{dark} of {samples} samples nearly black");
        // Sky above, behind the geometry: blue dominates at the top middle.
        var (sr, sg, sb, _) = img[640, 6];
        Assert.True(sb > sr + 20 && sb > 120, $"no sky at the top: {sr},{sg},{sb}");
    }

    [Fact]
    public void TheBenchmarkModePrintsItsFigures()
    {
        RequireDisplay();
        using var game = new GameProcess();
        StoreQuality(game, 0);
        var result = game.RunBench("--benchmark", "5", "--settings", game.SettingsPath, "--scene", "1", "--quality", "0");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var line = result.Output.Split('\n').Single(l => l.StartsWith("benchmark: "));
        foreach (var part in new[] { "quality 0", "5 frames", "frames a second", "main thread", "all threads", "draw calls", "triangles", "render scale 0.50" })
            Assert.Contains(part, line);
    }

    [Fact]
    public void TheSwitchBenchmarkAsksTheFrontEndForThePlaySceneAndTimesItsFirstFrame()
    {
        RequireDisplay();
        using var game = new GameProcess();
        var result = game.RunBench("--benchmark-switch", "--timings", "--settings", game.SettingsPath);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var lines = result.Output.Split('\n');
        var line = lines.Single(l => l.StartsWith("benchmark-switch: "));
        foreach (var part in new[] { "from scene 0 to scene 1: first frame of scene 1 ", "s after the request", "s after start", "peak memory" })
            Assert.Contains(part, line);
        // Built in the background behind the loading panel, then switched to.
        Assert.Contains(lines, l => l.StartsWith("timing: scene Play build step"));
        Assert.Contains(lines, l => l.StartsWith("timing: scene Play activation"));
        Assert.Contains(lines, l => l.StartsWith("timing: window and GL context"));
    }
}
