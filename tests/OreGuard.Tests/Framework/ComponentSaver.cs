using System.Reflection;
using System.Text;
using System.Text.Json;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

/// <summary>A saver that is also a scene component, to be destroyed.</summary>
public sealed class ComponentSaver : Component, ISaver
{
    public int saves;
    public void SaveData() => saves++;
    public void LoadData() { }
}
