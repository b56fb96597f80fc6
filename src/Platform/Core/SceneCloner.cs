/*
 * Builds a live copy of a template tree in separate passes, tied together by a map from each
 * source object, transform and component to its copy. CopyTree creates the objects and fills the
 * map, Remap rewrites component fields through it, and AttachAll adds the components to their
 * objects. Only then do the OnCloned hooks run and the root go active. The passes cannot be
 * merged: a field may point at an object copied later, so the map must be complete before the
 * first Remap.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace HillRoute.Platform.Core;

/// <summary>Copies a template object tree: objects, transforms and components, with references that
/// point inside the template redirected to the copies. Other references (meshes, materials, tables) are shared.</summary>
internal static class SceneCloner
{
    /// <summary>
    /// Caches the reflection result per component type, so repeated clones do not search the fields
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Clone(Scene scene, SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // Keyed by identity, so an Equals override on a component cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(scene, template, null, map);
        var pairs = new List<(Component src, Component dst)>();
        Collect(template, map, pairs);
        foreach (var (src, dst) in pairs) Remap(dst, map);
        if (parent != null) root.Transform.SetParent(parent, false);
        // Placed before activation, so creation calls already see the final parent and position.
        root.Transform.SetPositionAndRotation(position, rotation);
        // Attach components, then go live as one batch: creation calls come before any start call.
        AttachAll(root, template, map);
        // Attached but not yet live, so the hook can reach its own object.
        foreach (var (_, dst) in pairs)
        {
            // By now the whole tree is remapped and attached, so a hook may use other parts of the
            // clone. A hook that throws is logged and the others still run.
            try { dst.OnCloned(); }
            catch (Exception e) { scene.Engine.Log.Exception(e, $"clone setup of {dst}"); }
        }
        root.SetActiveSilently(false);
        // The root ends up active even if the template is inactive; descendants keep the
        // template's own flags.
        root.SetActive(true);
        return root;
    }

    private static SceneObject CopyTree(Scene scene, SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var o = scene.CreateObject(src.Name, parent);
        // Keep the copy inactive while it is assembled.
        if (parent is null) o.SetActive(false);
        else o.SetActiveSilently(src.ActiveSelf);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.Components)
        {
            // No constructor or field initializer runs for the copy; it starts with the source's
            // field values, and reference fields still point at the source's objects until Remap.
            var copy = (Component)CloneShallow(c);
            copy.ResetForClone();
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CopyTree(scene, child.SceneObject, o, map);
        if (parent is not null) o.SetActiveSilently(src.ActiveSelf);
        return o;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it returns the runtime type, so one
    /// method serves every component class.
    /// </summary>
    private static readonly MethodInfo s_memberwise =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneShallow(object o) => s_memberwise.Invoke(o, null)!;

    private static void Collect(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.Components) pairs.Add((c, (Component)map[c]));
        foreach (var child in src.Transform.Children) Collect(child.SceneObject, map, pairs);
    }

    /// <summary>
    /// Pairs children by index, so it relies on CopyTree having created them in template order. The
    /// root is still inactive, so Scene makes no creation calls as components are added.
    /// </summary>
    private static void AttachAll(SceneObject dst, SceneObject src, Dictionary<object, object> map)
    {
        foreach (var c in src.Components) dst.AddComponent((Component)map[c]);
        for (int i = 0; i < src.Transform.ChildCount; i++)
            AttachAll(dst.Transform.GetChild(i).SceneObject, src.Transform.GetChild(i).SceneObject, map);
    }

    /// <summary>
    /// Looks at direct references, arrays and List&lt;T&gt; fields only. References held inside
    /// structs, dictionaries or other objects stay as they are.
    /// </summary>
    private static void Remap(Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            if (value is SceneObject or Transform or Component)
            {
                // A reference to something outside the template is not in the map and stays
                // shared.
                if (map.TryGetValue(value, out var mapped)) f.SetValue(target, mapped);
            }
            else if (value is Array arr && IsSceneRefType(arr.GetType().GetElementType()!))
            {
                // Copied even when no element is remapped, so that writing to the clone's array
                // does not change the template's.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                f.SetValue(target, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                     IsSceneRefType(value.GetType().GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                // With A inside the template and X outside it, [A, X, null] becomes [copy of A, X,
                // null]; order and length are kept.
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(target, copy);
            }
        }
    }

    private static bool IsSceneRefType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the base classes because GetFields on a derived type leaves out private fields
        // of its bases. Stopping at Component keeps Remap away from that class's own fields.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        // Readonly reference fields stay in, since reflection can still set them on an instance;
        // readonly value types can never hold a value that Remap replaces.
        return fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
    });
}
