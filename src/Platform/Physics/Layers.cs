namespace HillRoute.Platform;

/// <summary>
/// Physics layers (an object's <see cref="SceneObject.Layer"/>, 0 to 31) and layer masks (one bit per layer).
/// Ray casts and overlap tests take a mask; <see cref="PhysicsWorld.SetLayersCollide"/> decides which
/// layers make contacts and trigger reports with each other (all pairs do by default).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Skipped by ray casts whose mask leaves it out, as <see cref="DefaultRaycast"/> does.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>The player's vehicles.</summary>
    public const int Vehicle = 8;
    /// <summary>Traffic cars.</summary>
    public const int Traffic = 9;
    /// <summary>Road surfaces.</summary>
    public const int Road = 10;
    /// <summary>Ground of the hill away from the roads.</summary>
    public const int Terrain = 11;
    /// <summary>Pedestrians and scripted figures.</summary>
    public const int Walker = 12;
    /// <summary>Trigger volumes (mission points, falls, checkpoints).</summary>
    public const int Trigger = 13;
    /// <summary>Buildings, fences, signs and other solid scenery.</summary>
    public const int Prop = 14;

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
