using System.Collections;

namespace OreGuard.Engine;

/// <summary>Progress of a scene load or unload; yield it from a routine to wait for it.</summary>
public sealed class SceneOperation : IEnumerator
{
    readonly IEnumerator steps;
    public bool isDone { get; private set; }
    public Scene? scene { get; internal set; }

    internal SceneOperation(IEnumerator steps) { this.steps = steps; }

    public object? Current => steps.Current;

    public bool MoveNext()
    {
        if (isDone) return false;
        if (steps.MoveNext()) return true;
        isDone = true;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>Runs the remaining steps at once (tests and start-up).</summary>
    public Scene? Complete()
    {
        while (MoveNext()) { }
        return scene;
    }
}
