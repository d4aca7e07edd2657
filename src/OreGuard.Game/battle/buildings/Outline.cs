using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The outline highlight of a construction or form: shows its highlight object while enabled.</summary>
public sealed class Outline : Component
{
    public GameObject? highlight;

    protected override void Awake() => enabled = false;

    protected override void OnEnable()
    {
        if (highlight.IsAlive()) highlight.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (highlight.IsAlive()) highlight.SetActive(false);
    }
}
