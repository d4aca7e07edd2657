/*
 * Selects the curve AudioSource.Attenuation applies to distances beyond minDistance.
 */
namespace OreGuard.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }
