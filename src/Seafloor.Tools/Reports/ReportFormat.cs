namespace Seafloor.Tools.Reports;

/// <summary>How the report writes its rows: a table to read, or CSV and JSON for other programs.</summary>
public enum ReportFormat
{
    Table,
    Csv,
    Json,
}
