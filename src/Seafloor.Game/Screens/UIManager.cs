using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Ads;
using Seafloor.Game.Analytics;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;
using Seafloor.Game.State;

namespace Seafloor.Game.Screens;

/// <summary>
/// Owner of the screens around play: the coin balance, the stage icons, the level-complete
/// panel and its coin actions, the bonus screen, the rewarded video, home, settings and haptics.
/// </summary>
public sealed class UIManager : Component
{
    public const int StageIconPlaces = 9;
    public const string RewardText = "3 coins";

    public static UIManager? Instance => World.Designated<UIManager>();

    public UiJoystick? joystick;
    public List<SceneObject> levelClearIcons = new();
    public SceneObject? currentStage;
    public UiText? levelCompletedText;
    public UiText? earnedCoin;
    public UiText? threeTimesCoin;
    public List<UiText> pointsText = new();

    /// <summary>Set by the level's completion, cleared when the next level is requested; freezes play while set.</summary>
    public bool isLevelCompleted;

#pragma warning disable IDE1006 // the game's fixed name
    /// <summary>Haptic pulses on collectible touches: the player's remembered setting, read and written where it is kept.</summary>
    public bool isHepticEnabled { get => World.Services.Get<PlayerSettings>().Haptics; set => World.Services.Get<PlayerSettings>().Haptics = value; }
#pragma warning restore IDE1006

    public UiTween? levelCompletedAnimation;
    public UiTween? timerAnimation;
    public UiButton? nextButton;
    public UiButton? videoButton;

    /// <summary>The level-complete panel as a screen: open from its arrival until it is left.</summary>
    public UiScreen? levelCompletePanel;

    /// <summary>Real seconds the level-complete panel is still seen sliding away after it is left.</summary>
    public float levelCompleteLeaveSeconds = 0.35f;

    /// <summary>Panels that belong to one level (the bonus screen, the countdown): closed whenever a level is built.</summary>
    public List<SceneObject> closeOnNewLevel = new();

    private bool _levelCompletePanelOut;

    /// <summary>True from the level-complete panel's arrival until it is left or a new level closes it.</summary>
    public bool IsLevelCompletePanelOut => _levelCompletePanelOut;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
        World.Console.Log(World.DataFolder.PathUnchecked, this);
    }

    protected override void OnFirstFrame()
    {
        if (videoButton is not null) videoButton.Interactable = false;
        DisplayGamePointsEarned();
        CallLater(1f, SetTextForTargetAndPlayerAchieved);
    }

    private void DisplayGamePointsEarned()
    {
        if (GameManager.Instance is not { } game) return;
        var text = game.gameData.gameCoins.ToString(CultureInfo.InvariantCulture);
        foreach (var t in pointsText) t.Text = text;
    }

    private void SetTextForTargetAndPlayerAchieved() => OnLoadNextLevel();

    /// <summary>Stage icons for the saved level index: every place up to it is switched on.</summary>
    private void OnLoadNextLevel()
    {
        if (GameManager.Instance is not { } game) return;
        var n = game.gameData.currentLevelNumber;
        // Icons only accumulate, so past nine places every further index lights one already on.
        var lit = Math.Clamp(n, 0, StageIconPlaces);
        for (var i = 0; i < lit; i++) SwitchOnIcon(i);
        SwitchOnIcon(n);
        currentStage?.SetActive(true);
    }

    /// <summary>The progress was reset: the balance shows the cleared save and the stage row starts again.</summary>
    public void OnProgressReset()
    {
        foreach (var icon in levelClearIcons)
            if (!icon.IsDestroyed) icon.SetActive(false);
        DisplayGamePointsEarned();
        OnLoadNextLevel();
    }

    public void OnLoadNextLevel(GameEventParameters parameters)
    {
        SwitchOnIcon(parameters.IntegerEventValue);
        currentStage?.SetActive(true);
    }

    private void SwitchOnIcon(int number)
    {
        var index = ((number % StageIconPlaces) + StageIconPlaces) % StageIconPlaces;
        if (index < levelClearIcons.Count) levelClearIcons[index].SetActive(true);
        else Logger.LogError($"UIManager: there is no stage icon at place {index}; the layout needs {StageIconPlaces}");
    }

    /// <summary>
    /// Leaves the level-complete screen with <paramref name="gameCoins"/>: only while the level is
    /// completed, so a second press pays nothing. The coins are paid and saved before the next
    /// level is asked for, so nothing that happens while the level is replaced can lose them.
    /// </summary>
    public void LoadNextLevel(int gameCoins)
    {
        if (!isLevelCompleted) return;
        isLevelCompleted = false;
        _levelCompletePanelOut = false;
        levelCompletePanel?.Close(levelCompleteLeaveSeconds);
        levelCompletedAnimation?.RestartById(TweenIds.LevelCompleteMoveUp);
        if (GameManager.Instance is { } game)
        {
            game.AddCoins(gameCoins);
            game.SaveGameData();
            World.Services.Get<PlayStatistics>().CoinsPaid(gameCoins);
        }
        else
        {
            Logger.LogError("UIManager: no game state to pay " + gameCoins + " coins into");
        }
        EventsManager.Instance?.RaiseEvent(GameEventNames.LoadNextLevel, new GameEventParameters(0, 0f, SceneObject, null));
        DisplayGamePointsEarned();
    }

    public void BonusLevelClear() => LoadNextLevel(ParseCoins(earnedCoin));

    public void X3BonusLevelClear() => LoadNextLevel(ParseCoins(threeTimesCoin));

    private static int ParseCoins(UiText? text)
    {
        if (text is null || !double.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            Logger.LogError($"UIManager: the bonus amount '{text?.Text}' is not a number; nothing is paid");
            return 0;
        }
        return (int)Math.Clamp(Math.Ceiling(value), int.MinValue, int.MaxValue);
    }

    /// <summary>Pays <paramref name="gameCoins"/> at once whatever the advertisement does.</summary>
    public void OnClaim3XReward(int gameCoins)
    {
        try
        {
            ShowRewardedAndPay(gameCoins);
        }
        catch (Exception e)
        {
            Logger.LogError("UIManager: the rewarded video could not be shown (" + e.Message + ")");
            if (videoButton is not null) videoButton.Interactable = false;
            ShowRewardedAndPay(gameCoins);
        }
    }

    private void ShowRewardedAndPay(int gameCoins)
    {
        // The claim is made on the level just completed, before the next one is built.
        if (AdsManager.Instance is not null) AnalyticsHelper.LogRewardAdRequestedEvent((LevelManager.Instance?.currentLevelNumber ?? 0) + 1);
        AdsManager.Instance?.TryShowRewardedAD(OnCompleteRewardAD, OnSkipRewardAD, OnFailRewardAD);
        LoadNextLevel(gameCoins);
    }

    public void OnHomeButtonClicked()
    {
        AnalyticsHelper.LogHomeIconPressedEvent();
        EventsManager.Instance?.RaiseEvent(GameEventNames.LevelRestarted, new GameEventParameters(0, 0f, SceneObject, null));
        UiNavigation.SendNamedEvent(NavigationNames.LevelRestarted);
    }

    public void OnLevelCompleted(GameEventParameters parameters)
    {
        _levelCompletePanelOut = true;
        levelCompletePanel?.Open();
        if (levelCompletedText is not null)
            levelCompletedText.Text = "Level " + parameters.IntegerEventValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Called by the level sequence before it builds a level: whatever ended the old one (the
    /// home button or an enemy during the level-complete wait, a transition), the new one starts
    /// unfrozen and with no screen of the old one in front of it.
    /// </summary>
    public void PrepareForNewLevel()
    {
        isLevelCompleted = false;
        if (_levelCompletePanelOut)
        {
            _levelCompletePanelOut = false;
            levelCompletedAnimation?.RestartById(TweenIds.LevelCompleteMoveUp);
        }
        levelCompletePanel?.Close(levelCompleteLeaveSeconds);
        foreach (var panel in closeOnNewLevel)
            if (!panel.IsDestroyed) panel.SetActive(false);
    }

    public void OnCompleteRewardAD(string placementID)
    {
        AnalyticsHelper.LogRewardAdCompletedEvent(placementID);
        AnalyticsHelper.LogPostRewardAdActionEvent(placementID, RewardText);
    }

    public void OnSkipRewardAD(string placementID) => AnalyticsHelper.LogRewardAdSkippedEvent(placementID);

    public void OnFailRewardAD(string placementID) => AnalyticsHelper.LogRewardAdFailedEvent(placementID);

    public void OnSettingsButtonPressed() => AnalyticsHelper.LogSettingsOpenedEvent();

    public void OnSettingsClosedButtonPressed() => AnalyticsHelper.LogSettingsClosedEvent();

    /// <summary>The button shown while haptics are on: switches them off.</summary>
    public void OnHapticEnabledButtonPressed()
    {
        isHepticEnabled = false;
        AnalyticsHelper.LogHapticDisabledEvent();
    }

    /// <summary>The button shown while haptics are off: switches them on.</summary>
    public void OnHapticDisableButtonPressed()
    {
        isHepticEnabled = true;
        AnalyticsHelper.LogHapticEnabledEvent();
    }
}
