using System.Text.Json.Serialization;

namespace Seafloor.Desktop.Hosting;

/// <summary>The program's own JSON output, with generated code so the native build needs no reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(HeadlessSummary))]
[JsonSerializable(typeof(MonkeySummary))]
[JsonSerializable(typeof(ReplaySummary))]
internal sealed partial class DesktopJson : JsonSerializerContext
{
}
