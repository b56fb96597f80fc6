using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace HillRoute.Game.Tests.Architecture;

/// <summary>One use of a namespace by another: <paramref name="Where"/> names the type or file that makes it.</summary>
public readonly record struct NamespaceUse(string From, string To, string Where);

/// <summary>
/// Which namespaces a body of code uses, from two sides: the compiled assembly (every type, member and signature
/// its types name, method bodies included, so fully qualified names count) and the sources' using lines (which
/// also catch what compiles away, such as constants and <c>nameof</c>). Both are checked against a table of the
/// directions allowed.
/// </summary>
public static partial class NamespaceDependencies
{
    /// <summary>The uses found in an assembly, grouped to the namespace of each type's outermost declaring type.</summary>
    public static List<NamespaceUse> FromAssembly(string path, Func<string, bool> inScope)
    {
        var found = new HashSet<NamespaceUse>();
        using var module = ModuleDefinition.ReadModule(path);
        foreach (var type in module.GetTypes())
        {
            string from = NamespaceOf(type);
            if (!inScope(from)) continue;
            var seen = new HashSet<TypeReference>(ReferenceEqualityComparer.Instance);
            void Use(TypeReference? t)
            {
                if (t is null || !seen.Add(t)) return;
                switch (t)
                {
                    case GenericInstanceType g:
                        Use(g.ElementType);
                        foreach (var a in g.GenericArguments) Use(a);
                        return;
                    case TypeSpecification composite: // arrays, by-reference, pointers, modifiers
                        Use(composite.ElementType);
                        return;
                    case GenericParameter:
                        return;
                }
                string to = NamespaceOf(t);
                if (to != from && inScope(to)) found.Add(new NamespaceUse(from, to, type.FullName));
            }
            void UseMember(MemberReference m)
            {
                switch (m)
                {
                    case TypeReference t: Use(t); break;
                    case FieldReference f: Use(f.DeclaringType); Use(f.FieldType); break;
                    case MethodReference mr:
                        Use(mr.DeclaringType);
                        Use(mr.ReturnType);
                        foreach (var p in mr.Parameters) Use(p.ParameterType);
                        if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Use(a);
                        break;
                }
            }
            void UseAttributes(ICustomAttributeProvider p)
            {
                foreach (var a in p.CustomAttributes)
                {
                    UseMember(a.Constructor);
                    foreach (var arg in a.ConstructorArguments) if (arg.Value is TypeReference tr) Use(tr);
                }
            }

            Use(type.BaseType);
            foreach (var i in type.Interfaces) Use(i.InterfaceType);
            UseAttributes(type);
            foreach (var g in type.GenericParameters) foreach (var c in g.Constraints) Use(c.ConstraintType);
            foreach (var f in type.Fields) { Use(f.FieldType); UseAttributes(f); }
            foreach (var p in type.Properties) { Use(p.PropertyType); UseAttributes(p); }
            foreach (var e in type.Events) Use(e.EventType);
            foreach (var m in type.Methods)
            {
                UseAttributes(m);
                Use(m.ReturnType);
                foreach (var p in m.Parameters) { Use(p.ParameterType); UseAttributes(p); }
                foreach (var g in m.GenericParameters) foreach (var c in g.Constraints) Use(c.ConstraintType);
                foreach (var o in m.Overrides) UseMember(o);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Use(v.VariableType);
                foreach (var h in m.Body.ExceptionHandlers) Use(h.CatchType);
                foreach (var ins in m.Body.Instructions)
                {
                    if (ins.Operand is MemberReference member) UseMember(member);
                    else if (ins.Operand is CallSite site)
                    {
                        Use(site.ReturnType);
                        foreach (var p in site.Parameters) Use(p.ParameterType);
                    }
                }
            }
        }
        return found.ToList();
    }

    private static string NamespaceOf(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t.Namespace;
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*[;{]?", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>The using lines of the C# files under <paramref name="folder"/>, as uses of the file's namespace.</summary>
    public static List<NamespaceUse> FromSources(string folder, Func<string, bool> inScope)
    {
        var found = new List<NamespaceUse>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj")) continue;
            var text = File.ReadAllText(file);
            var ns = NamespaceLine().Match(text);
            if (!ns.Success) continue;
            string from = ns.Groups[1].Value;
            if (!inScope(from)) continue;
            foreach (Match u in UsingLine().Matches(text))
            {
                string to = u.Groups[1].Value;
                if (to != from && inScope(to)) found.Add(new NamespaceUse(from, to, rel));
            }
        }
        return found;
    }

    /// <summary>
    /// The uses the table does not allow. <paramref name="allowed"/> maps each namespace to the ones it may use
    /// directly; what those may use, it may use too. A use names the longest namespace of the table that it falls in
    /// (a using of a type or of a nested namespace counts as its namespace's), and a namespace missing from the table
    /// is a fault of its own, so a new folder has to be placed.
    /// </summary>
    public static List<string> Violations(IReadOnlyDictionary<string, string[]> allowed, IEnumerable<NamespaceUse> uses)
    {
        var reach = Reach(allowed);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var use in uses)
        {
            var from = Unit(allowed, use.From);
            var to = Unit(allowed, use.To);
            if (from is null) { faults.Add($"{use.From} ({use.Where}) has no entry in the direction table"); continue; }
            if (to is null) { faults.Add($"{use.To} (used by {use.Where}) has no entry in the direction table"); continue; }
            if (from != to && !reach[from].Contains(to)) faults.Add($"{from} uses {to} ({use.Where})");
        }
        return faults.ToList();
    }

    /// <summary>Namespaces of the table that lie on a loop of allowed directions (a table must have none).</summary>
    public static List<string> Loops(IReadOnlyDictionary<string, string[]> allowed)
    {
        var reach = Reach(allowed);
        return allowed.Keys.Where(k => reach[k].Contains(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    private static string? Unit(IReadOnlyDictionary<string, string[]> allowed, string ns)
    {
        string? best = null;
        foreach (var key in allowed.Keys)
            if ((ns == key || ns.StartsWith(key + ".", StringComparison.Ordinal)) && (best is null || key.Length > best.Length))
                best = key;
        return best;
    }

    private static Dictionary<string, HashSet<string>> Reach(IReadOnlyDictionary<string, string[]> allowed)
    {
        var reach = new Dictionary<string, HashSet<string>>();
        foreach (var start in allowed.Keys)
        {
            var set = new HashSet<string>();
            var todo = new Stack<string>(allowed[start]);
            while (todo.Count > 0)
            {
                var n = todo.Pop();
                if (!set.Add(n)) continue;
                if (allowed.TryGetValue(n, out var next)) foreach (var m in next) todo.Push(m);
            }
            reach[start] = set;
        }
        return reach;
    }
}
