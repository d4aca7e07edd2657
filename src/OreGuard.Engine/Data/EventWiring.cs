/*
 * Searches the components under the given roots for plain and generic UIEvent fields and has each
 * call wired there resolve itself. The first call to answer with a reason stops the load with a
 * DataException naming the file, object path, component and field. Field lists are cached by type,
 * as reflection gives the same answer for each instance.
 */
using System.Reflection;
using OreGuard.Engine.UI;

namespace OreGuard.Engine;

/// <summary>Resolves the interface calls wired in a data file once its objects exist, so that a call
/// of a method nobody has fails the load instead of the first press.</summary>
internal static class EventWiring
{
    static readonly Dictionary<Type, FieldInfo[]> eventFields = new();

    internal static void ResolveAll(IEnumerable<GameObject> roots, string file)
    {
        foreach (var root in roots)
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                foreach (var f in EventFieldsOf(c.GetType()))
                {
                    var ev = f.GetValue(c);
                    if (ev is null) continue;
                    bool hasValue = f.FieldType.IsGenericType;
                    // The value type of a generic event is unknown here, so its list is fetched by
                    // reflection, which relies on both event types naming the field "calls".
                    var calls = hasValue
                        ? (List<PersistentCall>)f.FieldType.GetField(nameof(UIEvent.calls))!.GetValue(ev)!
                        : ((UIEvent)ev).calls;
                    foreach (var call in calls)
                        if (call.Resolve(hasValue) is { } why)
                            throw new DataException($"{file}: {PathOf(c.gameObject)}.{c.GetType().Name}.{f.Name}: {why}.");
                }
    }

    static FieldInfo[] EventFieldsOf(Type t)
    {
        if (eventFields.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        // GetFields leaves out a base class's private fields, so each level is asked for its own;
        // DeclaredOnly keeps inherited ones from appearing twice.
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType == typeof(UIEvent) || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(UIEvent<>)))
                    list.Add(f);
        return eventFields[t] = list.ToArray();
    }

    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
