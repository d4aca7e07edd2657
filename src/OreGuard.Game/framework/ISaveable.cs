using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Marker of a save record.</summary>
public interface ISaveable { }
