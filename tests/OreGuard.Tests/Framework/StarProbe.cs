using System.Text;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>A saver that notes the star amount whenever a save pass reaches it.</summary>
public sealed class StarProbe : ISaver
{
    readonly ResManager res;
    public readonly List<float> seen = new();

    public StarProbe(ResManager res) => this.res = res;

    public void SaveData() => seen.Add(res.starAmount);

    public void LoadData() { }
}
