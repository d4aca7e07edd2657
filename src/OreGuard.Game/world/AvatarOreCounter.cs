using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>A plain line at the top of the screen with the player's coins and carried ore, until the
/// level's resource bar takes its place.</summary>
public sealed class AvatarOreCounter : Component, IUpdate
{
    public Text? label;

    static readonly (ResType type, int sprite)[] Shown =
    {
        (ResType.COIN, 4), (ResType.STONE, 0), (ResType.GOLD, 1), (ResType.DIAMOND, 2), (ResType.REDGEM, 3),
    };

    protected override void Start()
    {
        label ??= GetComponentInChildren<Text>(true);
        UpdateManager.instance?.AddUpdate(this);
        MyUpdate();
    }

    // The label is rebuilt only when a shown amount changes.
    readonly int[] shownAmounts = { -1, -1, -1, -1, -1 };

    public void MyUpdate()
    {
        if (!label) return;
        bool changed = false;
        for (int i = 0; i < Shown.Length; i++)
        {
            int a = Conv.Trunc((ResManager.instance is { } r && r ? r.GetAmount(Shown[i].type) : 0f));
            if (a != shownAmounts[i]) { shownAmounts[i] = a; changed = true; }
        }
        if (!changed) return;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Shown.Length; i++)
        {
            if (sb.Length > 0) sb.Append("    ");
            sb.Append("<sprite=").Append(Shown[i].sprite).Append("> ").Append(NumberFormatTool.FormatNumber(shownAmounts[i]));
        }
        var s = sb.ToString();
        if (label!.text != s) label.text = s;
    }
}
