using System.Text.Json.Serialization;

namespace Dropwell.Engine.Prefs;

/// <summary>Compile-time JSON serialisation of the preference file (no reflection at run time).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PreferenceFile))]
internal sealed partial class PreferenceJsonContext : JsonSerializerContext
{
}
