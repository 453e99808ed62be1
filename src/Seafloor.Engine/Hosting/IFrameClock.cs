namespace Seafloor.Engine.Hosting;

/// <summary>How long each frame of a <see cref="FrameLoop"/> lasts, asked once per frame as it begins.</summary>
public interface IFrameClock
{
    /// <summary>The seconds of real time the frame about to run stands for.</summary>
    float NextFrame();
}
