using System.Diagnostics;
using Seafloor.Game.Common;

namespace Seafloor.Game.Tests.Common;

/// <summary>A process that dies mid-save must leave the last whole record or the new one.</summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Kills = 200;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public async Task Killing_a_saving_process_at_random_moments_never_loses_the_record()
    {
        var loop = SaveLoopAssembly();
        var random = new Random(20261223);
        var lastAnnounced = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // The child announces each finished save; it runs on while the test reads, so the
            // kill lands at an unplanned point of its loop (the first time, after a save at least).
            var savesBeforeKill = kill == 0 ? 1 + random.Next(20) : random.Next(30);
            using (var child = StartChild(loop))
            {
                for (var seen = 0; seen < savesBeforeKill; seen++)
                {
                    var line = await child.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                    if (line is null) Assert.Fail($"the save loop ended by itself: {await child.StandardError.ReadToEndAsync()}");
                    lastAnnounced = int.Parse(line);
                }
                child.Kill();
                await child.WaitForExitAsync().WaitAsync(Patience);
            }

            var record = GameSaver.Load<LoopRecordView>("PlayerData");

            Assert.True(record is not null, $"no record after kill {kill + 1}: {string.Join(" | ", _scratch.World.Console.Lines())}");
            Assert.True(record.sequence >= lastAnnounced, $"kill {kill + 1}: record {record.sequence} is older than announced save {lastAnnounced}");
            Assert.Equal(LoopRecordView.NoteFor(record.sequence), record.note);
            Assert.Equal(record.note.Length, record.noteLength);
        }

        Assert.False(File.Exists(_scratch.FilePath("PlayerData.save.bad")));
    }

    private Process StartChild(string loop)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(loop);
        start.ArgumentList.Add(_scratch.World.DataFolder.Path);
        return Process.Start(start) ?? throw new InvalidOperationException("the save loop did not start");
    }

    // The child is built beside this assembly: same layout, its own project name in place of ours.
    private static string SaveLoopAssembly()
    {
        var parts = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar).Split(Path.DirectorySeparatorChar);
        var ours = Array.LastIndexOf(parts, "Seafloor.Game.Tests");
        Assert.True(ours >= 0, $"cannot place the save loop relative to {AppContext.BaseDirectory}");
        parts[ours] = "Seafloor.SaveLoop";
        var path = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts), "Seafloor.SaveLoop.dll");
        Assert.True(File.Exists(path), $"the save loop is not built at {path}");
        return path;
    }
}
