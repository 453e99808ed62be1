using System.Text.Json.Serialization;
using Seafloor.Game.Analytics;
using Seafloor.Services.Ads;

namespace Seafloor.Game.State;

/// <summary>
/// Every record the game reads or writes as JSON, with generated code so that the native build
/// needs no reflection. The game's records keep their values in public fields.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(AnalyticSettings))]
[JsonSerializable(typeof(ImpressionData))]
public sealed partial class GameJson : JsonSerializerContext
{
}
