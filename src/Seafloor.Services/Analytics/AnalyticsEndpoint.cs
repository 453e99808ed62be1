namespace Seafloor.Services.Analytics;

/// <summary>Where analytics rows are sent: an http or https address of a collector's insert interface.</summary>
public static class AnalyticsEndpoint
{
    /// <summary>The address, or null with the reason when it cannot be one.</summary>
    public static Uri? Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "it is empty";
            return null;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "it is not an absolute http or https address";
            return null;
        }
        if (uri.Fragment.Length > 0)
        {
            problem = "it has a #fragment";
            return null;
        }
        return uri;
    }

    /// <summary>The address as the log shows it: no user, password or query, which may hold secrets.</summary>
    public static string Describe(Uri endpoint) => endpoint.GetLeftPart(UriPartial.Path).Replace(endpoint.UserInfo + "@", "", StringComparison.Ordinal);
}
