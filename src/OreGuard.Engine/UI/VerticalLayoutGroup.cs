/*
 * Fixes the inherited linear layout to the vertical axis.
 */
namespace OreGuard.Engine.UI;

public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override bool vertical => true; }
