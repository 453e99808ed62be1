using System.Text.Json.Serialization;

namespace Seafloor.SaveLoop;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LoopRecord))]
internal sealed partial class LoopRecordJson : JsonSerializerContext
{
}
