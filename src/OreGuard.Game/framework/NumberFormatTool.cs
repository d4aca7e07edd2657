using System.Globalization;

namespace OreGuard.Game;

/// <summary>Short labels for the interface's counters: thousands as "k", millions as "m",
/// and seconds as minutes and seconds.</summary>
public static class NumberFormatTool
{
    /// <summary>999 → "999", 1,300 → "1.3k", 10,000 → "10k", 1,299,999 → "1.2m", 12,345,678 → "12m".
    /// The decimal digit is truncated, never rounded.</summary>
    public static string FormatNumber(int number)
    {
        if (number >= 1_000_000) return Short(number, 1_000_000, "m");
        if (number < 1_000) return number.ToString(CultureInfo.InvariantCulture);
        return Short(number, 1_000, "k");
    }

    static string Short(int number, int unit, string suffix)
    {
        int whole = number / unit;
        if (whole >= 10) return whole.ToString(CultureInfo.InvariantCulture) + suffix;
        int tenth = number % unit / (unit / 10);
        return whole.ToString(CultureInfo.InvariantCulture) + "." + tenth.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Minutes and seconds, each at least two digits: 75 → "01:15", 6000 → "100:00".</summary>
    public static string FormatSecondsToTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
}
