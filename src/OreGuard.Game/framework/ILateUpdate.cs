using OreGuard.Engine;

namespace OreGuard.Game;

public interface ILateUpdate { void MyLateUpdate(); }
