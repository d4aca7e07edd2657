using OreGuard.Engine;

namespace OreGuard.Game;

public interface IReadyToRun { void ReadyToRun(); }
