using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Keeps at most one object of a kind active: the one enabled last wins.</summary>
public sealed class SingleActiver : Component
{
    public static readonly Dictionary<SingleActiverType, SingleActiver> singleDic = new();
    public SingleActiverType type;

    protected override void OnEnable()
    {
        if (!singleDic.TryGetValue(type, out var current)) { singleDic[type] = this; return; }
        if (current && current != this) current.gameObject.SetActive(false);
        singleDic[type] = this;
    }
}
