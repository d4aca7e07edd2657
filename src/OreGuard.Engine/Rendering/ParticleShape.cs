using System.Numerics;

namespace OreGuard.Engine;

public enum ParticleShape { Sphere, Cone }
