using System.Text.Json;
using Seafloor.Engine.Files;

namespace Seafloor.Services.RemoteConfig;

/// <summary>
/// The last good configuration and its ETag, kept across runs as
/// <c>{"etag": "...", "config": {...}}</c>. Written atomically so a crash never leaves half a file.
/// </summary>
public static class RemoteConfigCacheFile
{
    public const string FileName = "RemoteConfigCache.json";

    // The body cap plus room for the envelope.
    public const long MaxFileBytes = HttpRemoteConfigService.MaxBodyBytes + 64 * 1024;

    public static void Write(string path, ConfigSnapshot snapshot)
    {
        using var buffer = new MemoryStream();
        // Text as served (no \uXXXX for every letter beyond ASCII, nor for < > &): a served body
        // within the fetch's cap must not come out of the writer longer than the reader takes.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            if (snapshot.ETag is not null) writer.WriteString("etag", snapshot.ETag);
            writer.WritePropertyName("config");
            snapshot.WriteConfigObject(writer);
            writer.WriteEndObject();
        }
        if (buffer.Length > MaxFileBytes)
            throw new IOException($"the configuration would be {buffer.Length} bytes, more than the {MaxFileBytes} the cache may hold");
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>The cached configuration; null when there is no file.</summary>
    /// <exception cref="FormatException">The file exists but is damaged; the message says how.</exception>
    public static ConfigSnapshot? Read(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = AtomicFile.ReadBounded(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException(e.Message);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new FormatException("it is not UTF-8 text");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException)
        {
            throw new FormatException("it is not JSON");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("config", out var config))
                throw new FormatException("it has no \"config\" object");
            string? etag = null;
            if (root.TryGetProperty("etag", out var tag))
            {
                if (tag.ValueKind != JsonValueKind.String || !ConfigSnapshot.HoldsOnlyReadableText(tag))
                    throw new FormatException("its \"etag\" is not a string");
                etag = tag.GetString();
                // We never write such a tag: one with line breaks or control characters was planted,
                // and sent back it would smuggle extra headers into the request.
                if (!ETagText.IsSendable(etag)) throw new FormatException($"its \"etag\" {TextExcerpt.Of(etag)} is not a tag a request can carry");
            }
            return ConfigSnapshot.FromElement(config, etag, "its \"config\"");
        }
    }
}
