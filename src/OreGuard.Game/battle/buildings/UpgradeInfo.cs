using System.Text.Json.Serialization;

namespace OreGuard.Game;

/// <summary>The catalogue entry of one upgrade kind: how its row looks, what it costs and how far it goes.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class UpgradeInfo
{
    /// <summary>Icon of the offer row and of the promotion card.</summary>
    public string sprite = "";
    /// <summary>Short title of the row.</summary>
    public string brief = "";
    /// <summary>Row text; "&lt;from&gt;" and "&lt;to&gt;" stand for the current and the next value.</summary>
    public string description = "";
    public ResType costType = ResType.COIN;
    /// <summary>Levels of the row counting the starting one: it can be bought maxLevel - 1 times.</summary>
    public int maxLevel = 1;
    public RegularProperty valueRegular = new();
    /// <summary>The row's price; for a form, its starting value is the promotion price.</summary>
    public RegularProperty costRegular = new();
}
