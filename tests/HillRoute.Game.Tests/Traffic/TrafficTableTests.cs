/*
 * Feeds TrafficTable.Parse the table embedded in the game assembly, once as shipped and then with
 * one damage at a time. The intact table is compared with the pool that AiManager holds in a
 * running play scene. A damaged one must throw a TrafficTableException whose message starts with
 * the source name and names the entry at fault.
 */
using System.Text.Json.Nodes;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

/// <summary>The traffic's designs are read whole and checked; the play scene's pool is cloned from them.</summary>
public sealed class TrafficTableTests
{
    /// <summary>
    /// The resource is found by its exact name; if that does not match, the stream is null and the
    /// reader throws.
    /// </summary>
    private static string Shipped()
    {
        using var stream = typeof(TrafficTable).Assembly.GetManifestResourceStream("HillRoute.Game.traffic.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void ThePlaySceneClonesItsTrafficFromTheTablesDesigns()
    {
        var table = TrafficTable.Parse(Shipped(), "traffic.json");
        Assert.Equal(VehicleStyle.Van, table.Car(2).Style);
        Assert.Equal(1.6f, table.Car(2).BodySize.Y);

        using var host = PlayHost.Start(level: 2, vehicle: 0);
        var manager = host.Engine.ActiveScene.FindComponent<AiManager>()!;
        // Comparing the sequences checks the count and order of the pool as well as the names.
        Assert.Equal(table.Designs.Select(d => d.Name), manager.PoolObjPrefeb.Select(t => t.Name));
        Assert.All(manager.PoolObjPrefeb, t => Assert.Equal(table.CruiseSpeed, t.GetComponent<AiCarDriver>()!.maximumSpeed));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the edit, and the text the error must
    /// contain. Indexes count from 0, so designs[4] is the fifth design. The first row clones its
    /// design because a JSON node can have only one parent.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Damaged() => new()
    {
        { "one design only", j => j["designs"] = new JsonArray(j["designs"]![0]!.DeepClone()), "designs needs at least two" },
        { "a style nobody draws", j => j["designs"]![1]!["style"] = "Tram", "designs[1].style \"Tram\"" },
        { "a trailer in traffic", j => j["designs"]![1]!["style"] = "Trailer", "designs[1].style" },
        { "a colour out of range", j => j["designs"]![3]!["color"] = new JsonArray(0.1, 2.0, 0.1), "designs[3].color" },
        { "a short size", j => j["designs"]![2]!["size"] = new JsonArray(1.0, 2.0), "designs[2].size" },
        { "two of one name", j => j["designs"]![4]!["name"] = "Traffic Van", "designs[4].name \"Traffic Van\"" },
        { "an unknown member", j => j["designs"]![0]!["wings"] = 2, "designs[0]" },
        { "no chassis", j => j.AsObject().Remove("chassis"), "chassis" },
        { "a standing engine", j => j["chassis"]!["engine"] = 0, "chassis.engine" },
        { "a wild cruise", j => j["cruiseSpeed"] = 900, "cruiseSpeed" },
        { "a wrong version", j => j["version"] = 9, "version is 9" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedEntryIsRefusedByName(string what, Action<JsonNode> damage, string named)
    {
        // The text is parsed afresh for each case, so no edit carries over to the next.
        var json = JsonNode.Parse(Shipped())!;
        damage(json);
        var e = Assert.Throws<TrafficTableException>(() => TrafficTable.Parse(json.ToJsonString(), "traffic.json"));
        Assert.StartsWith("traffic.json", e.Message);
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
