using Seafloor.Engine.Core;
using Seafloor.Game.Events;

namespace Seafloor.Game.Settings;

/// <summary>
/// Counts completed levels and play time into the statistics while the game scene runs. Play
/// time is written at each completed level and at quit, not during play, so that swimming
/// costs no file writes.
/// </summary>
public sealed class StatisticsKeeper : Component
{
    private PlayStatistics? _stats;

    protected override void OnCreated() => _stats = World.Services.Get<PlayStatistics>();

    public void OnLevelCompleted(GameEventParameters parameters)
    {
        _stats?.LevelCompleted();
        _stats?.SaveTime();
    }

    // Game time: a paused game (time scale 0) is not play.
    protected override void OnFrame() => _stats?.Played(World.Time.FrameTime);

    protected override void OnQuit() => _stats?.SaveTime();
}
