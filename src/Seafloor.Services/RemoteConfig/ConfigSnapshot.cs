using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Seafloor.Services.RemoteConfig;

/// <summary>One configuration as a server sent it: its keys and values, and the ETag it came with. Never changed once made.</summary>
public sealed class ConfigSnapshot
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };
    private readonly Dictionary<string, JsonElement> _values;

    private ConfigSnapshot(Dictionary<string, JsonElement> values, string? etag)
    {
        _values = values;
        ETag = etag;
    }

    public static ConfigSnapshot Empty { get; } = new(new Dictionary<string, JsonElement>(StringComparer.Ordinal), null);

    public string? ETag { get; }
    public IReadOnlyDictionary<string, JsonElement> Values => _values;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads a body that must be one JSON object whose members are the keys. This is the one
    /// reader of tuning documents: the served body, and the file an operator checks, both come
    /// through here. A leading UTF-8 byte-order mark (editors on some systems write one) is skipped.
    /// </summary>
    /// <exception cref="FormatException">The body is not JSON or not an object; the message says which, without quoting it at length.</exception>
    public static ConfigSnapshot Parse(ReadOnlyMemory<byte> body, string? etag)
    {
        if (body.Span.StartsWith(ByteOrderMark)) body = body[ByteOrderMark.Length..];
        // The JSON reader passes bytes inside strings through unchecked; reading such a string
        // later would fail in the middle of the game, so the whole body is checked here.
        if (!Utf8.IsValid(body.Span)) throw new FormatException("the body is not UTF-8 text");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, ParseOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "an unknown place";
            throw new FormatException($"the body is not JSON (fault at {where}); it starts {TextExcerpt.Of(System.Text.Encoding.UTF8.GetString(body.Span[..Math.Min(body.Length, 200)]))}");
        }
        using (document)
        {
            return FromElement(document.RootElement, etag, "the body");
        }
    }

    internal static ConfigSnapshot FromElement(JsonElement root, string? etag, string what)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{what} is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of keys");
        if (!HoldsOnlyReadableText(root))
            throw new FormatException($"{what} holds a text escape that is not a whole character (such as a lone \\uD800)");
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject()) values[member.Name] = member.Value.Clone();
        return new ConfigSnapshot(values, etag);
    }

    /// <summary>True when every name and text in <paramref name="element"/> can be read as a string.</summary>
    public static bool HoldsOnlyReadableText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    element.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (!HoldsOnlyReadableText(member.Value)) return false;
                    }
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                        if (!HoldsOnlyReadableText(item)) return false;
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The whole number under <paramref name="key"/>, telling a fraction or a text from a number too large to hold.</summary>
    public WholeNumber ReadWhole(string key)
    {
        if (!_values.TryGetValue(key, out var element)) return WholeNumber.Absent;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (element.TryGetInt64(out var whole)) return WholeNumber.Of(whole);
                if (!element.TryGetDouble(out var number) || double.IsInfinity(number)) return WholeNumber.TooLarge;
                if (Math.Floor(number) != number) return WholeNumber.NotWhole;
                return Math.Abs(number) < 9e18 ? WholeNumber.Of((long)number) : WholeNumber.TooLarge;
            case JsonValueKind.String:
                // Remote-config consoles often store every value as text.
                var text = element.GetString()!;
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)) return WholeNumber.Of(parsed);
                var digits = text.AsSpan().TrimStart("+-");
                return digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9') ? WholeNumber.TooLarge : WholeNumber.NotWhole;
            default:
                return WholeNumber.NotWhole;
        }
    }

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var element)) return false;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetInt32(out value),
            // Remote-config consoles often store every value as text.
            JsonValueKind.String => int.TryParse(element.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    public string? GetJson(string key)
    {
        if (!_values.TryGetValue(key, out var element)) return null;
        return element.ValueKind == JsonValueKind.String ? element.GetString() : element.GetRawText();
    }

    internal void WriteConfigObject(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            writer.WritePropertyName(key);
            value.WriteTo(writer);
        }
        writer.WriteEndObject();
    }
}
