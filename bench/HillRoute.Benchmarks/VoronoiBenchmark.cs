using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using HillRoute.Game.Voronoi;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Benchmarks;

/// <summary>
/// One Voronoi picture (seeds placed, pixels computed, texture filled) in both styles, with the plain scan
/// over all seeds and with the grid search (rows on all cores from 512 × 512 up), which gives the same pixels.
/// The plain scan at 2048 × 2048 with 4096 seeds takes tens of seconds, so each case runs a few single calls.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 1)]
public class VoronoiBenchmark
{
    [Params("256x256/16", "1024x1024/256", "2048x2048/4096")]
    public string Case { get; set; } = "256x256/16";

    [Params(false, true)]
    public bool ByDistance { get; set; }

    private int _size, _regions;

    [GlobalSetup]
    public void Setup()
    {
        var parts = Case.Split('x', '/');
        _size = int.Parse(parts[0]);
        _regions = int.Parse(parts[2]);
    }

    [Benchmark(Baseline = true)]
    public Texture PlainScan() => Draw(plain: true);

    [Benchmark]
    public Texture GridSearch() => Draw(plain: false);

    private Texture Draw(bool plain)
    {
        var random = new GameRandom(7);
        if (ByDistance)
        {
            var seeds = VoronoiRaster.PlaceSeeds(random, _size, _size, _regions);
            var pixels = plain ? VoronoiRaster.DistanceByScan(seeds, _size, _size) : VoronoiRaster.Distance(seeds, _size, _size);
            return VoronoiRaster.ToTexture(pixels, _size, _size, "bench");
        }
        var colours = new Color[_regions];
        var regionSeeds = VoronoiRaster.PlaceSeeds(random, _size, _size, _regions, colours);
        var regionPixels = plain
            ? VoronoiRaster.RegionsByScan(regionSeeds, colours, _size, _size)
            : VoronoiRaster.Regions(regionSeeds, colours, _size, _size);
        return VoronoiRaster.ToTexture(regionPixels, _size, _size, "bench");
    }
}
