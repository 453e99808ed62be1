namespace Seafloor.Engine.Timing;

/// <summary>Frame time, game time and the time scale. Game time only moves by the frames the host runs.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    private float _frameTime;
    private bool _inPhysics;

    /// <summary>Multiplies real frame time into game time; 0 pauses the game.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of game time this frame covers; inside a physics step, the fixed step.</summary>
    public float FrameTime => _inPhysics ? FixedStep : _frameTime;

    public float UnscaledFrameTime { get; private set; }

    /// <summary>Set while a screen that holds the game is open: game time stands still whatever the time scale.</summary>
    public bool Held { get; internal set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Now { get; private set; }

    public double UnscaledNow { get; private set; }
    public long FrameCount { get; private set; }
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledFrameTime = realDelta;
        _frameTime = Held ? 0f : realDelta * Math.Max(0f, TimeScale);
        Now += _frameTime;
        UnscaledNow += realDelta;
        FrameCount++;
    }

    internal void EnterPhysics() => _inPhysics = true;
    internal void LeavePhysics() => _inPhysics = false;
}
