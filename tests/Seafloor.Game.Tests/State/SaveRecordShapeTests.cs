/*
 * Checks that GameSaver handles a record type only when a registered JSON context lists it or when
 * the caller passes the shape in, and that an unlisted type is refused by name.
 */
using Seafloor.Game.State;

namespace Seafloor.Game.Tests.State;

/// <summary>Which records the save store can write: those whose JSON shape a generated context gives it.</summary>
public sealed class SaveRecordShapeTests : IDisposable
{
    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void A_record_no_context_lists_is_refused_by_name_before_anything_is_written()
    {
        var onSave = Assert.Throws<InvalidOperationException>(() => GameSaver.Save("Unlisted", new UnlistedRecord { value = 3 }));
        // No such save exists, yet loading throws instead of returning null, so the shape is
        // looked up before the file.
        var onLoad = Assert.Throws<InvalidOperationException>(() => GameSaver.Load<UnlistedRecord>("Unlisted"));

        Assert.Contains(nameof(UnlistedRecord), onSave.Message);
        Assert.Contains(nameof(GameJson), onSave.Message);
        Assert.Equal(onSave.Message, onLoad.Message);
        Assert.False(File.Exists(_scratch.FilePath("Unlisted" + GameSaver.FileExtension)));
    }

    [Fact]
    public void The_game_record_is_listed_and_a_shape_passed_in_is_used_as_given()
    {
        GameSaver.Save(GameManager.SaveName, new GameData(12, 3));
        Assert.Equal(12, GameSaver.Load<GameData>(GameManager.SaveName)!.gameCoins);

        // With the shape passed as an argument, the record can be saved and loaded under any other
        // valid name.
        GameSaver.Save("Explicit", new GameData(5, 1), GameJson.Default.GameData);
        Assert.Equal(1, GameSaver.Load("Explicit", GameJson.Default.GameData)!.currentLevelNumber);
    }
}
