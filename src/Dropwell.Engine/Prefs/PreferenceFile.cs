using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dropwell.Engine.Prefs;

/// <summary>
/// What a preference file holds on disk. Integers and floats are kept in separate maps so every
/// key comes back with the kind it was written with.
/// </summary>
public sealed class PreferenceFile
{
    /// <summary>The layout of the file; 1 is the only one so far.</summary>
    [JsonPropertyName("version")]
    public int Version { get; set; }
    [JsonPropertyName("ints")]
    public Dictionary<string, int>? Ints { get; set; }
    [JsonPropertyName("floats")]
    public Dictionary<string, float>? Floats { get; set; }
    /// <summary>Whatever else the file holds (a newer version's fields, a note added by hand): written back as found.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}
