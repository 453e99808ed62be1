using System.Globalization;
using System.Text;

namespace Seafloor.Tools.Reports;

/// <summary>
/// The report's table, written a row at a time: the columns have fixed widths (a count never
/// needs more than ten digits), so nothing waits for the last row to size them.
/// </summary>
public sealed class FunnelTable : IFunnelWriter
{
    private static readonly string[] Headings = ["Level", "Starts", "Completions", "Restarts", "Failures", "Ads requested", "Ads shown", "Ads skipped", "Ads failed"];
    private static readonly int[] Widths = Headings.Select((h, i) => Math.Max(h.Length, i == 0 ? 18 : 10)).ToArray();
    private readonly TextWriter _out;
    private readonly List<int> _levels = new();

    public FunnelTable(TextWriter output, string title)
    {
        _out = output;
        _out.WriteLine(title);
        Rule('┌', '┬', '┐');
        Cells(Headings);
        Rule('├', '┼', '┤');
    }

    public void Write(LevelFunnelRow row)
    {
        if (row.Level is { } level) _levels.Add(level);
        WriteCells(row);
    }

    private void WriteCells(LevelFunnelRow row) => Cells(
    [
        row.Level?.ToString(CultureInfo.InvariantCulture) ?? "(before any level)",
        N(row.Starts), N(row.Completions), N(row.Restarts), N(row.Failures),
        N(row.AdsRequested), N(row.AdsShown), N(row.AdsSkipped), N(row.AdsFailed),
    ]);

    /// <summary>Closes the table; under it, what the transition and bonus levels in it are, so their few completions are not read as players lost.</summary>
    public void End()
    {
        Rule('└', '┴', '┘');
        foreach (var note in LevelKinds.Notes(_levels)) _out.WriteLine(note);
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Cells(string[] cells)
    {
        var line = new StringBuilder("│");
        for (var i = 0; i < cells.Length; i++)
        {
            line.Append(' ');
            line.Append(i == 0 ? cells[i].PadRight(Widths[i]) : cells[i].PadLeft(Widths[i]));
            line.Append(" │");
        }
        _out.WriteLine(line.ToString());
    }

    private void Rule(char left, char middle, char right)
    {
        var line = new StringBuilder().Append(left);
        for (var i = 0; i < Widths.Length; i++)
        {
            line.Append('─', Widths[i] + 2);
            line.Append(i == Widths.Length - 1 ? right : middle);
        }
        _out.WriteLine(line.ToString());
    }
}
