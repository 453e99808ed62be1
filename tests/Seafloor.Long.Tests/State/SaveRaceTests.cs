using Seafloor.Game.State;
using Seafloor.Game.Tests.State;

namespace Seafloor.Long.Tests.State;

/// <summary>
/// Two copies started at once on one folder: only the one holding the folder's lock writes, the
/// other says the folder is in use and stops, and killing the writer at any moment leaves a whole
/// save that the next copy takes up.
/// </summary>
public sealed class SaveRaceTests : IDisposable
{
    private const int Rounds = 50;
    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public async Task Two_copies_racing_for_the_folder_never_write_at_once_and_a_kill_never_tears_the_save()
    {
        var random = new Random(20261224);
        var lastAnnounced = 0;
        var refused = 0;
        var kills = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using var a = new RacingChild(_scratch.World.DataFolder.Path);
            using var b = new RacingChild(_scratch.World.DataFolder.Path);
            var first = await Task.WhenAny(a.NextLine, b.NextLine);
            var firstLine = await first;
            var (writer, other) = (first == a.NextLine) == (firstLine is not null) ? (a, b) : (b, a);

            // The writer announces some saves; the other must not announce any while it lives.
            var saves = 1 + random.Next(25);
            for (var i = 0; i < saves; i++)
            {
                var number = await writer.TakeLine();
                if (number is null) Assert.Fail($"round {round}: the writer stopped by itself: {(await writer.Ended()).Stderr}");
                Assert.True(number > lastAnnounced, $"round {round}: save {number} follows {lastAnnounced}: two copies wrote at once");
                lastAnnounced = number.Value;
                Assert.False(other.HasAnnounced, $"round {round}: the second copy saved while the first held the folder");
            }
            await writer.Kill();
            kills++;

            // The other one either gave up at once, or started after the kill and took over.
            var next = await other.TakeLine();
            if (next is null)
            {
                var (code, stderr) = await other.Ended();
                Assert.True(code == 2, $"round {round}: the second copy ended with {code}: {stderr}");
                Assert.Contains("in use by another copy of the game", stderr);
                refused++;
            }
            else
            {
                Assert.True(next > lastAnnounced, $"round {round}: save {next} follows {lastAnnounced}: the second copy did not take up the save");
                lastAnnounced = next.Value;
                await other.Kill();
                kills++;
            }

            var record = GameSaver.Load<LoopRecordView>("PlayerData");
            Assert.True(record is not null, $"no record after round {round}: {string.Join(" | ", _scratch.World.Console.Lines())}");
            Assert.True(record.sequence >= lastAnnounced, $"round {round}: record {record.sequence} is older than announced save {lastAnnounced}");
            Assert.Equal(LoopRecordView.NoteFor(record.sequence), record.note);
            Assert.Equal(record.note.Length, record.noteLength);
        }

        Assert.True(refused > 0, "no second copy was ever turned away");
        Assert.False(File.Exists(_scratch.FilePath("PlayerData.save.bad")));
        Assert.True(kills >= Rounds);
    }
}
