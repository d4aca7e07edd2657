using System.Collections;
using System.Reflection;

namespace OreGuard.Engine;

/// <summary>
/// Copies object trees. Component fields are copied; references to objects inside the copied tree
/// point to their copies, references outside it are kept; lists, arrays, dictionaries and our own
/// plain records are copied too, so two copies never share mutable state.
/// </summary>
internal static class Cloner
{
    /// <summary>Map of the last copy (template object or component → copy), used to find counterparts.</summary>
    internal static readonly Dictionary<object, object> LastMap = new(ReferenceEqualityComparer.Instance);

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Dictionary<Type, FieldInfo[]> recordFieldCache = new();
    static readonly Assembly engineAssembly = typeof(Cloner).Assembly;

    internal static GameObject Instantiate(GameObject template, Transform? parent)
    {
        if (template is null || template.destroyed) throw new ArgumentException("Cannot instantiate a missing object.");
        var scene = parent is null ? SceneManager.creationScene : null;
        var copy = CloneRaw(template, parent, scene);
        copy.RefreshActive();
        return copy;
    }

    /// <summary>Copies without running any callback; the caller wakes the copy.</summary>
    internal static GameObject CloneRaw(GameObject template, Transform? parent, Scene? scene)
    {
        LastMap.Clear();
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(template, parent, scene, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst);
        return copy;
    }

    /// <summary>Makes <paramref name="go"/> (a fresh root) a child of <paramref name="parent"/> without callbacks.</summary>
    internal static void Adopt(GameObject go, Transform parent)
    {
        go.ownerScene?.roots.Remove(go);
        go.ownerScene = null;
        go.isTemplate = parent.gameObject.isTemplate;
        parent.AttachChildRaw(go.transform);
        go.activeCached = false;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Scene? scene, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, parent is null ? scene : null) { tag = src.tag, layer = src.layer };
        if (parent is not null) { Adopt(go, parent); }
        else if (scene is not null) go.activeCached = false;
        go.SetActiveRaw(src.activeSelf);
        go.transform.CopyLocalFrom(src.transform);
        LastMap[src] = go;
        LastMap[src.transform] = go.transform;
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.destroyed) continue;
            var dc = sc.CloneShallow();
            go.AddComponentRaw(dc);
            LastMap[sc] = dc;
            pairs.Add((sc, dc));
        }
        foreach (var ch in src.transform.children) CopyTree(ch.gameObject, go.transform, null, pairs);
        return go;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (NeedsCopy(f)) list.Add(f);
        fs = list.ToArray();
        fieldCache[t] = fs;
        return fs;
    }

    /// <summary>The fields of one of our plain records that a memberwise copy would leave shared.</summary>
    static FieldInfo[] RecordFieldsOf(Type t)
    {
        if (recordFieldCache.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (NeedsCopy(f)) list.Add(f);
        fs = list.ToArray();
        recordFieldCache[t] = fs;
        return fs;
    }

    /// <summary>Plain values are copied by the memberwise copy; references and generic structs (which may hold them) need more.</summary>
    static bool NeedsCopy(FieldInfo f) => !f.FieldType.IsValueType || f.FieldType.IsGenericType;

    static void CopyFields(Component src, Component dst)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            if (v is null) continue;
            // Delegates (event subscriptions) belong to the original: CopyValue gives null for them.
            f.SetValue(dst, CopyValue(v));
        }
    }

    static object? CopyValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return LastMap.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return null;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
                return copy;
            }
        }
        var t = v.GetType();
        if (t.IsValueType && !t.IsGenericType) return v;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)v;
                var copy = (IList)Activator.CreateInstance(t, src.Count)!;
                foreach (var x in src) copy.Add(CopyValue(x));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)v;
                var copy = (IDictionary)Activator.CreateInstance(t)!;
                foreach (DictionaryEntry e in src) copy[e.Key] = CopyValue(e.Value);
                return copy;
            }
            if (t.IsValueType) return v;
        }
        // Our own plain records are copied member by member; anything else (system types) is shared.
        if (IsOwnType(t) && !typeof(EngineObject).IsAssignableFrom(t))
        {
            var copy = MemberwiseCopy(v);
            foreach (var f in RecordFieldsOf(t)) f.SetValue(copy, CopyValue(f.GetValue(v)));
            return copy;
        }
        return v;
    }

    static bool IsOwnType(Type t)
    {
        var name = t.Assembly.GetName().Name ?? "";
        return t.Assembly == engineAssembly || name.StartsWith("OreGuard", StringComparison.Ordinal);
    }

    static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object MemberwiseCopy(object o) => memberwise.Invoke(o, null)!;
}
