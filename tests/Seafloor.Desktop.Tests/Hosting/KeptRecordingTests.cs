using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// A run of the random player (seed 3, 40 s, one quit and start again), recorded by an earlier
/// build of the game and kept with what its data folder held at the end: the save's bytes, the
/// analytics rows in order and the log lines. Whatever the run loop becomes, the recording
/// plays to exactly those, and the same seed records the same run again, event for event.
/// </summary>
public sealed class KeptRecordingTests
{
    private const string Name = "monkey-3";

    private static string Kept(string extension) => Path.Combine(AppContext.BaseDirectory, "Replays", Name + extension);

    [Fact]
    public void A_recording_from_an_earlier_build_replays_to_the_save_rows_and_log_it_ended_with()
    {
        var folder = ProgramRun.NewFolder();
        try
        {
            var (code, output, err) = ProgramRun.Once("--replay", Kept(".replay"), "--data-dir", folder);
            Assert.True(code == 0, err);
            Assert.Contains("\"starts\":2,", output);
            Ended(folder);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_random_player_on_the_kept_seed_records_the_kept_run_again()
    {
        var folder = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            var (code, _, err) = ProgramRun.Once("--headless", "--monkey", "--seed", "3", "--max-seconds", "40", "--data-dir", folder, "--record", file);
            Assert.True(code == 0, err);
            // Frame for frame and event for event; only the version line may move on. Read and
            // written again, so a run of equal frames the writer handed to the disk in two pieces
            // (its flush each second of real time) compares as the one it is.
            Assert.Equal(Canonical(Kept(".replay")), Canonical(file));
            Ended(folder);
        }
        finally
        {
            File.Delete(file);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The folder holds the kept run's save, analytics rows (in order) and log lines.</summary>
    private static void Ended(string folder)
    {
        Assert.Equal(File.ReadAllBytes(Kept(".save")), File.ReadAllBytes(Path.Combine(folder, "PlayerData.save")));
        Assert.Equal(File.ReadAllLines(Kept(".rows")), Rows(folder));
        Assert.Equal(File.ReadAllLines(Kept(".log")), ReplayTests.LogLines(folder));
    }

    private static List<string> Canonical(string path)
    {
        var text = new StringWriter { NewLine = "\n" };
        RunRecording.Load(path).Write(text);
        return text.ToString().Split('\n').Where(l => !l.StartsWith("version ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The rows as the kept file has them: what was said, without the build and machine that said it.</summary>
    private static List<string> Rows(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "analytics.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT service, name, parameters, tuning_etag FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetString(2)} [{reader.GetString(3)}]");
        return rows;
    }
}
