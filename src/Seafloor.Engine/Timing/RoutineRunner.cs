/*
 * Start runs a routine's first part at once and lists it only if it is still running; Run later
 * resumes the listed ones that are due. Both go through Advance, which turns the yielded value
 * into the frame, condition or time that Run tests next. Timed waits follow game time, so they
 * stand still while it is held, but conditions are still checked.
 */
using System.Collections;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Timing;

/// <summary>Resumes routines whose wait has elapsed, once per frame after the per-frame hooks.</summary>
public sealed class RoutineRunner
{
    // Frame times are floats; their sum drifts by far less than this over hours of play.
    private const double TimeTolerance = 1e-5;
    private readonly World _world;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsLive)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: it is not active");
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        // The first part runs at once, inside the caller.
        Advance(routine);
        if (routine.IsRunning) _routines.Add(routine);
        return routine;
    }

    internal void Run()
    {
        // Routines started by a resumed body land past this count and wait for the next Run;
        // removal comes after the loop so indexes stay valid.
        var count = _routines.Count;
        var now = _world.Time.Now;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.ResumeFrame > _world.Time.FrameCount) continue;
            if (r.Until is not null) { if (!r.Until()) continue; }
            else if (now + TimeTolerance < r.ResumeAt) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _world.Console.Exception(e, r.Owner);
            more = false;
        }
        // A body that stops its own routine also ends here, and what it yielded is ignored.
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            r.Owner.Routines?.Remove(r);
            return;
        }
        switch (r.Body.Current)
        {
            case Wait { Condition: { } until }:
                r.Until = until;
                r.ResumeFrame = 0;
                break;
            case Wait wait:
                r.Until = null;
                r.ResumeFrame = 0;
                // Counts from the actual resume, so lateness adds up: due at 1.00, resumed at
                // 1.01, a one-second wait ends at 2.01.
                r.ResumeAt = _world.Time.Now + wait.Duration;
                break;
            default:
                // Anything else waits for the next frame.
                r.Until = null;
                r.ResumeAt = 0;
                // Yielding in frame 10 gives 11, so a Run still to come in frame 10 skips it.
                r.ResumeFrame = _world.Time.FrameCount + 1;
                break;
        }
    }
}
