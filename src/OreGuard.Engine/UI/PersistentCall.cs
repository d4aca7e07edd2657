using System.Globalization;
using System.Reflection;

namespace OreGuard.Engine.UI;

/// <summary>
/// A call wired in data: a public method of a component on <see cref="target"/> by name. For an event
/// with a value the method may take that value; with <see cref="argument"/> it gets that fixed value
/// instead (converted to the parameter's type: number, true/false or text).
/// </summary>
public sealed class PersistentCall
{
    public GameObject? target;
    /// <summary>Optional component type name on the target; empty takes the first component with the method.</summary>
    public string component = "";
    public string method = "";
    public string? argument;

    internal void Invoke(object? value, bool hasValue)
    {
        if (target is null || !target || method.Length == 0) return;
        foreach (var c in target.Components)
        {
            if (c is Transform) continue;
            if (component.Length > 0 && c.GetType().Name != component) continue;
            var m = Find(c.GetType(), hasValue);
            if (m is null) continue;
            var ps = m.GetParameters();
            object?[] args;
            if (ps.Length == 0) args = Array.Empty<object?>();
            else if (argument is not null) args = new[] { Convert(argument, ps[0].ParameterType) };
            else args = new[] { value };
            m.Invoke(c, args);
            return;
        }
        Log.Warning($"UI event: no method '{method}' on '{target.name}'.");
    }

    MethodInfo? Find(Type t, bool hasValue)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var n = m.GetParameters().Length;
            if (n == 0) none ??= m;
            else if (n == 1) one ??= m;
        }
        if (argument is not null) return one ?? none;
        return hasValue ? one ?? none : none ?? null;
    }

    static object? Convert(string s, Type t)
    {
        if (t == typeof(string)) return s;
        if (t == typeof(bool)) return bool.Parse(s);
        if (t == typeof(int)) return int.Parse(s, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(s, CultureInfo.InvariantCulture);
        if (t == typeof(double)) return double.Parse(s, CultureInfo.InvariantCulture);
        if (t.IsEnum) return Enum.Parse(t, s);
        throw new DataException($"UI event: cannot pass '{s}' as {t.Name}.");
    }
}
