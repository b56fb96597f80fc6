namespace HillRoute.Game.Tests;

/// <summary>The collection of tests that measure the whole process (its managed heap): the runner runs it after the
/// others, on its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunAlone
{
    public const string Name = "Run alone";
}
