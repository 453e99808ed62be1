namespace Seafloor.Desktop.Window;

/// <summary>
/// Where one displayed frame went, in milliseconds: the devices and whoever else plays (a bot,
/// a replay) before the frame, the game's own frame, drawing the scene and the interface,
/// presenting, and the wait for the frame's pace after it.
/// </summary>
public readonly record struct FrameTimings(double Input, double Engine, double Scene, double Ui, double Present, double Wait)
{
    public FrameTimings Plus(in FrameTimings o) => new(Input + o.Input, Engine + o.Engine, Scene + o.Scene, Ui + o.Ui, Present + o.Present, Wait + o.Wait);

    public FrameTimings Over(int frames) => frames <= 0 ? this : new(Input / frames, Engine / frames, Scene / frames, Ui / frames, Present / frames, Wait / frames);

    /// <summary>Each part, for a line of figures.</summary>
    public override string ToString() => $"input {Input:F2}, engine {Engine:F2}, scene {Scene:F2}, interface {Ui:F2}, present {Present:F2}, wait {Wait:F2}";
}
