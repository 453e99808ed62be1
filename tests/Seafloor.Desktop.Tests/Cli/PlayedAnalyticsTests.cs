using Microsoft.Data.Sqlite;
using Seafloor.Services.Analytics;

namespace Seafloor.Desktop.Tests.Cli;

/// <summary>
/// Two levels played by the bot through the program with the real services, then the store read
/// back: the rows the game sent, in the order it sent them.
/// </summary>
public sealed class PlayedAnalyticsTests : IDisposable
{
    private static readonly string[] Milestones = ["main_menu_level__", "level_started_", "home_screen_tapped_", "Level_Completed_"];

    private readonly ProgramRun _program = new();

    public void Dispose() => _program.Dispose();

    private sealed record Row(string Service, string Session, string Name, string Parameters);

    private List<Row> Rows()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_program.DataDir, AnalyticsStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT service, session, name, parameters FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<Row>();
        while (reader.Read()) rows.Add(new Row(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        return rows;
    }

    private void PlayTwoLevels()
    {
        var (code, _, err) = _program.Headless("--autoplay", "--levels", "2", "--seed", "1", "--max-seconds", "900");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void Both_services_get_every_moment_of_two_levels_in_order_in_one_session()
    {
        PlayTwoLevels();
        var rows = Rows();

        var vendor = rows.Where(r => r.Service == AnalyticsServiceNames.Vendor).Select(r => r.Name).ToList();
        var sdk = rows.Where(r => r.Service == AnalyticsServiceNames.EventSdk).Select(r => r.Name).ToList();
        Assert.Single(rows.Select(r => r.Session).Distinct());
        Assert.Equal(vendor, sdk);
        // Each moment goes to the vendor's service first, then to the SDK, before the next one.
        Assert.All(rows.Chunk(2), pair => Assert.Equal(
            (AnalyticsServiceNames.Vendor, AnalyticsServiceNames.EventSdk, pair[0].Name),
            (pair[0].Service, pair[^1].Service, pair[^1].Name)));

        // The first tile is placed while the level is built, before its first frame names the level.
        Assert.Equal(["main_menu_viewed_0", "main_menu_level__1", "level_started_1", "home_screen_tapped_0"], vendor.Take(4));
        Assert.Equal(
            ["main_menu_level__1", "level_started_1", "home_screen_tapped_0", "Level_Completed_1",
             "main_menu_level__2", "level_started_2", "home_screen_tapped_0", "Level_Completed_2",
             "main_menu_level__3"],
            vendor.Where(n => Milestones.Any(n.StartsWith)));
        // Between those only tiles moved under the swimmer and the advertisements after each level.
        Assert.All(vendor.Where(n => !Milestones.Any(n.StartsWith)),
            n => Assert.Contains(n, new[] { "main_menu_viewed_0", "InterstitialAdRequested", "InterstitialAdCompleted", "RewardedAdRequested", "RewardedAdCompleted", "RewardedAdShown" }));
        var firstCompletion = vendor.IndexOf("Level_Completed_1");
        Assert.Equal("InterstitialAdRequested", vendor[firstCompletion - 1]);
        Assert.Equal("InterstitialAdCompleted", vendor[firstCompletion + 1]);
        // The triple-coin claim is asked for on the level just completed, before the next one is built.
        Assert.Equal("RewardedAdRequested", vendor[firstCompletion + 2]);
        Assert.Contains(rows, r => r is { Service: AnalyticsServiceNames.Vendor, Name: "RewardedAdRequested", Parameters: """[["LevelNumber","1"]]""" });
        Assert.Contains(rows, r => r is { Service: AnalyticsServiceNames.EventSdk, Name: "InterstitialAdCompleted", Parameters: """[["LevelNumber","Interstitial_Android"]]""" });
    }
}
