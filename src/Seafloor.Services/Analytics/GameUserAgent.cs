namespace Seafloor.Services.Analytics;

/// <summary>What the game calls itself on every HTTP request: "Seafloor/VERSION (PLATFORM)".</summary>
public static class GameUserAgent
{
    public static string For(string version, string? platform = null)
    {
        var shown = string.IsNullOrWhiteSpace(version) ? "0" : Clean(version);
        return $"Seafloor/{shown} ({Clean(platform ?? AnalyticsContext.CurrentPlatform)})";
    }

    /// <summary>Sets the header on a client the game makes.</summary>
    public static void Apply(HttpClient client, string version)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.DefaultRequestHeaders.Remove("User-Agent");
        client.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", For(version));
    }

    // A header value keeps to visible ASCII without the characters that would end the product or comment.
    private static string Clean(string text)
    {
        var chars = text.Where(c => c is > ' ' and < (char)127 and not '(' and not ')' and not '/').ToArray();
        return chars.Length == 0 ? "unknown" : new string(chars);
    }
}
