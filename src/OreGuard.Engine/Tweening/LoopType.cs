namespace OreGuard.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each pass starts again from the start.</summary>
    Restart,
    /// <summary>Passes alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each pass continues from where the last ended (values only).</summary>
    Incremental,
}
