using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A kind of floor decoration: its template and the chance in percent that a free cell gets one.</summary>
public sealed class FloorDecoration
{
    public GameObject? decPfb;
    public int density;
}
