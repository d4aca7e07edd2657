/*
 * Lets preparation run through one call; InstanceSetter implements it to assign the main
 * singletons.
 */
namespace OreGuard.Game;

public interface IReadyToRun { void ReadyToRun(); }
