using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Avatar;

/// <summary>The console of a played minute: sounds are heard (here: recorded by the silent backend),
/// not written out one line each.</summary>
public class QuietConsoleTests
{
    [Fact]
    public void A_minute_of_play_without_an_audio_device_logs_no_sound()
    {
        using var h = new GameHarness(quickStartLevel: 1);
        var lines = new List<string>();
        void Keep(LogEntry e) => lines.Add(e.Message);
        Log.Logged += Keep;
        try
        {
            h.Step();
            // Walk and dig in every direction for a minute.
            KeyCode[] keys = [KeyCode.D, KeyCode.S, KeyCode.A, KeyCode.W];
            for (int second = 0; second < 60; second++)
            {
                var k = keys[second / 3 % keys.Length];
                Input.SetKey(k, true);
                h.RunFor(1f, 1f / 30f);
                Input.SetKey(k, false);
            }
        }
        finally { Log.Logged -= Keep; }

        var played = GameHarness.Sounds.Distinct().ToList();
        Assert.Contains("获得物品", played);
        Assert.True(played.Count >= 3, "only " + string.Join(", ", played) + " played");
        Assert.DoesNotContain(lines, l => played.Any(n => l.Contains(n, StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("[sound]", StringComparison.Ordinal));
    }
}
