namespace Seafloor.Game.Tuning;

/// <summary>A fault in a tuning document, at a JSON path such as "productsConsumables[3].target".</summary>
public readonly record struct DocumentProblem(string Path, string Message)
{
    /// <summary>The same problem for a document found under <paramref name="prefix"/> of a larger one.</summary>
    public DocumentProblem Under(string prefix) =>
        prefix.Length == 0 ? this : new DocumentProblem(Path.Length == 0 ? prefix : $"{prefix}.{Path}", Message);

    public override string ToString() => Path.Length == 0 ? Message : $"{Path}: {Message}";
}
