using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Services.Analytics;

/// <summary>
/// The local SQLite database both analytics services record into: one row per event with its
/// service, the run's session id, the UTC time, the event name and its parameters in order, and
/// the context of the run (<see cref="AnalyticsContext"/>). Callers only queue; one background
/// writer owns the connection, so the main thread never waits on the disk. A store that cannot be
/// written is reported once and the game plays on; so is one written by a newer game, which is
/// left as it is.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";
    public const int DefaultCapacity = 4096;
    private const int BatchSize = 256;

    /// <summary>Events kept in memory while another program holds the database; past that the oldest go.</summary>
    public const int MaxPendingEvents = 65_536;

    // How long one write waits on a database another program holds, and how soon it is tried again.
    private const int BusyTimeoutSeconds = 1;
    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(2);

    // At quit, how long held events wait for the other program before they go to the side file.
    private static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(2);

    /// <summary>Beside the database: events still held at quit, one JSON line each, merged into the store at the next start.</summary>
    public const string SideFileExtension = ".pending";

    // Room for the most events a run keeps, twice over (two runs in a row that found the store held).
    private const long MaxSideFileBytes = 64L << 20;

    private readonly Channel<StoredEvent> _queue;
    private readonly GameConsole? _console;
    private readonly int? _maxPageCount;
    private readonly DataFolder? _folder;
    private readonly Task _writer;
    private readonly ArrayBufferWriter<byte> _jsonBuffer = new(256);
    private SqliteConnection? _connection;
    private int _reportedFailure;
    private int _reportedFull;
    private int _reportedBusy;
    private readonly List<StoredEvent> _pending = new();
    private long _dropped;
    private int _closed;
    private int _leftAlone;
    private volatile AnalyticsContext _context;

    /// <param name="path">The database file.</param>
    /// <param name="console">Where a store that cannot be written is reported, once.</param>
    /// <param name="capacity">Events that may wait for the writer; past that, new events are dropped.</param>
    /// <param name="maxPageCount">Caps the database size in pages, to try a full disk.</param>
    /// <param name="context">What every row says about the run; <see cref="AnalyticsContext.Unknown"/> when not given.</param>
    /// <param name="folder">The locked data folder the store lies in: not reopened once it was deleted or moved away.</param>
    public AnalyticsStore(string path, GameConsole? console, int capacity = DefaultCapacity, int? maxPageCount = null, AnalyticsContext? context = null, DataFolder? folder = null)
    {
        _folder = folder;
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The queue needs room for at least one event");
        Path = path;
        _console = console;
        _maxPageCount = maxPageCount;
        _context = context ?? AnalyticsContext.Unknown;
        SessionId = Guid.NewGuid().ToString("N");
        _queue = Channel.CreateBounded<StoredEvent>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _writer = Task.Run(WriteLoopAsync);
    }

    public string Path { get; }

    /// <summary>Identifies this run in every row it writes.</summary>
    public string SessionId { get; }

    /// <summary>The context the next recorded event gets.</summary>
    public AnalyticsContext Context => _context;

    /// <summary>From the next event on, rows name this remote tuning's ETag (empty or null: the built-in tuning).</summary>
    public void SetTuningETag(string? etag)
    {
        var text = etag ?? string.Empty;
        var current = _context;
        if (current.TuningETag != text) _context = current with { TuningETag = text };
    }

    /// <summary>From the next event on, rows say whether the player allows them to be sent.</summary>
    public void SetSharing(bool shared)
    {
        var current = _context;
        if (current.Shared != shared) _context = current with { Shared = shared };
    }

    /// <summary>True when the database was written by a newer version of the game and is not touched.</summary>
    public bool LeftAlone => Volatile.Read(ref _leftAlone) != 0;

    /// <summary>Events turned away because the queue was full or the store closed.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>True once a write has failed; later writes are still tried.</summary>
    public bool HasFailed => Volatile.Read(ref _reportedFailure) != 0;

    /// <summary>Events kept in memory because the database was held by another program at their write.</summary>
    public int Pending
    {
        get { lock (_pending) return _pending.Count; }
    }

    /// <summary>Queues one event; never blocks. False when it had to be dropped.</summary>
    public bool Record(string service, string name, EventParameter[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(name);
        if (_queue.Writer.TryWrite(StoredEvent.Event(service, name, parameters, _context))) return true;
        Interlocked.Increment(ref _dropped);
        if (Volatile.Read(ref _closed) == 0 && Interlocked.Exchange(ref _reportedFull, 1) == 0)
            _console?.Error("Analytics events are coming faster than the store can write them; some are dropped");
        return false;
    }

    /// <summary>Completes once everything queued before the call has been written or given up on.</summary>
    public Task WhenWritten()
    {
        var marker = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(StoredEvent.MarkerFor(marker)))
        {
            // The queue is full or closed: the writer drains it anyway; wait for the room or the end.
            _ = PostMarkerAsync(marker);
        }
        return marker.Task;
    }

    private async Task PostMarkerAsync(TaskCompletionSource marker)
    {
        try
        {
            await _queue.Writer.WriteAsync(StoredEvent.MarkerFor(marker)).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            await _writer.ConfigureAwait(false);
            marker.TrySetResult();
        }
    }

    /// <summary>Writes what is still queued and closes the database; waits at most <paramref name="timeout"/>.</summary>
    public bool Close(TimeSpan timeout)
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0) _queue.Writer.TryComplete();
        return _writer.Wait(timeout);
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(10));

    private async Task WriteLoopAsync()
    {
        var batch = new List<StoredEvent>(BatchSize);
        var reader = _queue.Reader;
        while (await WaitForWorkAsync(reader).ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < BatchSize && reader.TryRead(out var item)) batch.Add(item);
            WriteBatch(batch);
        }
        if (Pending > 0) KeepHeldEventsPastQuit();
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Where events still held at quit wait for the next start.</summary>
    public string SideFilePath => Path + SideFileExtension;

    // The store is still held at quit: a bounded wait for the other program, then what is held
    // goes to the side file, which the next start merges in.
    private void KeepHeldEventsPastQuit()
    {
        var until = DateTime.UtcNow + QuitPatience;
        while (Pending > 0 && DateTime.UtcNow < until)
        {
            WriteBatch([]);
            if (Pending > 0) Thread.Sleep(100);
        }
        List<StoredEvent> held;
        lock (_pending) held = [.. _pending];
        if (held.Count == 0) return;
        try
        {
            var text = new StringBuilder();
            // An earlier run's events that are still waiting stay in front of this run's.
            if (SafeFile.KindOf(SideFilePath) != FileKind.Missing)
                text.Append(Encoding.UTF8.GetString(SafeFile.ReadBounded(SideFilePath, MaxSideFileBytes)));
            if (text.Length > 0 && text[^1] != '\n') text.Append('\n');
            foreach (var e in held) text.Append(SideLine(e)).Append('\n');
            _folder?.RequireStillHere(SideFilePath);
            SafeFile.WriteAllText(SideFilePath, text.ToString());
            lock (_pending) _pending.Clear();
            _console?.Warn($"Analytics store {Path} was still in use by another program at quit; {held.Count} events were kept in {System.IO.Path.GetFileName(SideFilePath)} and go into the store at the next start");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (_console is null || !_console.ReportedForAllStores(e))
                _console?.Error($"Analytics store {Path} was still in use by another program at quit, and the {held.Count} events it held could not be kept beside it ({Describe(e)}); they are lost");
        }
    }

    private string SideLine(StoredEvent e)
    {
        var parameters = ParametersJson(e.Parameters);
        var line = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("service", e.Service);
            json.WriteString("session", SessionId);
            json.WriteString("time", new DateTime(e.UtcTicks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("name", e.Name);
            json.WriteString("parameters", parameters);
            json.WriteString("install_id", e.Context.InstallId);
            json.WriteString("game_version", e.Context.GameVersion);
            json.WriteString("platform", e.Context.Platform);
            json.WriteString("run_kind", e.Context.RunKindText);
            json.WriteString("tuning_etag", e.Context.TuningETag);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(line.WrittenSpan);
    }

    // Events an earlier run kept beside the store go in before anything of this run; the side
    // file goes once they are in. A line that does not read is passed over, and said.
    /// <summary>The clock retention counts its days by; a test's is set.</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    // Rows exported or sent and older than the retention go, once a start: the store does not grow for ever.
    private void RemoveOldRows(SqliteConnection connection)
    {
        using var prune = connection.CreateCommand();
        prune.CommandText = AnalyticsStoreSchema.ExportMarks;
        prune.ExecuteNonQuery();
        prune.CommandText = AnalyticsStoreSchema.Retention;
        prune.Parameters.AddWithValue("$cutoff", UtcNow().AddDays(-AnalyticsStoreSchema.RetentionDays).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
        var removed = prune.ExecuteNonQuery();
        if (removed > 0)
            _console?.Log($"Analytics store: {removed} rows exported or sent more than {AnalyticsStoreSchema.RetentionDays} days ago were removed");
    }

    private void MergeSideFile(SqliteConnection connection)
    {
        if (SafeFile.KindOf(SideFilePath) == FileKind.Missing) return;
        string[] lines;
        try
        {
            lines = Encoding.UTF8.GetString(SafeFile.ReadBounded(SideFilePath, MaxSideFileBytes)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _console?.Warn($"Analytics events kept at an earlier quit in {System.IO.Path.GetFileName(SideFilePath)} cannot be read ({Describe(e)}); it is left as it is");
            return;
        }
        var merged = 0;
        var damaged = 0;
        using (var transaction = connection.BeginTransaction())
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO events (service, session, time_utc, name, parameters, install_id, game_version, platform, run_kind, tuning_etag) " +
                                 "VALUES ($service, $session, $time, $name, $parameters, $install_id, $game_version, $platform, $run_kind, $tuning_etag)";
            var fields = new[] { "service", "session", "time", "name", "parameters", "install_id", "game_version", "platform", "run_kind", "tuning_etag" };
            var values = fields.Select(f => insert.Parameters.Add("$" + f, SqliteType.Text)).ToArray();
            foreach (var line in lines)
            {
                if (SideFields(line, fields) is not { } read)
                {
                    damaged++;
                    continue;
                }
                for (var i = 0; i < fields.Length; i++) values[i].Value = read[i];
                insert.ExecuteNonQuery();
                merged++;
            }
            transaction.Commit();
        }
        try
        {
            File.Delete(SideFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left, it would be merged twice: set aside instead, or said.
            try { SafeFile.MoveAside(SideFilePath, ".merged"); }
            catch (IOException) { _console?.Warn($"{System.IO.Path.GetFileName(SideFilePath)} was merged into the store but cannot be removed ({e.Message})"); }
        }
        _console?.Log($"Analytics: {merged} events kept at an earlier quit went into the store" + (damaged > 0 ? $"; {damaged} damaged lines were passed over" : ""));
    }

    // The five texts of one side-file line, or null when the line is not one the store wrote.
    private static string[]? SideFields(string line, string[] fields)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var read = new string[fields.Length];
            for (var i = 0; i < fields.Length; i++)
            {
                // The run's context (past the first five) is empty where a line does not say it.
                if (!doc.RootElement.TryGetProperty(fields[i], out var v)) { if (i < 5) return null; read[i] = string.Empty; continue; }
                if (v.ValueKind != JsonValueKind.String) return null;
                read[i] = v.GetString()!;
            }
            using (var parameters = JsonDocument.Parse(read[4]))
                if (parameters.RootElement.ValueKind != JsonValueKind.Array) return null;
            return DateTime.TryParse(read[2], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _) ? read : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // With events held back, the writer wakes now and then to try them again, new events or not.
    private async Task<bool> WaitForWorkAsync(ChannelReader<StoredEvent> reader)
    {
        if (Pending == 0) return await reader.WaitToReadAsync().ConfigureAwait(false);
        using var retry = new CancellationTokenSource(RetryEvery);
        try
        {
            return await reader.WaitToReadAsync(retry.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    private void WriteBatch(List<StoredEvent> batch)
    {
        if (LeftAlone)
        {
            foreach (var e in batch) e.Marker?.TrySetResult();
            return;
        }
        List<StoredEvent> events;
        lock (_pending)
        {
            events = _pending.Count == 0 ? batch : [.. _pending, .. batch];
        }
        try
        {
            var connection = _connection ??= Open();
            using var transaction = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO events (service, session, time_utc, name, parameters, install_id, game_version, platform, run_kind, tuning_etag, shared) " +
                                 "VALUES ($service, $session, $time, $name, $parameters, $install, $version, $platform, $kind, $etag, $shared)";
            var service = insert.Parameters.Add("$service", SqliteType.Text);
            insert.Parameters.AddWithValue("$session", SessionId);
            var time = insert.Parameters.Add("$time", SqliteType.Text);
            var name = insert.Parameters.Add("$name", SqliteType.Text);
            var parameters = insert.Parameters.Add("$parameters", SqliteType.Text);
            var install = insert.Parameters.Add("$install", SqliteType.Text);
            var version = insert.Parameters.Add("$version", SqliteType.Text);
            var platform = insert.Parameters.Add("$platform", SqliteType.Text);
            var kind = insert.Parameters.Add("$kind", SqliteType.Text);
            var etag = insert.Parameters.Add("$etag", SqliteType.Text);
            var shared = insert.Parameters.Add("$shared", SqliteType.Integer);
            AnalyticsContext? context = null;
            foreach (var e in events)
            {
                if (e.Marker is not null) continue;
                if (!ReferenceEquals(context, e.Context))
                {
                    context = e.Context;
                    install.Value = context.InstallId;
                    version.Value = context.GameVersion;
                    platform.Value = context.Platform;
                    kind.Value = context.RunKindText;
                    etag.Value = context.TuningETag;
                    shared.Value = context.Shared ? 1 : 0;
                }
                service.Value = e.Service;
                time.Value = new DateTime(e.UtcTicks, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);
                name.Value = e.Name;
                parameters.Value = ParametersJson(e.Parameters);
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
            lock (_pending) _pending.Clear();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            // Another program holds the database: the events wait in memory and are tried again
            // while the game runs, and a quit does not wait on the other program.
            _connection?.Dispose();
            _connection = null;
            KeepForLater(batch);
            if (Interlocked.Exchange(ref _reportedBusy, 1) == 0)
                _console?.Warn($"Analytics store {Path} is in use by another program; events are kept in memory and written once it is free");
        }
        catch (NewerStoreException e)
        {
            // Left exactly as it is: a newer game's rows are not ours to change or add to.
            _connection?.Dispose();
            _connection = null;
            Volatile.Write(ref _leftAlone, 1);
            _console?.Warn($"Analytics store {Path} was written by a newer version of the game (schema {e.Version}, this one knows {AnalyticsStoreSchema.Version}); it is left alone and this run's events are not kept");
        }
        catch (Exception e)
        {
            // Full disk, read-only folder, a broken file: the events of this batch are lost,
            // the game is not. The next batch tries again on a fresh connection.
            _connection?.Dispose();
            _connection = null;
            if (Interlocked.Exchange(ref _reportedFailure, 1) == 0 && !ReportedAsDiskFull(e))
                _console?.Error($"Analytics store {Path} cannot be written ({Describe(e)}); events are not being kept");
        }
        finally
        {
            foreach (var e in batch) e.Marker?.TrySetResult();
        }
    }

    // The database says "full" or, when its shared-memory file finds no room, only "I/O error".
    private bool ReportedAsDiskFull(Exception e)
    {
        if (_console is null) return false;
        if (e is DataFolderLostException) return _console.ReportedForAllStores(e);
        if (_maxPageCount is not null) return false;
        var full = e is SqliteException { SqliteErrorCode: 13 or 10 } && NoRoomLeft();
        return full ? _console.ReportedAsDiskFull(new IOException("No space left on device")) : _console.ReportedForAllStores(e);
    }

    private bool NoRoomLeft()
    {
        try
        {
            return new DriveInfo(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void KeepForLater(List<StoredEvent> batch)
    {
        lock (_pending)
        {
            foreach (var e in batch)
                if (e.Marker is null) _pending.Add(e);
            var over = _pending.Count - MaxPendingEvents;
            if (over <= 0) return;
            _pending.RemoveRange(0, over);
            Interlocked.Add(ref _dropped, over);
        }
    }

    private SqliteConnection Open()
    {
        // A data folder moved away may have a new one of its name, another copy's: not opened by path.
        _folder?.RequireStillHere(Path);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        // The database library would open a pipe in the store's place and wait on it for good.
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm", Path + "-journal" }) SafeFile.RequireRegularOrMissing(file);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            // The version is read before anything is set, so a newer store is not touched at all.
            setup.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(setup.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (version > AnalyticsStoreSchema.Version) throw new NewerStoreException(version);
            setup.CommandText = AnalyticsStoreSchema.Settings;
            setup.ExecuteNonQuery();
            if (version < AnalyticsStoreSchema.Version) Migrate(connection, version);
            MergeSideFile(connection);
            RemoveOldRows(connection);
            if (_maxPageCount is { } pages)
            {
                setup.CommandText = $"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)};";
                setup.ExecuteNonQuery();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // One transaction: a store is either brought up to date or left as it was.
    private static void Migrate(SqliteConnection connection, int from)
    {
        using var transaction = connection.BeginTransaction();
        using var step = connection.CreateCommand();
        step.Transaction = transaction;
        if (from == 0)
        {
            step.CommandText = AnalyticsStoreSchema.CreateUnversioned;
            step.ExecuteNonQuery();
            step.CommandText = AnalyticsStoreSchema.ToVersion1;
            step.ExecuteNonQuery();
        }
        if (from <= 1)
        {
            step.CommandText = AnalyticsStoreSchema.ToVersion2;
            step.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private string ParametersJson(EventParameter[] parameters)
    {
        if (parameters.Length == 0) return "[]";
        _jsonBuffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_jsonBuffer))
        {
            json.WriteStartArray();
            foreach (var p in parameters)
            {
                json.WriteStartArray();
                json.WriteStringValue(p.Name);
                if (p.IsInteger) json.WriteNumberValue(p.Integer);
                else json.WriteStringValue(p.Text);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(_jsonBuffer.WrittenSpan);
    }

    private static string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 13 } => "the disk or the database is full",
        SqliteException { SqliteErrorCode: 8 } => "the database is read-only",
        SqliteException { SqliteErrorCode: 14 } => "the database file cannot be opened",
        SqliteException s => s.Message.TrimEnd('.'),
        _ => e.Message.TrimEnd('.'),
    };
}
