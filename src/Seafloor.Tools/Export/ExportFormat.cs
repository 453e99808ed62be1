namespace Seafloor.Tools.Export;

/// <summary>How the export writes rows: one JSON object a line, or CSV with one header line.</summary>
public enum ExportFormat
{
    Ndjson,
    Csv,
}
