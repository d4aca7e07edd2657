namespace OreGuard.Desktop.Tests;

/// <summary>A theory that needs the window: skipped with the reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : Xunit.TheoryAttribute
{
    public WindowTheoryAttribute() { if (!WindowFixture.DisplayAvailable) Skip = WindowFixture.NoDisplay; }
}
