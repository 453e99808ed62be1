namespace Seafloor.Services.Analytics;

/// <summary>
/// The start of the engine vendor's services, running in the background. It finishes on the
/// main thread (posted there), so a routine can wait on <see cref="IsDone"/> and read the outcome.
/// </summary>
public sealed class VendorInitialization
{
    private volatile bool _done;

    public bool IsDone => _done;

    /// <summary>Why the start failed, or null when it succeeded (or has not finished).</summary>
    public string? Failure { get; private set; }

    internal void Finish(string? failure)
    {
        Failure = failure;
        _done = true;
    }
}
