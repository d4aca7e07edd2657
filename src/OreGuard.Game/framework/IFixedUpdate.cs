using OreGuard.Engine;

namespace OreGuard.Game;

public interface IFixedUpdate { void MyFixedUpdate(); }
