using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Seafloor.Desktop.Cli;

/// <summary>
/// Numbers on the command line mean the same on every machine: digits, an optional sign, and for
/// fractions a point. A comma is refused rather than read as a thousands separator ("1,5" is not 15)
/// or, in some cultures, as a decimal point.
/// </summary>
public static class InvariantNumbers
{
    /// <summary>Gives every whole-number and number option of <paramref name="command"/> and its subcommands the invariant reading.</summary>
    public static void Apply(Command command)
    {
        foreach (var option in command.Options)
        {
            switch (option)
            {
                case Option<int?> whole: whole.CustomParser = r => ParseWhole(r); break;
                case Option<int> whole: whole.CustomParser = r => ParseWhole(r) ?? 0; break;
                case Option<double?> number: number.CustomParser = r => ParseNumber(r); break;
                case Option<double> number: number.CustomParser = r => ParseNumber(r) ?? 0; break;
            }
        }
        foreach (var sub in command.Subcommands) Apply(sub);
    }

    private static int? ParseWhole(ArgumentResult result)
    {
        if (Token(result) is not { } text) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{Name(result)} expects a whole number, not '{Shown(text)}'");
        return null;
    }

    private static double? ParseNumber(ArgumentResult result)
    {
        if (Token(result) is not { } text) return null;
        if (text.Contains(',')) result.AddError($"{Name(result)} expects a number with a point for fractions (1.5), not '{Shown(text)}'");
        else if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                     CultureInfo.InvariantCulture, out var value)) return value;
        else result.AddError($"{Name(result)} expects a number, not '{Shown(text)}'");
        return null;
    }

    private static string? Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;

    private static string Name(ArgumentResult result) =>
        result.Parent is OptionResult { Option: var option } ? option.Name : result.Argument.Name;

    private static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
