using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Seafloor.Game.State;

namespace Seafloor.Game.Tests.State;

/// <summary>The test records' JSON shapes, offered to the save store before any test runs.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveRecord))]
[JsonSerializable(typeof(MixedRecord))]
[JsonSerializable(typeof(NoteRecord))]
[JsonSerializable(typeof(LoopRecordView))]
internal sealed partial class TestRecordsJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void OfferToTheSaveStore() => GameSaver.AddRecordShapes(Default);
}
