/*
 * Offers two update modes; Normal is zero, so unset fields hold it.
 */
namespace OreGuard.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
