using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

public enum SingleActiverType { None = 0, Nav = 1 }
