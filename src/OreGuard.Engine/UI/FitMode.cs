/*
 * Chosen per axis in ContentSizeFitter, where both axes start as Unconstrained.
 */
namespace OreGuard.Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }
