namespace Seafloor.Engine.Hosting;

/// <summary>Every frame as long as the last: headless runs, bots and the random player.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(float seconds)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Frame time must be positive");
        Seconds = seconds;
    }

    public float Seconds { get; }

    public float NextFrame() => Seconds;
}
