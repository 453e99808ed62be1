namespace Seafloor.Desktop.Hosting;

/// <summary>One frame of a recorded run: its time, the screen's size, and where its input events lie in the session's list.</summary>
public readonly record struct RecordedFrame(float Seconds, int Width, int Height, int FirstEvent, int EventCount);
