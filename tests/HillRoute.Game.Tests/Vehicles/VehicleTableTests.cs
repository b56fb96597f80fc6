/*
 * Guards the vehicle table's content and the strictness of its parser. The shipped JSON is read
 * from the game assembly's embedded resources and parsed directly, or parsed after one deliberate
 * change that must be refused. A menu host also shows that the garage uses the same prices.
 */
using System.Text.Json.Nodes;
using HillRoute.Game.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>The vehicle table is read whole and checked: a damaged entry is refused with its name.</summary>
public sealed class VehicleTableTests
{
    /// <summary>
    /// The resource name must match the embedded one exactly; otherwise the lookup gives null and
    /// every test using it fails here.
    /// </summary>
    private static string Shipped()
    {
        using var stream = typeof(VehicleTable).Assembly.GetManifestResourceStream("HillRoute.Game.vehicles.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void TheShippedTableHoldsTheFiveVehiclesTheTrailerAndTheUpgradeSteps()
    {
        var table = VehicleTable.Parse(Shipped(), "vehicles.json");
        // The sequence is compared in order, and the order counts because vehicles are addressed
        // by index elsewhere, in setting names such as "vehicle2engine".
        Assert.Equal(["Minibus", "City Bus", "Coach", "Van", "Truck"], table.Vehicles.Select(v => v.Name));
        Assert.Equal([1500, 3000, 5000, 8000], table.Upgrades.Costs);
        Assert.Equal((5, 2, 50), (table.Upgrades.EngineStep, table.Upgrades.SteerStep, table.Upgrades.BrakeStep));
        Assert.Equal([0, 10, 15, 18], table.Upgrades.PercentSteps);
        Assert.True(table.Driving.ReverseMph <= 12f);
        Assert.True(table.Driving.LooseGroundTopSpeedShare <= 0.6f);
        Assert.Single(table.Vehicles, v => v.Trailer);
    }

    [Fact]
    public void TheGarageSellsTheVehiclesAtTheTablesPricesAndAFreshBalancePaysForTheFirst()
    {
        Assert.Equal([500, 2500, 4000, 6000, 8000], VehicleTable.Parse(Shipped(), "vehicles.json").Prices());
        using var run = new MenuHost();
        Assert.Equal([500, 2500, 4000, 6000, 8000], run.Menu.VehiclesCoin);
        // The stored balance has already paid the first vehicle's price of 500, leaving 10000.
        Assert.Equal(10500 - 500, run.Settings.GetInt("money"));
    }

    /// <summary>
    /// Each row holds a description for the failure message, the change to make, and the text the
    /// error must contain. That text gives the path of the damaged entry, and in some rows the
    /// reason too.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Damaged() => new()
    {
        { "a missing vehicle", j => j["vehicles"]!.AsArray().RemoveAt(4), "vehicles has 4 entries" },
        { "a style nobody draws", j => j["vehicles"]![1]!["style"] = "Tram", "vehicles[1].style \"Tram\"" },
        { "a negative mass", j => j["vehicles"]![2]!["mass"] = -5, "vehicles[2].mass" },
        { "gears out of order", j => j["vehicles"]![3]!["gears"] = new JsonArray(2.0, 3.0), "vehicles[3].gears[1]" },
        { "no figure to tune to", j => j["vehicles"]![0]!["zeroToThirty"] = 0, "vehicles[0].zeroToThirty" },
        { "an unknown member", j => j["vehicles"]![0]!["wings"] = 2, "vehicles[0]" },
        { "a fast reverse", j => j["driving"]!["reverseMph"] = 90, "driving.reverseMph" },
        { "a short cost table", j => j["upgrades"]!["costs"] = new JsonArray(10, 20), "upgrades.costs" },
        { "a trailer colour out of range", j => j["trailer"]!["color"] = new JsonArray(2.0, 0.0, 0.0), "trailer.color" },
        { "a wrong version", j => j["version"] = 9, "version is 9" },
        { "a garage vehicle without a price", j => j["vehicles"]![2]!.AsObject().Remove("price"), "vehicles[2].price is missing" },
        { "a negative price", j => j["vehicles"]![1]!["price"] = -1, "vehicles[1].price" },
        { "a trailer for sale", j => j["trailer"]!["price"] = 100, "trailer.price" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedEntryIsRefusedByName(string what, Action<JsonNode> damage, string named)
    {
        // Comments must be skipped explicitly, since JsonNode.Parse rejects them by default.
        // Parsing afresh for each row keeps one row's damage out of the next.
        var json = JsonNode.Parse(Shipped(), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        damage(json);
        var e = Assert.Throws<VehicleTableException>(() => VehicleTable.Parse(json.ToJsonString(), "vehicles.json"));
        // The message must open with the source name passed to Parse, so the reader learns which
        // table is at fault as well as which entry.
        Assert.StartsWith("vehicles.json", e.Message);
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
