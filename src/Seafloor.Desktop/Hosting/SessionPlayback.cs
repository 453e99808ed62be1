using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Bots;
using Seafloor.Game.Screens;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// One start of a recording as the frame loop's input and clock: each frame's screen, events
/// and length as recorded, the recorded run's bot and service-screen closer where it had them,
/// and the tuning server's answers at the frames they arrived at.
/// </summary>
public sealed class SessionPlayback(RecordedSession session, PauseMenu? pause, AutoplayBot? bot, ServiceScreenCloser? closer, HttpRemoteConfigService? tuning)
    : IFrameClock
{
    private int _frame;
    private int _repeat;
    private long _at;
    private int _fetch;

    /// <summary>
    /// Before each frame: true once every recorded frame has been played or the world quits.
    /// The steps a cut run took before a frame it did not live to play (they may have saved)
    /// are taken here, without a frame.
    /// </summary>
    public bool Finished(World world)
    {
        while (!world.QuitRequested && _frame < session.Frames.Count && session.Frames[_frame] is { Repeat: 0 } unplayed)
        {
            world.Screen.Resize(unplayed.Width, unplayed.Height);
            closer?.Step(world);
            for (var k = 0; k < unplayed.EventCount; k++) world.Ui.Deliver(session.Events[unplayed.FirstEvent + k]);
            if (pause is not { IsOpen: true }) bot?.Step(world);
            _frame++;
        }
        return world.QuitRequested || _frame >= session.Frames.Count;
    }

    /// <summary>Before a frame: its input, in the order the recorded run took it.</summary>
    public void BeforeFrame(World world)
    {
        var frame = session.Frames[_frame];
        if (_repeat == 0) world.Screen.Resize(frame.Width, frame.Height);
        closer?.Step(world);
        if (_repeat == 0) for (var k = 0; k < frame.EventCount; k++) world.Ui.Deliver(session.Events[frame.FirstEvent + k]);
        if (pause is not { IsOpen: true }) bot?.Step(world);
        // An answer arrives where the recorded run's main thread took it: as a frame begins.
        while (_fetch < session.Fetches.Count && session.Fetches[_fetch].Frame <= _at) tuning?.Arrive(session.Fetches[_fetch++].Answer);
    }

    public float NextFrame() => session.Frames[_frame].Seconds;

    /// <summary>After a frame: on to the next one recorded.</summary>
    public void AfterFrame()
    {
        _at++;
        if (++_repeat < session.Frames[_frame].Repeat) return;
        _repeat = 0;
        _frame++;
    }
}
