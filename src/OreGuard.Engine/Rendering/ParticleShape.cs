/*
 * Selects the directions in which ParticleSystem.Play throws its particles.
 */
namespace OreGuard.Engine;

public enum ParticleShape { Sphere, Cone }
