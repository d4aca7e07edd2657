namespace OreGuard.Game;

/// <summary>The relic kinds; the numbers are stored in the relic record. Kinds 22 to 27 are curses.</summary>
public enum BonusType
{
    哈尔的移动炮塔 = 0,
    开局宝箱 = 1,
    石头宝矿 = 2,
    砰砰博士的炸弹 = 3,
    红水晶宝矿 = 4,
    黄金宝矿 = 5,
    时间魔杖 = 6,
    林克的大师剑 = 7,
    矿工古书 = 8,
    铁匠古书 = 9,
    墨鸦的铁匠钳 = 10,
    石头之灵 = 11,
    红水晶之灵 = 12,
    钻石之灵 = 13,
    黄金之灵 = 14,
    史蒂夫的铁镐 = 15,
    懒猫的护目镜 = 16,
    振金小盾牌 = 17,
    进阶药水 = 18,
    暗影萨满的守卫 = 19,
    黄油啤酒 = 20,
    楔形石圆盘 = 21,
    防御塔诅咒 = 22,
    矿井诅咒 = 23,
    时间诅咒 = 24,
    红水晶诅咒 = 25,
    骷髅头诅咒 = 26,
    亡灵剑诅咒 = 27,
}
