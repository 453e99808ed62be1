using System.Globalization;

namespace Seafloor.Tools.Export;

/// <summary>
/// The start of an export's window: a UTC date or time (2027-01-02, 2027-01-02T08:00, an ISO 8601
/// time with its offset), or a span back from now (90m, 36h, 7d).
/// </summary>
public static class ExportSince
{
    private static readonly string[] Times =
        ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF"];

    /// <summary>The instant <paramref name="text"/> names, in UTC, or null when it names none.</summary>
    public static DateTime? Parse(string? text, DateTime nowUtc)
    {
        if (text is null) return null;
        var value = text.Trim();
        if (value.Length >= 2 && char.IsAsciiDigit(value[0]) && value[^1] is 'm' or 'h' or 'd'
            && long.TryParse(value.AsSpan(0, value.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            var unit = value[^1] switch { 'm' => TimeSpan.FromMinutes(1), 'h' => TimeSpan.FromHours(1), _ => TimeSpan.FromDays(1) };
            // A span back past the first year is the whole store.
            return count > (nowUtc - DateTime.MinValue).Ticks / unit.Ticks ? DateTime.MinValue : nowUtc - unit * count;
        }
        if (DateTime.TryParseExact(value, Times, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
            return time;
        // An explicit offset or Z: the instant it names, in UTC.
        if ((value.EndsWith('Z') || value.LastIndexOfAny(['+', '-']) > 10)
            && DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.None, out var offset))
            return offset.UtcDateTime;
        return null;
    }

    public static string Problem(string text) =>
        $"--since expects a UTC date or time (2027-01-02, 2027-01-02T08:00, 2027-01-02T08:00:00+02:00) or a span back from now (90m, 36h, 7d), not '{Shown(text)}'";

    private static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
