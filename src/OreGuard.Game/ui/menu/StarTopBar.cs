/*
 * Shows ResManager's star amount in the main menu. Awake publishes the bar as the static instance
 * and as ResManager's starTopBar, and OnDestroy withdraws both. UpdateResourceUI writes the
 * number, and ChangeStarAmount starts the flash and pop before running the same redraw.
 */
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The main menu's star counter.</summary>
public sealed class StarTopBar : Component, IStarTopBar
{
    public static StarTopBar? instance;

    public Text? starTxt;
    /// <summary>The counter's row; its first child is the star icon.</summary>
    public GameObject? starUI;

    static readonly Color FlashColor = new(0f, 1f, 0f, 1f);

    protected override void Awake()
    {
        instance = this;
        ResManager.starTopBar = this;
    }

    protected override void OnDestroy()
    {
        // Each link is cleared only while it still points here, so a bar that registered later
        // keeps its place.
        if (instance == this) instance = null;
        if (ReferenceEquals(ResManager.starTopBar, this)) ResManager.starTopBar = null;
    }

    public void Init() => UpdateResourceUI();

    public void UpdateResourceUI()
    {
        if (!starTxt.IsAlive() || ResManager.instance is not { } res) return;
        starTxt.text = NumberFormatTool.FormatNumber(Conv.Trunc(res.starAmount));
    }

    /// <summary>Flashes the counter green and pops the icon, then redraws it.</summary>
    public void ChangeStarAmount()
    {
        if (starTxt)
        {
            var txt = starTxt!;
            // The sequence below is targeted at the text, so this ends a flash still running from
            // an earlier change instead of letting two fight over the colour.
            DOTween.Kill(txt);
            DOTween.Sequence().SetTarget(txt)
                .Append(txt.DOColor(FlashColor, 0.5f))
                .Append(txt.DOColor(Color.white, 0.5f));
        }
        if (starUI.IsAlive() && starUI.transform.childCount > 0)
        {
            var icon = starUI.transform.GetChild(0);
            DOTween.Kill(icon);
            DOTween.Sequence().SetTarget(icon)
                .Append(icon.DOScale(1.3f, 0.25f))
                .Append(icon.DOScale(1f, 0.25f));
        }
        UpdateResourceUI();
    }
}
