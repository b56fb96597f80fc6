using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>A point or size of two integers (pixels, grid cells).</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;
    public static Vector2Int One => new(1, 1);

    public Vector2 ToVector2() => new(X, Y);

    public override string ToString() => $"({X}, {Y})";
}
