/*
 * Declares a reset without arguments; each implementer decides which state goes back and to what.
 */
namespace OreGuard.Game;

public interface IReset { void Reset(); }
