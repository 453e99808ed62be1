using Seafloor.Engine.Core;

namespace Seafloor.Game.Flow;

/// <summary>The game scene's owner of the current level: builds it, replaces it, moves through the list.</summary>
public sealed class LevelManager : Component
{
    static LevelManager() => StaticReset.Register(() => Instance = null);

    public static LevelManager? Instance { get; private set; }

    public List<Template> levels = new();

    /// <summary>Zero-based index of the level being played (and of its tuning record).</summary>
    public int currentLevelNumber;

    /// <summary>The number shown to the player: always <see cref="currentLevelNumber"/> + 1.</summary>
    public int nextLevelNumber = 1;

    public int totalNumberOfLevelsInAStage = 8;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    public void OnLoadNextLevelEvent() { }

    public void OnRestartLevelEvent() { }

    public void OnEnemyEnter() { }
}
