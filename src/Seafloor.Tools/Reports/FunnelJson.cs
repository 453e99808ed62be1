using System.Text.Json;

namespace Seafloor.Tools.Reports;

/// <summary>
/// The report as one JSON document: the store, its sessions and events, and one object a level
/// (the level as the player sees it, from 1; null for ads seen before any level). Written as the
/// rows come, so a long funnel is never held whole.
/// </summary>
public sealed class FunnelJson : IFunnelWriter
{
    private readonly TextWriter _out;
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;

    public FunnelJson(TextWriter output, string store, int sessions, int events)
    {
        _out = output;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        _json.WriteStartObject();
        _json.WriteString("store", store);
        _json.WriteNumber("sessions", sessions);
        _json.WriteNumber("events", events);
        _json.WriteStartArray("levels");
    }

    public void Write(LevelFunnelRow row)
    {
        _json.WriteStartObject();
        if (row.Level is { } level) _json.WriteNumber("level", level);
        else _json.WriteNull("level");
        var counts = row.Counts;
        for (var i = 0; i < counts.Length; i++) _json.WriteNumber(FunnelCsv.Columns[i + 1], counts[i]);
        _json.WriteEndObject();
        Drain();
    }

    public void End()
    {
        _json.WriteEndArray();
        _json.WriteEndObject();
        Drain();
        _out.WriteLine();
        _out.Flush();
    }

    private void Drain()
    {
        _json.Flush();
        _out.Write(System.Text.Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        _buffer.SetLength(0);
    }
}
