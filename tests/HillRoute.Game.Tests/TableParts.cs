namespace HillRoute.Game.Tests;

/// <summary>
/// One part of a long table of cases. The runner runs test classes side by side but the rows of one class one
/// after another, so a long table's test class is made generic over its part and each part is a small class of
/// its own: <c>public sealed class LongTablePart1 : LongTableTests&lt;LongTablePart1&gt;, ITablePart { ... }</c>.
/// </summary>
public interface ITablePart
{
    /// <summary>This part's number, from 0.</summary>
    static abstract int Number { get; }
    /// <summary>How many parts the table is split into.</summary>
    static abstract int Count { get; }
}

public static class TableParts
{
    /// <summary>The rows of <paramref name="table"/> that fall to <typeparamref name="TPart"/>: every Count-th
    /// row from its number, so neighbouring rows (often alike in length) go to different parts.</summary>
    public static IEnumerable<object[]> Rows<TPart>(IEnumerable<object[]> table) where TPart : ITablePart =>
        table.Where((_, i) => i % TPart.Count == TPart.Number);
}
