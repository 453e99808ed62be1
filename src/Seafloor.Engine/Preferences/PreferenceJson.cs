using System.Text.Json;
using System.Text.Json.Serialization;

namespace Seafloor.Engine.Preferences;

/// <summary>
/// The preference file's JSON, written by generated code so the native build needs no reflection.
/// Compact, so a file the store read is never written back larger than the store reads.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferenceJson : JsonSerializerContext
{
}
