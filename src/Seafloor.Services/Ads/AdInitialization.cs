namespace Seafloor.Services.Ads;

/// <summary>
/// A running initialisation of the ad services. It ends on the main thread, at the start of a
/// frame; a routine can wait for <see cref="IsDone"/>.
/// </summary>
public sealed class AdInitialization
{
    public bool IsDone { get; private set; }

    /// <summary>Set when the initialisation ended with an error.</summary>
    public AdInitializationException? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    internal void Finish(string? errorMessage)
    {
        Error = errorMessage is null ? null : new AdInitializationException(errorMessage);
        IsDone = true;
    }
}
