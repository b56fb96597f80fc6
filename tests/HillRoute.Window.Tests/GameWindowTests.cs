[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace HillRoute.Window.Tests;

/// <summary>Starts the real game in a window (a virtual screen under ./test.sh) and checks the saved frame.</summary>
public class GameWindowTests
{
    private static void RequireDisplay() =>
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");

    /// <summary>
    /// The extra arguments follow the standard ones. The picture always goes to frame.png in the
    /// game's folder, so a second capture with the same game would write to the same path.
    /// </summary>
    private static PngImage RunAndCapture(GameProcess game, params string[] extra)
    {
        RequireDisplay();
        var shot = Path.Combine(game.Directory, "frame.png");
        var args = new List<string> { "--frames", "30", "--screenshot", shot, "--settings", game.SettingsPath };
        args.AddRange(extra);
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written");
        return PngImage.Load(shot);
    }

    /// <summary>Distinct colours after dropping the low 3 bits of each channel.</summary>
    private static int DistinctColours(PngImage img)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var (r, g, b, _) = img[x, y];
                // Five bits per channel are packed into one 15-bit key. (8, 8, 8) and (15, 15, 15)
                // both become 1 << 10 | 1 << 5 | 1 = 1057 and count as one colour, which keeps
                // slight shading from inflating the count.
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return seen.Count;
    }

    /// <summary>
    /// The box includes x0 and y0 but not x1 and y1, and is clipped to the picture. A box wholly
    /// outside it counts zero instead of failing.
    /// </summary>
    private static int CountPixels(PngImage img, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                var (r, g, b, _) = img[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    // The caption's warm white (#FFF4C2), which neither sky nor ground come close to.
    private static bool CaptionColoured(byte r, byte g, byte b) => r > 225 && g > 210 && b < 215 && r - b > 25;

    // The renderer's check scenes, which the test host registers at fixed numbers.
    private const string CheckHome = "100", CheckPlay = "101";

    [Fact]
    public void TheStartSceneIsDrawn()
    {
        using var game = new GameProcess();
        var img = RunAndCapture(game);
        Assert.True(DistinctColours(img) > 60, $"only {DistinctColours(img)} colours: the frame looks empty");
    }

    [Theory]
    [InlineData(CheckHome, 2)]
    [InlineData(CheckPlay, 0)]
    [InlineData(CheckPlay, 5)]
    public void TheSceneIsDrawnLitWithSkyAndCaption(string scene, int quality)
    {
        using var game = new GameProcess();
        var img = RunAndCapture(game, "--scene", scene, "--quality", quality.ToString());

        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        Assert.True(DistinctColours(img) > 60, $"only {DistinctColours(img)} colours: the frame looks empty");
        // Sky above the scenery: blue dominates at the top of the frame, away from the caption.
        var (sr, sg, sb, _) = img[640, 8];
        Assert.True(sb > sr + 20 && sb > 120, $"no sky at the top: {sr},{sg},{sb}");
        // Lit ground below: green dominates near the bottom left.
        var (gr, gg, gb, _) = img[60, 700];
        Assert.True(gg > gr && gg > gb, $"no lit ground at the bottom: {gr},{gg},{gb}");
        // The caption at the top left, drawn by the interface.
        int caption = CountPixels(img, 30, 25, 420, 100, CaptionColoured);
        Assert.True(caption > 150, $"caption not visible ({caption} caption-coloured pixels)");
        // ...and only there: the sky beside it has none of its colour.
        Assert.True(CountPixels(img, 450, 25, 840, 100, CaptionColoured) < 20, "caption colour beside the caption");
    }

    [Fact]
    public void ThePlaySceneShowsTheMinimapInTheTopRightCorner()
    {
        using var game = new GameProcess();
        var img = RunAndCapture(game, "--scene", CheckPlay);
        // The map: ground-green pixels inside its square, and its light frame around it.
        int green = CountPixels(img, 1050, 20, 1260, 230, static (r, g, b) => g > r + 30 && g > b + 30);
        // The box holds 210 × 210 = 44100 pixels, so about a ninth of it must be ground green;
        // roads, icons or other map content may take up the rest.
        Assert.True(green > 5000, $"minimap ground missing ({green} green pixels)");
        // This strip is only six rows high and lies above the map's square, so white inside the
        // map cannot stand in for the frame.
        int frame = CountPixels(img, 1040, 14, 1266, 20, static (r, g, b) => r > 220 && g > 220 && b > 220);
        Assert.True(frame > 150, $"minimap frame missing ({frame} white pixels)");
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--quality", "9")]
    [InlineData("--scene", "42")]
    [InlineData("--no-such-option")]
    public void BadCommandLinesExitWithCodeTwoAndSayWhy(params string[] args)
    {
        using var game = new GameProcess();
        var result = game.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("hillroute:", result.Errors);
    }

    [Theory]
    [InlineData("--script", "walk.txt")]
    [InlineData("--ui-test")]
    [InlineData("--scene", "100")]
    [InlineData("--benchmark", "5")]
    [InlineData("--record-frame", "frames.bin")]
    [InlineData("--benchmark-switch")]
    [InlineData("--timings")]
    public void TheShippedGameHasNoTestTooling(params string[] args)
    {
        using var game = new GameProcess();
        var result = game.RunAssembly(GameProcess.FindShippedAssembly(), args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("hillroute:", result.Errors);
    }

    [Theory]
    [InlineData(null, "there is no display")]
    [InlineData(":77", "there is no usable display (X11: Failed to open display :77)")]
    public void Without_a_display_the_game_exits_with_code_one_and_says_why(string? display, string cause)
    {
        using var game = new GameProcess();
        game.Environment["DISPLAY"] = display;
        game.Environment["WAYLAND_DISPLAY"] = null;
        var result = game.Run("--frames", "5", "--settings", game.SettingsPath);
        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}\n{result.Errors}");
        // The last line that is not a log line (a worker reading the records file may log after the message).
        var last = result.Errors.TrimEnd().Split('\n').Last(l => !(l.Length > 4 && char.IsAsciiDigit(l[0]) && l[4] == '-'));
        Assert.StartsWith("HillRoute could not run: " + cause, last);
    }

    [Fact]
    public void Without_OpenGL_3_3_the_game_fails_cleanly_instead_of_crashing()
    {
        using var game = new GameProcess();
        // Mesa then offers no 3.3 context; another driver may ignore it and run normally.
        game.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        var result = game.Run("--frames", "2", "--settings", game.SettingsPath);
        // Code 0 is accepted because a driver may ignore the override. A process killed by a
        // signal reports another code, such as 134 for an abort, and fails here.
        Assert.True(result.ExitCode is 0 or 1, $"exit code {result.ExitCode}\n{result.Errors}");
        if (result.ExitCode == 1)
            Assert.StartsWith("HillRoute could not run: the window could not be opened with OpenGL 3.3", result.Errors.TrimEnd().Split('\n')[^1]);
    }
}
