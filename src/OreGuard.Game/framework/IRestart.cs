/*
 * Declares a restart call separate from IReset, so a type can support either one or both.
 */
namespace OreGuard.Game;

public interface IRestart { void Restart(); }
