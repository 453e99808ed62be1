using System.Numerics;
using Seafloor.Content.Templates;
using Seafloor.Content.Ui;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Events;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Game.State;
using Seafloor.Services.Audio;

namespace Seafloor.Content.Scenes;

/// <summary>
/// The game scene. Creation order matters: the event manager first (everyone raises through
/// it), the game state before the level sequence (which reads the saved index), and the
/// interface, countdown, camera and display before the first level is built.
/// </summary>
public static class GameScene
{
    /// <summary>Behind and above the swimmer, looking down at it: it stays central, with room ahead.</summary>
    public static readonly Vector3 CameraOffset = new(0, 18, -19);

    /// <summary>Where the murk has swallowed the sea floor; the floor reaches further than this.</summary>
    public const float FogDistance = 120f;

    public static void Build(World world)
    {
        var events = new SceneObject("EventsManager");
        events.AddComponent(new EventsManager { gameEvents = GameEventCatalogue.CreateAll() });
        world.Add(events);

        var game = new SceneObject("GameManager");
        game.AddComponent<GameManager>();
        world.Add(game);

        var camera = new SceneObject("Main Camera") { LocalPosition = new Vector3(0, -180, 0) + CameraOffset };
        camera.AddComponent(new Camera { FogDistance = FogDistance });
        camera.AddComponent(new CameraFollow { offset = CameraOffset });
        world.Add(camera);

        var sun = new SceneObject("Sun Light") { LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 1.1f, 0) };
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 0.95f, Color = new Vector3(0.75f, 0.9f, 1f) });
        world.Add(sun);

        var bursts = new SceneObject("Pickup Bursts");
        bursts.AddComponent<PickupBursts>();
        world.Add(bursts);

        var uiObject = new SceneObject("UIManager");
        var ui = new UIManager();
        var canvas = GameUi.Build(uiObject, ui);
        uiObject.AddComponent(ui);
        uiObject.AddComponent<AudioManager>();
        world.Add(uiObject);
        EventWiring.Listen(uiObject, GameEventNames.LevelCompleted, ui.OnLevelCompleted);
        EventWiring.Listen(uiObject, GameEventNames.LevelCompleted, ui.OnLoadNextLevel);
        world.Add(canvas);
        SettingsPages.Register(world);
        GraphicsPage.Register(world);
        SettingsScreen.Build(world);

        var sequence = new SceneObject("LevelManager");
        var levels = new LevelManager { totalNumberOfLevelsInAStage = LevelTemplates.StageLength };
        levels.levels.AddRange(LevelTemplates.All);
        sequence.AddComponent(levels);
        world.Add(sequence);
        EventWiring.Listen(sequence, GameEventNames.LoadNextLevel, _ => levels.OnLoadNextLevelEvent());
        EventWiring.Listen(sequence, GameEventNames.LevelRestarted, _ => levels.OnRestartLevelEvent());
        EventWiring.Listen(sequence, GameEventNames.PlayerCollideWIthEnemy, _ => levels.OnEnemyEnter());

        // The sounds of the game's moments: the window plays them, headless runs record them.
        if (world.Services.Find<ISoundCues>() is { } cues)
        {
            var sounds = world.Add(new SceneObject("Sound Cues"));
            EventWiring.Listen(sounds, GameEventNames.ProductConsumed, _ => cues.Play(ISoundCues.Consume));
            EventWiring.Listen(sounds, GameEventNames.LevelCompleted, _ => cues.Play(ISoundCues.LevelComplete));
            EventWiring.Listen(sounds, GameEventNames.LoadNextLevel, _ => cues.Play(ISoundCues.Coins));
            sounds.AddComponent<SoundSettings>();
        }

        var stats = world.Add(new SceneObject("Statistics"));
        var keeper = stats.AddComponent<StatisticsKeeper>();
        stats.AddComponent<PaletteKeeper>();
        EventWiring.Listen(stats, GameEventNames.LoadNextLevel, keeper.OnLevelPaid);
    }
}
