using System.Collections;
using System.Globalization;
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Timing;
using Seafloor.Game.Ads;
using Seafloor.Game.Analytics;
using Seafloor.Game.Events;
using Seafloor.Game.Feedback;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Game.Tuning;

namespace Seafloor.Game.Levels;

/// <summary>
/// The controller on the root of every level template: builds the playing field (player, the
/// first tile, collectibles, enemies, the bonus countdown), counts what the player consumes
/// and ends the level. <see cref="Instance"/> designates the live level.
/// </summary>
public sealed partial class Level : Component
{
    /// <summary>Where the collectible templates are among the resources: the one place the folder is named.</summary>
    public const string CollectablesFolder = "Collectables/";
    public const float CompletedScreenDelay = 1f;

    /// <summary>
    /// How far across the floor from the swimmer's start every enemy lies: beyond the reach of the
    /// largest urchin's sting (1.6 × 1.8) and the swimmer's body (1.5), with room to turn away.
    /// </summary>
    public const float StartClearance = 8f;

    public static Level? Instance => World.Designated<Level>();

    // Set on the template.
    public Template? player;
    public List<Template> environmentPrefab = new();
    public SceneObject? consumableProductParent;
    public SceneObject? playerParent;
    public SceneObject? environmentParent;
    public SceneObject? enemyParent;
    public List<Enemies> enemies = new();
    public bool isEnemyLevel;
    public bool isBonusLevel;
    public bool showReviewPanelAfterThisLevel;

    // Filled by the level itself.
    public Consumable productsConsumables = new();
    public int numberOfProductConsumed;
    public SceneObject? _playerInstantiated;
    public SceneObject? _enemyInstantiated;
    public List<SceneObject> _environmentInstantiated = new();
    public List<SceneObject> _consumableProducts = new();

    /// <summary>Each item's collectible component, at the item's index in <see cref="_consumableProducts"/>: kept when the item is made, so nothing looks it up every frame.</summary>
    public List<ConsumableProduct?> _consumableComponents = new();
    public int _randomRange = 150;
    public int _consumableIndexNumber;
    public int _environmentToSpawn;
    public float _consumableSpawnYPosition = -180f;
    public float _offsetX;
    public float _offsetZ;
    public LevelData? _levelData;

    private bool _completionStarted;
    private bool _bonusEnded;
    private int _bonusTotal;

    /// <summary>True once the target was reached and the level-completed routine began.</summary>
    public bool IsCompletionStarted => _completionStarted;

    /// <summary>True once a bonus level's time ran out and its screen was shown.</summary>
    public bool IsBonusEnded => _bonusEnded;

    /// <summary>The bonus screen's amount, fixed when the time ran out.</summary>
    public int BonusTotal => _bonusTotal;

    /// <summary>
    /// True while this is the live level: designated, and neither gone nor going at the end of
    /// the frame. An urchin's touch rebuilds the level at once while the old one lives on to the
    /// end of that frame; the old one then takes no touch and shows no screen.
    /// </summary>
    public bool IsInPlay => IsAlive && !SceneObject.IsScheduledForDestruction && Instance == this;

    protected override void OnCreated()
    {
        // A level scheduled to go at the end of this frame (an enemy's touch) yields at once.
        if (Instance is null || !Instance.IsAlive || Instance.SceneObject.IsScheduledForDestruction) World.Designate(this);
        SetUp();
    }

    private void SetUp()
    {
        _levelData = RemoteConfigManager.Instance?.consumeable;
        var index = LevelManager.Instance?.currentLevelNumber ?? 0;
        if (_levelData is null || index < 0 || index >= _levelData.productsConsumables.Count)
        {
            Logger.LogError($"Level: the tuning has no record for level index {index} ({_levelData?.productsConsumables.Count ?? 0} records); the level stays empty");
            return;
        }
        productsConsumables = _levelData.productsConsumables[index];

        if (player is null)
        {
            Logger.LogError($"Level '{Name}': no player template is set");
            return;
        }
        _playerInstantiated = World.Instantiate(player, playerParent);
        if (CameraFollow.Instance is { } camera) camera.target = _playerInstantiated;

        if (!OnInstantiateEnvironmentChecked(_offsetX, _offsetZ)) return;
        if (!OnInstantiateCollectibles()) return;
        OnLoadBonusLevel();
        if (!OnEnemyInstantiateChecked()) return;

        PlayerController.Instance?.ShowLevelStart(productsConsumables.target);
    }

    protected override void OnFirstFrame()
    {
        var levelNumber = (LevelManager.Instance?.currentLevelNumber ?? 0) + 1;
        AnalyticsHelper.LogMainMenuStartedEvent(levelNumber);
        if (GameManager.Instance is { numberOfTimesPlayerStartsTheGame: 2 })
        {
            GameReviewer.Instance?.ShowReviewPanel();
            if (UIManager.Instance?.videoButton is { } video) video.Interactable = false;
        }
    }

    protected override void OnFrame()
    {
        // The bonus ends when its time is up, not at some later touch.
        if (isBonusLevel && !_bonusEnded && !_completionStarted && Instance == this
            && CountdownTimer.Instance is { valueToCountdown: <= 0 })
            EndBonus();
    }

    // Tiles --------------------------------------------------------------------------------

    /// <summary>Makes one pooled tile active at (x, the tile template's height, z).</summary>
    public void OnInstantiateEnvironment(float x, float z) => OnInstantiateEnvironmentChecked(x, z);

    private bool OnInstantiateEnvironmentChecked(float x, float z)
    {
        AnalyticsHelper.LogMainMenuViewedEvent();
        if (environmentPrefab.Count == 0)
        {
            Logger.LogError($"Level '{Name}': no tile templates are set");
            return false;
        }
        if (_environmentInstantiated.Count == 0)
        {
            foreach (var template in environmentPrefab)
            {
                var tile = World.Instantiate(template, environmentParent);
                _environmentInstantiated.Add(tile);
                tile.SetActive(false);
            }
        }
        _environmentToSpawn = World.Random.Range(0, environmentPrefab.Count);
        var chosen = _environmentInstantiated[_environmentToSpawn];
        chosen.Position = new Vector3(x, environmentPrefab[_environmentToSpawn].Position.Y, z);
        chosen.SetActive(true);
        return true;
    }

    // Collectibles and enemies -------------------------------------------------------------

    private bool OnInstantiateCollectibles()
    {
        var names = productsConsumables.consumableProducts;
        for (var i = 0; i < productsConsumables.numberOfItemsSpawned; i++)
        {
            var x = World.Random.Range(-_randomRange, _randomRange);
            var z = World.Random.Range(-_randomRange, _randomRange);
            if (names.Count == 0)
            {
                Logger.LogError($"Level: the record for this level names no collectibles but asks for {productsConsumables.numberOfItemsSpawned}");
                return false;
            }
            var name = names[World.Random.Range(0, names.Count)];
            if (World.Resources.LoadTemplate(CollectablesFolder + name) is not { } template)
            {
                Logger.LogError($"Level: there is no collectible named '{name}' under \"{CollectablesFolder}\"");
                return false;
            }
            var item = World.Instantiate(template, consumableProductParent, new Vector3(x, _consumableSpawnYPosition, z));
            _consumableProducts.Add(item);
            _consumableComponents.Add(item.GetComponent<ConsumableProduct>());
        }
        return true;
    }

    private bool OnEnemyInstantiateChecked()
    {
        if (!isEnemyLevel) return true;
        foreach (var group in enemies)
        {
            for (var n = 0; n < group.numberOfEnemiesToSpawned; n++)
            {
                var x = World.Random.Range(-_randomRange, _randomRange);
                var z = World.Random.Range(-_randomRange, _randomRange);
                if (_consumableIndexNumber >= group.enemies.Count || group.enemies[_consumableIndexNumber] is not { } template)
                {
                    Logger.LogError($"Level '{Name}': an enemy group has no template at place {_consumableIndexNumber}");
                    return false;
                }
                var (clearX, clearZ) = ClearOfStart(x, z);
                _enemyInstantiated = World.Instantiate(template, enemyParent, new Vector3(clearX, _consumableSpawnYPosition, clearZ));
            }
        }
        return true;
    }

    /// <summary>
    /// Where an enemy drawn at (<paramref name="x"/>, <paramref name="z"/>) lies: there, unless that
    /// is within <see cref="StartClearance"/> of where the swimmer starts, where it would sting a
    /// player who has not moved yet; then it is pushed straight out to that distance. No random
    /// number is drawn for it, so every other place of the level stays as the seed gives it.
    /// </summary>
    private (float X, float Z) ClearOfStart(float x, float z)
    {
        var start = _playerInstantiated?.Position ?? Vector3.Zero;
        var dx = x - start.X;
        var dz = z - start.Z;
        var away = MathF.Sqrt(dx * dx + dz * dz);
        if (away >= StartClearance) return (x, z);
        if (away < 1e-3f) return (start.X + StartClearance, start.Z);
        return (start.X + dx / away * StartClearance, start.Z + dz / away * StartClearance);
    }

    // Bonus --------------------------------------------------------------------------------

    public void OnLoadBonusLevel()
    {
        if (!isBonusLevel) return;
        CountdownTimer.Instance?.Restart();
        UiNavigation.SendNamedEvent(NavigationNames.BonusLevel);
        UIManager.Instance?.timerAnimation?.RestartById(TweenIds.TimerMoveUp);
    }

    /// <summary>
    /// Time is up on a bonus level: the total is fixed and play stops, so the bonus screen's two
    /// actions (which need the level-completed flag) pay exactly what it shows and lead on.
    /// </summary>
    private void EndBonus()
    {
        if (_bonusEnded) return;
        _bonusEnded = true;
        _bonusTotal = numberOfProductConsumed;
        if (UIManager.Instance is { } ui)
        {
            ui.isLevelCompleted = true;
            if (ui.earnedCoin is not null) ui.earnedCoin.Text = _bonusTotal.ToString(CultureInfo.InvariantCulture);
            if (ui.threeTimesCoin is not null) ui.threeTimesCoin.Text = (3L * _bonusTotal).ToString(CultureInfo.InvariantCulture);
        }
        UiNavigation.SendNamedEvent(NavigationNames.BonusLevelCompleted);
    }

    // Consumption --------------------------------------------------------------------------

    public void OnProductConsumed(GameEventParameters parameters)
    {
        // Each level listens for itself; only the live one counts (its items are the only ones that raise).
        if (_bonusEnded || !IsInPlay) return;
        numberOfProductConsumed += parameters.IntegerEventValue;
        EventsManager.Instance?.RaiseEvent(GameEventNames.UpdateUI, new GameEventParameters(numberOfProductConsumed, 0f, null, null));

        if (isBonusLevel && CountdownTimer.Instance is { valueToCountdown: <= 0 } && !_completionStarted)
        {
            EndBonus();
            return;
        }
        // Reaching or passing the target completes, once: an item worth more than one can step over it.
        if (_completionStarted || numberOfProductConsumed < productsConsumables.target) return;
        _completionStarted = true;
        StartRoutine(DisplayLevelCompletedScreen());
        AnalyticsHelper.LogLevelCompleteEvent((LevelManager.Instance?.currentLevelNumber ?? 0) + 1);
    }

    private IEnumerator DisplayLevelCompletedScreen()
    {
        ShowReviewPanel();
        var ui = UIManager.Instance;
        if (ui is not null)
        {
            ui.isLevelCompleted = true;
            if (ui.videoButton is not null) ui.videoButton.Interactable = AdsManager.Instance?.RewardAdAvailAble() ?? false;
        }
        RequestInterstitialIfDue();

        yield return Wait.Seconds(CompletedScreenDelay);
        // Replaced during the wait (an urchin, in this very frame): the new level is not done.
        if (!IsInPlay) yield break;

        ui?.levelCompletedAnimation?.RestartById(TweenIds.LevelCompleteMoveDown);
        EventsManager.Instance?.RaiseEvent(GameEventNames.LevelCompleted,
            new GameEventParameters(LevelManager.Instance?.nextLevelNumber ?? 0, 0f, null, null));
        UiNavigation.SendNamedEvent(NavigationNames.LevelCompleted);
    }

    private void RequestInterstitialIfDue()
    {
        var next = LevelManager.Instance?.nextLevelNumber ?? 0;
        var interval = RemoteConfigManager.Instance?.levelInterval ?? 0;
        if (LevelManager.Remainder(next, interval) != 0) return;
        try
        {
            if (AdsManager.Instance is { } ads)
            {
                // Counted as asked for, on this level, whether an ad is there to show or not.
                AnalyticsHelper.LogInterstitialAdRequestedEvent((LevelManager.Instance?.currentLevelNumber ?? 0) + 1);
                ads.TryShowInterstitialAD(OnCompleteInterstitialAD, OnSkipInterstitialAD, OnFailedInterstitialAD);
            }
        }
        catch (Exception e)
        {
            // The panel still comes after the wait, once.
            Logger.LogError("Level: the interstitial could not be requested (" + e.Message + ")");
        }
    }

    private void ShowReviewPanel()
    {
        if (showReviewPanelAfterThisLevel) GameReviewer.Instance?.ShowReviewPanel();
    }

    // Interstitial outcomes: they use nothing of the level, so they stay callable after it is gone.

    public void OnCompleteInterstitialAD(string placementID) => AnalyticsHelper.LogInterstitialAdCompletedEvent(placementID);

    public void OnSkipInterstitialAD(string placementID) => AnalyticsHelper.LogInterstitialAdSkippedEvent(placementID);

    public void OnFailedInterstitialAD(string placementID) => AnalyticsHelper.LogRewardAdFailedEvent(placementID);
}
