namespace Seafloor.Game.Tuning;

/// <summary>A document as the strict reader saw it: the record when it had no errors, and what it found.</summary>
public sealed class DocumentReadResult<T> where T : class
{
    internal DocumentReadResult(T? record, IReadOnlyList<DocumentProblem> errors, IReadOnlyList<DocumentProblem> ignored)
    {
        Record = errors.Count == 0 ? record : null;
        Errors = errors;
        Ignored = ignored;
    }

    /// <summary>The record, or null when the document had any error.</summary>
    public T? Record { get; }

    public IReadOnlyList<DocumentProblem> Errors { get; }

    /// <summary>Members that match no field; the game skips them, the operator check reports them (they are usually typos).</summary>
    public IReadOnlyList<DocumentProblem> Ignored { get; }
}
