using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A manager that owns persistent state.</summary>
public interface ISaver
{
    void SaveData();
    void LoadData();
}
