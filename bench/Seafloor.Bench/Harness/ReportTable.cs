/*
 * Turns the report files under one folder into a single Markdown table on standard output. Run
 * finds the files, picks the wanted columns out of each by header name through SplitCsv, and
 * gathers them as rows for Print, which needs the whole list first to size its columns. It returns
 * 2 for a bad argument, 1 when there are no reports and 0 once the table is printed.
 */
using System.Text;

namespace Seafloor.Bench.Harness;

/// <summary>
/// Joins the CSV reports BenchmarkDotNet leaves in an artifacts folder into one table: every
/// class, every method, its mean, its ratio to the baseline of its own class and its allocations.
/// </summary>
public static class ReportTable
{
    private static readonly string[] Columns = { "Method", "Mean", "Ratio", "Allocated" };

    public static int Run(string[] args)
    {
        if (args.Length != 1 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: Seafloor.Bench table ARTIFACTS_FOLDER");
            return 2;
        }
        var reports = Directory.GetFiles(args[0], "*-report.csv", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (reports.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark reports in {args[0]}");
            return 1;
        }
        var rows = new List<string[]> { new[] { "Benchmark", "Method", "Mean", "Ratio", "Allocated" } };
        foreach (var report in reports)
        {
            var lines = File.ReadAllLines(report);
            if (lines.Length < 2) continue;
            var header = SplitCsv(lines[0]);
            // Holds -1 for a column the report lacks; the row then gets "-" there, which keeps
            // rows the same length, as Print requires.
            var at = Columns.Select(c => Array.IndexOf(header, c)).ToArray();
            var type = Path.GetFileName(report)[..^"-report.csv".Length];
            // Keeps what follows the last dot: "Seafloor.Bench.Flow.LevelBuildBench" becomes
            // "LevelBuildBench". With no dot, LastIndexOf gives -1 and the whole name stays.
            type = type[(type.LastIndexOf('.') + 1)..];
            foreach (var line in lines.Skip(1))
            {
                var cells = SplitCsv(line);
                rows.Add(new[] { type }.Concat(at.Select(i => i >= 0 && i < cells.Length ? cells[i] : "-")).ToArray());
            }
        }
        Print(rows);
        return 0;
    }

    private static void Print(List<string[]> rows)
    {
        var widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        string Line(string[] cells) => "| " + string.Join(" | ", cells.Select((cell, c) => c < 2 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))) + " |";
        Console.WriteLine(Line(rows[0]));
        // Right-aligned columns trade one dash for the colon, so both kinds come out w + 2 wide,
        // matching a padded cell with its two spaces.
        Console.WriteLine("|" + string.Join("|", widths.Select((w, c) => c < 2 ? new string('-', w + 2) : new string('-', w + 1) + ":")) + "|");
        foreach (var row in rows.Skip(1)) Console.WriteLine(Line(row));
    }

    // Quoted cells may hold the separator ("1,628.4 ns"); a doubled quote is a quote.
    private static string[] SplitCsv(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // The doubled quote must be tested before the closing one, and i++ skips its
                // second half; otherwise the cell would end there.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // No comma follows the last cell, so it is added here; an empty line yields one empty
        // cell.
        cells.Add(cell.ToString());
        return cells.ToArray();
    }
}
