using HillRoute.Platform.Core;

namespace HillRoute.Platform.Physics;

/// <summary>
/// Physics layers (an object's <see cref="SceneObject.Layer"/>, 0 to 31) and layer masks (one bit per layer).
/// Ray casts and overlap tests take a mask; <see cref="PhysicsWorld.SetLayersCollide"/> decides which
/// layers make contacts and trigger reports with each other (all pairs do by default). The game names its own layers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Skipped by ray casts whose mask leaves it out, as <see cref="DefaultRaycast"/> does.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer.</summary>
    public const int All = ~0;
    public const int None = 0;
    /// <summary>Every layer except <see cref="IgnoreRaycast"/>: the default mask of ray casts.</summary>
    public const int DefaultRaycast = ~(1 << IgnoreRaycast);

    /// <summary>The mask with the bits of these layers; out-of-range layers are left out.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int l in layers)
            if ((uint)l < 32u) mask |= 1 << l;
        return mask;
    }

    /// <summary>Every layer except these.</summary>
    public static int AllExcept(params ReadOnlySpan<int> layers) => ~Mask(layers);

    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}
