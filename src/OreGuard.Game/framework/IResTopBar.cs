namespace OreGuard.Game;

/// <summary>What the resource manager asks of the in-level top bar.</summary>
public interface IResTopBar
{
    /// <summary>Refreshes one counter with a flash.</summary>
    void ChangeResourceAmount(ResType type);
    /// <summary>Shows the new-resource popup.</summary>
    void UnlockNewResource(ResType type);
    /// <summary>Redraws the whole bar.</summary>
    void Init();
}
