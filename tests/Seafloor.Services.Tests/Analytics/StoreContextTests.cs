/*
 * Drives AnalyticsStore against real SQLite files in a temporary folder and checks what lands in
 * them: the context on new rows, the upgrade of an older store in place, and the refusal to touch
 * a newer one. The store tests record, await WhenWritten, dispose the store and then look at the
 * file itself, mostly through Rows and UserVersion, which open their own read-only connections.
 * The remaining tests cover where context comes from: the install id kept in the preferences and
 * the platform name. xUnit makes a new instance per test case, so folder and console are not
 * shared between cases.
 */
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Preferences;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

/// <summary>The context every row carries, and stores from earlier and later versions of the game.</summary>
public sealed class StoreContextTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;

    private static readonly AnalyticsContext Played = new()
    {
        InstallId = "0123456789abcdef0123456789abcdef",
        GameVersion = "1.4.0",
        Platform = "linux-x64",
        RunKind = RunKind.Autoplay,
    };

    /// <summary>
    /// With echo and file both off, the tests see what was logged through Lines(); an empty list
    /// there means the store had nothing to report.
    /// </summary>
    public StoreContextTests() => _console = new GameConsole(new DataFolder(_folder.Path), echoToStderr: false, writeFile: false);

    public void Dispose()
    {
        _console.Dispose();
        _folder.Dispose();
    }

    private string StorePath => _folder.File(AnalyticsStore.FileName);

    /// <summary>
    /// Reads the file rather than asking the store, lowest id first, and turns each value into
    /// invariant text so that rows compare as string arrays. A NULL arrives as DBNull and converts
    /// to an empty string, so this helper does not tell NULL from ''. The columns text goes into
    /// the SQL as it stands and must be a valid column list.
    /// </summary>
    private static List<string[]> Rows(string path, string columns)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // when the folder is deleted or the store is opened again.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = $"SELECT {columns} FROM events ORDER BY id";
        using var reader = query.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add(Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!).ToArray());
        return rows;
    }

    /// <summary>
    /// SQLite answers 0 for a database whose user_version was not set, which is what marks the old
    /// fixture as unversioned. The provider returns the value as a boxed long, hence the cast.
    /// </summary>
    private static long UserVersion(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA user_version";
        return (long)pragma.ExecuteScalar()!;
    }

    [Fact]
    public async Task Every_row_carries_the_context_and_the_tuning_in_force_when_it_was_recorded()
    {
        using (var store = new AnalyticsStore(StorePath, _console, context: Played))
        {
            store.Record("vendor", "level_started_1", null);
            // A tag applies to rows recorded after the call: the first row keeps an empty tag, the
            // second gets "v7" with its quotes as part of the value, and null brings the third
            // back to empty.
            store.SetTuningETag("\"v7\"");
            store.Record("vendor", "Level_Completed_1", null);
            store.SetTuningETag(null); // back on the built-in tuning
            store.Record("vendor", "level_started_2", null);
            await store.WhenWritten().WaitAsync(Generous);
        }

        Assert.Equal(
            [
                ["level_started_1", Played.InstallId, "1.4.0", "linux-x64", "autoplay", ""],
                ["Level_Completed_1", Played.InstallId, "1.4.0", "linux-x64", "autoplay", "\"v7\""],
                ["level_started_2", Played.InstallId, "1.4.0", "linux-x64", "autoplay", ""],
            ],
            Rows(StorePath, "name, install_id, game_version, platform, run_kind, tuning_etag"));
        Assert.Equal(AnalyticsStoreSchema.Version, UserVersion(StorePath));
        Assert.Empty(_console.Lines());
    }

    // The fixture is a store as the game wrote it before rows had context: no user_version, six columns.
    [Fact]
    public async Task A_store_from_before_the_context_columns_is_brought_up_to_date_in_place()
    {
        // Works on a copy, so the upgrade leaves the fixture as it was for the next run; the copy
        // must be in place before the store opens the path.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Analytics", "Fixtures", "unversioned-store.db"), StorePath);
        Assert.Equal(0, UserVersion(StorePath));
        var old = Rows(StorePath, "id, service, session, time_utc, name, parameters");
        Assert.Equal(12, old.Count);

        using (var store = new AnalyticsStore(StorePath, _console, context: Played))
        {
            store.Record("vendor", "level_started_2", null);
            await store.WhenWritten().WaitAsync(Generous);
        }

        Assert.Equal(AnalyticsStoreSchema.Version, UserVersion(StorePath));
        var all = Rows(StorePath, string.Join(", ", AnalyticsStoreSchema.Columns));
        Assert.Equal(13, all.Count);
        // The old rows keep every value they had and take empty context.
        Assert.Equal(old, all.Take(12).Select(r => r[..6]));
        // The columns from index 6 on are the ones the old file lacked: five empty texts and a
        // final 1.
        Assert.All(all.Take(12), r => Assert.Equal(["", "", "", "", "", "1"], r[6..]));
        // Compared as numbers, because as text "9" would sort after "13".
        Assert.True(long.Parse(all[12][0], System.Globalization.CultureInfo.InvariantCulture) > long.Parse(old[^1][0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("vendor", all[12][1]);
        Assert.Equal([Played.InstallId, "1.4.0", "linux-x64", "autoplay", "", "1"], all[12][6..]);
        Assert.Empty(_console.Lines());

        // Opened again, the store is already up to date: nothing changes but the new row.
        using (var again = new AnalyticsStore(StorePath, _console, context: Played))
        {
            again.Record("vendor", "level_started_3", null);
            await again.WhenWritten().WaitAsync(Generous);
        }
        Assert.Equal(14, Rows(StorePath, "id").Count);
        Assert.Empty(_console.Lines());
    }

    [Fact]
    public async Task A_store_from_a_newer_game_is_left_alone_with_one_line()
    {
        using (var newer = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            newer.Open();
            using var make = newer.CreateCommand();
            make.CommandText = "CREATE TABLE events (id INTEGER PRIMARY KEY, what TEXT); INSERT INTO events (what) VALUES ('kept'); PRAGMA user_version = 99;";
            make.ExecuteNonQuery();
        }
        // Taken once the setup connection is closed, so the comparison further down sees changes
        // made by the store and nothing else.
        var before = File.ReadAllBytes(StorePath);

        using (var store = new AnalyticsStore(StorePath, _console, context: Played))
        {
            // Three records, each awaited on its own, must still leave a single console line: the
            // notice is given once per store, not once per write.
            for (var i = 0; i < 3; i++)
            {
                store.Record("vendor", "level_started_1", null);
                await store.WhenWritten().WaitAsync(Generous);
            }
            Assert.True(store.LeftAlone);
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        var line = Assert.Single(_console.Lines());
        Assert.Contains("newer version of the game (schema 99", line);
        Assert.Contains("left alone", line);
    }

    /// <summary>
    /// In order: no stored id, an empty one, upper-case hex, 31 characters instead of 32, a valid
    /// id with a newline after it (which a pattern ending in $ would let through), and text that is
    /// no id at all.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdef\n")]
    [InlineData("../../etc/passwd")]
    public void The_install_id_is_made_once_and_a_malformed_one_is_replaced(string? kept)
    {
        var folder = new DataFolder(_folder.Path);
        var preferences = new PreferenceStore(folder, _console);
        if (kept is not null) preferences.SetString(InstallId.PreferenceKey, kept);

        var made = InstallId.Of(preferences);

        Assert.True(InstallId.IsWellFormed(made));
        // For the null case this holds trivially; for the others it proves that the malformed text
        // was not handed back.
        Assert.NotEqual(kept, made);
        // The next start of the game reads the same id from the file.
        Assert.Equal(made, InstallId.Of(new PreferenceStore(folder, _console)));
        // A different folder gives a different id, so the value is neither a constant nor derived
        // from the machine.
        Assert.NotEqual(made, InstallId.Of(new PreferenceStore(new DataFolder(_folder.File("elsewhere")), _console)));
    }

    [Fact]
    public void A_store_made_without_a_context_still_names_the_platform()
    {
        Assert.Matches("^(linux|win|osx|other)-[a-z0-9]+$", AnalyticsContext.Unknown.Platform);
    }
}
