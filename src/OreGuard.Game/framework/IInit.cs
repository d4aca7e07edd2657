/*
 * Declares an argument-free initialisation call; it returns nothing, so callers get no success
 * flag.
 */
namespace OreGuard.Game;

public interface IInit { void Init(); }
