/*
 * Declares an update step that receives no time value and is independent of ILateUpdate.
 */
namespace OreGuard.Game;

public interface IUpdate { void MyUpdate(); }
