namespace Seafloor.Engine.Graphics;

/// <summary>
/// Holds the frames to an even pace under a frame cap. When most frames are made within the cap
/// but a few in a hundred take much longer (a busy machine, the driver's threads waiting for
/// cores), the frame times jump between the cap and those slow frames and the play stutters. The
/// pacer keeps a picture of how long frames have taken to make over the last several seconds (the
/// work, not the wait) and stretches every frame to a pace the slowest of them stay close to: a
/// steady 100 frames a second reads smoother than 144 broken by 12 ms frames. It never goes faster
/// than the cap, nor slower than 60 frames a second (below that an even pace costs more than the
/// stutter it saves), and it moves slowly, so the pace itself stays steady. Makes no garbage per frame.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frame times are counted in steps of this much; the pace moves in the same steps.</summary>
    public const double StepMs = 0.25;
    /// <summary>Frames slower than this are all counted as this slow.</summary>
    public const double LongestMs = 50;
    /// <summary>The share of frames the pace is set by: all but the slowest one in a hundred.</summary>
    public const double Covered = 0.99;
    /// <summary>How far past the pace those frames may still run, unnoticed.</summary>
    public const double Overrun = 1.2;
    /// <summary>The room the pace must have before it goes faster again.</summary>
    public const double FallRoomMs = 2 * StepMs;
    /// <summary>Frames go no slower than this for the sake of an even pace (60 a second).</summary>
    public const double SlowestPaceMs = 1000.0 / 60;
    /// <summary>How long a frame counts: half as much after this many frames (about five seconds of play).</summary>
    public const int HalfLifeFrames = 600;
    /// <summary>The pace is judged again after this many frames.</summary>
    public const int JudgeEvery = 16;
    /// <summary>Frames seen before the first judgement: too few to tell the slow ones from the rest.</summary>
    public const int FirstJudgement = 64;

    private static readonly double Fade = Math.Pow(0.5, (double)JudgeEvery / HalfLifeFrames);
    private readonly double[] _counts = new double[(int)(LongestMs / StepMs) + 1];
    private double _total;
    private int _seen;
    private int _sinceJudged;
    private double _capMs;

    /// <summary>The time from one frame's start to the next's that frames are held to now, in milliseconds (0: no cap, no pacing).</summary>
    public double PaceMs { get; private set; }

    /// <summary>Sets the cap's frame time (0 for no cap); a new cap starts the pacing over.</summary>
    public void SetCap(double capMs)
    {
        if (!double.IsFinite(capMs) || capMs < 0) capMs = 0;
        if (capMs == _capMs) return;
        _capMs = capMs;
        Array.Clear(_counts);
        _total = 0;
        _seen = _sinceJudged = 0;
        PaceMs = capMs;
    }

    /// <summary>Takes one frame's making time in milliseconds (its work, not its wait for the pace).</summary>
    public void Observe(double workMs)
    {
        if (_capMs <= 0 || !double.IsFinite(workMs) || workMs < 0) return;
        _counts[(int)(Math.Min(workMs, LongestMs) / StepMs)]++;
        _total++;
        _seen++;
        if (++_sinceJudged < JudgeEvery) return;
        _sinceJudged = 0;
        if (_seen >= FirstJudgement) Judge();
        // Older frames count for less and less: the pace follows the machine as it is now.
        for (var i = 0; i < _counts.Length; i++) _counts[i] *= Fade;
        _total *= Fade;
    }

    private void Judge()
    {
        var covered = _total * Covered;
        var sum = 0.0;
        var bin = 0;
        while (bin < _counts.Length - 1 && (sum += _counts[bin]) < covered) bin++;
        // The top of the bin those frames reach, less what they may run over the pace.
        var slow = (bin + 1) * StepMs / Overrun;
        var pace = Math.Max(_capMs, Math.Min(Math.Ceiling(slow / StepMs) * StepMs, SlowestPaceMs));
        // Slower at once when the frames need it; faster only for more than a step or two of room, so the pace does not wander.
        if (pace > PaceMs || pace < PaceMs - FallRoomMs || pace == _capMs) PaceMs = pace;
    }
}
