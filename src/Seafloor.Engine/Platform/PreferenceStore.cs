/*
 * Keeps settings in a dictionary of JSON elements that is filled from the file on first use.
 * Getters look only at that dictionary and give the caller's fallback when the key is missing or
 * its value has another kind. Setters convert the value to a JSON element and pass it to Set,
 * which changes the dictionary and then writes the whole of it out. Failures to read or write the
 * file are reported on the console, and the store carries on with what it holds in memory.
 */
using System.Text.Json;

namespace Seafloor.Engine.Platform;

/// <summary>
/// Integers, floats and strings by key, persisted as preferences.json in the data folder.
/// Every change is written at once, atomically; a damaged file reads as empty and is reported once.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private const long MaxFileBytes = 1 << 20;
    /// <summary>
    /// Throws on invalid bytes instead of substituting characters; the exception is an
    /// ArgumentException, which Read catches as damage.
    /// </summary>
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly DataFolder _folder;
    private readonly GameConsole _console;
    private Dictionary<string, JsonElement>? _values;

    public PreferenceStore(DataFolder folder, GameConsole console)
    {
        _folder = folder;
        _console = console;
    }

    /// <summary>
    /// Read never returns null, so the file is loaded, and any damage reported, once per store.
    /// </summary>
    private Dictionary<string, JsonElement> Values => _values ??= Read();

    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A number that is not a whole 32-bit value, such as 2.5 or 3000000000, gives the fallback.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    /// <summary>
    /// The finite check covers numbers too large for a float, such as 1e100, which can parse as
    /// infinity.
    /// </summary>
    public float GetFloat(string key, float fallback = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Int32));

    public void SetFloat(string key, float value)
    {
        // JSON has no number for NaN or infinity, so they are refused before the dictionary
        // changes.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number");
        Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Single));
    }

    /// <summary>
    /// Null is stored as an empty string, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty, PreferenceJson.Default.String));

    public void DeleteKey(string key)
    {
        // Removing an absent key leaves the disk untouched.
        if (Values.Remove(key)) Write();
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Values[key] = value;
        Write();
    }

    private Dictionary<string, JsonElement> Read()
    {
        string path;
        try
        {
            path = _folder.FilePath(FileName);
            if (!File.Exists(path)) return new Dictionary<string, JsonElement>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.Warn($"Preferences cannot be read ({e.Message}); starting with none");
            return new Dictionary<string, JsonElement>();
        }
        try
        {
            var bytes = AtomicFile.ReadBounded(path, MaxFileBytes);
            // Strict decoding first: bytes that are not UTF-8 make the file damaged, not the reader crash.
            var text = StrictUtf8.GetString(bytes);
            // The root object counts as depth 1, so three nested arrays inside it still parse and
            // a fourth makes the whole file damaged.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            var values = new Dictionary<string, JsonElement>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // Members of other kinds are not loaded, so the next write leaves them out.
                if (member.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String)) continue;
                // Reading the name and the text now makes an escaped half of a character a damaged
                // file here, rather than an exception in whatever asks for the key later.
                if (member.Value.ValueKind == JsonValueKind.String) _ = member.Value.GetString();
                // Cloned because the document is disposed on return; a repeated name keeps its
                // last value.
                values[member.Name] = member.Value.Clone();
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            _console.Warn($"Preferences file {FileName} is damaged ({e.Message}); starting with empty preferences");
            // Members gathered before the fault are dropped too.
            return new Dictionary<string, JsonElement>();
        }
    }

    private void Write()
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(Values, PreferenceJson.Default.DictionaryStringJsonElement);
            AtomicFile.WriteAllBytes(_folder.FilePath(FileName), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and the next successful write includes it.
            _console.Error($"Preferences could not be saved: {e.Message}");
        }
    }
}
