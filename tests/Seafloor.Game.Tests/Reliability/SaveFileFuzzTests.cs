/*
 * Saves a good record, damages the file's bytes, loads it again and checks the result, the log,
 * the files and the memory used. The theory picks record types and values from one Random per
 * seed, and RunCase passes the same Random to SaveFileMutations, so a case is repeated by running
 * its seed from the start. The cases of a seed share a folder and a console, so RunCase clears the
 * last case's traces before each load.
 */
using System.Text;
using System.Text.Json;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.State;
using Seafloor.Game.Tests.State;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>
/// Thousands of damaged save files: each loads as a record or as none, with one error line and
/// the file moved aside; none throws out, and none makes the reader allocate beyond a small
/// multiple of the file's own size, whatever its length field claims.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private const string Name = "PlayerData";
    private const int CasesPerSeed = 600;

    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private string SavePath => _scratch.FilePath(Name + GameSaver.FileExtension);
    private string AsidePath => SavePath + GameSaver.SetAsideExtension;

    public static TheoryData<int> Seeds => new() { 11, 12, 13, 14, 15 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Damaged_saves_load_or_fall_back_to_no_record(int seed)
    {
        var random = new Random(seed);
        WarmUp();
        for (var i = 0; i < CasesPerSeed; i++)
        {
            switch (random.Next(3))
            {
                case 0:
                    RunCase(random, seed, i, new SaveRecord { gameCoins = random.Next(), currentLevelNumber = random.Next(-5, 30) });
                    break;
                case 1:
                    RunCase(random, seed, i, new MixedRecord { zebra = random.Next(), apple = random.NextSingle(), middle = new string('\u00e9', random.Next(0, 90)), flag = true });
                    break;
                // The factor runs from -2 to 2, so 128 becomes 120, 124, 128, 132 or 136. A length
                // field holds seven bits per byte and grows at 128 and 16,384; padded Base64 comes
                // in steps of four.
                default:
                    // Sizes on both sides of the one-, two- and three-byte length fields.
                    RunCase(random, seed, i, NoteRecord.WithPayloadLength(random.Next(4) switch { 0 => 64, 1 => 128, 2 => 200, _ => 16384 } + 4 * random.Next(-2, 3)));
                    break;
            }
        }
    }

    [Fact]
    public void A_file_beyond_the_largest_save_is_set_aside_without_being_read()
    {
        // SetLength gives the file its 64 MiB without a buffer of that size, and the using closes
        // it before the load.
        using (var f = File.Create(SavePath)) f.SetLength(64L << 20);
        WarmUp();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(GameSaver.Load<SaveRecord>(Name));

        // 1 MiB is a sixty-fourth of the file, so reading it whole into memory would fail here.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.True(File.Exists(AsidePath));
        Assert.Single(_scratch.World.Console.Lines(ConsoleLevel.Error));
    }

    private void RunCase<T>(Random random, int seed, int index, T source) where T : class
    {
        GameSaver.Save(Name, source);
        var valid = File.ReadAllBytes(SavePath);
        var json = Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(source, new JsonSerializerOptions { IncludeFields = true }));
        var (kind, bytes) = SaveFileMutations.Next(random, valid, json);
        File.WriteAllBytes(SavePath, bytes);
        // A file left by an earlier case would satisfy the check for a moved save, or take the
        // name this one needs.
        File.Delete(AsidePath);
        _scratch.World.Console.Clear();
        var where = $"seed {seed}, case {index} ({kind}, {typeof(T).Name}, {bytes.Length} bytes)";

        T? loaded = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var thrown = Record.Exception(() => loaded = GameSaver.Load<T>(Name));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(thrown is null, $"{where}: threw {thrown?.GetType().Name}: {thrown?.Message}");
        // Based on the real file size, not the claimed one: 200 bytes allow 65,536 + 3,200 =
        // 68,736.
        Assert.True(allocated <= 64 * 1024 + 16L * bytes.Length, $"{where}: allocated {allocated} bytes");
        var errors = _scratch.World.Console.Lines(ConsoleLevel.Error).ToList();
        if (loaded is null)
        {
            Assert.True(errors.Count == 1, $"{where}: {errors.Count} error lines for an unreadable save");
            Assert.True(File.Exists(AsidePath) && !File.Exists(SavePath), $"{where}: the unreadable save was not moved aside");
            Assert.DoesNotContain("\n", errors[0]);
        }
        else
        {
            // Some damage leaves a save readable, so a record is a valid outcome, provided nothing
            // is logged or moved.
            Assert.True(errors.Count == 0, $"{where}: a readable save logged {string.Join(" | ", errors)}");
            Assert.True(File.Exists(SavePath), $"{where}: a readable save was moved");
        }
    }

    // The first load of each record type builds the reader's type information; that is not the file's doing.
    private static void WarmUp()
    {
        // Uses a name of its own, so a file already prepared in the save place is left untouched.
        GameSaver.Save("warm-up", new SaveRecord());
        GameSaver.Load<SaveRecord>("warm-up");
        GameSaver.Load<MixedRecord>("warm-up");
        GameSaver.Load<NoteRecord>("warm-up");
    }
}
