namespace HillRoute.Window.Tests;

/// <summary>A night level as drawn: the vehicle's headlights light the road ahead of it.</summary>
public class NightLightsWindowTests
{
    [Theory]
    [InlineData(0)] // lit per vertex, no shadows, the smallest light budget
    [InlineData(2)] // the default level
    [InlineData(3)] // lit per pixel
    public void The_headlights_light_the_road_ahead_of_the_vehicle_at_night(int quality)
    {
        using var game = new GameProcess();
        // Level 20 is a clear night on the hill road: no street lamp near its start.
        File.WriteAllText(game.SettingsPath,
            "{\"version\": 1, \"ints\": {\"quality\": " + quality + ", \"levelnumber\": 19, \"Music\": 0}, \"floats\": {\"sound\": 0}}");
        var lit = Shot(game, "lit.png", quality);
        var dark = Shot(game, "dark.png", quality, "--no-local-lights");

        // The road just beyond the bus's roof, on both sides of it (the chase camera looks over it).
        double litMean = 0, darkMean = 0;
        int brighter = 0, total = 0;
        foreach (var (x0, x1) in new[] { (0.33, 0.42), (0.58, 0.67) })
            for (int y = (int)(lit.Height * 0.40); y < (int)(lit.Height * 0.47); y++)
                for (int x = (int)(lit.Width * x0); x < (int)(lit.Width * x1); x++)
                {
                    double a = Luma(lit[x, y]), b = Luma(dark[x, y]);
                    litMean += a;
                    darkMean += b;
                    if (a > b + 10) brighter++;
                    total++;
                }
        litMean /= total;
        darkMean /= total;
        Assert.True(litMean > darkMean + 12, $"ahead of the vehicle: {litMean:0.0} with the lights, {darkMean:0.0} without");
        Assert.True(brighter > total / 3, $"{brighter} of {total} pixels ahead of the vehicle are lit");
        // Away from the lights the two frames agree: the night itself is the same.
        Assert.InRange(Math.Abs(Luma(lit[lit.Width / 20, lit.Height / 3]) - Luma(dark[dark.Width / 20, dark.Height / 3])), 0, 12);
    }

    private static PngImage Shot(GameProcess game, string name, int quality, params string[] extra)
    {
        string path = Path.Combine(game.Directory, name);
        var args = new List<string> { "--scene", "1", "--quality", quality.ToString(), "--seed", "3", "--frames", "40",
            "--screenshot", path, "--settings", game.SettingsPath };
        args.AddRange(extra);
        var run = game.Run(args.ToArray());
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        return PngImage.Load(path);
    }

    private static double Luma((byte R, byte G, byte B, byte A) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
}
