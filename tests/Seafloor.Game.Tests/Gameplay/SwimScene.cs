/*
 * Builds a complete playable level in memory for tests that swim, collect or finish levels. The
 * constructor first registers the tuning texts and the Pearl template, then creates the flow scene
 * over the same world and adds joystick, camera and display; no frame runs until Begin. After that
 * a test sets the stick, runs frames through Host and reads the outcome from the player, the
 * display, the recorded events or the analytics moments. Level, Player and Movement look up the
 * current level on every access, so they follow the game from one level to the next.
 */
using System.Globalization;
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Tests.Levels;
using Seafloor.Game.Tuning;

namespace Seafloor.Game.Tests.Gameplay;

/// <summary>
/// The game scene's managers (the flow's scene) with tuning in force, a scripted stick, the
/// follow camera and the count display, over level templates that build a real swimmer, a
/// tile with four edge triggers and collectibles laid out as the content lays them out.
/// </summary>
internal sealed class SwimScene : IDisposable
{
    /// <summary>
    /// Shared by the player and tile templates, which puts the swimmer at the height of the edge
    /// triggers it has to touch.
    /// </summary>
    public const float Floor = -180f;
    /// <summary>
    /// Tuning records are matched against this template name, so custom players JSON must use it
    /// exactly or the fallback tuning applies.
    /// </summary>
    public const string PlayerName = "Fish";

    /// <summary>
    /// Every level gets the same target, item count and flags. savedLevel counts from zero, and a
    /// save is written just for values above zero, so the default starts without one.
    /// </summary>
    public SwimScene(int target = 10, int items = 0, bool bonus = false, int savedLevel = 0, int levelCount = 3,
        string players = """{"playerMovement": [{"playerName": "Fish", "speed": 10, "turnSmoothTime": 360}]}""",
        int seed = 11, float radius = 8f, bool review = false)
    {
        var world = new FlowWorld(seed);
        var w = world.World;
        var levels = string.Join(",", Enumerable.Range(0, levelCount).Select(_ =>
            $$"""{"target": {{target}}, "numberOfItemsSpawned": {{items}}, "consumableProducts": ["Pearl"]}"""));
        // Texts and template are registered before the config manager and the flow scene are
        // added, so they can be found as soon as either looks for them.
        w.Resources.AddText(RemoteConfigManager.LevelDataResource, """{"productsConsumables": [""" + levels + "]}");
        w.Resources.AddText(RemoteConfigManager.PlayersControlResource, players);
        w.Resources.AddTemplate(Level.CollectablesFolder + "Pearl", Pearl);
        Config = world.AddComponent(new RemoteConfigManager());

        PlayerTemplate = new Template(PlayerName, root => BuildSwimmer(root, radius), new Vector3(0, Floor, 0));
        Scene = new FlowScene(levelCount: levelCount, save: savedLevel > 0, savedLevel: savedLevel, world: world,
            levelTemplate: i => LevelTemplate(i, bonus, review));

        // With no dead zone, even tiny stick values reach the movement code, which has a threshold
        // of its own to test.
        Joystick = world.AddComponent(new UiJoystick { DeadZone = 0 }, "Joystick");
        Scene.Ui.joystick = Joystick;
        Camera = world.AddComponent(new CameraFollow { offset = new Vector3(0, 20, -15) }, "Camera");

        var display = new SceneObject("Display");
        Display = new PlayerController
        {
            achieved = display.AddChild(new SceneObject("Achieved")).AddComponent<UiText>(),
            target = display.AddChild(new SceneObject("Target")).AddComponent<UiText>(),
            sliderImage = display.AddChild(new SceneObject("Bar")).AddComponent<UiImage>(),
        };
        display.AddComponent(Display);
        FlowScene.Listen(display, GameEventNames.UpdateUI, Display.OnUpdateUI);
        // The payload is kept, not just a count, so tests can check that the swimmer itself was
        // sent.
        FlowScene.Listen(display, GameEventNames.GameStarted, p => GameStarted.Add(p.GameObjectEventValue));
        w.Add(display);
    }

    public FlowScene Scene { get; }
    public World World => Scene.World;
    public Engine.Hosting.FrameLoop Host => Scene.Flow.Host;
    public RemoteConfigManager Config { get; }
    public Template PlayerTemplate { get; }
    public UiJoystick Joystick { get; }
    public CameraFollow Camera { get; }
    public PlayerController Display { get; }

    /// <summary>The object of every "GameStarted" raise, in order.</summary>
    public List<SceneObject?> GameStarted { get; } = new();

    /// <summary>
    /// Null until Begin has built the level, so this and the two properties below must not be used
    /// earlier. Don't hold on to a Player across a level change, because the next level brings a
    /// new one.
    /// </summary>
    public Level Level => Level.Instance!;
    public SceneObject Player => Level._playerInstantiated!;
    public PlayerMovement Movement => Player.GetComponent<PlayerMovement>()!;

    /// <summary>The moments the vendor analytics service received, without the "vendor " prefix.</summary>
    public List<string> Moments => Scene.Analytics.Sent.Where(s => s.StartsWith("vendor ", StringComparison.Ordinal)).Select(s => s[7..]).ToList();

    public List<string> Errors => Scene.Flow.Lines(Engine.Diagnostics.ConsoleLevel.Error);

    /// <summary>Runs the first frame, which builds the saved level.</summary>
    public SwimScene Begin()
    {
        Host.RunFrame();
        return this;
    }

    /// <summary>
    /// The value stays in force over later frames until the next call, so stopping the swimmer
    /// takes Stick(0, 0).
    /// </summary>
    public void Stick(float x, float y) => Joystick.SetInput(new Vector2(x, y));

    /// <summary>
    /// In degrees and signed: 90 faces along positive X, and a full turn about may read as 180 or
    /// -180.
    /// </summary>
    public float Heading => Steering.HeadingOf(Player.Rotation);

    /// <summary>How often the level was asked for a tile (it reports every request as the main menu's view).</summary>
    public int TileRequests => Moments.Count(m => m == "main_menu_viewed_0");

    /// <summary>
    /// Two colliders do different work: the solid sphere is what the swimmer's proximity volume
    /// detects, and the larger trigger box is what its body touches. The label starts inactive, and
    /// the tag marks the object as a consumable.
    /// </summary>
    public static readonly Template Pearl = new("Pearl", root =>
    {
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = false });
        root.AddComponent(new BoxCollider { Size = new Vector3(2f) });
        var mesh = root.AddComponent<MeshRenderer>();
        var label = root.AddChild(new SceneObject("Label"));
        var text = label.AddComponent<UiText>();
        label.SetActive(false);
        root.AddComponent(new ConsumableProduct { consumableMesh = mesh, consumableValue = text, collectableCanvas = label });
    }, tag: PlayerRadius.ConsumableTag);

    /// <summary>
    /// The solid body carries the "Player" tag, while the proximity volume sits on an untagged
    /// child of its own, so the two can be told apart on contact. The radius changes the volume and
    /// leaves the body as it is.
    /// </summary>
    private static void BuildSwimmer(SceneObject root, float radius)
    {
        root.AddComponent<CharacterMover>();
        root.AddComponent<PlayerMovement>();
        root.AddChild(new SceneObject("Body", "Player")).AddComponent(new SphereCollider { Radius = 1f, IsTrigger = false });
        var volume = root.AddChild(new SceneObject("Radius"));
        volume.AddComponent(new SphereCollider { Radius = radius });
        volume.AddComponent<PlayerRadius>();
    }

    /// <summary>A 40 by 40 tile with its four edge triggers.</summary>
    public static Template Tile(int index) => new("Tile" + index.ToString(CultureInfo.InvariantCulture), root =>
    {
        (string Name, Vector3 At)[] edges =
        [
            ("Trigger 1", new(0, 0, 20)), ("Trigger 2", new(20, 0, 0)), ("Trigger 3", new(0, 0, -20)), ("Trigger 4", new(-20, 0, 0)),
        ];
        foreach (var (name, at) in edges)
        {
            var edge = root.AddChild(new SceneObject(name));
            edge.LocalPosition = at;
            // Triggers 1 and 3 lie on the Z edges and stretch along X; 2 and 4 lie on the X edges
            // and stretch along Z. Each is 40 long, 4 high and 1 thick, centred 20 from the
            // middle, so a swimmer leaving the tile at floor height must cross one.
            edge.AddComponent(new BoxCollider { Size = name is "Trigger 1" or "Trigger 3" ? new Vector3(40, 4, 1) : new Vector3(1, 4, 40) });
            edge.AddComponent<EnvironmentSpawner>();
        }
    }, new Vector3(0, Floor, 0));

    /// <summary>
    /// The index shows up in the name alone; all levels share one player template, and with it one
    /// set of tuning.
    /// </summary>
    private Template LevelTemplate(int index, bool bonus, bool review) => new("L" + index.ToString(CultureInfo.InvariantCulture), root =>
    {
        var level = new Level
        {
            player = PlayerTemplate,
            playerParent = root.AddChild(new SceneObject("Player")),
            environmentParent = root.AddChild(new SceneObject("Environment")),
            consumableProductParent = root.AddChild(new SceneObject("Consumables")),
            enemyParent = root.AddChild(new SceneObject("Enemies")),
            isBonusLevel = bonus,
            showReviewPanelAfterThisLevel = review,
        };
        level.environmentPrefab.Add(Tile(0));
        root.AddComponent(level);
        // Connects the level to the collecting event, so a test can raise ProductConsumed itself
        // and have it counted without touching a pearl.
        FlowScene.Listen(root, GameEventNames.ProductConsumed, level.OnProductConsumed);
    });

    public void Dispose() => Scene.Dispose();
}
