using Seafloor.Engine.Core;
using Seafloor.Game.Events;

namespace Seafloor.Game.Settings;

/// <summary>Counts completed levels and play time into the statistics while the game scene runs.</summary>
public sealed class StatisticsKeeper : Component
{
    /// <summary>Play time is written this often, and at quit.</summary>
    public const float SaveEverySeconds = 15f;

    private PlayStatistics? _stats;
    private float _sinceSave;

    protected override void OnCreated() => _stats = PlayStatistics.Of(World);

    public void OnLevelCompleted(GameEventParameters parameters) => _stats?.LevelCompleted();

    protected override void OnFrame()
    {
        if (_stats is null) return;
        // Game time: a paused game (time scale 0) is not play.
        var dt = World.Time.FrameTime;
        _stats.Played(dt);
        _sinceSave += dt;
        if (_sinceSave < SaveEverySeconds) return;
        _sinceSave = 0;
        _stats.SaveTime();
    }

    protected override void OnQuit() => _stats?.SaveTime();
}
