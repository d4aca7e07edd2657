using System.Text.Json.Serialization;

namespace OreGuard.Game;

/// <summary>The designers' level list (data/tables/levels.json): entry k describes level k.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelTable
{
    public List<LevelData> levels = new();
    /// <summary>The colours of the pictures drawn from the levels' maps.</summary>
    public LevelPictureColors mapPicture = new();
}
