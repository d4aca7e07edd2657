using System.Reflection;

namespace OreGuard.Engine;

/// <summary>
/// The component types that data files may name: our own types only, registered by assembly.
/// A name from a file is looked up here and nowhere else, so data can never load an arbitrary type.
/// </summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> registered = new();

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    /// <summary>Registers every concrete component type of an assembly under its short name
    /// (and under its full name, for the rare clash).</summary>
    public static void RegisterAssembly(Assembly asm)
    {
        if (!registered.Add(asm)) return;
        foreach (var t in asm.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t.IsGenericTypeDefinition) continue;
            byName.TryAdd(t.Name, t);
            if (t.FullName is not null) byName[t.FullName] = t;
        }
    }

    public static Type? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;

    public static IEnumerable<string> Names => byName.Keys;
}
