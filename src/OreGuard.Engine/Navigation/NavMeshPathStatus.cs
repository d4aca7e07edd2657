/*
 * Grades a path: complete, ending at the nearest reachable point, or invalid.
 */
namespace OreGuard.Engine;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }
