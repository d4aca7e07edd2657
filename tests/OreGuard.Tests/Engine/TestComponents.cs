/*
 * Gives engine tests a component that writes its callbacks into one static journal, while the two
 * update callbacks only raise counters.
 */
using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Tests.Engine;

/// <summary>Records its callbacks into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes and kept between tests, so clear it before relying on its contents.
    /// </summary>
    public static readonly List<string> journal = new();
    public string label = "";
    public int updates;
    public int fixedUpdates;
    public List<int> numbers = new();
    public GameObject? other;

    /// <summary>
    /// A callback that runs before label is set is written without one, as ".Awake".
    /// </summary>
    void Note(string what) => journal.Add($"{label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => updates++;
    protected internal override void FixedUpdate() => fixedUpdates++;
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
