namespace OreGuard.Engine.UI;

/// <summary>An interface event without a value: listeners added by code, plus <see cref="calls"/> wired in data.</summary>
public sealed class UIEvent
{
    public List<PersistentCall> calls = new();
    Action? listeners;

    internal bool isEmpty => calls.Count == 0 && listeners is null;

    public void AddListener(Action a) => listeners += a;
    public void RemoveListener(Action a) => listeners -= a;
    public void RemoveAllListeners() => listeners = null;

    public void Invoke()
    {
        foreach (var c in calls) c.Invoke(null, false);
        listeners?.Invoke();
    }
}

/// <summary>An interface event with a value (slider value, toggle state, text...).</summary>
public sealed class UIEvent<T>
{
    public List<PersistentCall> calls = new();
    Action<T>? listeners;

    internal bool isEmpty => calls.Count == 0 && listeners is null;

    public void AddListener(Action<T> a) => listeners += a;
    public void RemoveListener(Action<T> a) => listeners -= a;
    public void RemoveAllListeners() => listeners = null;

    public void Invoke(T value)
    {
        foreach (var c in calls) c.Invoke(value, true);
        listeners?.Invoke(value);
    }
}
