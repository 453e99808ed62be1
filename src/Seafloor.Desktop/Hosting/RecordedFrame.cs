namespace Seafloor.Desktop.Hosting;

/// <summary>
/// One frame of a recorded run, or a run of <see cref="Repeat"/> equal frames without input:
/// its time, the screen's size, and where its input events lie in the session's list. Repeats
/// stay folded in memory as in the file, so a short file cannot stand for millions of structs.
/// A repeat of 0 is the input and steps before a frame that was never played (a cut file).
/// </summary>
public readonly record struct RecordedFrame(float Seconds, int Width, int Height, int FirstEvent, int EventCount, int Repeat = 1);
