using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>A pointer press or release, in reference-canvas coordinates (1280×720, origin top left).</summary>
public readonly record struct PointerEvent(Vector2 Position, int Button);
