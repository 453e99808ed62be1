using System.Globalization;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Preferences;
using Seafloor.Game.Tests.State;
using Seafloor.Long.Tests.State;

namespace Seafloor.Long.Tests.Reliability;

/// <summary>A process that dies while it writes preferences must leave the store as it was or as it became.</summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private const int Kills = 200;
    private const string CounterKey = "NumberOfTimesPlayerStartsTheGame";
    private const string NoteKey = "LoopNote";

    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public async Task Killing_a_process_that_writes_preferences_never_empties_or_damages_the_store()
    {
        var random = new Random(20261224);
        var lastAnnounced = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // Each announced round is two whole-store writes (counter, then note); the child runs
            // on while the test reads, so the kill lands anywhere in a round.
            var roundsBeforeKill = kill == 0 ? 1 + random.Next(20) : random.Next(30);
            var announced = await WritingChild.RunAndKill(_scratch.World.DataFolder.Path, "preferences", roundsBeforeKill);
            if (announced >= 0) lastAnnounced = announced;

            var console = new GameConsole(_scratch.World.DataFolder, echoToStderr: false, writeFile: false);
            var store = new PreferenceStore(_scratch.World.DataFolder, console);
            var what = $"kill {kill + 1}";

            Assert.True(store.HasKey(CounterKey) && store.HasKey(NoteKey), $"{what}: the store lost its keys: {string.Join(" | ", console.Lines())}");
            Assert.Empty(console.Lines());
            var note = store.GetString(NoteKey);
            var colon = note.IndexOf(':');
            Assert.True(colon > 0, $"{what}: note '{note}' is torn");
            var noteRound = int.Parse(note[..colon], CultureInfo.InvariantCulture);
            Assert.Equal(noteRound + ":" + LoopRecordView.NoteFor(noteRound), note);
            var counter = store.GetInt(CounterKey, -1);
            // Written in order: the counter of a round first, its note second.
            Assert.True(counter == noteRound || counter == noteRound + 1, $"{what}: counter {counter} beside note of round {noteRound}");
            Assert.True(noteRound >= lastAnnounced, $"{what}: round {noteRound} is older than announced round {lastAnnounced}");
            console.Dispose();
        }
    }
}
