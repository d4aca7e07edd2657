namespace OreGuard.Game;

/// <summary>The ore piece component of a drop template: its resource, its launch and its trail.</summary>
public interface IOrePiece
{
    ResType resourceType { get; }
    void Spawn();
    void SetTrialState(bool on);
}
