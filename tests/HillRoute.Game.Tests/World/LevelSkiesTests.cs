/*
 * Checks that each run plays under the light and weather its entry in the level file describes.
 * The raw JSON in s_skies serves as the independent source: expected values are worked out from it
 * and compared with the Sky records that LevelData.Default has parsed. SkyOf picks the record for
 * a run, and the scene tests then load the run through LevelDataTests.LoadPlay and compare fog,
 * sun, rain, traffic and lamps with that record. Damaged copies of the file must be refused with
 * the faulty entry named.
 */
using System.Text.Json.Nodes;
using HillRoute.Game.Scenes;
using HillRoute.Game.Traffic;
using HillRoute.Game.World;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.World;

public sealed class LevelSkiesTests
{
    /// <summary>
    /// Parsed once and only read afterwards. Default options reject JSON comments, so adding one to
    /// the shipped file would fail the tests that read this field.
    /// </summary>
    private static readonly JsonNode s_skies = JsonNode.Parse(LevelDataTests.Shipped())!["skies"]!;

    /// <summary>Every career level, timed run and free area: its list in the file and its index.</summary>
    public static TheoryData<string, int> Runs()
    {
        var data = LevelData.Default;
        var rows = new TheoryData<string, int>();
        for (int i = 0; i < data.CareerLevels; i++) rows.Add("levels", i);
        for (int i = 0; i < data.TimedRuns; i++) rows.Add("timedRuns", i);
        // The index is the position in the freeAreas list, not the level number: position 1 is the
        // area at level 3.
        for (int i = 0; i < data.FreeAreas.Count; i++) rows.Add("freeAreas", i);
        return rows;
    }

    /// <summary>
    /// Any name other than the first two falls through to the free areas, so a misspelt list name
    /// is not caught here.
    /// </summary>
    private static Sky SkyOf(string list, int i) => list switch
    {
        "levels" => LevelData.Default.Skies.Levels[i],
        "timedRuns" => LevelData.Default.Skies.TimedRuns[i],
        _ => LevelData.Default.Skies.FreeAreas[i],
    };

    /// <summary>
    /// Repeats the combining of entry, time of day and weather by hand, so a change to the formulas
    /// in LevelData has to be made here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void EachRunsLightAndWeatherComeFromItsEntryInTheFile(string list, int i)
    {
        var entry = s_skies[list]![i]!;
        string time = (string)entry["time"]!, weather = (string)entry["weather"]!;
        var t = s_skies["times"]![time]!;
        var w = s_skies["weathers"]![weather]!;
        // A field on the run's own entry overrides the one from its time of day; if neither has
        // it, the cast fails and so does the test.
        float Own(string field) => (float)(entry[field] ?? t[field])!;
        var sky = SkyOf(list, i);

        Assert.Equal((time, weather), (sky.Time, sky.Weather));
        // Weather scales the density first and then sets a floor. With a density of 0.004, a scale
        // of 2 and a floor of 0.01, the product 0.008 is raised to 0.01.
        Assert.Equal(MathF.Max(Own("fogDensity") * (float)w["fogScale"]!, (float)w["fogAtLeast"]!), sky.FogDensity, 5);
        Assert.Equal(Own("sunIntensity") * (float)w["sunScale"]!, sky.SunIntensity, 5);
        Assert.Equal(Own("shadowStrength") * (float)w["shadowScale"]!, sky.ShadowStrength, 5);
        // Weather does not touch the sun's height, so this is compared exactly while the
        // multiplied values are rounded to five places.
        Assert.Equal(Own("sunHeight"), sky.SunHeight);
        Assert.Equal((bool)(entry["lights"] ?? t["lights"])!, sky.Lights);
        Assert.Equal(((float)w["rain"]!, (float)w["wetness"]!), (sky.Rain, sky.Wetness));
        // The product is a share of the pool and is cut at 1: 0.8 times 1.5 plays as 1, not 1.2.
        Assert.Equal(Math.Clamp(Own("traffic") * (float)w["traffic"]!, 0f, 1f), sky.Traffic, 5);
        var sun = (entry["sun"] ?? t["sun"])!.AsArray();
        Assert.Equal(new Color((float)sun[0]!, (float)sun[1]!, (float)sun[2]!), sky.Sun);
        // A clear sky keeps the time of day's colours; a cloudy one greys them.
        var fog = (entry["fog"] ?? t["fog"])!.AsArray();
        var own = new Color((float)fog[0]!, (float)fog[1]!, (float)fog[2]!);
        // Greying is measured as a smaller gap between the channels. A fog that is already almost
        // grey, with a gap under 0.02, is let through because it has little colour to lose.
        if ((float)w["cloud"]! == 0f) Assert.Equal(own, sky.Fog);
        else Assert.True(Spread(sky.Fog) < Spread(own) || Spread(own) < 0.02f, $"{weather} leaves the fog's colour as it is");
    }

    /// <summary>
    /// The gap between the strongest and weakest channel: zero for a grey, 0.2 for (0.7, 0.8, 0.9).
    /// </summary>
    private static float Spread(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    [Fact]
    public void TheCareerMovesThroughTheDayIntoTheNightWithChangingWeather()
    {
        // The order of the keys under "times" in the file is taken as the order of the day, so
        // moving a key there changes what counts as going back.
        var order = s_skies["times"]!.AsObject().Select(p => p.Key).ToList();
        var career = LevelData.Default.Skies.Levels;
        Assert.Equal("morning", career[0].Time);
        Assert.Equal("night", career[^1].Time);
        for (int i = 1; i < career.Count; i++)
        {
            Assert.True(order.IndexOf(career[i].Time) >= order.IndexOf(career[i - 1].Time), $"level {i + 1} goes back in the day");
            // The same time may follow itself, but then the weather has to change, so no two
            // neighbouring levels look alike.
            Assert.NotEqual((career[i - 1].Time, career[i - 1].Weather), (career[i].Time, career[i].Weather));
        }
        // Each time of day the file defines must be used by some career level.
        Assert.Equal(order.Count, career.Select(s => s.Time).Distinct().Count());
        Assert.True(career.Select(s => s.Weather).Distinct().Count() >= 4);
        // Dark levels light their roads; daylight ones do not.
        Assert.All(career.Where(s => s.Time is "dusk" or "night"), s => Assert.True(s.Lights));
        // Only these four times are tied to a lamp state; a level at another time may have its
        // lights on or off.
        Assert.All(career.Where(s => s.Time is "morning" or "noon"), s => Assert.False(s.Lights));
    }

    /// <summary>Mode, timed start and level of a run, and the sky it must play under.</summary>
    public static TheoryData<int, int, int, int, string, int> Scenes() => new()
    {
        { 0, 0, 0, 0, "levels", 0 },
        { 0, 0, 0, 14, "levels", 14 },
        { 0, 0, 0, 19, "levels", 19 },
        { 0, 1, 7, 11, "timedRuns", 7 },
        { 1, 0, 0, 3, "freeAreas", 1 },
    };

    /// <summary>
    /// A timed run takes its sky from the run and not from the level drawn for it: start 7 with
    /// level 11 must show timedRuns[7]. A free area is found by its place in the list, so level 3
    /// uses freeAreas[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void ThePlaySceneIsBuiltUnderItsRunsSky(int free, int timed, int start, int level, string list, int index)
    {
        using var host = LevelDataTests.LoadPlay(free, timed, start, level);
        var sky = SkyOf(list, index);
        var scene = host.Scene;

        var render = RenderSettings.Of(scene);
        Assert.Equal((sky.FogDensity, sky.Fog, sky.Ambient, sky.SkyTop), (render.FogDensity, render.FogColor, render.AmbientColor, render.SkyTopColor));
        var sun = RenderRegistry.Of(scene).Sun!;
        Assert.Equal((sky.Sun, sky.SunIntensity, sky.ShadowStrength), (sun.Color, sun.Intensity, sun.ShadowStrength));
        var rain = Precipitation.Of(scene);
        Assert.Equal((sky.Rain, sky.Wetness), (rain.Rain, rain.Wetness));
        // The share of traffic becomes a whole number of cars out of TrafficCount, and that number
        // caps the pool.
        Assert.Equal(sky.TrafficCars(PlayScene.TrafficCount), AiManager.instance!.PartPoolLimit);

        // The driven vehicle's headlight, and the street lamps, shine only under a dark sky.
        var lights = scene.FindSystem<LocalLights>()?.All ?? [];
        Assert.Equal(sky.Lights, lights.Any(l => l.Priority && l.SceneObject.Name == PlaySceneSky.HeadlightName));
        Assert.Equal(sky.Lights, scene.Find(PlaySceneSky.LampGlowName) != null);
        // In daylight no local light of any kind may remain, not only the two named above.
        if (!sky.Lights) Assert.Empty(lights);
    }

    /// <summary>
    /// A share of 0.6 of 5 gives 3 cars. A share of 0.01 would be 0.05 of a car and still gives 1,
    /// so only a share of exactly 0 empties the road.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, 5)]
    [InlineData(0.6f, 5, 3)]
    [InlineData(0.01f, 5, 1)]
    [InlineData(0f, 5, 0)]
    public void TrafficDensityIsAShareOfThePool(float share, int pool, int cars)
    {
        // The with expression changes a copy, leaving the shared default data as it was for the
        // other tests.
        var sky = LevelData.Default.Skies.Levels[0] with { Traffic = share };
        Assert.Equal(cars, sky.TrafficCars(pool));
    }

    /// <summary>Damaged skies and the entry their error must name.</summary>
    public static TheoryData<string, string> BrokenSkies() => new()
    {
        { "skies=remove", "skies" },
        { "skies.levels[4].weather=\"drizzle\"", "skies.levels[4].weather \"drizzle\" is not one of" },
        { "skies.levels[7].time=\"midnight\"", "skies.levels[7].time \"midnight\"" },
        { "skies.timedRuns[8]=remove", "skies.timedRuns has 8 entries" },
        { "skies.freeAreas[1]=null", "skies.freeAreas[1] is empty" },
        { "skies.levels[2].sun=[1, 0.5]", "skies.levels[2].sun needs red, green and blue" },
        { "skies.levels[3].fogDensity=3", "skies.levels[3].fogDensity is 3" },
        { "skies.levels[0].glow=1", "glow" },
        { "skies.times.dusk.ambient=[0.2, 2, 0.3]", "skies.times.dusk.ambient holds a value outside 0 to 1" },
        { "skies.times.night.sunHeight=120", "skies.times.night.sunHeight" },
        { "skies.weathers.fog.rain=-1", "skies.weathers.fog.rain" },
        { "skies.weathers.hazy.fogScale=remove", "fogScale" },
    };

    /// <summary>
    /// Everything but the one damaged entry stays as shipped, so the error can only come from that
    /// entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSkies))]
    public void ADamagedSkyIsRefusedNamingTheEntry(string damage, string expected)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse(LevelDataTests.Damage(LevelDataTests.Shipped(), damage), "levels.json"));
        Assert.Contains(expected, e.Message);
    }
}
