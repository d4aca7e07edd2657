using System.Text.Json.Serialization;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>One entry of the designers' level list: the level number handed to the level manager,
/// its name and its picture. The entry with index 11 is the endless mode.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelData
{
    public int Index;
    public string Name = "";
    public Sprite? Img;
}
