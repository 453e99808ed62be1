using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Bots;

/// <summary>
/// Plays the game without a person: steers towards the nearest collectible that is awake (or,
/// with none awake, the nearest one left), swerves around enemies, and presses the buttons of
/// the level-complete, bonus and rating screens once they have settled. It works through the
/// joystick and the buttons only, as a player would.
/// </summary>
/// <remarks>
/// The items awake are those inside the swimmer's wake, so the bot asks the trigger pass what
/// the wake touches instead of looking at every item of the level each frame: its cost follows
/// what is near, not how many items the tuning scattered. Only with none awake does it look
/// through the whole level, with the item components the level kept when it made them.
/// </remarks>
public sealed class AutoplayBot
{
    /// <summary>How long a screen is left before the bot presses on it, in game seconds.</summary>
    public const float ScreenPause = 0.6f;

    public const float EnemyAvoidDistance = 9f;

    /// <summary>No collectible is worth more than this.</summary>
    public const int BiggestItemValue = 3;

    /// <summary>Seconds after which a goal not reached is given up for another.</summary>
    public const double GiveUpSeconds = 8;

    private readonly HashSet<SceneObject> _skipped = new();
    private double _screenSince = -1;
    private double _panelSince = -1;
    private Level? _level;
    private SceneObject? _goal;
    private double _goalSince;
    private readonly List<Collider> _near = new();
    private SceneObject? _wakeOf;
    private Collider? _wake;

    /// <summary>Claims made: level-complete panels and bonus screens left with coins.</summary>
    public int LevelsCompleted { get; private set; }

    /// <summary>Claim the tripled amount on bonus screens and the video on level-complete panels.</summary>
    public bool PreferBigRewards { get; set; } = true;

    public void Step(World world)
    {
        var ui = UIManager.Instance;
        var level = Level.Instance;
        if (ui is null || level is null || !level.IsAlive) return;
        var stick = ui.joystick;

        // A prompt over play (the rating prompt at a level's start) holds the game until answered.
        if (!ui.isLevelCompleted && world.Ui.Screens.InCharge is UiScreen)
        {
            stick?.SetInput(Vector2.Zero);
            if (_screenSince < 0) _screenSince = world.Time.UnscaledNow;
            if (world.Time.UnscaledNow - _screenSince >= ScreenPause) FindActiveButton(world, "Later")?.Press();
            return;
        }
        if (ui.isLevelCompleted)
        {
            stick?.SetInput(Vector2.Zero);
            // Real time: a screen that holds the game (the rating prompt) stops game time under it.
            if (_screenSince < 0) _screenSince = world.Time.UnscaledNow;
            if (ui.IsLevelCompletePanelOut && _panelSince < 0) _panelSince = world.Time.UnscaledNow;
            if (world.Time.UnscaledNow - _screenSince >= ScreenPause) PressScreenButton(world, ui, level);
            return;
        }
        _screenSince = -1;
        _panelSince = -1;
        if (stick is null || level._playerInstantiated is not { IsDestroyed: false } player) return;
        // On a bonus level the time-up screen pays three times the total, more than finishing
        // early would: stop just short of the target and let the time run out.
        if (level.isBonusLevel && level.numberOfProductConsumed + BiggestItemValue >= level.productsConsumables.target)
        {
            stick.SetInput(Vector2.Zero);
            return;
        }
        stick.SetInput(Steer(level, player.Position, world.Time.Now));
    }

    private void PressScreenButton(World world, UIManager ui, Level level)
    {
        // A rating panel in front takes the press first.
        if (FindActiveButton(world, "Later") is { } later && later.Press()) return;
        if (level.IsBonusEnded)
        {
            var name = PreferBigRewards ? "Collect x3" : "Collect";
            if (FindActiveButton(world, name) is { } collect && collect.Press()) LevelsCompleted++;
            return;
        }
        // The panel is still coming in for a while after it is sent for: let it be seen first.
        if (!ui.IsLevelCompletePanelOut || world.Time.UnscaledNow - _panelSince < ScreenPause) return;
        var button = PreferBigRewards && ui.videoButton is { Interactable: true } ? ui.videoButton : ui.nextButton;
        if (button is not null && button.Press()) LevelsCompleted++;
    }

    private static UiButton? FindActiveButton(World world, string name)
    {
        foreach (var canvas in world.Ui.Canvases)
        {
            var found = canvas.SceneObject.FindDescendant(name);
            if (found is { ActiveInHierarchy: true } && found.GetComponent<UiButton>() is { Interactable: true } button) return button;
        }
        return null;
    }

    /// <summary>A stick vector towards the best collectible, bent around nearby enemies.</summary>
    public Vector2 Steer(Level level, Vector3 from, double now)
    {
        if (level != _level)
        {
            _level = level;
            _skipped.Clear();
            _goal = null;
        }
        // A goal not reached in a while (an urchin in the way, a corner of the field) is given up.
        if (_goal is not null && now - _goalSince > GiveUpSeconds)
        {
            _skipped.Add(_goal);
            _goal = null;
        }

        var best = float.MaxValue;
        var bestAwake = float.MaxValue;
        SceneObject? goal = null;
        SceneObject? goalAwake = null;
        var items = level._consumableProducts;
        var products = level._consumableComponents;
        if (WakeOf(level) is { } wake)
        {
            _near.Clear();
            level.World.Physics.GetContacts(wake, _near);
            for (var i = 0; i < _near.Count; i++)
            {
                var item = _near[i].SceneObject;
                if (item.Tag != PlayerRadius.ConsumableTag || !item.ActiveInHierarchy || _skipped.Contains(item)) continue;
                if (item.GetComponent<ConsumableProduct>() is not { IsConsumed: false, consumableMesh.Enabled: true }) continue;
                var d = Flat(item.Position - from).LengthSquared();
                if (d < bestAwake) { bestAwake = d; goalAwake = item; }
            }
            _near.Clear();
        }
        if (goalAwake is null)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.IsDestroyed || !item.ActiveInHierarchy || _skipped.Contains(item)) continue;
                var product = i < products.Count ? products[i] : item.GetComponent<ConsumableProduct>();
                if (product is not { IsConsumed: false }) continue;
                var d = Flat(item.Position - from).LengthSquared();
                if (product.consumableMesh is { Enabled: true } && d < bestAwake) { bestAwake = d; goalAwake = item; }
                if (d < best) { best = d; goal = item; }
            }
        }
        var target = goalAwake ?? goal;
        if (target is null)
        {
            _skipped.Clear();
            return Vector2.Zero;
        }
        if (target != _goal)
        {
            _goal = target;
            _goalSince = now;
        }
        var toward = Flat(target.Position - from);
        if (toward.LengthSquared() < 1e-6f) return Vector2.Zero;
        var dir = Vector3.Normalize(toward);

        if (level.enemyParent is { } enemies)
        {
            var bend = Vector3.Zero;
            for (var i = 0; i < enemies.Children.Count; i++)
            {
                var away = Flat(from - enemies.Children[i].Position);
                var dist = away.Length();
                if (dist < 1e-3f || dist > EnemyAvoidDistance) continue;
                away /= dist;
                // Go round the urchin on the side the goal lies, rather than straight back (which stalls).
                var side = new Vector3(-away.Z, 0, away.X);
                if (Vector3.Dot(side, dir) < 0) side = -side;
                var weight = (EnemyAvoidDistance - dist) / EnemyAvoidDistance;
                bend += (side * 2f + away) * weight;
            }
            dir += bend;
            if (dir.LengthSquared() > 1e-6f) dir = Vector3.Normalize(dir);
        }
        return new Vector2(dir.X, dir.Z);
    }

    /// <summary>The volume on the swimmer that wakes items, looked up once per swimmer.</summary>
    private Collider? WakeOf(Level level)
    {
        var player = level._playerInstantiated;
        if (player is null || player.IsDestroyed) return null;
        if (player != _wakeOf)
        {
            _wakeOf = player;
            _wake = player.GetComponentInChildren<PlayerRadius>()?.SceneObject.GetComponent<Collider>();
        }
        return _wake is { IsLive: true } ? _wake : null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
