using System.Buffers.Text;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Game.State;

/// <summary>
/// Keeps one record per name as "&lt;name&gt;.save" in the data folder: a small binary envelope
/// around the record's public fields as compact JSON, Base64-encoded. Saving replaces the file
/// atomically; loading reads the envelope strictly and never trusts its length field.
/// </summary>
public static class GameSaver
{
    /// <summary>The largest payload a save may carry; anything claiming more is refused unread.</summary>
    public const int MaxPayloadBytes = 1 << 20;

    public const string FileExtension = ".save";
    public const string SetAsideExtension = ".bad";

    private const byte EndOfMessage = 0x0B;
    private const int MaxLengthFieldBytes = 5;

    // Stream header (root 1, no header id, format 1.0), then a text object with id 1.
    private static readonly byte[] Header =
    {
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x06, 0x01, 0x00, 0x00, 0x00,
    };

    private static readonly int MaxFileBytes = Header.Length + MaxLengthFieldBytes + MaxPayloadBytes + 1;

    // Contexts beside the game's own whose records the name-only Save and Load take too.
    private static readonly object ShapesLock = new();
    private static JsonSerializerContext[] _moreShapes = Array.Empty<JsonSerializerContext>();

    // The record's shape as each context describes it, narrowed to its public fields.
    private static readonly ConditionalWeakTable<JsonSerializerOptions, JsonSerializerOptions> FieldsOnly = new();

    // Portable across desktops: a name that works here must also work on a stricter file system.
    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars()
        .Concat(new[] { '/', '\\', '<', '>', ':', '"', '|', '?', '*' })
        .Concat(Enumerable.Range(0, 32).Select(c => (char)c))
        .Distinct()
        .ToArray();

    // Damaged saves that could not be moved aside this run: they stay as they are, unwritten,
    // so whatever may be recovered from them by hand is not replaced by the next save.
    private static HashSet<string> Held => World.RequireCurrent().Services.Get<HeldSaves>().Paths;

    /// <summary>Saves one of the game's own records (those listed in <see cref="GameJson"/>).</summary>
    public static void Save<T>(string saveName, T saveData) => Save(saveName, saveData, GameRecord<T>());

    /// <summary>Saves a record whose JSON shape <paramref name="record"/> describes (from a generated context).</summary>
    public static void Save<T>(string saveName, T saveData, JsonTypeInfo<T> record)
    {
        var (path, file) = Encode(saveName, saveData, record);
        // A write of the same save still waiting behind the frames must not land over this one.
        var world = World.RequireCurrent();
        world.Files.FlushIfPending(path);
        // Never into a folder of that name that is not the one this copy locked.
        world.DataFolder.RequireStillHere(path);
        AtomicFile.WriteAllBytes(path, file);
    }

    /// <summary>
    /// The file one of the game's own records is saved in and the bytes it would hold, checked as
    /// <see cref="Save{T}(string, T)"/> checks them (a held damaged save, the size cap), for a
    /// caller that has the write done later.
    /// </summary>
    public static (string Path, byte[] Bytes) Encode<T>(string saveName, T saveData) => Encode(saveName, saveData, GameRecord<T>());

    private static (string Path, byte[] Bytes) Encode<T>(string saveName, T saveData, JsonTypeInfo<T> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var path = PathFor(saveName);
        if (saveData is null) throw new ArgumentNullException(nameof(saveData), $"Cannot save an empty record as \"{saveName}\"");
        var held = Held;
        lock (held)
        {
            if (held.Contains(path))
                throw new IOException($"{Path.GetFileName(path)} holds a damaged save that could not be moved aside; it is kept as it is, not overwritten");
        }

        var json = JsonSerializer.SerializeToUtf8Bytes(saveData, PublicFields(record));
        var payloadLength = Base64.GetMaxEncodedToUtf8Length(json.Length);
        if (payloadLength > MaxPayloadBytes)
            throw new InvalidOperationException($"The record for \"{saveName}\" is {payloadLength} bytes encoded, more than the {MaxPayloadBytes} a save may hold");

        var file = new byte[Header.Length + LengthFieldSize(payloadLength) + payloadLength + 1];
        Header.CopyTo(file, 0);
        var at = WriteLength(file, Header.Length, payloadLength);
        Base64.EncodeToUtf8(json, file.AsSpan(at, payloadLength), out _, out _);
        file[^1] = EndOfMessage;
        return (path, file);
    }

    /// <summary>
    /// The record saved under <paramref name="saveName"/>, or null when there is none. A file that
    /// cannot be read as a record is reported once and moved aside, so the next save does not
    /// silently replace what may still be recovered by hand.
    /// </summary>
    public static T? Load<T>(string saveName) where T : class => Load(saveName, GameRecord<T>());

    /// <summary>As <see cref="Load{T}(string)"/>, for a record whose JSON shape <paramref name="record"/> describes.</summary>
    public static T? Load<T>(string saveName, JsonTypeInfo<T> record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var path = PathFor(saveName);
        // A save still being written behind the frames is read as it will be, not as it was.
        World.RequireCurrent().Files.FlushIfPending(path);
        if (SafeFile.KindOf(path) == FileKind.Missing) return null;

        byte[] bytes;
        try
        {
            bytes = AtomicFile.ReadBounded(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (InvalidDataException)
        {
            SetAside(path, saveName, $"it is larger than the {MaxFileBytes} bytes a save may take");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"The save \"{saveName}\" could not be opened ({e.Message}); continuing without it");
            return null;
        }

        var problem = Read(bytes, PublicFields(record), out T? loaded);
        if (problem is null) return loaded;
        SetAside(path, saveName, problem);
        return null;
    }

    /// <summary>The file a name is kept in; the name is checked first.</summary>
    public static string PathFor(string saveName)
    {
        CheckName(saveName);
        return Path.Combine(World.RequireCurrent().DataFolder.Path, saveName + FileExtension);
    }

    /// <summary>Takes the record out of a save file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Read<T>(ReadOnlySpan<byte> file, JsonTypeInfo<T> shape, out T? record) where T : class
    {
        record = null;
        if (file.Length < Header.Length)
            return file.SequenceEqual(Header.AsSpan(0, file.Length)) ? "it is cut short" : "it does not start with a save header";
        if (!file[..Header.Length].SequenceEqual(Header)) return "it does not start with a save header";

        var at = Header.Length;
        var lengthProblem = ReadLength(file, ref at, out var length);
        if (lengthProblem is not null) return lengthProblem;
        if (length > MaxPayloadBytes) return $"it claims a payload of {length} bytes, more than the {MaxPayloadBytes} allowed";
        if (length + 1 > file.Length - at) return "it is cut short";

        var payload = file.Slice(at, length);
        at += length;
        if (file[at] != EndOfMessage) return "its payload is not followed by the end marker";
        if (at + 1 != file.Length) return "bytes follow its end marker";
        if (!IsCanonicalBase64(payload)) return "its payload is not Base64 text";

        var json = new byte[payload.Length / 4 * 3];
        if (Base64.DecodeFromUtf8(payload, json, out _, out var written) != System.Buffers.OperationStatus.Done)
            return "its payload is not Base64 text";

        try
        {
            record = JsonSerializer.Deserialize(json.AsSpan(0, written), shape);
        }
        catch (JsonException e)
        {
            // The message quotes the file's own member names: escaped, so none can drive a terminal or forge a line.
            return $"its record is not a {typeof(T).Name} ({ConsoleText.Escape(e.Message)})";
        }
        return record is null ? "it holds an empty record" : null;
    }

    private static void CheckName(string saveName)
    {
        if (string.IsNullOrWhiteSpace(saveName))
            throw new ArgumentException("A save name cannot be empty", nameof(saveName));
        if (saveName.Contains(".."))
            throw new ArgumentException($"The save name \"{saveName}\" cannot contain \"..\"", nameof(saveName));
        var bad = saveName.IndexOfAny(InvalidNameChars);
        if (bad >= 0)
        {
            var c = saveName[bad];
            var shown = char.IsControl(c) ? $"the control character U+{(int)c:X4}" : $"'{c}'";
            throw new ArgumentException($"A save name cannot contain {shown}, which is not allowed in a file name", nameof(saveName));
        }
    }

    private static void SetAside(string path, string saveName, string problem)
    {
        try
        {
            // Numbered names: an earlier damaged save already set aside is never replaced.
            var aside = SafeFile.MoveAside(path, SetAsideExtension);
            Logger.LogError($"The save \"{saveName}\" cannot be read: {problem}. It was moved to {aside} and the game starts without it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var held = Held;
            lock (held) held.Add(path);
            Logger.LogError($"The save \"{saveName}\" cannot be read: {problem}. Moving it aside failed too ({e.Message}); it is kept as it is and this run's progress is not saved over it");
        }
    }

    private static string? ReadLength(ReadOnlySpan<byte> file, ref int at, out int length)
    {
        length = 0;
        long value = 0;
        for (var i = 0; i < MaxLengthFieldBytes; i++)
        {
            if (at >= file.Length) return "it is cut short";
            var b = file[at++];
            value |= (long)(b & 0x7F) << (7 * i);
            if ((b & 0x80) != 0) continue;
            if (value > int.MaxValue) return "its length field is out of range";
            length = (int)value;
            return null;
        }
        return "its length field runs over five bytes";
    }

    private static int LengthFieldSize(int length)
    {
        var size = 1;
        while (length >= 0x80) { length >>= 7; size++; }
        return size;
    }

    private static int WriteLength(byte[] file, int at, int length)
    {
        var value = (uint)length;
        while (value >= 0x80)
        {
            file[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        file[at++] = (byte)value;
        return at;
    }

    // Only the standard alphabet, "=" padding at the very end and no whitespace: what Save writes.
    private static bool IsCanonicalBase64(ReadOnlySpan<byte> text)
    {
        if (text.Length % 4 != 0) return false;
        var padding = 0;
        if (text.Length > 0 && text[^1] == '=') padding++;
        if (text.Length > 1 && text[^2] == '=') padding++;
        for (var i = 0; i < text.Length - padding; i++)
        {
            var c = text[i];
            var ok = c is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'+' or (byte)'/';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Lets the name-only <see cref="Save{T}(string, T)"/> and <see cref="Load{T}(string)"/> take
    /// the records of another generated context too (a tool's or a test's own records).
    /// </summary>
    public static void AddRecordShapes(JsonSerializerContext shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        lock (ShapesLock)
        {
            if (!_moreShapes.Contains(shapes)) _moreShapes = [.. _moreShapes, shapes];
        }
    }

    private static JsonTypeInfo<T> GameRecord<T>()
    {
        if (GameJson.Default.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> own) return own;
        foreach (var shapes in Volatile.Read(ref _moreShapes))
            if (shapes.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> found) return found;
        throw new InvalidOperationException(
            $"{typeof(T).Name} is not one of the game's save records: list it in {nameof(GameJson)}, add its context with {nameof(AddRecordShapes)} or pass its JSON shape");
    }

    private static JsonTypeInfo<T> PublicFields<T>(JsonTypeInfo<T> record)
    {
        var options = FieldsOnly.GetValue(record.Options, static o => new JsonSerializerOptions(o)
        {
            IncludeFields = true,
            TypeInfoResolver = (o.TypeInfoResolver ?? throw new InvalidOperationException("A save record's JSON shape needs its context"))
                .WithAddedModifier(PublicFieldsOnly),
        });
        return (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
    }

    private static void PublicFieldsOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
            if (typeInfo.Properties[i].AttributeProvider is not FieldInfo) typeInfo.Properties.RemoveAt(i);
    }
}
