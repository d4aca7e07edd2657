/*
 * Runs the shared linear layout along X, left to right.
 */
namespace OreGuard.Engine.UI;

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override bool vertical => false; }
