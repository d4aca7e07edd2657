/*
 * Records every call made on it as text in log, in call order, so a test can compare names and
 * arguments; SetVolume rounds to two decimals.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Receives calls wired in interface data.</summary>
public sealed class UIReceiver : Component
{
    public readonly List<string> log = new();
    public void OnClickStart() => log.Add("start");
    public void OpenPage(int page) => log.Add($"page:{page}");
    public void SetVolume(float v) => log.Add($"volume:{v:0.00}");
}
