namespace HillRoute.Game.Tests;

/// <summary>A table split into parts loses no row: its part classes number 0 to Count - 1, once each.</summary>
public sealed class TablePartsTests
{
    public static TheoryData<string> Tables() => new(SplitTables().Keys);

    [Theory]
    [MemberData(nameof(Tables))]
    public void TheTablesPartsAreNumberedOnceEachUpToTheirCount(string table)
    {
        var parts = SplitTables()[table];
        var counts = parts.Select(p => Read(p, nameof(ITablePart.Count))).Distinct().ToList();
        int count = Assert.Single(counts);
        Assert.Equal(Enumerable.Range(0, count), parts.Select(p => Read(p, nameof(ITablePart.Number))).Order());
    }

    [Fact]
    public void RowsAreDealtToThePartsInTurn()
    {
        var table = new TheoryData<int> { 0, 1, 2, 3, 4, 5, 6 };
        Assert.Equal([1, 4], TableParts.Rows<SecondOfThree>(table).Select(r => (int)r[0]));
    }

    private sealed class SecondOfThree : ITablePart
    {
        public static int Number => 1;
        public static int Count => 3;
    }

    /// <summary>Each table class (generic over its part) with the part classes that run it.</summary>
    private static Dictionary<string, List<Type>> SplitTables() => typeof(TablePartsTests).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(ITablePart).IsAssignableFrom(t) && t.BaseType is { IsGenericType: true })
        .GroupBy(t => t.BaseType!.GetGenericTypeDefinition())
        .ToDictionary(g => g.Key.Name, g => g.ToList());

    private static int Read(Type part, string name) =>
        (int)part.GetProperty(name)!.GetValue(null)!;
}
