using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Seafloor.Game.State;
using Seafloor.Game.Tests.State;

namespace Seafloor.Long.Tests.State;

/// <summary>The save loop's record shape, offered to the save store before any test runs.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LoopRecordView))]
internal sealed partial class LoopRecordsJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void OfferToTheSaveStore() => GameSaver.AddRecordShapes(Default);
}
