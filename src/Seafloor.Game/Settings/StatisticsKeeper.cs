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

    /// <summary>
    /// A level left with its coins paid: a completed level, or a bonus round (which ends on its
    /// own screen and raises no "LevelCompleted"). Transition levels move on with no coins and
    /// are not counted. "LevelCompleted" itself is not counted: it is raised a second time when
    /// the interstitial request fails.
    /// </summary>
    public void OnLevelPaid(GameEventParameters parameters)
    {
        _stats?.LevelCompleted();
        _stats?.SaveTime();
    }

    // Game time: a paused game (time scale 0) is not play.
    protected override void OnFrame() => _stats?.Played(World.Time.FrameTime);

    protected override void OnQuit() => _stats?.SaveTime();
}
