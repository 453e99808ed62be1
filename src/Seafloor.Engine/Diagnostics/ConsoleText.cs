using System.Globalization;
using System.Text;

namespace Seafloor.Engine.Diagnostics;

/// <summary>
/// Makes text from a file or a server safe to print: control characters (terminal escapes,
/// carriage returns, line breaks) and the marks that reorder text become visible \uXXXX escapes,
/// so a quoted name can neither drive the terminal nor forge a log line.
/// </summary>
public static class ConsoleText
{
    public static string Escape(string text, bool keepLineBreaks = false)
    {
        var first = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (!NeedsEscape(text[i], keepLineBreaks)) continue;
            first = i;
            break;
        }
        if (first < 0) return text;
        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (NeedsEscape(c, keepLineBreaks)) builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else builder.Append(c);
        }
        return builder.ToString();
    }

    private static bool NeedsEscape(char c, bool keepLineBreaks) =>
        (char.IsControl(c) && !(keepLineBreaks && c == '\n'))
        || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
