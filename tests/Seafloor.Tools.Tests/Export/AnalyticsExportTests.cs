/*
 * Checks analytics export from the command line down to the rows it writes and the marks it leaves
 * in the store. Most tests build a small SQLite store with Store, run the tool through Export, and
 * read the result back with Lines or as raw CSV; one exports the store of a played game and
 * compares it with a direct query. The store's folder is only named at construction and is created
 * by the tests that need it, so the missing-store case is simply a test that creates nothing. Data
 * is expected on standard output and messages on standard error.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Seafloor.Services.Analytics;
using Seafloor.Tools.Cli;
using Seafloor.Tools.Export;
using Seafloor.Tools.Tests.Cli;

namespace Seafloor.Tools.Tests.Export;

public sealed class AnalyticsExportTests : IDisposable
{
    /// <summary>
    /// The random name keeps test cases that run at the same time out of each other's stores.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "seafloor-tools-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was not created raises DirectoryNotFoundException, which is an
        // IOException, so tests without a store end quietly too.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dataDir, AnalyticsStore.FileName);

    private (int Code, string Out, string Err) Export(params string[] extra) =>
        ToolsRun.Once(["analytics", "export", "--data-dir", _dataDir, .. extra]);

    /// <summary>A store as the first versions of the game made it, with rows whose times and texts the test picks, and any further columns.</summary>
    private void Store(string extraColumns, params string[] rows)
    {
        Directory.CreateDirectory(_dataDir);
        // Without pooling the file is closed as soon as the connection is disposed, so the tool
        // can open it and Dispose can delete it.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The inserts name no columns, so a row must list its values in table order, with a value
        // for the added column at the end. Rows are SQL text and bring their own quotes.
        command.CommandText = AnalyticsStoreSchema.CreateUnversioned + (extraColumns.Length > 0 ? $"ALTER TABLE events ADD COLUMN {extraColumns};" : "")
            + string.Concat(rows.Select(r => $"INSERT INTO events VALUES ({r});"));
        command.ExecuteNonQuery();
    }

    private static List<JsonElement> Lines(string ndjson)
    {
        // The output must end in a newline, which is cut off before splitting so that it does not
        // make an empty last line. Empty output fails here, so callers that expect none must not
        // call this.
        Assert.EndsWith("\n", ndjson);
        return ndjson[..^1].Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Every_row_is_one_object_a_line_with_its_parameters_as_the_game_stored_them()
    {
        // Row 1 has seven decimals, and .1234567 must come out as .123456: cut, not rounded to
        // .123457. Row 3 puts quotes, a line break and non-ASCII text where they would upset the
        // one-object-a-line form if left unescaped.
        Store("",
            "1, 'vendor', 's1', '2027-01-02T08:00:00.1234567Z', 'level_started_1', '[[\"LevelNumber\",\"1\"]]'",
            "2, 'sdk', 's1', '2027-01-02T08:00:01.0000000Z', 'Level_Completed_1', '[]'",
            "3, 'vendor', 's2', '2027-01-03T00:00:00.0000000Z', 'odd \"name\", with\nline', '[[\"LevelNumber\",\"é ✓\"]]'");

        var (code, output, errors) = Export();

        Assert.Equal(0, code);
        Assert.Equal("seafloor-tools analytics export: 3 rows from " + StorePath, errors.Trim());
        var lines = Lines(output);
        Assert.Equal(3, lines.Count);
        Assert.Equal(["id", "service", "session", "time_utc", "name", "parameters"], lines[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, lines[0].GetProperty("id").GetInt64());
        // The time is in the form a column store's timestamp column reads by default: UTC, a space, microseconds.
        Assert.Equal("2027-01-02 08:00:00.123456", lines[0].GetProperty("time_utc").GetString());
        // GetString throws on an array, so this also proves that the parameters stay a string of
        // JSON text and are not nested into the object.
        Assert.Equal("[[\"LevelNumber\",\"1\"]]", lines[0].GetProperty("parameters").GetString());
        Assert.Equal("odd \"name\", with\nline", lines[2].GetProperty("name").GetString());
        Assert.Equal("[[\"LevelNumber\",\"é ✓\"]]", lines[2].GetProperty("parameters").GetString());
    }

    [Fact]
    public void Columns_a_newer_store_has_are_carried_by_their_own_names()
    {
        Store("install_id TEXT",
            "1, 'vendor', 's1', '2027-01-02T08:00:00.0000000Z', 'level_started_1', '[]', 'abc'",
            "2, 'vendor', 's1', '2027-01-02T08:00:01.0000000Z', 'level_started_2', '[]', NULL");

        var ndjson = Lines(Export().Out);
        // A second export of the same store still has both rows, so exporting does not use them
        // up.
        var csv = Export("--format", "csv").Out.Split("\r\n");

        Assert.Equal("abc", ndjson[0].GetProperty("install_id").GetString());
        Assert.Equal(JsonValueKind.Null, ndjson[1].GetProperty("install_id").ValueKind);
        Assert.Equal("id,service,session,time_utc,name,parameters,install_id", csv[0]);
        // The trailing comma is the NULL install_id: an empty field in CSV, where NDJSON has an
        // explicit null.
        Assert.Equal("2,vendor,s1,2027-01-02 08:00:01.000000,level_started_2,[],", csv[2]);
    }

    [Fact]
    public void Csv_quotes_what_needs_quoting()
    {
        Store("", "7, 'vendor', 's', '2027-01-02T08:00:00.0000000Z', 'a,b \"c\"', '[[\"LevelNumber\",\"1\"]]'");

        // The format name is given in capitals to show that its case does not matter.
        var (code, output, _) = Export("--format", "CSV");

        Assert.Equal(0, code);
        // A field holding a comma or a quote is wrapped in quotes and its inner quotes are
        // doubled, so a,b "c" becomes "a,b ""c""". Lines end in CR LF, the last one included.
        Assert.Equal(
            "id,service,session,time_utc,name,parameters\r\n" +
            "7,vendor,s,2027-01-02 08:00:00.000000,\"a,b \"\"c\"\"\",\"[[\"\"LevelNumber\"\",\"\"1\"\"]]\"\r\n",
            output);
    }

    [Theory]
    [InlineData("2027-01-02", new long[] { 2, 3 })]
    [InlineData("2027-01-02T11:00", new long[] { 3 })]
    [InlineData("2027-01-02T11:00:01", new long[0])]
    [InlineData("2027-01-02T13:00:00+02:00", new long[] { 3 })]
    [InlineData("2027-01-02T11:00:00.5Z", new long[] { 3 })]
    [InlineData("2027-01-04", new long[0])]
    public void Since_keeps_the_rows_from_that_time_on(string since, long[] ids)
    {
        // Row 1 lies 100 ns before midnight, so a bare date must mean midnight UTC exactly. A time
        // without a zone is taken as UTC, and 13:00+02:00 is 11:00 UTC, which keeps row 3 at
        // 11:00:00.5. The case of exactly 11:00:00.5 keeps it as well, so the bound is inclusive.
        Store("",
            "1, 'vendor', 's', '2027-01-01T23:59:59.9999999Z', 'a', '[]'",
            "2, 'vendor', 's', '2027-01-02T00:00:00.0000000Z', 'b', '[]'",
            "3, 'vendor', 's', '2027-01-02T11:00:00.5000000Z', 'c', '[]'");

        var (code, output, _) = Export("--since", since);

        Assert.Equal(0, code);
        // A window with no rows gives no output at all, which Lines would reject, so it is
        // compared as an empty list.
        Assert.Equal(ids, output.Length == 0 ? [] : Lines(output).Select(l => l.GetProperty("id").GetInt64()).ToArray());
    }

    [Fact]
    public void A_span_back_from_now_counts_from_now()
    {
        // The tool reads its own clock a little later than this. The rows lie 30 hours and 1 hour
        // back, far enough from the 24-hour limit for the delay not to matter.
        var now = DateTime.UtcNow;
        Store("",
            $"1, 'vendor', 's', '{now.AddHours(-30):O}', 'old', '[]'",
            $"2, 'vendor', 's', '{now.AddHours(-1):O}', 'new', '[]'");

        Assert.Equal(["new"], Lines(Export("--since", "1d").Out).Select(l => l.GetProperty("name").GetString()));
        // A span reaching back past the earliest date a DateTime can hold keeps all rows and is
        // not an error.
        Assert.Equal(2, Lines(Export("--since", "99999999999999d").Out).Count);
        Assert.Equal(now.AddMinutes(-90), ExportSince.Parse("90m", now));
    }

    [Theory]
    [InlineData("--since", "yesterday", "--since expects a UTC date or time")]
    [InlineData("--since", "2027-13-01", "--since expects a UTC date or time")]
    [InlineData("--since", "-5d", "--since expects a UTC date or time")]
    [InlineData("--format", "parquet", "--format must be one of ndjson, csv, not 'parquet'")]
    public void A_bad_option_is_one_line_and_a_usage_error(string option, string value, string problem)
    {
        // No store exists in this test, so the usage error shows that the option is judged before
        // a store is looked for.
        var (code, output, errors) = Export(option, value);

        Assert.Equal(ToolsCommandLine.UsageError, code);
        Assert.Equal("", output);
        Assert.StartsWith($"seafloor-tools: {problem}", errors);
        // The problem is the first line, and exactly one more line follows it.
        Assert.Equal(2, errors.Trim().Split('\n').Length);
    }

    [Fact]
    public void A_missing_store_exports_nothing_and_says_so_on_the_side()
    {
        var (code, output, errors) = Export();

        // Having nothing recorded counts as success; only the message tells it apart from a store
        // without matching rows.
        Assert.Equal(0, code);
        Assert.Equal("", output);
        Assert.Contains("no analytics recorded yet", errors);
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("SQLite format 3\0 and then nothing a database would hold")]
    public void A_file_that_is_not_a_store_is_one_line_and_a_failure(string content)
    {
        Directory.CreateDirectory(_dataDir);
        // The second case begins with the 16-byte header of a real SQLite file, so a look at the
        // header alone would not reject it.
        File.WriteAllText(StorePath, content);

        var (code, _, errors) = Export();

        Assert.Equal(ToolsCommandLine.Failure, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("seafloor-tools analytics export: ", line);
        // This is how a .NET stack trace line begins, so an exception must be reported by its
        // message only.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void The_rows_of_a_played_game_all_come_out_in_order()
    {
        using var played = new PlayedStore();
        played.PlayTwoLevels();

        // Export is bound to this class's own folder, so the played store is passed to ToolsRun
        // directly.
        var (code, output, errors) = ToolsRun.Once("analytics", "export", "--data-dir", played.DataDir);

        Assert.True(code == 0, errors);
        var lines = Lines(output);
        using var connection = new SqliteConnection($"Data Source={Path.Combine(played.DataDir, AnalyticsStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, name, parameters FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        var i = 0;
        while (reader.Read())
        {
            // Rows are compared by position, which checks the order as well as the content. Too
            // few lines would make the index throw; too many are caught by the count after the
            // loop.
            Assert.Equal((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)),
                (lines[i].GetProperty("id").GetInt64(), lines[i].GetProperty("name").GetString(), lines[i].GetProperty("parameters").GetString()));
            i++;
        }
        Assert.Equal(i, lines.Count);
        // Guards against a game that recorded next to nothing, for which the comparisons would
        // pass without proving much.
        Assert.True(i > 20, $"only {i} rows");
        // Every row carries the context the game gave it, by the store's own column names.
        Assert.All(lines, l => Assert.Equal(AnalyticsStoreSchema.Columns, l.EnumerateObject().Select(p => p.Name)));
        Assert.All(lines, l => Assert.Equal("autoplay", l.GetProperty("run_kind").GetString()));
        Assert.Single(lines.Select(l => l.GetProperty("install_id").GetString()).Distinct());
    }

    // What an export wrote is written down in the store, so the game removes it once old; a row
    // inside the range that the window left out (a clock set back) keeps the range unmarked.
    [Theory]
    [InlineData(null, "1-4")]
    [InlineData("2027-01-02T08:00:01Z", "2-3")]
    [InlineData("2027-01-02T09:00:00Z", "")]
    public void An_export_marks_the_rows_it_wrote_and_only_those(string? since, string marked)
    {
        Store("",
            "1, 'vendor', 's1', '2027-01-02T08:00:00.0000000Z', 'a', '[]'",
            "2, 'vendor', 's1', '2027-01-02T08:00:01.0000000Z', 'b', '[]'",
            "3, 'vendor', 's1', '2027-01-02T08:00:02.0000000Z', 'c', '[]'",
            "4, 'vendor', 's1', '2027-01-02T07:59:00.0000000Z', 'set back', '[]'");
        // With rows 2 and 4 moved to 10:00, a window from 09:00 writes those two and leaves out
        // row 3 between them. Marking 2-4 would claim a row that was not exported, so no mark is
        // expected.
        if (since is "2027-01-02T09:00:00Z")
        {
            using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
            connection.Open();
            using var later = connection.CreateCommand();
            later.CommandText = "UPDATE events SET time_utc = '2027-01-02T10:00:00.0000000Z' WHERE id IN (2, 4)";
            later.ExecuteNonQuery();
        }

        var (code, _, errors) = since is null ? Export() : Export("--since", since);

        Assert.True(code == 0, errors);
        using var store = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        store.Open();
        using var query = store.CreateCommand();
        // With no marks group_concat gives NULL, which the cast below turns into an empty string.
        // The table must exist even then, or the query would throw. A second mark would add a
        // comma and fail the comparison.
        query.CommandText = "SELECT group_concat(first_id || '-' || last_id) FROM export_marks";
        Assert.Equal(marked, query.ExecuteScalar() as string ?? "");
    }
}
