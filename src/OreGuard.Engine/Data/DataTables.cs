using System.Text.Json;
using System.Text.Json.Serialization;

namespace OreGuard.Engine;

/// <summary>Designer tables: data/tables/NAME.json read into plain records with System.Text.Json.</summary>
public static class DataTables
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A member the record does not have is a typo or a stale field: refuse the table.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new Vector3Converter(), new ColorConverter() },
    };

    /// <summary>Reads a table; a missing or broken file is a <see cref="DataException"/> naming the file.</summary>
    public static T Load<T>(string name)
    {
        var path = DataPaths.TablePath(name);
        if (!File.Exists(path)) throw new DataException($"Table '{name}' not found at {path}.");
        readThisWorld.Add(path);
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options)
                ?? throw new DataException($"Table '{name}' is empty.");
        }
        catch (JsonException e) { throw new DataException($"{path}: {e.Message}", e); }
    }

    public static bool Exists(string name) => File.Exists(DataPaths.TablePath(name));

    // The table files read since the world was last reset (the all-data check asks which were).
    static readonly HashSet<string> readThisWorld = new(StringComparer.Ordinal);

    /// <summary>The table has been read (into its record) since the world was last reset.</summary>
    public static bool WasRead(string name) => readThisWorld.Contains(DataPaths.TablePath(name));

    internal static void ResetReads() => readThisWorld.Clear();

    sealed class Vector3Converter : JsonConverter<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var f = JsonSerializer.Deserialize<float[]>(ref r, o) ?? Array.Empty<float>();
            return f.Length == 3 ? new(f[0], f[1], f[2]) : throw new JsonException("A vector needs three numbers.");
        }

        public override void Write(Utf8JsonWriter w, System.Numerics.Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray();
        }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) =>
            r.TokenType == JsonTokenType.String ? Color.Parse(r.GetString()!) : throw new JsonException("A colour is a \"#RRGGBB\" string.");

        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o) => w.WriteStringValue(c.ToHex());
    }
}
