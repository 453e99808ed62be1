using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Services.Analytics;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>What the window tests wait on: a condition seen within their patience, and the rows a game has written so far.</summary>
internal static class WindowWait
{
    public static void Until(Func<bool> condition, string failure, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            if (condition()) return;
            Thread.Sleep(200);
        }
        Assert.Fail(failure);
    }

    /// <summary>Rows of the vendor service whose event name starts with <paramref name="name"/>; 0 while the store is not there or busy.</summary>
    public static int Count(GameProcess game, string name)
    {
        var path = Path.Combine(game.DataDir, AnalyticsStore.FileName);
        if (!File.Exists(path)) return 0;
        try
        {
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM events WHERE service = 'vendor' AND name LIKE $name";
            command.Parameters.AddWithValue("$name", name + "%");
            return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
