/*
 * Selects a condition's test; Greater, Less, Equal and NotEqual use its threshold.
 */
namespace OreGuard.Engine;

public enum AnimatorConditionMode { True, False, Greater, Less, Equal, NotEqual, Trigger }
