using System.Collections;
using Seafloor.Engine.Core;
using Seafloor.Engine.Timing;
using Seafloor.Game.Ads;
using Seafloor.Game.Analytics;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Game.Levels;

/// <summary>
/// The game scene's owner of the current level: builds it, replaces it with the next one or a
/// fresh copy, wraps after the last, saves the reached index, and lets transition levels (every
/// multiple of the stage length) move on by themselves.
/// </summary>
public sealed class LevelManager : Component
{
    public const float TransitionSeconds = 5f;

    /// <summary>Bytes allocated between two full collections at a level's start (see <c>BuildCurrentLevel</c>).</summary>
    public const long CollectEveryBytes = 4L << 20;

    public static LevelManager? Instance => World.Designated<LevelManager>();

    public List<Template> levels = new();

    /// <summary>Zero-based index of the level being played (and of its tuning record).</summary>
    public int currentLevelNumber;

    /// <summary>The number shown to the player: always <see cref="currentLevelNumber"/> + 1.</summary>
    public int nextLevelNumber = 1;

    public int totalNumberOfLevelsInAStage = 8;

    public SceneObject? _currentLevel;
    private long _allocatedAtCollection = GC.GetTotalAllocatedBytes();

    /// <summary>Game time at which a transition level moves on by itself; none on other levels.</summary>
    public double? TransitionEndsAt { get; private set; }

    /// <summary>How many times play has moved on to a following level this run (completed or transition).</summary>
    public int LevelsLeft { get; private set; }

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
        if (GameManager.Instance is not { } game)
        {
            Logger.LogError("LevelManager: there is no game state in the scene; starting at the first level");
            SetNumbers(0);
            return;
        }
        var saved = game.gameData.currentLevelNumber;
        if (saved < 0 || saved >= levels.Count)
        {
            // An edited save or a shortened level list: the index cannot be built, so play starts over.
            Logger.LogMessage($"LevelManager: the saved level index {saved} is outside the {levels.Count} levels; starting at the first level");
            saved = 0;
            game.levelNumber = 0;
            game.SaveGameData();
        }
        SetNumbers(saved);
    }

    protected override void OnFirstFrame() => BuildCurrentLevel();

    /// <summary>Replaces the level with the next one in the list, wrapping after the last.</summary>
    public void OnLoadNextLevelEvent()
    {
        if (_currentLevel is { IsDestroyed: false }) World.Destroy(_currentLevel);
        LevelsLeft++;
        try
        {
            SetNumbers(currentLevelNumber + 1);
            if (currentLevelNumber >= levels.Count)
            {
                SetNumbers(0);
                AnalyticsHelper.LogGameCompleteEvent(World.AppVersion);
            }
            if (GameManager.Instance is { } game)
            {
                game.levelNumber = currentLevelNumber;
                game.SaveGameData();
            }
        }
        catch (Exception e)
        {
            Logger.LogError("LevelManager: moving on to the next level went wrong (" + e.Message + "); building it anyway");
        }
        BuildCurrentLevel();
        if (Remainder(currentLevelNumber, totalNumberOfLevelsInAStage) == 0)
        {
            TransitionEndsAt = World.Time.Now + TransitionSeconds;
            StartRoutine(WaitUntilTransitionComplete(currentLevelNumber));
        }
    }

    /// <summary>The home button: the same level again, with an interstitial on every restart.</summary>
    public void OnRestartLevelEvent()
    {
        if (_currentLevel is { IsDestroyed: false }) World.Destroy(_currentLevel);
        // The level just destroyed still holds the designation; its callbacks use none of its state.
        var level = Level.Instance;
        try
        {
            if (AdsManager.Instance is { } ads && LogRequest(currentLevelNumber + 1))
                ads.TryShowInterstitialAD(level is null ? null : level.OnCompleteInterstitialAD,
                    level is null ? null : level.OnSkipInterstitialAD,
                    level is null ? null : level.OnFailedInterstitialAD);
            else
                Logger.LogError("LevelManager: there is no ads manager to ask for the restart's interstitial");
        }
        catch (Exception e)
        {
            Logger.LogError("LevelManager: the restart's interstitial could not be requested (" + e.Message + ")");
        }
        BuildCurrentLevel();
        AnalyticsHelper.LogLevelRestartedEvent(currentLevelNumber + 1);
    }

    /// <summary>An enemy's touch: the old level goes at the end of the frame, the fresh copy is built now.</summary>
    public void OnEnemyEnter()
    {
        if (_currentLevel is { IsDestroyed: false }) World.DestroyAtEndOfFrame(_currentLevel);
        BuildCurrentLevel();
    }

    /// <summary>After the progress was reset: the first level, fresh.</summary>
    public void StartOver()
    {
        if (_currentLevel is { IsDestroyed: false }) World.Destroy(_currentLevel);
        SetNumbers(0);
        BuildCurrentLevel();
    }

    private IEnumerator WaitUntilTransitionComplete(int startedFor)
    {
        yield return Wait.Seconds(TransitionSeconds);
        // The player may have left the transition level already (completed it, or a later
        // transition started): only the level this wait was for may be moved on from.
        if (currentLevelNumber == startedFor) OnLoadNextLevelEvent();
    }

    private void BuildCurrentLevel()
    {
        if (currentLevelNumber < 0 || currentLevelNumber >= levels.Count)
        {
            Logger.LogError($"LevelManager: there is no level template at index {currentLevelNumber} ({levels.Count} levels)");
            return;
        }
        UIManager.Instance?.PrepareForNewLevel();
        _currentLevel = World.Instantiate(levels[currentLevelNumber]);
        // A level's objects live long enough to reach the collector's oldest generation, which it
        // looks at only now and then: without this the levels played pile up there between its
        // visits and the working set climbs for hours. A full, compacting collection as a level
        // starts, once every few megabytes allocated (every few levels), keeps it near what one
        // level needs, for a pause of a few milliseconds beside the level's own build. It hands
        // the emptied space back too: a plain one keeps it for the next allocations, and what it
        // kept grew from 18 to 23 MB over two hours of play around a live heap of 9 MB.
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtCollection < CollectEveryBytes) return;
        _allocatedAtCollection = allocated;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void SetNumbers(int index)
    {
        // A restart of a transition level keeps its wait (the sequence still moves on); another level ends it.
        if (index != currentLevelNumber) TransitionEndsAt = null;
        currentLevelNumber = index;
        nextLevelNumber = index + 1;
    }

    /// <summary>Truncating remainder; a divisor of 0 leaves the value itself.</summary>
    public static int Remainder(int value, int divisor) => divisor == 0 ? value : value % divisor;

    /// <summary>Records the restart's interstitial as asked for on the level it is made on, shown or not.</summary>
    private static bool LogRequest(int levelNumber)
    {
        AnalyticsHelper.LogInterstitialAdRequestedEvent(levelNumber);
        return true;
    }
}
