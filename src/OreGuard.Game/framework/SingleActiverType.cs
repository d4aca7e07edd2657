/*
 * Keys SingleActiver.singleDic; None is a kind too, limited like Nav.
 */
namespace OreGuard.Game;

public enum SingleActiverType { None = 0, Nav = 1 }
