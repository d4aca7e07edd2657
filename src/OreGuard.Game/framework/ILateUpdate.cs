/*
 * Declares a step without arguments, so implementers must obtain any elapsed time themselves.
 */
namespace OreGuard.Game;

public interface ILateUpdate { void MyLateUpdate(); }
