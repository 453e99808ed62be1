/*
 * Parses JSON text and walks its element tree into a LevelData or PlayersControl record. Both
 * public methods go through Read, which parses, checks the text escapes and then hands the root to
 * a reader for that document type. Those readers descend through ReadList and the scalar readers,
 * passing along a path and two shared lists: errors for values of the wrong kind, ignored for
 * unknown members. A bad value adds an error and yields a placeholder, so one pass can report
 * several faults. Ranges and game rules are left to TuningRules.
 */
using System.Text.Json;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Tuning;

/// <summary>
/// Reads the two tuning documents into fresh records. Members are matched by exact name;
/// an absent member leaves the field at its construction default and an unknown one is skipped.
/// Unlike a lenient reader it refuses a value of the wrong kind (a text where a number belongs,
/// a fraction or out-of-range number for an integer, a non-finite float) and names where.
/// </summary>
public static class TuningDocumentReader
{
    /// <summary>
    /// Nesting deeper than 32 makes Parse throw JsonException, so it is reported as "not JSON". The
    /// documents read here need only four levels: object, array, object, array.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32 };

    /// <summary>
    /// The empty root path makes reported paths start at the member name; RemoteTuning puts the
    /// configuration key in front afterwards.
    /// </summary>
    public static DocumentReadResult<LevelData> ReadLevelData(string text) =>
        Read(text, (root, errors, ignored) => ReadLevelData(root, "", errors, ignored));

    public static DocumentReadResult<PlayersControl> ReadPlayersControl(string text) =>
        Read(text, (root, errors, ignored) => ReadPlayersControl(root, "", errors, ignored));

    private static DocumentReadResult<T> Read<T>(string text, Func<JsonElement, List<DocumentProblem>, List<DocumentProblem>, T?> read)
        where T : class
    {
        var errors = new List<DocumentProblem>();
        var ignored = new List<DocumentProblem>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "somewhere";
            errors.Add(new DocumentProblem("", $"not JSON (fault at {where})"));
            return new DocumentReadResult<T>(null, errors, ignored);
        }
        // Elements are views into the document and must not be used after it is disposed. The
        // records and problems hold only numbers and strings of their own, so they can outlive it.
        using (document)
        {
            // A lone surrogate escape is valid JSON but no string can hold it; reading the
            // member or text that carries it would throw halfway through the document.
            if (!ConfigSnapshot.HoldsOnlyReadableText(document.RootElement))
            {
                errors.Add(new DocumentProblem("", "holds a text escape that is not a whole character (such as a lone \\uD800)"));
                return new DocumentReadResult<T>(null, errors, ignored);
            }
            // Null here only when the root is not an object. Faults deeper down leave a partly
            // filled record beside a non-empty error list.
            var record = read(document.RootElement, errors, ignored);
            return new DocumentReadResult<T>(record, errors, ignored);
        }
    }

    private static LevelData? ReadLevelData(JsonElement root, string path, List<DocumentProblem> errors, List<DocumentProblem> ignored)
    {
        if (!ExpectObject(root, path, errors)) return null;
        var record = new LevelData();
        foreach (var member in root.EnumerateObject())
        {
            var at = Join(path, member.Name);
            // The match is case-sensitive, and nameof ties the JSON key to the field, so renaming
            // the field changes which documents are understood. If a member occurs twice, the
            // later list replaces the earlier one, but problems found in the earlier one stay
            // listed.
            if (member.Name == nameof(LevelData.productsConsumables))
                record.productsConsumables = ReadList(member.Value, at, errors, ignored, ReadConsumable);
            else
                ignored.Add(new DocumentProblem(at, "no such field; skipped"));
        }
        return record;
    }

    /// <summary>
    /// An element that is not an object still gives a default record, so later entries keep their
    /// index in the list.
    /// </summary>
    private static Consumable ReadConsumable(JsonElement element, string path, List<DocumentProblem> errors, List<DocumentProblem> ignored)
    {
        var record = new Consumable();
        if (!ExpectObject(element, path, errors)) return record;
        foreach (var member in element.EnumerateObject())
        {
            var at = Join(path, member.Name);
            switch (member.Name)
            {
                case nameof(Consumable.target): record.target = ReadInt(member.Value, at, errors); break;
                case nameof(Consumable.numberOfItemsSpawned): record.numberOfItemsSpawned = ReadInt(member.Value, at, errors); break;
                case nameof(Consumable.consumableProducts):
                    // A non-text entry adds an error and holds its place with an empty text, which
                    // keeps the list free of nulls.
                    record.consumableProducts = ReadList(member.Value, at, errors, ignored, (e, p, errs, _) => ReadString(e, p, errs) ?? "");
                    break;
                default: ignored.Add(new DocumentProblem(at, "no such field; skipped")); break;
            }
        }
        return record;
    }

    private static PlayersControl? ReadPlayersControl(JsonElement root, string path, List<DocumentProblem> errors, List<DocumentProblem> ignored)
    {
        if (!ExpectObject(root, path, errors)) return null;
        var record = new PlayersControl();
        foreach (var member in root.EnumerateObject())
        {
            var at = Join(path, member.Name);
            if (member.Name == nameof(PlayersControl.playerMovement))
                record.playerMovement = ReadList(member.Value, at, errors, ignored, ReadPlayerMovement);
            else
                ignored.Add(new DocumentProblem(at, "no such field; skipped"));
        }
        return record;
    }

    private static PlayerMovementData ReadPlayerMovement(JsonElement element, string path, List<DocumentProblem> errors, List<DocumentProblem> ignored)
    {
        var record = new PlayerMovementData();
        if (!ExpectObject(element, path, errors)) return record;
        foreach (var member in element.EnumerateObject())
        {
            var at = Join(path, member.Name);
            switch (member.Name)
            {
                case nameof(PlayerMovementData.playerName): record.playerName = ReadString(member.Value, at, errors); break;
                case nameof(PlayerMovementData.speed): record.speed = ReadFloat(member.Value, at, errors); break;
                // Only kind and finiteness are checked here; TuningRules later treats this value
                // as degrees per second and brings it into range.
                case nameof(PlayerMovementData.turnSmoothTime): record.turnSmoothTime = ReadFloat(member.Value, at, errors); break;
                default: ignored.Add(new DocumentProblem(at, "no such field; skipped")); break;
            }
        }
        return record;
    }

    /// <summary>
    /// Indexes in paths count from zero, so a fault in the third level entry's target appears as
    /// "productsConsumables[2].target". Anything but an array, null included, adds an error and
    /// gives an empty list.
    /// </summary>
    private static List<T> ReadList<T>(JsonElement element, string path, List<DocumentProblem> errors, List<DocumentProblem> ignored,
        Func<JsonElement, string, List<DocumentProblem>, List<DocumentProblem>, T> readElement)
    {
        var list = new List<T>();
        if (element.ValueKind != JsonValueKind.Array)
        {
            errors.Add(new DocumentProblem(path, $"expected an array, found {Kind(element)}"));
            return list;
        }
        var i = 0;
        foreach (var item in element.EnumerateArray()) list.Add(readElement(item, $"{path}[{i++}]", errors, ignored));
        return list;
    }

    private static bool ExpectObject(JsonElement element, string path, List<DocumentProblem> errors)
    {
        if (element.ValueKind == JsonValueKind.Object) return true;
        errors.Add(new DocumentProblem(path, $"expected an object, found {Kind(element)}"));
        return false;
    }

    private static int ReadInt(JsonElement element, string path, List<DocumentProblem> errors)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It accepts
        // plain integer notation only, so 2.5, 3.0 and 2147483648 are all refused.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value)) return value;
        errors.Add(new DocumentProblem(path, element.ValueKind == JsonValueKind.Number
            ? "expected a whole number from -2147483648 to 2147483647"
            : $"expected a whole number, found {Kind(element)}"));
        return 0;
    }

    private static float ReadFloat(JsonElement element, string path, List<DocumentProblem> errors)
    {
        // The finiteness test follows the narrowing cast because 1e39 fits a double but becomes
        // infinity as a float. A tiny number such as 1e-60 passes and becomes 0.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var wide) && float.IsFinite((float)wide)) return (float)wide;
        errors.Add(new DocumentProblem(path, element.ValueKind == JsonValueKind.Number
            ? "the number is too large for the game"
            : $"expected a number, found {Kind(element)}"));
        return 0f;
    }

    private static string? ReadString(JsonElement element, string path, List<DocumentProblem> errors)
    {
        // GetString would return null for a JSON null without complaint; the kind test makes an
        // explicit null an error instead.
        if (element.ValueKind == JsonValueKind.String) return element.GetString();
        errors.Add(new DocumentProblem(path, $"expected a text, found {Kind(element)}"));
        return null;
    }

    /// <summary>
    /// Joins with a dot except at the root: "productsConsumables[0]" and "target" give
    /// "productsConsumables[0].target". Names that are empty or longer than 64 characters also go
    /// through TextExcerpt.
    /// </summary>
    private static string Join(string path, string member)
    {
        // Member names come from outside: anything but a plain identifier is shown quoted and escaped.
        var name = member.Length is > 0 and <= 64 && member.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? member : TextExcerpt.Of(member);
        return path.Length == 0 ? name : $"{path}.{name}";
    }

    /// <summary>
    /// Elements taken from a parsed document always have a defined kind, so the last arm is reached
    /// only by a JSON null.
    /// </summary>
    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };
}
