namespace Seafloor.Desktop.Window;

/// <summary>Where one displayed frame went, in milliseconds: the game's own frame, drawing the scene and the interface, and presenting.</summary>
public readonly record struct FrameTimings(double Engine, double Scene, double Ui, double Present)
{
    public double Total => Engine + Scene + Ui + Present;

    public FrameTimings Plus(in FrameTimings o) => new(Engine + o.Engine, Scene + o.Scene, Ui + o.Ui, Present + o.Present);

    public FrameTimings Over(int frames) => frames <= 0 ? this : new(Engine / frames, Scene / frames, Ui / frames, Present / frames);
}
