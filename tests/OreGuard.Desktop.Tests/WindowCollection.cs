/*
 * Lets the test classes of this collection share one WindowFixture.
 */
namespace OreGuard.Desktop.Tests;

[Xunit.CollectionDefinition(Name)]
public sealed class WindowCollection : Xunit.ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
