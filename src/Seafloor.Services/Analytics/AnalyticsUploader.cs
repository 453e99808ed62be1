using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Services.Analytics;

/// <summary>
/// Sends the analytics store's rows to a collector that takes <c>INSERT ... FORMAT JSONEachRow</c>
/// bodies over HTTP, off the main thread. The store itself is the queue: a batch is a range of
/// row ids written down in the store (with its id) before it is sent and crossed out once the
/// collector took it, so a kill at any moment neither loses a row nor puts one in two batches;
/// a batch sent again after a failure or a kill keeps its id, and the collector is told to count
/// that id once. Nothing is sent until the game says the player has passed the consent screen,
/// nor while the player has sharing turned off; rows recorded while it was off are never sent.
/// The rows wait in the store (bounded), so the game's memory does not grow while it is offline.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    private readonly string _storePath;
    private readonly AnalyticsStore? _store;
    private readonly GameConsole? _console;
    private readonly UploadSettings _settings;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private Task? _loop;
    private readonly object _gate = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Uri? _commandLineEndpoint;
    private Uri? _tuningEndpoint;
    private bool _consented;
    private bool _sharing = true;
    private volatile bool _draining;
    private long _rowsSent;
    private long _batchesSent;
    private long _failures;
    private long _givenUp;
    private SqliteConnection? _connection;

    /// <param name="storePath">The analytics database whose rows are sent.</param>
    /// <param name="store">The run's store, waited for before rows recorded while sharing was off are passed over.</param>
    /// <param name="userAgent">Sent on every request.</param>
    public AnalyticsUploader(string storePath, AnalyticsStore? store, GameConsole? console, string userAgent, UploadSettings? settings = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(storePath);
        _storePath = storePath;
        _store = store;
        _console = console;
        _settings = settings ?? new UploadSettings();
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = _settings.RequestTimeout,
            AllowAutoRedirect = false, // a redirect would resend the rows somewhere nobody named
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = _settings.RequestTimeout,
        };
        _http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", userAgent);
    }

    // The background work starts with the first collector named: a game that names none runs nothing.
    private void EnsureRunning()
    {
        lock (_gate)
        {
            if (_loop is null && !_stop.IsCancellationRequested && (_commandLineEndpoint ?? _tuningEndpoint) is not null)
                _loop = Task.Run(RunAsync);
        }
    }

    /// <summary>Rows the collector has taken in this run.</summary>
    public long RowsSent => Interlocked.Read(ref _rowsSent);

    public long BatchesSent => Interlocked.Read(ref _batchesSent);

    /// <summary>Requests that failed (and are tried again).</summary>
    public long Failures => Interlocked.Read(ref _failures);

    /// <summary>Rows given up because too many waited for the collector.</summary>
    public long GivenUp => Interlocked.Read(ref _givenUp);

    /// <summary>The address rows go to now: the command line's, else the remote tuning's; null sends nothing.</summary>
    public Uri? Endpoint
    {
        get { lock (_gate) return _commandLineEndpoint ?? _tuningEndpoint; }
    }

    /// <summary>Set once from <c>--analytics-endpoint</c>; it wins over the remote tuning.</summary>
    public void SetCommandLineEndpoint(Uri? endpoint)
    {
        lock (_gate) _commandLineEndpoint = endpoint;
        EnsureRunning();
        Wake();
    }

    /// <summary>The endpoint the remote tuning in force names, or null when it names none.</summary>
    public void SetTuningEndpoint(Uri? endpoint)
    {
        lock (_gate) _tuningEndpoint = endpoint;
        EnsureRunning();
        Wake();
    }

    /// <summary>The player has passed the consent screen: rows may go from now on.</summary>
    public void ConsentGiven()
    {
        lock (_gate) _consented = true;
        Wake();
    }

    /// <summary>
    /// The player's choice. While it is off nothing is sent, and the rows recorded meanwhile are
    /// marked so in the store: they are never sent, whenever sharing comes back on.
    /// </summary>
    public bool Sharing
    {
        get { lock (_gate) return _sharing; }
        set
        {
            lock (_gate) _sharing = value;
            _store?.SetSharing(value);
            Wake();
        }
    }

    private bool Active(out Uri? endpoint)
    {
        lock (_gate)
        {
            endpoint = _commandLineEndpoint ?? _tuningEndpoint;
            return endpoint is not null && _consented && _sharing;
        }
    }

    /// <summary>Tries, for at most <paramref name="timeout"/>, to send what is stored, then stops.</summary>
    public bool Drain(TimeSpan timeout)
    {
        _draining = true;
        Wake();
        Task? loop;
        lock (_gate) loop = _loop;
        var done = loop is null || Task.WhenAny(loop, Task.Delay(timeout)).GetAwaiter().GetResult() == loop;
        Dispose();
        return done;
    }

    public void Dispose()
    {
        Task? loop;
        lock (_gate)
        {
            if (_stop.IsCancellationRequested) return;
            _stop.Cancel();
            loop = _loop;
        }
        try { loop?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _http.Dispose();
        _connection?.Dispose();
        _connection = null;
    }

    private void Wake() => _wake.Release();

    private async Task RunAsync()
    {
        var retry = _settings.FirstRetry;
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                if (!Active(out var endpoint) || endpoint is null)
                {
                    if (_draining) return;
                    await WaitAsync(_settings.PollEvery, token).ConfigureAwait(false);
                    continue;
                }
                var connection = Connection();
                if (connection is null)
                {
                    if (_draining) return;
                    await WaitAsync(_settings.PollEvery, token).ConfigureAwait(false);
                    continue;
                }
                KeepWithinBound(connection);
                var batch = OldestOpenBatch(connection) ?? MakeBatch(connection);
                if (batch is null)
                {
                    if (_draining) return;
                    await WaitAsync(_settings.PollEvery, token).ConfigureAwait(false);
                    continue;
                }
                var body = Body(connection, batch.Value);
                var failure = await SendAsync(endpoint, batch.Value, body, token).ConfigureAwait(false);
                if (failure is null)
                {
                    CrossOut(connection, batch.Value.Id);
                    Interlocked.Add(ref _rowsSent, body.Rows);
                    Interlocked.Increment(ref _batchesSent);
                    retry = _settings.FirstRetry;
                    continue;
                }
                Interlocked.Increment(ref _failures);
                ReportOnce(failure.Value.Kind, $"Analytics upload to {AnalyticsEndpoint.Describe(endpoint)} failed ({failure.Value.Reason}); the rows wait on disk and are tried again");
                var pause = _draining ? TimeSpan.FromMilliseconds(Math.Min(retry.TotalMilliseconds, 250)) : Jittered(retry);
                await WaitAsync(pause, token).ConfigureAwait(false);
                retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, _settings.LongestRetry.Ticks));
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
            {
                // The store's writer holds the database a moment longer than we wait: try again soon.
                await WaitAsync(TimeSpan.FromMilliseconds(200), token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _connection?.Dispose();
                _connection = null;
                ReportOnce("store", $"Analytics upload cannot read the store ({e.Message.TrimEnd('.')}); it tries again later");
                if (_draining) return;
                await WaitAsync(_settings.LongestRetry, token).ConfigureAwait(false);
            }
        }
    }

    private async Task WaitAsync(TimeSpan pause, CancellationToken token)
    {
        try { await _wake.WaitAsync(pause, token).ConfigureAwait(false); }
        catch (OperationCanceledException) when (!token.IsCancellationRequested) { }
    }

    private static TimeSpan Jittered(TimeSpan pause) => pause * (0.75 + Random.Shared.NextDouble() * 0.5);

    private SqliteConnection? Connection()
    {
        if (_connection is not null) return _connection;
        if (!File.Exists(_storePath)) return null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _storePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        connection.Open();
        using var version = connection.CreateCommand();
        version.CommandText = "PRAGMA user_version;";
        // The store brings itself up to date when it first writes; a newer one is not ours to send.
        if (Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture) != AnalyticsStoreSchema.Version)
        {
            connection.Dispose();
            return null;
        }
        _connection = connection;
        return connection;
    }

    private readonly record struct Batch(string Id, long FirstId, long LastId);

    private readonly record struct Failure(string Kind, string Reason);

    private sealed record BatchBody(byte[] Gzip, int Rows);

    private static Batch? OldestOpenBatch(SqliteConnection connection)
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT batch_id, first_id, last_id FROM upload_batches ORDER BY first_id LIMIT 1";
        using var reader = query.ExecuteReader();
        return reader.Read() ? new Batch(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)) : null;
    }

    // The batch is written down, and the cursor moved past it, in one transaction before anything is sent.
    private Batch? MakeBatch(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            SELECT min(id), max(id) FROM (
                SELECT id FROM events WHERE id > (SELECT last_batched_id FROM upload_cursor) AND shared = 1 ORDER BY id LIMIT $rows)
            """;
        command.Parameters.AddWithValue("$rows", _settings.BatchRows);
        long first, last;
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read() || reader.IsDBNull(0)) return null;
            first = reader.GetInt64(0);
            last = reader.GetInt64(1);
        }
        var batch = new Batch(Guid.NewGuid().ToString("N"), first, last);
        command.Parameters.Clear();
        command.CommandText = """
            INSERT INTO upload_batches (batch_id, first_id, last_id, made_utc) VALUES ($id, $first, $last, $made);
            UPDATE upload_cursor SET last_batched_id = $last;
            """;
        command.Parameters.AddWithValue("$id", batch.Id);
        command.Parameters.AddWithValue("$first", first);
        command.Parameters.AddWithValue("$last", last);
        command.Parameters.AddWithValue("$made", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
        transaction.Commit();
        return batch;
    }

    private static void CrossOut(SqliteConnection connection, string batchId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM upload_batches WHERE batch_id = $id";
        command.Parameters.AddWithValue("$id", batchId);
        command.ExecuteNonQuery();
    }

    // Past the bound, the oldest waiting rows are given up: a game offline for weeks does not grow its queue for ever.
    private void KeepWithinBound(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT coalesce((SELECT sum(last_id - first_id + 1) FROM upload_batches), 0)
                 + coalesce((SELECT max(id) FROM events), 0) - (SELECT last_batched_id FROM upload_cursor)
            """;
        var waiting = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        var over = waiting - _settings.MaxQueuedRows;
        if (over <= 0) return;
        using var transaction = connection.BeginTransaction(deferred: false);
        command.Transaction = transaction;
        command.CommandText = """
            DELETE FROM upload_batches;
            UPDATE upload_cursor SET last_batched_id = coalesce((SELECT max(id) FROM events), 0) - $keep;
            """;
        command.Parameters.AddWithValue("$keep", _settings.MaxQueuedRows);
        command.ExecuteNonQuery();
        transaction.Commit();
        Interlocked.Add(ref _givenUp, over);
        ReportOnce("bound", $"Analytics upload: more than {_settings.MaxQueuedRows.ToString(CultureInfo.InvariantCulture)} rows waited for the collector; the oldest are not sent");
    }

    private BatchBody Body(SqliteConnection connection, Batch batch)
    {
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT " + string.Join(", ", AnalyticsStoreSchema.SentColumns) + " FROM events WHERE id BETWEEN $first AND $last AND shared = 1 ORDER BY id";
        query.Parameters.AddWithValue("$first", batch.FirstId);
        query.Parameters.AddWithValue("$last", batch.LastId);
        using var reader = query.ExecuteReader();
        using var packed = new MemoryStream();
        var rows = 0;
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        using (var json = new Utf8JsonWriter(gzip, new JsonWriterOptions { SkipValidation = true }))
        {
            while (reader.Read())
            {
                json.WriteStartObject();
                json.WriteString("batch_id", batch.Id);
                json.WriteNumber("id", reader.GetInt64(0));
                for (var i = 1; i < AnalyticsStoreSchema.SentColumns.Length; i++)
                    json.WriteString(AnalyticsStoreSchema.SentColumns[i], reader.IsDBNull(i) ? string.Empty : reader.GetString(i));
                json.WriteEndObject();
                json.Flush();
                gzip.WriteByte((byte)'\n');
                json.Reset(); // each line is a document of its own, with no separator before the next
                rows++;
            }
        }
        return new BatchBody(packed.ToArray(), rows);
    }

    private async Task<Failure?> SendAsync(Uri endpoint, Batch batch, BatchBody body, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, InsertAddress(endpoint, _settings.Table, batch.Id))
        {
            Content = new ByteArrayContent(body.Gzip),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-ndjson");
        request.Content.Headers.ContentEncoding.Add("gzip");
        request.Headers.TryAddWithoutValidation("X-Seafloor-Batch", batch.Id);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return null;
            var code = (int)response.StatusCode;
            return new Failure(code >= 500 ? "5xx" : "4xx", $"HTTP {code.ToString(CultureInfo.InvariantCulture)}");
        }
        catch (TaskCanceledException) when (!token.IsCancellationRequested)
        {
            return new Failure("timeout", "no answer within " + _settings.RequestTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            return new Failure("network", e.HttpRequestError == HttpRequestError.Unknown ? e.Message.TrimEnd('.') : e.HttpRequestError.ToString());
        }
        catch (IOException e)
        {
            return new Failure("network", e.Message.TrimEnd('.'));
        }
    }

    /// <summary>
    /// The endpoint with the insert query added to what it already asks (a database, a user):
    /// the table's insert, dates read as they are written, and the batch id as the insert's
    /// deduplication token, so a batch sent twice is kept once.
    /// </summary>
    public static Uri InsertAddress(Uri endpoint, string table, string batchId)
    {
        var query = "INSERT INTO " + table + " FORMAT JSONEachRow";
        var extra = "query=" + Uri.EscapeDataString(query)
                    + "&date_time_input_format=best_effort"
                    + "&insert_deduplication_token=" + Uri.EscapeDataString(batchId);
        var builder = new UriBuilder(endpoint);
        var existing = builder.Query.TrimStart('?');
        builder.Query = existing.Length == 0 ? extra : existing + "&" + extra;
        return builder.Uri;
    }

    private void ReportOnce(string kind, string line)
    {
        lock (_reported)
        {
            if (!_reported.Add(kind)) return;
        }
        _console?.Warn(line);
    }
}
