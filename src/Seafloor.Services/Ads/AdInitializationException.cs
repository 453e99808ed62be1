namespace Seafloor.Services.Ads;

/// <summary>The ad services could not be initialised; the message says why.</summary>
public sealed class AdInitializationException : Exception
{
    public AdInitializationException(string message) : base(message)
    {
    }
}
