/*
 * Assembles the managers in the constructor, in an order the wiring relies on: services, settings
 * and any save first, then ads, analytics and events, then game state, interface and levels. The
 * events manager must precede the interface and the levels because Listen looks events up through
 * EventsManager.Instance. No frame runs here, so a test starts the game with Flow.Host.RunFrame.
 * It then acts through Raise or direct calls and reads the outcome from AdsLog, Analytics and the
 * managers.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Ads;
using Seafloor.Game.Analytics;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Game.Tests.Ads;
using Seafloor.Game.Tests.Analytics;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Tests.Levels;

/// <summary>
/// The flow's managers in one world, wired as the game scene wires them: events, game state,
/// the interface manager with its panels, the level sequence over small named templates, a
/// scripted ads provider and recorded analytics.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    /// <summary>
    /// savedCoins and savedLevel count only when save is true; otherwise no save is written here
    /// and both are ignored.
    /// </summary>
    public FlowScene(int levelCount = 20, int savedCoins = 0, int savedLevel = 0, bool save = false, int stageLength = 8,
        Func<int, Template>? levelTemplate = null, FlowWorld? world = null, float countdown = 30f)
    {
        // A world passed in is taken over: Dispose closes it and deletes its folder.
        Flow = world ?? new FlowWorld();
        // One recorder serves both interfaces, so Sent holds the lines of both in a single list.
        Flow.World.Services.Add<IVendorAnalyticsService>(Analytics);
        Flow.World.Services.Add<IEventAnalyticsSdk>(Analytics);
        Flow.World.Resources.AddText(AnalyticSettings.ResourcePath, AnalyticsWorld.Settings());
        // Written before the game and level managers exist, so the save is there when they start.
        if (save) Seafloor.Game.State.GameSaver.Save(GameManager.SaveName, new GameData(savedCoins, savedLevel));

        var ads = new SceneObject("AdsManager");
        Ads = ads.AddComponent<AdsManager>();
        Flow.World.Add(ads);
        Ads.AdsProviders.Add(Provider);
        Flow.AddComponent(new AnalyticsManager());

        var events = new SceneObject("EventsManager");
        Events = events.AddComponent(new EventsManager { gameEvents = GameEventCatalogue.CreateAll() });
        Flow.World.Add(events);

        Game = Flow.AddComponent(new GameManager());

        var uiObject = new SceneObject("UIManager");
        // The component is filled in here but attached only further down, once its texts, buttons,
        // icons and tweens exist, so it enters the world fully wired.
        Ui = new UIManager
        {
            levelCompletedText = Text(uiObject, "LevelText"),
            earnedCoin = Text(uiObject, "Earned"),
            threeTimesCoin = Text(uiObject, "Tripled"),
            nextButton = Button(uiObject, "Next"),
            videoButton = Button(uiObject, "Video"),
            currentStage = uiObject.AddChild(new SceneObject("Stage")),
        };
        Ui.pointsText.Add(Text(uiObject, "Coins A"));
        Ui.pointsText.Add(Text(uiObject, "Coins B"));
        Ui.currentStage.SetActive(false);
        for (var i = 0; i < 9; i++)
        {
            var icon = Ui.currentStage.AddChild(new SceneObject("Icon " + i));
            icon.SetActive(false);
            Ui.levelClearIcons.Add(icon);
        }
        var panel = uiObject.AddChild(new SceneObject("Panel"));
        panel.AddComponent<UiRect>();
        Ui.levelCompletedAnimation = panel.AddComponent<UiTween>()
            .Add(new TweenClip { id = TweenIds.LevelCompleteMoveDown, to = default })
            .Add(new TweenClip { id = TweenIds.LevelCompleteMoveUp, fromCurrent = true });
        var timer = uiObject.AddChild(new SceneObject("Timer"));
        timer.AddComponent<UiRect>();
        Ui.timerAnimation = timer.AddComponent<UiTween>().Add(new TweenClip { id = TweenIds.TimerMoveUp });
        // The UiText argument is evaluated first, so the label is already on the object when the
        // timer is attached.
        Timer = timer.AddComponent(new CountdownTimer { valueToCountdown = countdown, timerText = timer.AddComponent<UiText>() });
        uiObject.AddComponent(Ui);
        Listen(uiObject, GameEventNames.LevelCompleted, Ui.OnLevelCompleted);
        Flow.World.Add(uiObject);

        var sequence = new SceneObject("LevelManager");
        Levels = new LevelManager { totalNumberOfLevelsInAStage = stageLength };
        // Only templates are listed here; the level itself is built from one of them in the first
        // frame.
        for (var i = 0; i < levelCount; i++) Levels.levels.Add((levelTemplate ?? PlainLevel)(i));
        sequence.AddComponent(Levels);
        // These listeners let a raised event reach the sequence; the parameters are dropped
        // because the handlers take none.
        Listen(sequence, GameEventNames.LoadNextLevel, _ => Levels.OnLoadNextLevelEvent());
        Listen(sequence, GameEventNames.LevelRestarted, _ => Levels.OnRestartLevelEvent());
        Listen(sequence, GameEventNames.PlayerCollideWIthEnemy, _ => Levels.OnEnemyEnter());
        Flow.World.Add(sequence);
    }

    public FlowWorld Flow { get; }
    public World World => Flow.World;
    public RecordingAnalytics Analytics { get; } = new();
    public List<string> AdsLog { get; } = new();
    /// <summary>
    /// Created on first use, because a field initializer can't refer to the instance's AdsLog.
    /// Later reads return the same provider, so a test can change its behaviour after the scene is
    /// built.
    /// </summary>
    public ScriptedProvider Provider => _provider ??= new ScriptedProvider("scripted", AdsLog, accepts: true, rewardReady: true);
    private ScriptedProvider? _provider;
    public AdsManager Ads { get; }
    public EventsManager Events { get; }
    public GameManager Game { get; }
    public UIManager Ui { get; }
    public CountdownTimer Timer { get; }
    public LevelManager Levels { get; }

    /// <summary>A level template that is only a named root with a level on it.</summary>
    public static Template PlainLevel(int index) => new($"L{index}", root => root.AddComponent<Level>());

    /// <summary>
    /// Null while no level is built. A built level carries its template's name with \" (copy)\"
    /// added, such as \"L3 (copy)\".
    /// </summary>
    public string? CurrentLevelName => Levels._currentLevel?.Name;

    public int InterstitialRequests => AdsLog.Count(l => l.EndsWith(".interstitial"));

    public bool SentAnalytics(string fragment) => Analytics.Sent.Any(s => s.Contains(fragment));

    public void Raise(string name, int value = 0) => Events.RaiseEvent(name, new GameEventParameters(value, 0f, null, null));

    /// <summary>
    /// Adds one event and one response to a new listener, so the two lists stay paired by index.
    /// Needs a live EventsManager, as the instance is read without a null check.
    /// </summary>
    public static void Listen(SceneObject on, string name, Action<GameEventParameters> response)
    {
        var listener = new EventListener();
        listener.events.Add(GameEventCatalogue.Find(EventsManager.Instance!.gameEvents, name));
        listener.response.Add(response);
        on.AddComponent(listener);
    }

    private static UiText Text(SceneObject parent, string name) => parent.AddChild(new SceneObject(name)).AddComponent<UiText>();

    private static UiButton Button(SceneObject parent, string name) => parent.AddChild(new SceneObject(name)).AddComponent<UiButton>();

    public void Dispose() => Flow.Dispose();
}
