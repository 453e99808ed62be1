using System.Text.Json;
using System.Text.Json.Serialization;

namespace Seafloor.Engine.Platform;

/// <summary>The preference file's JSON, written by generated code so the native build needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferenceJson : JsonSerializerContext
{
}
