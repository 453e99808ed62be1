using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Seafloor.Services.Analytics;

namespace Seafloor.Tools.Export;

/// <summary>
/// Writes the analytics store's rows, oldest first, a row at a time: every column the store's
/// table has, by its own name, so columns a newer game adds are carried without a change here.
/// Times are written as "yyyy-MM-dd HH:mm:ss.ffffff" in UTC, the form a column store's timestamp
/// column reads with its default settings; the parameters stay the JSON text the game stored,
/// names and values exactly as sent.
/// </summary>
public static class AnalyticsExporter
{
    /// <summary>The store's time column; rows are chosen by it and it is written in the loadable form.</summary>
    public const string TimeColumn = "time_utc";

    /// <summary>The columns of a store made by the game, for the header when the store has no table yet.</summary>
    public static IReadOnlyList<string> KnownColumns => AnalyticsStoreSchema.Columns;

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>Writes every row at or after <paramref name="sinceUtc"/> (all when null); returns how many.</summary>
    /// <exception cref="InvalidDataException">The file is not an analytics store.</exception>
    /// <param name="markExported">Write down in the store which rows went out, so the game may remove them once old.</param>
    public static long Write(string storePath, ExportFormat format, DateTime? sinceUtc, TextWriter output, bool markExported = false)
    {
        long first = long.MaxValue, last = long.MinValue;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = storePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            if (!HasEvents(connection))
            {
                if (format == ExportFormat.Csv) CsvLine(output, KnownColumns);
                return 0;
            }
            using var query = connection.CreateCommand();
            var hasTime = Columns(connection).Contains(TimeColumn);
            query.CommandText = sinceUtc is not null && hasTime
                ? $"SELECT * FROM events WHERE {TimeColumn} >= $since ORDER BY id"
                : "SELECT * FROM events ORDER BY id";
            if (sinceUtc is { } since && hasTime)
                query.Parameters.AddWithValue("$since", since.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            using var reader = query.ExecuteReader();
            var names = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToArray();
            if (format == ExportFormat.Csv) CsvLine(output, names);
            var rows = 0L;
            var buffer = new MemoryStream();
            var cells = new string?[names.Length];
            var idColumn = Array.IndexOf(names, "id");
            while (reader.Read())
            {
                if (idColumn >= 0 && !reader.IsDBNull(idColumn))
                {
                    var id = reader.GetInt64(idColumn);
                    first = Math.Min(first, id);
                    last = Math.Max(last, id);
                }
                if (format == ExportFormat.Csv)
                {
                    for (var i = 0; i < names.Length; i++) cells[i] = Text(reader, i, names[i]);
                    CsvLine(output, cells);
                }
                else
                {
                    JsonLine(reader, names, buffer, output);
                }
                rows++;
            }
            output.Flush();
            reader.Close();
            if (markExported && rows > 0 && first <= last)
            {
                try
                {
                    Mark(storePath, first, last, hasTime ? sinceUtc : null);
                }
                catch (SqliteException)
                {
                    // A store that may only be read (a copy, a read-only mount): exported all the
                    // same, only not written down, so the game keeps those rows.
                }
            }
            return rows;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new InvalidDataException($"{storePath} is not a readable analytics store ({e.Message.TrimEnd('.')})", e);
        }
    }

    private static void JsonLine(SqliteDataReader reader, string[] names, MemoryStream buffer, TextWriter output)
    {
        buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(buffer, Compact))
        {
            json.WriteStartObject();
            for (var i = 0; i < names.Length; i++)
            {
                if (reader.IsDBNull(i)) { json.WriteNull(names[i]); continue; }
                switch (reader.GetFieldType(i))
                {
                    case var t when t == typeof(long):
                        json.WriteNumber(names[i], reader.GetInt64(i));
                        break;
                    case var t when t == typeof(double):
                        var number = reader.GetDouble(i);
                        if (double.IsFinite(number)) json.WriteNumber(names[i], number);
                        else json.WriteNull(names[i]);
                        break;
                    default:
                        json.WriteString(names[i], Text(reader, i, names[i]));
                        break;
                }
            }
            json.WriteEndObject();
        }
        output.Write(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        output.Write('\n');
    }

    /// <summary>A cell as text: times in the loadable form, blobs in base64, the rest as the database holds them.</summary>
    private static string? Text(SqliteDataReader reader, int i, string name)
    {
        if (reader.IsDBNull(i)) return null;
        var type = reader.GetFieldType(i);
        if (type == typeof(byte[])) return Convert.ToBase64String((byte[])reader.GetValue(i));
        if (type == typeof(long)) return reader.GetInt64(i).ToString(CultureInfo.InvariantCulture);
        if (type == typeof(double)) return reader.GetDouble(i).ToString("R", CultureInfo.InvariantCulture);
        var text = reader.GetString(i);
        return name == TimeColumn ? LoadableTime(text) : text;
    }

    /// <summary>The game's round-trip UTC time as "yyyy-MM-dd HH:mm:ss.ffffff"; a time in another form is left as it is.</summary>
    public static string LoadableTime(string stored) =>
        DateTime.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? time.ToString("yyyy-MM-dd HH:mm:ss.ffffff", CultureInfo.InvariantCulture)
            : stored;

    /// <summary>One CSV record (RFC 4180): a cell with a comma, a quote or a line break is quoted; an absent cell is empty.</summary>
    private static void CsvLine(TextWriter output, IReadOnlyList<string?> cells)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (i > 0) output.Write(',');
            var cell = cells[i];
            if (cell is null) continue;
            if (cell.AsSpan().IndexOfAny(",\"\r\n") < 0) output.Write(cell);
            else
            {
                output.Write('"');
                output.Write(cell.Replace("\"", "\"\"", StringComparison.Ordinal));
                output.Write('"');
            }
        }
        output.Write("\r\n");
    }

    // Every row from FIRST to LAST was written (the export's window holds them all): so marked.
    private static void Mark(string storePath, long first, long last, DateTime? sinceUtc)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = storePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        connection.Open();
        using var mark = connection.CreateCommand();
        mark.CommandText = AnalyticsStoreSchema.ExportMarks;
        mark.ExecuteNonQuery();
        if (sinceUtc is { } since)
        {
            // A row in the range older than the window (a clock set back) was not exported.
            mark.CommandText = $"SELECT count(*) FROM events WHERE id BETWEEN $first AND $last AND {TimeColumn} < $since";
            mark.Parameters.AddWithValue("$first", first);
            mark.Parameters.AddWithValue("$last", last);
            mark.Parameters.AddWithValue("$since", since.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            if (Convert.ToInt64(mark.ExecuteScalar(), CultureInfo.InvariantCulture) != 0) return;
            mark.Parameters.Clear();
        }
        mark.CommandText = "INSERT INTO export_marks (first_id, last_id, exported_utc) VALUES ($first, $last, $now)";
        mark.Parameters.AddWithValue("$first", first);
        mark.Parameters.AddWithValue("$last", last);
        mark.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        mark.ExecuteNonQuery();
    }

    private static bool HasEvents(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events'";
        return Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    }

    private static HashSet<string> Columns(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info('events')";
        using var reader = info.ExecuteReader();
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }
}
