namespace OreGuard.Game;

/// <summary>
/// The findings about one save record just read: faults, which make the record unusable, and mends,
/// values put right in place. Records use it in <see cref="ICheckedStorage.Validate"/>; owners use it
/// for the checks that need their own state (the level's lists, the relic table) when they load.
/// </summary>
public sealed class SaveCheck
{
    readonly List<string> faults = new();
    readonly List<string> mends = new();

    public SaveCheck(string fileName) => this.fileName = fileName;

    /// <summary>The file the record came from.</summary>
    public readonly string fileName;

    public IReadOnlyList<string> Faults => faults;
    public IReadOnlyList<string> Mends => mends;

    /// <summary>True when the record cannot be used.</summary>
    public bool Failed => faults.Count > 0;

    /// <summary>The record cannot be used, for the reason given.</summary>
    public void Fault(string reason) => faults.Add(reason);

    /// <summary>A value was put right; the note says which and how.</summary>
    public void Mended(string note) => mends.Add(note);

    /// <summary>Faults the record unless the condition holds; returns the condition.</summary>
    public bool Require(bool condition, string reason)
    {
        if (!condition) Fault(reason);
        return condition;
    }

    /// <summary>Faults a missing value (a list or a nested record written as null).</summary>
    public bool NotNull(object? value, string field) => Require(value is not null, field + " is missing");

    /// <summary>Faults a number that is not finite.</summary>
    public bool Finite(float value, string field) => Require(float.IsFinite(value), $"{field} is {value}, not a finite number");

    /// <summary>Faults a whole number outside [min, max].</summary>
    public bool InRange(int value, int min, int max, string field) =>
        Require(value >= min && value <= max, $"{field} is {value}, outside {min}..{max}");

    /// <summary>A finite number outside [min, max] is brought to the nearer end (mended); a number
    /// that is not finite is a fault and comes back unchanged.</summary>
    public float Clamp(float value, float min, float max, string field)
    {
        if (!Finite(value, field)) return value;
        if (value >= min && value <= max) return value;
        float to = value < min ? min : max;
        Mended($"{field} {value} set to {to}");
        return to;
    }

    /// <summary>A whole number outside [min, max] is brought to the nearer end (mended).</summary>
    public int Clamp(int value, int min, int max, string field)
    {
        if (value >= min && value <= max) return value;
        int to = value < min ? min : max;
        Mended($"{field} {value} set to {to}");
        return to;
    }

    /// <summary>An amount below 0 becomes 0 (mended), as the game itself never lets one fall below 0;
    /// an amount that is not finite is a fault.</summary>
    public float NotNegative(float value, string field) => Clamp(value, 0f, float.MaxValue, field);

    /// <summary>An amount below 0 becomes 0 (mended).</summary>
    public int NotNegative(int value, string field) => Clamp(value, 0, int.MaxValue, field);

    /// <summary>Faults a list that holds an empty entry or one object twice.</summary>
    public bool Distinct<T>(IReadOnlyList<T>? items, string field) where T : class
    {
        if (!NotNull(items, field)) return false;
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < items!.Count; i++)
        {
            if (items[i] is null) { Fault($"{field}[{i}] is missing"); return false; }
            if (!seen.Add(items[i])) { Fault($"{field}[{i}] is listed twice"); return false; }
        }
        return true;
    }

    /// <summary>One line for the log: every fault, or every mend.</summary>
    public static string Join(IReadOnlyList<string> notes) => string.Join("; ", notes);
}
