using Seafloor.Engine.Ui;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Hosting;

/// <summary>One start of the game in a recording: its frames in order and all their input events in one list.</summary>
public sealed class RecordedSession
{
    public List<RecordedFrame> Frames { get; } = new();
    public List<InputEvent> Events { get; } = new();

    /// <summary>The remote tuning's answers, each with the frame (counted from 0 in this start) whose beginning it arrived at.</summary>
    public List<(long Frame, RemoteAnswer Answer)> Fetches { get; } = new();

    /// <summary>
    /// The file ends within this start, with no quit: the run was killed or lost its machine.
    /// Its replay ends there too, without the quit's own writes the run never made.
    /// </summary>
    public bool Cut { get; set; }

    /// <summary>Every frame played, repeats counted one by one.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Adds a frame whose events were appended to <see cref="Events"/> since <paramref name="firstEvent"/>;
    /// a frame without input like the one before it is folded into that one.
    /// </summary>
    public void AddFrame(float seconds, int width, int height, int firstEvent, int repeat = 1)
    {
        var count = Events.Count - firstEvent;
        FrameCount += repeat;
        if (count == 0 && Frames.Count > 0 && Frames[^1] is { EventCount: 0 } last
            && last.Seconds == seconds && last.Width == width && last.Height == height && last.Repeat <= int.MaxValue - repeat)
        {
            Frames[^1] = last with { Repeat = last.Repeat + repeat };
            return;
        }
        Frames.Add(new RecordedFrame(seconds, width, height, firstEvent, count, repeat));
    }

    /// <summary>
    /// The input and steps before a frame that was never played (a file cut after "next"): a
    /// frame of no repeats, which a replay delivers without running.
    /// </summary>
    public void AddInputOnly(float seconds, int width, int height, int firstEvent) =>
        Frames.Add(new RecordedFrame(seconds, width, height, firstEvent, Events.Count - firstEvent, Repeat: 0));
}
