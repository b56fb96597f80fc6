/*
 * Uses reflection to find which per-frame methods a component type overrides, and keeps the answer
 * in a process-wide cache keyed by type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HillRoute.Platform.Core;

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> s_cache = new();

    public bool Frame, PhysicsStep, AfterAnimation;

    public static ComponentTraits Of(Type t) => s_cache.GetOrAdd(t, static type => new ComponentTraits
    {
        Frame = Overrides(type, nameof(Component.OnFrame)),
        PhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep)),
        AfterAnimation = Overrides(type, nameof(Component.OnAfterAnimation)),
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        // The base definition test rejects a same-named method that hides the virtual one; the
        // last test rejects an inherited empty body. An override in an intermediate base class
        // counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
