using System.Text.Json;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Preferences;

/// <summary>
/// Integers, floats and strings by key, persisted as preferences.json in the data folder.
/// Every change is written atomically: at once, or in the window by the world's writer behind the frames (see <see cref="FileWriter"/>). A damaged file is reported once and moved aside
/// (numbered .bad names), keeping the preferences that read.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>The largest file the store reads, and so the largest it writes: what it writes it must read again.</summary>
    public const long MaxFileBytes = 1 << 20;

    // Text as it is (no \uXXXX for every letter beyond ASCII, nor for < > &), so a value read
    // from a file is written back no longer than it was there.
    private static readonly PreferenceJson Compact = new(new System.Text.Json.JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    });
    private readonly DataFolder _folder;
    private readonly GameConsole _console;
    private readonly FileWriter _writer;
    private readonly Action<Exception?> _written;
    private Dictionary<string, JsonElement>? _values;
    private string? _unwritable;
    private bool _failing;

    /// <param name="writer">Writes the file; at once when none is given.</param>
    public PreferenceStore(DataFolder folder, GameConsole console, FileWriter? writer = null)
    {
        _folder = folder;
        _console = console;
        _writer = writer ?? new FileWriter();
        _written = Written;
    }

    private Dictionary<string, JsonElement> Values => _values ??= Read();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Int32));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number");
        Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Single));
    }

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty, PreferenceJson.Default.String));

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) _ = Write();
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var had = Values.TryGetValue(key, out var before);
        Values[key] = value;
        if (Write() != WriteOutcome.TooLarge) return;
        // Kept only what the file can carry: the change is undone, the rest stays as it was.
        if (had) Values[key] = before;
        else Values.Remove(key);
    }

    private Dictionary<string, JsonElement> Read()
    {
        var values = new Dictionary<string, JsonElement>();
        string path;
        try
        {
            path = _folder.FilePath(FileName);
            _writer.FlushIfPending(path);
            if (SafeFile.KindOf(path) == FileKind.Missing) return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.Warn($"Preferences cannot be read ({e.Message}); starting with none");
            return values;
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadBounded(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            SetAside(path, e.Message);
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A pipe in the file's place, a file that cannot be opened: left alone, and no
            // write replaces it (see Write).
            _unwritable = e.Message;
            _failing = true;
            _console.Warn($"Preferences cannot be read ({e.Message}); starting with none and not saving them");
            return values;
        }
        if (ReadMembers(bytes, values) is { } problem) SetAside(path, problem);
        return values;
    }

    /// <summary>
    /// Takes every top-level number and string that reads; values of other kinds, however deep,
    /// are passed over. Returns what is wrong with the file, or null; what was read before a
    /// fault is kept.
    /// </summary>
    private static string? ReadMembers(byte[] bytes, Dictionary<string, JsonElement> values)
    {
        // Strict decoding first: bytes that are not UTF-8 make the file damaged, not the reader crash.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "it is not UTF-8 text";
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        // The reader walks nesting without recursion, so any depth the size cap allows is only skipped.
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = (int)MaxFileBytes });
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // An escaped half of a character in a name or a text damages that member, not the others.
                var name = TryGetString(ref reader);
                reader.Read();
                // Values the game does not read (lists, objects, flags) are kept as they are, so
                // the next write does not drop them; only one nested past what the writer takes is passed over.
                if ((reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) && !Keepable(reader))
                {
                    reader.Skip();
                    problem ??= $"the member \"{ConsoleText.Escape(name ?? "?")}\" is nested deeper than {MaxKeptDepth}";
                    continue;
                }
                if (name is null || (reader.TokenType == JsonTokenType.String && TryGetString(ref reader) is null))
                {
                    problem ??= $"a member near byte {reader.TokenStartIndex} holds half a character";
                    reader.Skip();
                    continue;
                }
                using var value = JsonDocument.ParseValue(ref reader);
                values[name] = value.RootElement.Clone();
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "it is cut short";
            if (reader.Read()) return "text follows its top-level object";
            return problem;
        }
        catch (JsonException e)
        {
            return ConsoleText.Escape(e.Message);
        }
    }

    private const int MaxKeptDepth = 64;

    // Walks a copy of the reader over the value: true when it nests no deeper than the writer takes.
    private static bool Keepable(Utf8JsonReader probe)
    {
        var start = probe.CurrentDepth;
        while (probe.Read() && probe.CurrentDepth > start)
            if (probe.CurrentDepth - start >= MaxKeptDepth) return false;
        return true;
    }

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void SetAside(string path, string problem)
    {
        try
        {
            var aside = SafeFile.MoveAside(path, ".bad");
            _console.Warn($"Preferences file {FileName} is damaged ({problem}); it was moved to {aside} and the preferences that read are kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unwritable = $"the damaged file could not be moved aside ({e.Message})";
            _console.Warn($"Preferences file {FileName} is damaged ({problem}); moving it aside failed too, so it is kept as it is and changes are not saved");
        }
    }

    private enum WriteOutcome
    {
        Asked,
        TooLarge,
        NotWritten,
    }

    private WriteOutcome Write()
    {
        if (_unwritable is not null)
        {
            ReportWriteFailure(_unwritable);
            return WriteOutcome.NotWritten;
        }
        byte[] bytes;
        string path;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(Values, Compact.DictionaryStringJsonElement);
            path = _folder.FilePath(FileName);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // A kept value the writer cannot take back out: the store on disk stays as it was.
            ReportWriteFailure(ConsoleText.Escape(e.Message));
            return WriteOutcome.NotWritten;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Written(e);
            return WriteOutcome.NotWritten;
        }
        if (bytes.Length > MaxFileBytes)
        {
            // Written, the next start would refuse the whole file and every setting with it.
            _console.Error($"Preferences would be {bytes.Length} bytes, more than the {MaxFileBytes} the file may hold; the last change is not kept");
            return WriteOutcome.TooLarge;
        }
        // The bytes are taken here, on the main thread; only the disk work may happen later.
        _writer.Write(path, bytes, _written);
        return WriteOutcome.Asked;
    }

    // The outcome of a write, on the main thread.
    private void Written(Exception? failure)
    {
        switch (failure)
        {
            case null:
                _failing = false;
                break;
            case IOException or UnauthorizedAccessException:
                if (_console.ReportedForAllStores(failure)) _failing = true;
                else ReportWriteFailure(failure.Message);
                break;
            default:
                ReportWriteFailure(ConsoleText.Escape(failure.Message));
                break;
        }
    }

    // A full disk fails every write: one line until a write succeeds again.
    private void ReportWriteFailure(string problem)
    {
        if (_failing) return;
        _failing = true;
        _console.Error($"Preferences could not be saved: {problem}");
    }
}
