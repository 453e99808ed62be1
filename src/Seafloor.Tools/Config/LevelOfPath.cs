using System.Globalization;

namespace Seafloor.Tools.Config;

/// <summary>
/// The level a fault's path points into. Paths index the level list from 0, as JSON does; every
/// operator output names levels from 1, as the player and the report see them.
/// </summary>
public static class LevelOfPath
{
    private const string List = "productsConsumables[";

    /// <summary>The level (from 1) of the first level record in <paramref name="path"/>, or null when it names none.</summary>
    public static int? Of(string path)
    {
        var at = path.IndexOf(List, StringComparison.Ordinal);
        if (at < 0) return null;
        var start = at + List.Length;
        var end = path.IndexOf(']', start);
        return end > start && int.TryParse(path.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < int.MaxValue
            ? index + 1
            : null;
    }
}
