using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Hosting;

/// <summary>One start of the game in a recording: its frames in order and all their input events in one list.</summary>
public sealed class RecordedSession
{
    public List<RecordedFrame> Frames { get; } = new();
    public List<InputEvent> Events { get; } = new();

    /// <summary>Adds a frame whose events were appended to <see cref="Events"/> since <paramref name="firstEvent"/>.</summary>
    public void AddFrame(float seconds, int width, int height, int firstEvent) =>
        Frames.Add(new RecordedFrame(seconds, width, height, firstEvent, Events.Count - firstEvent));
}
