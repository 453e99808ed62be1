using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Game.Bots;

/// <summary>
/// What must hold after every frame of play, however wildly it is played. <see cref="Check"/>
/// names the first rule broken; presses are reported through <see cref="NotePress"/> as they
/// happen, so a press on something the player could not see is caught at that moment.
/// </summary>
public sealed class PlayInvariants
{
    /// <summary>A completed level shows its panel or its bonus screen within this much game time.</summary>
    public const double PanelWithin = 1.5;

    /// <summary>No level stays frozen longer than this with nothing on screen to act on.</summary>
    public const double FrozenAtMost = 3;

    /// <summary>How many rules each frame is checked against.</summary>
    public const int RuleCount = 10;

    private readonly World _world;
    private readonly Func<string, bool> _expectedProblem;
    private string? _failure;
    private Level? _completedLevel;
    private double _completedAt;
    private double _frozenSince = -1;
    private int _coins = int.MinValue;
    private int _levelIndex = int.MinValue;
    private int? _claim;
    private bool _claimPressed;
    private long _frames;
    private bool _reset;

    /// <summary>The line the game writes when the player has reset the progress.</summary>
    public const string ProgressResetLine = "Progress was reset";

    /// <param name="expectedProblem">Log lines of warning or error level the run asked for (no fill, failing ads): true to let one pass.</param>
    public PlayInvariants(World world, Func<string, bool>? expectedProblem = null)
    {
        _world = world;
        _expectedProblem = expectedProblem ?? (_ => false);
        world.Console.EntryWritten += OnEntry;
        world.Ui.Pressing += NotePress;
        ScreenInCharge = () => world.Ui.Screens.InCharge is not null;
    }

    /// <summary>Whether a screen over the game's own interface is in charge.</summary>
    public Func<bool> ScreenInCharge { get; set; }

    /// <summary>What the game must start from (the state the previous start quit with), checked once the game scene is up.</summary>
    public StartState? ExpectedStart { get; set; }

    /// <summary>Frames checked so far.</summary>
    public long Frames => _frames;

    /// <summary>The first broken rule, once one broke.</summary>
    public string? Failure => _failure;

    private void OnEntry(ConsoleEntry entry)
    {
        // The player asked for it in the settings and confirmed it: coins and level start over.
        if (entry.Level == ConsoleLevel.Info && entry.Text.StartsWith(ProgressResetLine, StringComparison.Ordinal)) _reset = true;
        if (entry.Level is not (ConsoleLevel.Warning or ConsoleLevel.Error or ConsoleLevel.Exception)) return;
        if (entry.Level != ConsoleLevel.Exception && _expectedProblem(entry.Text)) return;
        Fail($"the log has a line the run did not ask for ({entry.Level}): {FirstLine(entry.Text)}");
    }

    /// <summary>Called as a button is pressed, before it acts.</summary>
    public void NotePress(UiButton button)
    {
        if (!button.SceneObject.ActiveInHierarchy)
            Fail($"a press landed on '{Path(button.SceneObject)}', which is not drawn");
        else if (button.SceneObject.GetComponent<UiRect>() is not { } rect || !OnScreen(rect.ScreenRect(_world.Screen.Width, _world.Screen.Height)))
            Fail($"a press landed on '{Path(button.SceneObject)}', which is off the screen");
        else if (!ReferenceEquals(OwnScreen(button.SceneObject), _world.Ui.Screens.InCharge))
            Fail($"a press landed on '{Path(button.SceneObject)}', which is not on the screen in charge");
        if (ClaimShown(button) is { } amount)
        {
            _claim = amount;
            _claimPressed = true;
        }
        else if (UIManager.Instance is { } ui && ui.isLevelCompleted && IsClaimButton(ui, button))
        {
            _claimPressed = true;
        }
    }

    /// <summary>After a frame: the first rule broken, or null.</summary>
    public string? Check()
    {
        _frames++;
        if (_failure is not null) return _failure;
        var levels = LevelManager.Instance;
        var ui = UIManager.Instance;
        var game = GameManager.Instance;
        if (levels is not { IsAlive: true } || levels._currentLevel is null || ui is not { IsAlive: true } || game is not { IsAlive: true })
        {
            // Between scenes (the start-up scene): only the log and the time scale are watched.
            CheckTimeScale();
            return _failure;
        }

        CheckStart(game, levels);
        CheckOneLiveLevel();
        CheckPanelComes(ui);
        CheckNotFrozen(ui);
        CheckCoins(ui, game, levels);
        CheckTimeScale();
        _claim = null;
        _claimPressed = false;
        _reset = false;
        return _failure;
    }

    private void CheckStart(GameManager game, LevelManager levels)
    {
        if (ExpectedStart is not { } start) return;
        ExpectedStart = null;
        var found = new StartState(game.coins, levels.currentLevelNumber, game.numberOfTimesPlayerStartsTheGame);
        if (found != start) Fail($"the game started again with {found.Coins} coins at index {found.LevelIndex}, launch {found.LaunchCount}; it quit with {start.Coins} coins at index {start.LevelIndex}, for launch {start.LaunchCount}");
    }

    private void CheckOneLiveLevel()
    {
        var live = 0;
        foreach (var root in _world.Roots)
            if (root.GetComponent<Level>() is { IsAlive: true } level && !root.IsScheduledForDestruction)
            {
                live++;
                if (!ReferenceEquals(level, Level.Instance)) Fail($"the live level '{root.Name}' is not the designated one");
            }
        if (live != 1) Fail($"{live} live levels instead of one");
        else if (Level.Instance is not { IsInPlay: true }) Fail("the designated level is not in play");
    }

    private void CheckPanelComes(UIManager ui)
    {
        var level = Level.Instance!;
        if (!level.IsCompletionStarted || level.IsBonusEnded)
        {
            _completedLevel = null;
            return;
        }
        if (!ReferenceEquals(_completedLevel, level))
        {
            _completedLevel = level;
            _completedAt = _world.Time.Now;
        }
        if (!ui.IsLevelCompletePanelOut && _world.Time.Now - _completedAt > PanelWithin)
            Fail($"level {level.Name} was completed {_world.Time.Now - _completedAt:0.00} s ago and shows no panel");
    }

    private void CheckNotFrozen(UIManager ui)
    {
        var frozen = ui.isLevelCompleted;
        var screen = ScreenInCharge();
        if (!frozen || screen)
        {
            _frozenSince = -1;
            return;
        }
        if (_frozenSince < 0) _frozenSince = _world.Time.Now;
        if (_world.Time.Now - _frozenSince > FrozenAtMost)
            Fail($"the level has been frozen for {_world.Time.Now - _frozenSince:0.00} s with no screen in charge");
    }

    private void CheckCoins(UIManager ui, GameManager game, LevelManager levels)
    {
        var coins = game.coins;
        var index = levels.currentLevelNumber;
        var first = _coins == int.MinValue;
        // A reset the player confirmed in the settings takes the coins to nothing; anything else is a claim.
        if (!first && coins != _coins && !(_reset && coins == 0))
        {
            var delta = (long)coins - _coins;
            if (!_claimPressed) Fail($"coins went from {_coins} to {coins} without a claim");
            else if (_claim is { } shown && shown != delta && coins != int.MaxValue) Fail($"a claim showing {shown} paid {delta}");
        }
        var shownText = coins.ToString(CultureInfo.InvariantCulture);
        foreach (var text in ui.pointsText)
            if (text.Text != shownText) Fail($"the balance shows {text.Text}, the game holds {coins}");
        if (first || coins != _coins || index != _levelIndex) CheckSave(coins, index);
        _coins = coins;
        _levelIndex = index;
    }

    private void CheckSave(int coins, int index)
    {
        if (!File.Exists(GameSaver.PathFor(GameManager.SaveName))) return;
        var saved = GameSaver.Load<GameData>(GameManager.SaveName);
        if (saved is null) Fail("the save cannot be read back");
        else if (saved.gameCoins != coins || saved.currentLevelNumber != index)
            Fail($"the save holds {saved.gameCoins} coins at index {saved.currentLevelNumber}, the game shows {coins} at index {index}");
    }

    private void CheckTimeScale()
    {
        if (ScreenInCharge()) return;
        if (_world.Time.TimeScale != 1f) Fail($"the time scale is {_world.Time.TimeScale} with no screen in charge");
    }

    /// <summary>The amount a claim button shows: its own number, or on the bonus screen the total it pays.</summary>
    private static int? ClaimShown(UiButton button)
    {
        if (UIManager.Instance is not { isLevelCompleted: true } ui) return null;
        if (ReferenceEquals(button, ui.nextButton) || ReferenceEquals(button, ui.videoButton))
            return LastNumber(button.SceneObject);
        if (Level.Instance is { IsBonusEnded: true } level && ui.earnedCoin is { } earned && ReferenceEquals(button.SceneObject.Parent, earned.SceneObject.Parent))
        {
            // The tripled action is the one whose label says so.
            var tripled = LastNumber(button.SceneObject) == 3;
            var text = tripled ? ui.threeTimesCoin?.Text : earned.Text;
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
        }
        return null;
    }

    /// <summary>The nearest screen a button lies on; null for the game's own interface.</summary>
    private static IScreen? OwnScreen(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiScreen>() is { } screen) return screen;
            if (o.GetComponent<UiCanvas>() is not null) return null;
        }
        return null;
    }

    private static bool IsClaimButton(UIManager ui, UiButton button) =>
        ReferenceEquals(button, ui.nextButton) || ReferenceEquals(button, ui.videoButton)
        || ui.earnedCoin is { } earned && ReferenceEquals(button.SceneObject.Parent, earned.SceneObject.Parent);

    private static int? LastNumber(SceneObject obj)
    {
        var text = obj.GetComponentInChildren<UiText>()?.Text ?? "";
        var end = text.Length;
        while (end > 0 && !char.IsAsciiDigit(text[end - 1])) end--;
        var start = end;
        while (start > 0 && char.IsAsciiDigit(text[start - 1])) start--;
        return start < end && int.TryParse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private bool OnScreen(RectF r)
    {
        var c = r.Center;
        return r.Width > 0 && r.Height > 0 && c.X >= 0 && c.Y >= 0 && c.X <= _world.Screen.Width && c.Y <= _world.Screen.Height;
    }

    private void Fail(string message) => _failure ??= message;

    private static string FirstLine(string text) => text.Split('\n')[0];

    private static string Path(SceneObject obj) => obj.Parent is null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
