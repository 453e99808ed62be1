using Seafloor.Game.State;
using Seafloor.Game.Tests.State;

namespace Seafloor.Long.Tests.State;

/// <summary>A process that dies mid-save must leave the last whole record or the new one.</summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Kills = 200;

    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public async Task Killing_a_saving_process_at_random_moments_never_loses_the_record()
    {
        var random = new Random(20261223);
        var lastAnnounced = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // The child announces each finished save; it runs on while the test reads, so the
            // kill lands at an unplanned point of its loop (the first time, after a save at least).
            var savesBeforeKill = kill == 0 ? 1 + random.Next(20) : random.Next(30);
            var announced = await WritingChild.RunAndKill(_scratch.World.DataFolder.Path, mode: null, savesBeforeKill);
            if (announced >= 0) lastAnnounced = announced;

            var record = GameSaver.Load<LoopRecordView>("PlayerData");

            Assert.True(record is not null, $"no record after kill {kill + 1}: {string.Join(" | ", _scratch.World.Console.Lines())}");
            Assert.True(record.sequence >= lastAnnounced, $"kill {kill + 1}: record {record.sequence} is older than announced save {lastAnnounced}");
            Assert.Equal(LoopRecordView.NoteFor(record.sequence), record.note);
            Assert.Equal(record.note.Length, record.noteLength);
        }

        Assert.False(File.Exists(_scratch.FilePath("PlayerData.save.bad")));
    }
}
