namespace Seafloor.Engine.Timing;

/// <summary>What a routine yields to pause: a span of game time or a condition.</summary>
public sealed class Wait
{
    private Wait(double seconds, Func<bool>? until)
    {
        Duration = seconds;
        Condition = until;
    }

    internal double Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Waits <paramref name="seconds"/> of scaled game time.</summary>
    public static Wait Seconds(double seconds) => new(seconds, null);

    /// <summary>Waits until <paramref name="condition"/> holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(0, condition);
}
