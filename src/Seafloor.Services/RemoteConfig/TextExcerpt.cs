using System.Text;

namespace Seafloor.Services.RemoteConfig;

/// <summary>
/// Text from outside (a server body, a remote name) goes into the log only as a short excerpt
/// with control and non-ASCII characters escaped, so a hostile answer cannot flood or forge log lines.
/// </summary>
public static class TextExcerpt
{
    public const int DefaultLength = 40;

    public static string Of(string? text, int maxLength = DefaultLength)
    {
        if (text is null) return "(none)";
        var builder = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        builder.Append('"');
        var taken = 0;
        foreach (var ch in text)
        {
            if (taken == maxLength) break;
            switch (ch)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (ch < 0x20 || ch > 0x7E) builder.Append("\\u").Append(((int)ch).ToString("x4"));
                    else builder.Append(ch);
                    break;
            }
            taken++;
        }
        builder.Append('"');
        if (text.Length > maxLength) builder.Append("...");
        return builder.ToString();
    }
}
