/*
 * Each handler appends one entry to a shared list, so a test can read which events fired, in what
 * order and with which argument.
 */
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Receives animation events and writes them down.</summary>
public sealed class AnimEventSink : Component
{
    public readonly List<string> calls = new();
    public Animator? replayOnHit;

    public void Step() => calls.Add("Step");
    public void Hit(int power)
    {
        calls.Add($"Hit {power}");
        // Restarts the state from inside the event call, while the animator is still working
        // through its update.
        if (replayOnHit) replayOnHit!.Play("Dig", 0, 0f);
    }
    public void Note(string text) => calls.Add(text);
    public void Scale(float f) => calls.Add($"Scale {f}");
}
