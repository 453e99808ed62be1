namespace Seafloor.Services.RemoteConfig;

public enum WholeNumberKind
{
    /// <summary>The key is not there.</summary>
    Absent,

    /// <summary>A fraction, a text that is no number, or a value of another kind.</summary>
    NotWhole,

    /// <summary>A whole number beyond what any setting could use (past the 64-bit range).</summary>
    TooLarge,

    /// <summary>A whole number; <see cref="WholeNumber.Value"/> holds it.</summary>
    Whole,
}
