using Xunit.Abstractions;
using Xunit.Sdk;

namespace HillRoute.Game.Tests;

/// <summary>Starts the parts of the long tables (<see cref="ITablePart"/>) before the other test classes, so none of
/// them starts late and runs on alone at the end; the rest keep the runner's order.</summary>
public sealed class LongTablesFirst : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";
    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _default.OrderTestCollections(testCollections).OrderBy(c => IsTablePart(c) ? 0 : 1);

    private static bool IsTablePart(ITestCollection collection) =>
        collection.DisplayName.StartsWith(Prefix, StringComparison.Ordinal)
        && typeof(LongTablesFirst).Assembly.GetType(collection.DisplayName[Prefix.Length..]) is { } type
        && typeof(ITablePart).IsAssignableFrom(type);
}
