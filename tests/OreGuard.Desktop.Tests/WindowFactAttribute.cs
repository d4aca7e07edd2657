namespace OreGuard.Desktop.Tests;

/// <summary>A fact that needs the window: skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute() { if (!WindowFixture.DisplayAvailable) Skip = WindowFixture.NoDisplay; }
}
