namespace Seafloor.Services.RemoteConfig;

/// <summary>What a configuration holds under a key meant for a whole number.</summary>
public readonly record struct WholeNumber(WholeNumberKind Kind, long Value)
{
    public static WholeNumber Absent => new(WholeNumberKind.Absent, 0);
    public static WholeNumber NotWhole => new(WholeNumberKind.NotWhole, 0);
    public static WholeNumber TooLarge => new(WholeNumberKind.TooLarge, 0);
    public static WholeNumber Of(long value) => new(WholeNumberKind.Whole, value);
}
