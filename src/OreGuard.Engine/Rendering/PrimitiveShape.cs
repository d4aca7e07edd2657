/*
 * Names seven basic shapes and carries no geometry of its own.
 */
namespace OreGuard.Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Cone, Capsule, Plane, Quad }
