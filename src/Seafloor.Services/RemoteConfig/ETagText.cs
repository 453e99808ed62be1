namespace Seafloor.Services.RemoteConfig;

/// <summary>
/// An entity tag goes back to the server in a request header, so it must be something a header
/// can carry as it is: visible ASCII only (no CR, LF or other control characters), of modest length.
/// Quoted or not, it is otherwise kept exactly as the server sent it.
/// </summary>
public static class ETagText
{
    public const int MaxLength = 256;

    public static bool IsSendable(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || tag.Length > MaxLength) return false;
        foreach (var ch in tag)
            if (ch is < '!' or > '~') return false;
        return true;
    }
}
