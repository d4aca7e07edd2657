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

    // Found once, at load for calls wired in data (see Resolve), else at the first call.
    MethodInfo? resolvedMethod;
    Type? resolvedComponent;
    object?[]? fixedArgs;

    /// <summary>Finds the component type and method this call runs and converts its fixed argument;
    /// returns why it cannot run, or null.</summary>
    internal string? Resolve(bool hasValue)
    {
        resolvedMethod = null;
        if (target is null) return $"the call of '{method}' names no target";
        if (method.Length == 0) return $"a call on '{target.name}' names no method";
        foreach (var c in target.Components)
        {
            if (c is Transform) continue;
            if (component.Length > 0 && c.GetType().Name != component) continue;
            var m = Find(c.GetType(), hasValue);
            if (m is null) continue;
            var ps = m.GetParameters();
            try
            {
                fixedArgs = ps.Length == 0 ? Array.Empty<object?>()
                    : argument is not null ? new[] { Convert(argument, ps[0].ParameterType) } : null;
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or DataException)
            {
                return $"'{target.name}': {m.Name} cannot take the argument '{argument}': {e.Message}";
            }
            resolvedMethod = m;
            resolvedComponent = c.GetType();
            return null;
        }
        var on = component.Length > 0 ? $"{component} of '{target.name}'" : $"'{target.name}'";
        return $"no public method '{method}' on {on}";
    }

    internal void Invoke(object? value, bool hasValue)
    {
        if (target is null || !target || method.Length == 0) return;
        if (resolvedMethod is null && Resolve(hasValue) is { } why)
        {
            Log.Warning($"UI event: {why}.");
            return;
        }
        var c = target.GetComponent(resolvedComponent!);
        if (c is null) return;
        resolvedMethod!.Invoke(c, fixedArgs ?? new[] { value });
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
        return hasValue ? one ?? none : none;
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
