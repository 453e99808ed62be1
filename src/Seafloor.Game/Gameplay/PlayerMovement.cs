using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Analytics;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Tuning;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// Steers the swimming character from the on-screen stick: every frame it turns towards the
/// stick direction at a capped rate and swims along the stick in world axes. The first
/// movement of a level starts the game.
/// </summary>
public sealed class PlayerMovement : Component
{
    public const float MovementDirectionMagnitude = 0.1f;

    /// <summary>Tuning used when no record carries the player template's name.</summary>
    public const float FallbackSpeed = 12f;
    public const float FallbackTurnSmoothTime = 360f;

    public CharacterMover? controller;
    public PlayerMovementData? playerMovementData;

    private UiJoystick? _joystick;
    private bool _isGameStarted;

    // "GameStarted" goes out every movement frame; one payload, refilled per raise, keeps the
    // frame free of allocations.
    private readonly GameEventParameters _gameStartedPayload = new(0, 0f, null, null);

    protected override void OnCreated()
    {
        _joystick = UIManager.Instance?.joystick;
        if (_joystick is null) Logger.LogError($"{Name}: the interface has no joystick; the player cannot be steered");
        controller ??= GetComponent<CharacterMover>();
        if (controller is null) Logger.LogError($"{Name}: the player has no character mover; it swims without one");

        var name = Level.Instance?.player?.Name;
        var records = RemoteConfigManager.Instance?.playersControl?.playerMovement;
        if (records is not null)
            foreach (var record in records)
                if (record is not null && record.playerName == name) playerMovementData = record;
        if (playerMovementData is null)
        {
            // Without this the player could not move at all; one line says why the tuning is off.
            Logger.LogError($"No movement tuning is named \"{name}\"; the player swims with the built-in tuning (speed {FallbackSpeed}, turn {FallbackTurnSmoothTime} degrees a second)");
            playerMovementData = new PlayerMovementData { playerName = name, speed = FallbackSpeed, turnSmoothTime = FallbackTurnSmoothTime };
        }
    }

    protected override void OnFrame()
    {
        if (_joystick is null) return;
        var d = new Vector3(_joystick.Horizontal, 0, _joystick.Vertical);
        if (d.Length() < MovementDirectionMagnitude) return;
        if (UIManager.Instance!.isLevelCompleted) return;

        var data = playerMovementData!;
        var t = World.Time.FrameTime;
        var goal = Steering.FacingHeading(Steering.HeadingOf(d));
        SceneObject.Rotation = Steering.RotateTowards(SceneObject.Rotation, goal, data.turnSmoothTime * t);
        var displacement = new Vector3(d.X * data.speed * t, 0, d.Z * data.speed * t);
        if (controller is not null) controller.Move(displacement);
        else SceneObject.Position += displacement;

        var payload = _gameStartedPayload;
        payload.IntegerEventValue = 0;
        payload.FloatEventValue = 0f;
        payload.GameObjectEventValue = SceneObject;
        payload.StringEventValue = null;
        EventsManager.Instance!.RaiseEvent("GameStarted", payload);

        if (_isGameStarted) return;
        if (Level.Instance!.isBonusLevel)
        {
            UiNavigation.SendNamedEvent("BonusLevel");
            _isGameStarted = true;
            UIManager.Instance.timerAnimation?.RestartById("TimerMoveUp");
        }
        else
        {
            AnalyticsHelper.LogLevelStartedEvent(LevelManager.Instance!.currentLevelNumber + 1);
            AnalyticsHelper.LogHomeScreenTappedEvent();
            UiNavigation.SendNamedEvent("GameStarted");
            _isGameStarted = true;
        }
    }
}
