namespace OreGuard.Engine;

/// <summary>A set of root objects loaded together and unloaded together.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string name { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>A persistent scene is never unloaded by a non-additive load.</summary>
    public bool persistent { get; internal set; }

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    public override string ToString() => $"Scene({name})";
}
