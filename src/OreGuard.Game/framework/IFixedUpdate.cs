/*
 * Implementers supply one parameterless step, MyFixedUpdate, for a caller to run.
 */
namespace OreGuard.Game;

public interface IFixedUpdate { void MyFixedUpdate(); }
