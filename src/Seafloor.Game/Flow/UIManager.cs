using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Kits.Tweening;

namespace Seafloor.Game.Flow;

/// <summary>
/// Owner of the screens around play: the coin balance, the stage icons, the level-complete
/// panel and its coin actions, the bonus screen, the rewarded video, home, settings and haptics.
/// </summary>
public sealed class UIManager : Component
{
    static UIManager() => StaticReset.Register(() => Instance = null);

    public static UIManager? Instance { get; private set; }

    public UiJoystick? joystick;
    public List<SceneObject> levelClearIcons = new();
    public SceneObject? currentStage;
    public UiText? levelCompletedText;
    public UiText? earnedCoin;
    public UiText? threeTimesCoin;
    public List<UiText> pointsText = new();

    /// <summary>Set by the level's completion, cleared when the next level is requested; freezes play while set.</summary>
    public bool isLevelCompleted;

    /// <summary>Haptic pulses on collectible touches; every run starts with them on.</summary>
    public bool isHepticEnabled = true;

    public UiTween? levelCompletedAnimation;
    public UiTween? timerAnimation;
    public UiButton? nextButton;
    public UiButton? videoButton;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) Instance = this;
    }

    public void LoadNextLevel(int gameCoins) { }

    public void BonusLevelClear() { }

    public void X3BonusLevelClear() { }

    public void OnClaim3XReward(int gameCoins) { }

    public void OnHomeButtonClicked() { }

    public void OnCompleteRewardAD(string placementID) { }

    public void OnSkipRewardAD(string placementID) { }

    public void OnFailRewardAD(string placementID) { }

    public void OnSettingsButtonPressed() { }

    public void OnSettingsClosedButtonPressed() { }

    public void OnHapticEnabledButtonPressed() { }

    public void OnHapticDisableButtonPressed() { }
}
