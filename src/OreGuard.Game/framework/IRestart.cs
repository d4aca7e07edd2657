using OreGuard.Engine;

namespace OreGuard.Game;

public interface IRestart { void Restart(); }
