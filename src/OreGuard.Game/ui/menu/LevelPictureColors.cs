using System.Text.Json.Serialization;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The colours of the level list's map pictures (the blocks take their own colours from the
/// block table): open ground, the home base, the other buildings, the graves, and the shade laid over
/// the chunks that start locked.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelPictureColors
{
    public Color floor = new(0.49f, 0.6f, 0.34f);
    public Color home = Color.white;
    public Color building = Color.white;
    public Color grave = Color.red;
    /// <summary>Laid over a locked chunk's cells with its own alpha.</summary>
    public Color lockedShade = new(0f, 0f, 0f, 0.5f);
}
