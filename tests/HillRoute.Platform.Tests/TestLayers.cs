namespace HillRoute.Platform.Tests;

/// <summary>Layer numbers the tests give their objects, as a game names its own.</summary>
internal static class TestLayers
{
    public const int Vehicle = 8;
    public const int Traffic = 9;
    public const int Road = 10;
    public const int Terrain = 11;
    public const int Walker = 12;
    public const int Trigger = 13;
    public const int Prop = 14;
}
