using System.Diagnostics;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The program started as a player starts it: what it says and how it ends when something
/// is wrong at start, and when its window is taken away.</summary>
public sealed class StartupTests
{
    // A quick-start value that is not a level, or a level without a file, ends at once with one line
    // naming the levels there are, and exit code 2.
    [Theory]
    [InlineData("12", "level 12 has no scene file")]
    [InlineData("abc", "abc is not a level number")]
    [InlineData("-1", "-1 is not a level number")]
    [InlineData("0", "0 is not a level number")]
    public void A_quick_start_that_names_no_level_is_refused_with_one_line(string value, string says)
    {
        using var p = new GameProcess(new Dictionary<string, string?> { ["OREGUARD_QUICKSTART"] = value });
        Assert.Equal(2, p.WaitForExit(30_000));
        var line = Assert.Single(p.Lines);
        Assert.Contains(says, line);
        Assert.Contains("the levels are: 1, 2", line);
    }

    // No display, or a display that does not answer: one line and exit code 1, not a crash in the
    // window library.
    [Theory]
    [InlineData(null, "no display (DISPLAY is not set)")]
    [InlineData(":987", "the display :987 does not answer")]
    public void Without_a_display_that_answers_the_program_says_so_and_ends_with_1(string? display, string says)
    {
        using var p = new GameProcess(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, p.WaitForExit(30_000));
        var line = Assert.Single(p.Lines);
        Assert.Contains(says, line);
    }

    // A window destroyed from outside is a quit like a close request: the game saves and ends with 0,
    // well within a second. No native library line (no sound card here) reaches the console of a
    // normal start.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lost_window_or_a_close_request_quits_and_saves(bool lost)
    {
        using var p = new GameProcess(new Dictionary<string, string?>());
        Assert.True(p.WaitForLine(l => l.StartsWith("Window ", StringComparison.Ordinal), 30_000),
            $"exit {p.WaitForExit(0)}: " + string.Join("\n", p.Lines));
        Thread.Sleep(300);
        var when = DateTime.UtcNow;
        Assert.True(lost ? XWindows.DestroyWindowOf(p.id) : XWindows.RequestCloseOf(p.id), "the game's window was not found");
        var sw = Stopwatch.StartNew();
        Assert.Equal(0, p.WaitForExit(10_000));
        Assert.True(sw.ElapsedMilliseconds < 1000, $"the program took {sw.ElapsedMilliseconds} ms to end");
        if (lost) Assert.Contains(p.Lines, l => l.Contains("closed from outside", StringComparison.Ordinal));
        var saved = Path.Combine(p.dataDir, "level.dat");
        Assert.True(File.Exists(saved));
        Assert.True(File.GetLastWriteTimeUtc(saved) >= when.AddMilliseconds(-50), "level.dat was not written at the quit");
        Assert.DoesNotContain(p.Lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal));
        Assert.DoesNotContain(p.Lines, l => l.Contains("X Error", StringComparison.Ordinal));
    }
}
