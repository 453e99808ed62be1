using System.Globalization;

namespace Seafloor.Tools.Reports;

/// <summary>
/// The report as CSV (RFC 4180, one header line): what a spreadsheet or a database loads as it
/// is. The level is as the player sees it, from 1; ads seen before any level have an empty level.
/// </summary>
public sealed class FunnelCsv : IFunnelWriter
{
    public static readonly string[] Columns =
        ["level", "starts", "completions", "restarts", "failures", "ads_requested", "ads_shown", "ads_skipped", "ads_failed"];

    private readonly TextWriter _out;

    public FunnelCsv(TextWriter output)
    {
        _out = output;
        _out.Write(string.Join(',', Columns));
        _out.Write("\r\n");
    }

    public void Write(LevelFunnelRow row)
    {
        _out.Write(row.Level?.ToString(CultureInfo.InvariantCulture) ?? "");
        foreach (var count in row.Counts)
        {
            _out.Write(',');
            _out.Write(count.ToString(CultureInfo.InvariantCulture));
        }
        _out.Write("\r\n");
    }

    public void End() => _out.Flush();
}
