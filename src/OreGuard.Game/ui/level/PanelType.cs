/*
 * Names the kinds of request that UIController.ReceiveInteraction switches on; the kind also
 * decides how the message list is read by position. A kind without a case there, such as
 * Cstr_Portal, opens no panel.
 */
namespace OreGuard.Game;

/// <summary>The panel kinds of the UI hub; values are fixed.</summary>
public enum PanelType
{
    Cstr_Turret = 0, Cstr_Turret_Promote = 1, Cstr_StoneMine = 2, Cstr_GoldMine = 3, Cstr_RedGemMine = 4,
    Cstr_Grave = 5, Cstr_MineralHome = 6, Cstr_Home = 7, Cstr_Smithy = 8, Cstr_DefendCenter = 9,
    Cstr_Portal = 10, Cstr_PostStation = 11, Cstr_BombDummy = 12, Cstr_StoneMine_Promote = 13,
    Cstr_GoldMine_Promote = 14, Cstr_RedGemMine_Promote = 15, Cstr_MineralHome_Promote = 16,
    Cstr_Home_Promote = 17, Cstr_Smithy_Promote = 18, Cstr_DefendCenter_Promote = 19, Cstr_Portal2 = 20,
    Cd_Enemy = 101, Cd_Adrenaline = 102, Cstr_Recover = 110, Cstr2_Recover = 111, Cstr_Upgrade = 120,
    Success = 1000, Reward = 1001, Failure = 1002,
}
