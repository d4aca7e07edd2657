using OreGuard.Engine;

namespace OreGuard.Game;

public interface IUpdate { void MyUpdate(); }
