using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Tests.Engine;

/// <summary>Runs a routine given by the test and counts its steps.</summary>
public sealed class RoutineHost : Component
{
    public int steps;
    public bool done;

    public IEnumerator Wait(object instruction)
    {
        steps++;
        yield return instruction;
        steps++;
        done = true;
    }
}
