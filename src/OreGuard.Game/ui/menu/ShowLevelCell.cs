using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>One card of the level list: name, title, picture and the locked / current / done marker.</summary>
public sealed class ShowLevelCell : Component
{
    public const int EndlessIndex = 11;
    public const string EndlessTitle = "无尽模式";
    public const float MarkerPop = 1.05f;

    public Text? levelNameText;
    public Text? indexText;
    public int levelIndex;
    public Image? levelSprite;
    public GameObject? lockImg, finishImg, atLevelImg;

    /// <summary>The title of a level number: "第 n 关", or the endless mode's name.</summary>
    public static string TitleOf(int index) => index == EndlessIndex ? EndlessTitle : "第 " + index + " 关";

    public void SetInfo(int levelIndex, Sprite? levelImg, string levelName)
    {
        this.levelIndex = levelIndex;
        if (levelNameText.IsAlive()) levelNameText.text = levelName;
        if (levelSprite.IsAlive()) levelSprite.sprite = levelImg;
        if (indexText.IsAlive()) indexText.text = TitleOf(levelIndex);
        int h = LevelManager.instance ? LevelManager.instance!.highestLevel : 1;
        MenuTweens.ShowPopping(lockImg, levelIndex > h || levelIndex == EndlessIndex, MarkerPop);
        MenuTweens.ShowPopping(atLevelImg, levelIndex == h, MarkerPop);
        MenuTweens.ShowPopping(finishImg, levelIndex < h, MarkerPop);
    }
}
