namespace Seafloor.Engine.Files;

/// <summary>
/// Which folder the files named by <paramref name="Pattern"/> belong in ("*" stands for any run
/// of characters): the one-time move of a single-folder install takes them there.
/// </summary>
public sealed record FileHome(string Pattern, FolderKind Folder)
{
    public bool Matches(string name)
    {
        var star = Pattern.IndexOf('*', StringComparison.Ordinal);
        if (star < 0) return string.Equals(name, Pattern, StringComparison.Ordinal);
        var head = Pattern[..star];
        var tail = Pattern[(star + 1)..];
        return name.Length >= head.Length + tail.Length
            && name.StartsWith(head, StringComparison.Ordinal)
            && name.EndsWith(tail, StringComparison.Ordinal);
    }
}
