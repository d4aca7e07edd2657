namespace OreGuard.Engine;

/// <summary>The engine's log: plain lines at three levels. Tests read <see cref="Entries"/>.</summary>
public static class Log
{
    const int MaxKept = 2000;
    static readonly List<LogEntry> entries = new();

    /// <summary>Raised for every line; the desktop prints them, tests may watch them.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Write lines to the console as well (the desktop and the benchmarks turn this on or off).</summary>
    public static bool ToConsole { get; set; } = true;

    public static IReadOnlyList<LogEntry> Entries => entries;

    public static void Info(string message) => Write(LogLevel.Log, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static bool Contains(string fragment) => entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public static void Clear() => entries.Clear();

    static void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message);
        if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
        entries.Add(e);
        if (ToConsole)
        {
            var w = level == LogLevel.Log ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Log ? message : $"[{level}] {message}");
        }
        Logged?.Invoke(e);
    }
}
