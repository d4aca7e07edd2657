using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The bomb decoy: does nothing while it stands; when enemies destroy it, its bomb goes off.</summary>
public class BombDummy : Construction2
{
    public const string NothingText = "无事发生";

    /// <summary>Marker of the blast radius, shown while the decoy stands.</summary>
    public GameObject? bombRange;
    /// <summary>The bomb, carrying a CstrExplosion, inactive until the decoy is destroyed.</summary>
    public GameObject? bomb;

    public override void Init()
    {
        base.Init();
        SetRange(false);
    }

    public override void Build()
    {
        base.Build();
        SetRange(true);
    }

    public override void InteractResult() => HintManager.instance?.ShowText(NothingText);

    public override void Destructed()
    {
        if (destructed) return;
        SetRange(false);
        if (bomb.IsAlive())
        {
            // Every destruction is a new blast, also when the last one has not gone off yet.
            if (bomb.activeSelf) bomb.SetActive(false);
            bomb.SetActive(true);
        }
        base.Destructed();
    }

    public override void Recover()
    {
        base.Recover();
        SetRange(!destructed && !broken);
    }

    /// <summary>The rebuild-everything ad: rebuilt as a paid rebuild does, range marker included.</summary>
    public override void RecoverByAd()
    {
        base.RecoverByAd();
        SetRange(!destructed && !broken);
    }

    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        SetRange(built && !destructed);
    }

    void SetRange(bool on)
    {
        if (bombRange.IsAlive() && bombRange.activeSelf != on) bombRange.SetActive(on);
    }
}
