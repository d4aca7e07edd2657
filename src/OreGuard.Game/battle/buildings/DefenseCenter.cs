namespace OreGuard.Game;

/// <summary>The defence centre: an ordinary upgradable construction. Nothing in the game reads its rows;
/// buying them changes only the rows, the money spent and the purchases left before promotion.</summary>
public class DefenseCenter : Construction
{
    public static DefenseCenter? instance;

    public override void Init()
    {
        base.Init();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
