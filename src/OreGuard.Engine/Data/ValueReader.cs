/*
 * Converts JSON elements to .NET values by the type of the member that receives them. Populate
 * matches each JSON property to a member by reflection and hands its value to Read, which wraps
 * ReadCore; objects, lists and dictionaries recurse through the same methods. A property that
 * holds a reference anywhere inside is queued in the deferred list instead, and the owner of the
 * reader must run that list with a lookup function once the objects exist. Failures surface as
 * DataException with the file and the path to the value.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace OreGuard.Engine;

/// <summary>
/// Turns JSON values of a data file into the typed values of component fields:
/// numbers, strings, booleans, enums (by name or number), vectors and colours (arrays, "#RRGGBB"),
/// lists, arrays, string-keyed dictionaries, plain records (objects), and references:
/// <c>{"template": "Name"}</c> to a template, <c>{"ref": "Child/Path"}</c> to an object of the same file.
/// </summary>
internal sealed class ValueReader
{
    readonly string file;
    /// <summary>References to objects of the same file, set once the whole tree exists.</summary>
    internal readonly List<Action<Func<string, GameObject?>>> deferred = new();
    /// <summary>
    /// Null until the first deferred action runs, then kept. While it is null, Populate postpones
    /// references and ReadCore rejects them.
    /// </summary>
    Func<string, GameObject?>? resolver;

    internal ValueReader(string file) { this.file = file; }

    /// <summary>
    /// Climbs from the type to its bases one level at a time, because reflection on a derived type
    /// does not return private fields of a base. The most derived match wins. A non-public field
    /// needs SerializeField, a readonly field is passed over, and a property needs a public setter;
    /// null means nothing fits.
    /// </summary>
    internal static MemberInfo? FindMember(Type t, string name)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            var f = cur.GetField(name, F);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeField)))) return f;
            var p = cur.GetProperty(name, F);
            if (p is not null && p.CanWrite && p.SetMethod!.IsPublic) return p;
        }
        return null;
    }

    internal static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    internal static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value); else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>Sets the fields named in <paramref name="obj"/> on <paramref name="target"/>, skipping <paramref name="skip"/>.</summary>
    internal void Populate(object target, JsonElement obj, string where, params string[] skip)
    {
        foreach (var prop in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, prop.Name) >= 0) continue;
            var m = FindMember(target.GetType(), prop.Name)
                ?? throw new DataException($"{file}: {where}: {target.GetType().Name} has no settable field '{prop.Name}'.");
            var type = MemberType(m);
            // While the deferred references resolve (resolver set), nested ones are read at once.
            if (resolver is null && ContainsRef(prop.Value))
            {
                // Cloning lets the value outlive the JsonDocument it came from. The whole property
                // is postponed, not just the inner reference: a struct is set as a copy, so
                // filling its box later would not reach the target.
                var tgt = target; var mm = m; var val = prop.Value.Clone(); var at = $"{where}.{prop.Name}";
                deferred.Add(find =>
                {
                    // Must be set before Read, so that references in this value, and in records
                    // nested in it, resolve during the call.
                    resolver = find;
                    SetMember(tgt, mm, Read(val, type, at));
                });
                continue;
            }
            SetMember(target, m, Read(prop.Value, type, $"{where}.{prop.Name}"));
        }
    }

    /// <summary>
    /// Searches at any depth, so a list such as [{"ref": "A"}, {"ref": "B"}] is postponed as one
    /// value.
    /// </summary>
    static bool ContainsRef(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (IsReference(e, out _)) return true;
                foreach (var p in e.EnumerateObject()) if (ContainsRef(p.Value)) return true;
                return false;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) if (ContainsRef(x)) return true;
                return false;
            default: return false;
        }
    }

    /// <summary>
    /// A string property "ref" is enough to make an object a reference, whatever other properties
    /// it has.
    /// </summary>
    static bool IsReference(JsonElement e, out string? path)
    {
        path = null;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String)
        {
            path = r.GetString();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the field what its type asks for: the object itself, its transform, or the component
    /// found by class or interface. A missing component is an error rather than a null.
    /// </summary>
    object? AsReference(GameObject go, Type type, string where)
    {
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.transform;
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return go.GetComponent(type) ?? throw new DataException($"{file}: {where}: '{go.name}' has no {type.Name}.");
        throw new DataException($"{file}: {where}: a reference cannot fill a {type.Name}.");
    }

    /// <summary>
    /// A DataException passes through unchanged, so the message keeps the innermost path, such as
    /// "field[2].name"; parser and conversion errors are wrapped once, where they occur.
    /// </summary>
    internal object? Read(JsonElement e, Type type, string where)
    {
        try { return ReadCore(e, type, where); }
        catch (DataException) { throw; }
        catch (Exception ex) { throw new DataException($"{file}: {where}: cannot read {e.ValueKind} as {type.Name}: {ex.Message}", ex); }
    }

    object? ReadCore(JsonElement e, Type type, string where)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) return e.ValueKind == JsonValueKind.Null ? null : ReadCore(e, nullable, where);
        // JSON null resets a value type to its default, so an int becomes 0; reference types get
        // null.
        if (e.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;

        if (type == typeof(string)) return e.GetString();
        if (type == typeof(bool)) return e.GetBoolean();
        if (type == typeof(int)) return e.GetInt32();
        if (type == typeof(long)) return e.GetInt64();
        if (type == typeof(float)) return e.GetSingle();
        if (type == typeof(double)) return e.GetDouble();
        if (type.IsEnum)
            return e.ValueKind == JsonValueKind.String ? Enum.Parse(type, e.GetString()!) : Enum.ToObject(type, e.GetInt32());
        if (type == typeof(Vector3)) { var f = Floats(e, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector2)) { var f = Floats(e, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector4)) { var f = Floats(e, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        // Rotations are written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) { var f = Floats(e, 3); return QuaternionUtil.Euler(f[0], f[1], f[2]); }
        if (type == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String) return Color.Parse(e.GetString()!);
            // Any length is accepted here: [1, 0, 0] gets alpha 1 and [1, 0, 0, 0.5] keeps 0.5.
            // Fewer than three numbers fail on the index, which Read reports as a DataException.
            var f = Floats(e, -1);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        // Tested before the component, collection and record cases, which would otherwise treat
        // the object as their own data.
        if (IsReference(e, out var refPath))
        {
            if (resolver is null) throw new DataException($"{file}: {where}: a reference is not allowed here.");
            var go = resolver(refPath!) ?? throw new DataException($"{file}: {where}: no object at '{refPath}'.");
            return AsReference(go, type, where);
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var tn))
            {
                // Templates are looked up by name at once, without waiting for the deferred pass,
                // and may be loaded from their own file here.
                var tpl = Templates.Get(tn.GetString()!);
                if (type == typeof(GameObject)) return tpl;
                if (type == typeof(Transform)) return tpl.transform;
                return tpl.GetComponent(type) ?? throw new DataException($"{file}: {where}: template '{tpl.name}' has no {type.Name}.");
            }
            throw new DataException($"{file}: {where}: expected {{\"template\": name}} or {{\"ref\": path}}.");
        }
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var items = ReadList(e, et, where);
            var arr = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in ReadList(e, type.GetGenericArguments()[0], where)) list.Add(item);
                return list;
            }
            if (def == typeof(Dictionary<,>))
            {
                var args = type.GetGenericArguments();
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (var p in e.EnumerateObject())
                {
                    // Property names are always text, so other key types are converted: "3"
                    // becomes 3 for an int key. The invariant culture keeps the result independent
                    // of the machine's settings.
                    object key = args[0] == typeof(string) ? p.Name
                        : args[0].IsEnum ? Enum.Parse(args[0], p.Name)
                        : Convert.ChangeType(p.Name, args[0], System.Globalization.CultureInfo.InvariantCulture);
                    // Assigning by key means that a repeated key keeps the last value instead of
                    // throwing.
                    dict[key] = Read(p.Value, args[1], $"{where}.{p.Name}");
                }
                return dict;
            }
        }
        if (e.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            // Needs a parameterless constructor for a class. Members that the JSON omits keep the
            // values the new object starts with. A struct stays boxed in obj, so the members set
            // by Populate are in the returned value.
            var obj = Activator.CreateInstance(type)!;
            Populate(obj, e, where);
            return obj;
        }
        throw new DataException($"{file}: {where}: unsupported field type {type.Name}.");
    }

    List<object?> ReadList(JsonElement e, Type et, string where)
    {
        var list = new List<object?>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index goes into the path, so the third item of "points" is reported as
            // "points[2]".
            var at = $"{where}[{i++}]";
            list.Add(Read(item, et, at));
        }
        return list;
    }

    static float[] Floats(JsonElement e, int n)
    {
        var list = new List<float>();
        foreach (var x in e.EnumerateArray()) list.Add(x.GetSingle());
        // A positive n demands exactly that many numbers; a Vector3 given [1, 2] fails with
        // "expected 3 numbers, found 2". With n of zero or below the caller must check the length.
        if (n > 0 && list.Count != n) throw new FormatException($"expected {n} numbers, found {list.Count}");
        return list.ToArray();
    }
}
