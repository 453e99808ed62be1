using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Feedback;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using static Seafloor.Game.Screens.UiBuild;

namespace Seafloor.Content.Ui;

/// <summary>
/// The game scene's interface: coins, stage icons, the in-game count, the joystick, the bonus
/// countdown, the level-complete panel, the bonus screen, settings and the rating panel, each
/// wired to the interface manager's responses.
/// </summary>
public static class GameUi
{
    public const int NextLevelCoins = 10;
    public const int VideoCoins = 30;
    /// <summary>The game interface's least scale: its smallest texts (16 reference pixels) stay 12 px high on any window.</summary>
    public const float MinScale = 0.75f;

    public const string StageCaption = "a star for each level reached, up to nine";
    public const string RestartTitle = "Restart this level?";

    /// <summary>The video button's words: it is an advertisement, and this is what it pays.</summary>
    public static string VideoLabel(int coins) => "Watch an ad: +" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a restart would lose, as the question says it.</summary>
    public static string RestartLoss(int found) => found == 1
        ? "The 1 item found so far is lost."
        : "The " + found.ToString(System.Globalization.CultureInfo.InvariantCulture) + " items found so far are lost.";

    /// <summary>How far above the screen the level-complete panel waits.</summary>
    public static readonly Vector2 PanelAway = new(0, -720);

    /// <summary>How far below the screen the countdown waits.</summary>
    public static readonly Vector2 TimerAway = new(0, 160);

    public static readonly Vector4 Panel = ScreenColours.Panel;
    public static readonly Vector4 Gold = ScreenColours.Gold;
    public static readonly Vector4 Sea = ScreenColours.Sea;
    public static readonly Vector4 Coral = ScreenColours.Coral;
    public static readonly Vector4 Track = ScreenColours.Track;
    public static readonly Vector4 Quiet = ScreenColours.Quiet;

    /// <summary>What each of the interface's colours is for, so the palette and contrast settings can change it.</summary>
    public static InterfaceLook Look(SceneObject canvasRoot) => ScreenColours.Look(canvasRoot);

    /// <summary>Builds the canvas; the interface manager's object gets every reference it holds.</summary>
    public static SceneObject Build(SceneObject managerObject, UIManager ui)
    {
        var canvasRoot = new SceneObject("Game Canvas");
        // The interface scale grows everything up to 200 %, keeping at least 640 × 360 reference
        // pixels of room: the top bar goes to two rows when one no longer fits (see HeadsUpFlow)
        // and the panels shrink to the window. However small the window, texts stay 12 px or more.
        canvasRoot.AddComponent(new UiCanvas { ReferenceWidth = 1280, ReferenceHeight = 720, Order = 0, FitWidth = 640, FitHeight = 360, MinScale = MinScale });
        var safe = Fill(canvasRoot, "Safe Area");
        safe.AddComponent<SafeArea>();

        Joystick(safe, ui);
        SceneObject? question = null;
        TopBar(safe, ui, () => question!);
        var stage = StageIcons(safe, ui);
        var (progress, note) = Display(safe);
        safe.AddComponent(new HeadsUpFlow
        {
            stage = stage,
            caption = stage.SceneObject.FindDescendant("Caption")!.GetComponent<UiRect>(),
            progress = progress,
            note = note,
            sign = safe.FindDescendant("Muted Sign")!.GetComponent<UiRect>(),
            stars = stage.SceneObject.GetComponent<StageRowLayout>(),
        });
        StartHint(safe);
        Sting(canvasRoot);
        Marker(safe);
        Countdown(safe, ui);
        LevelCompletePanel(safe, ui);
        BonusPanel(safe, ui);
        SettingsButton(safe);
        // Built after the whole heads-up display, so that its dim lies over all of it.
        question = RestartQuestion(safe, ui);
        ReviewPanelView(safe);
        Look(canvasRoot);
        return canvasRoot;
    }

    /// <summary>
    /// The touch area fills the whole safe area, while the visible ring sits 15% across and 75%
    /// down it. The handle is a child of the ring, centred in it, so moving the ring carries the
    /// handle along.
    /// </summary>
    private static void Joystick(SceneObject safe, UIManager ui)
    {
        var area = Fill(safe, "Joystick");
        var stick = area.AddComponent<UiJoystick>();
        var background = Rect(area, "Background", new Vector2(0.15f, 0.75f), new Vector2(180, 180));
        Image(background, new Vector4(1, 1, 1, 0.18f), "circle");
        var handle = Rect(background, "Handle", new Vector2(0.5f), new Vector2(80, 80));
        Image(handle, new Vector4(1, 1, 1, 0.45f), "circle");
        stick.Background = background.GetComponent<UiRect>();
        stick.Handle = handle.GetComponent<UiRect>();
        // Reads the rectangle back from the stick, so it must come after stick.Background is set.
        // The handler and the stick then work on the same ring.
        area.AddComponent<JoystickHandler>().background = stick.Background;
        ui.joystick = stick;
    }

    private static void TopBar(SceneObject safe, UIManager ui, Func<SceneObject> question)
    {
        var coins = Rect(safe, "Coins", new Vector2(1, 0), new Vector2(200, 56), new Vector2(-120, 40));
        Image(coins, Panel);
        Image(Rect(coins, "Coin", new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(30, 0)), Gold, "coin");
        ui.pointsText.Add(Text(coins, "Amount", "0", new Vector2(0.6f, 0.5f), new Vector2(120, 44), 30));

        // M mutes without a word otherwise: while muted, a sign under the coins says so.
        var muted = Rect(safe, "Muted Sign", new Vector2(1, 0), HeadsUpFlow.SignSize, new Vector2(-120, 92));
        Image(muted, Panel);
        Text(muted, "Label", "Muted (M)", new Vector2(0.5f), new Vector2(190, 36), 24);
        muted.AddComponent<MuteSign>();

        // Home starts the level over, and says so; with finds to lose it asks first.
        Button(safe, "Home", "Restart", new Vector2(0, 0), new Vector2(130, 56), Sea, () => AskOrRestart(question(), ui), new Vector2(85, 40));
    }

    /// <summary>
    /// The question a restart asks while the level has finds to lose: Restart goes on exactly as
    /// the button did without it, Cancel (or Esc) goes back to the level as it was.
    /// </summary>
    private static SceneObject RestartQuestion(SceneObject safe, UIManager ui)
    {
        var question = Fill(safe, "Restart Question");
        Image(question, new Vector4(0, 0.02f, 0.04f, 0.6f), "rect");
        var box = Rect(question, "Box", new Vector2(0.5f), new Vector2(600, 280));
        box.GetComponent<UiRect>()!.KeepInside = true;
        Image(box, Panel);
        Text(box, "Title", RestartTitle, new Vector2(0.5f, 0), new Vector2(560, 54), 36, new Vector2(0, 50));
        Text(box, "Loss", string.Empty, new Vector2(0.5f, 0), new Vector2(560, 34), 24, new Vector2(0, 110));
        Button(box, "Restart Yes", "Restart", new Vector2(0.5f, 1), new Vector2(240, 60), Coral, () =>
        {
            question.SetActive(false);
            ui.OnHomeButtonClicked();
        }, new Vector2(-135, -55));
        var cancel = Button(box, "Restart Cancel", "Cancel", new Vector2(0.5f, 1), new Vector2(240, 60), Sea, () => question.SetActive(false), new Vector2(135, -55));
        // Over the level, which waits while the player decides.
        question.AddComponent(new UiScreen { Order = ScreenLayers.LevelPanel, Holds = ScreenHold.Game, BackButton = cancel, DefaultButton = cancel });
        question.SetActive(false);
        return question;
    }

    private static void AskOrRestart(SceneObject question, UIManager ui)
    {
        var found = Level.Instance is { IsAlive: true } level ? level.numberOfProductConsumed : 0;
        if (found <= 0)
        {
            ui.OnHomeButtonClicked();
            return;
        }
        question.FindDescendant("Loss")!.GetComponent<UiText>()!.Text = RestartLoss(found);
        question.SetActive(true);
    }

    private static UiRect StageIcons(SceneObject safe, UIManager ui)
    {
        var stage = Rect(safe, "Stage", new Vector2(0.5f, 0), HeadsUpFlow.StageSize, new Vector2(0, 40));
        stage.SetActive(false);
        ui.currentStage = stage;
        for (var i = 0; i < UIManager.StageIconPlaces; i++)
        {
            var icon = Rect(stage, $"Icon {i + 1}", new Vector2((i + 0.5f) / 9, 0.5f), new Vector2(30, 30));
            Image(icon, Gold, "star");
            icon.SetActive(false);
            ui.levelClearIcons.Add(icon);
        }
        // The row shows a star for the level being played and one for each before it, nine at most;
        // say so, or it reads as a score.
        var caption = Text(stage, "Caption", StageCaption, new Vector2(0.5f, 1), HeadsUpFlow.CaptionSize, 16, new Vector2(0, 10));
        caption.Color = new Vector4(0.85f, 0.92f, 1f, 0.9f);
        stage.AddComponent(new StageRowLayout { icons = ui.levelClearIcons });
        return stage.GetComponent<UiRect>()!;
    }

    private static (UiRect Progress, UiRect Note) Display(SceneObject safe)
    {
        var display = Rect(safe, "Progress", new Vector2(0.5f, 0), HeadsUpFlow.ProgressSize, new Vector2(0, 105));
        var bar = Rect(display, "Bar", new Vector2(0.5f), new Vector2(300, 18));
        Image(bar, Track);
        var fill = Fill(bar, "Fill");
        var slider = Image(fill, Gold);
        slider.FillAmount = 0;
        var controller = new PlayerController
        {
            achieved = Text(display, "Achieved", "0", new Vector2(0, 0.5f), new Vector2(60, 36), 26, new Vector2(30, 0)),
            target = Text(display, "Target", "0", new Vector2(1, 0.5f), new Vector2(60, 36), 26, new Vector2(-30, 0)),
            sliderImage = slider,
        };
        display.AddComponent(controller);
        var level = Text(display, "Level", "Level 1", new Vector2(0, 0.5f), new Vector2(150, 36), 26, new Vector2(-90, 0));
        level.Align = TextAlign.Right;
        // The note under the line is the safe area's own, so a two-row display can move it clear of the swimmer.
        var note = Text(safe, "Note", string.Empty, new Vector2(0.5f, 0), HeadsUpFlow.NoteSize, 20, new Vector2(0, 145));
        note.Color = new Vector4(1f, 0.92f, 0.6f, 1);
        display.AddComponent(new LevelBanner { levelText = level, targetText = controller.target, noteText = note });
        EventWiring.Listen(display, GameEventNames.UpdateUI, controller.OnUpdateUI);
        return (display.GetComponent<UiRect>()!, note.SceneObject.GetComponent<UiRect>()!);
    }

    private static void Marker(SceneObject safe)
    {
        var arrow = Rect(safe, "Item Marker", new Vector2(0.5f), new Vector2(64, 64));
        var image = Image(arrow, Gold, "arrow");
        var distance = Text(arrow, "Distance", string.Empty, new Vector2(0.5f), new Vector2(90, 26), 20, new Vector2(0, 42));
        // The component sits on the safe area, not on the arrow, so switching the arrow off does
        // not switch off the component with it. The distance text is the arrow's child and follows
        // it.
        safe.AddComponent(new ItemMarker { arrow = arrow.GetComponent<UiRect>(), arrowImage = image, distanceText = distance });
    }

    /// <summary>
    /// Built on the canvas root so the flash covers the full screen, including the margins that the
    /// safe area leaves free.
    /// </summary>
    private static void Sting(SceneObject canvasRoot)
    {
        var flash = Image(Fill(canvasRoot, "Sting Flash"), new Vector4(0.9f, 0.2f, 0.3f, 0.7f), "rect");
        var words = Text(canvasRoot, "Sting Words", string.Empty, new Vector2(0.5f, 0.42f), new Vector2(1000, 60), 44);
        words.Color = new Vector4(1f, 0.95f, 0.9f, 1);
        var notice = canvasRoot.AddComponent(new StingNotice { flash = flash, words = words });
        EventWiring.Listen(canvasRoot, GameEventNames.PlayerCollideWIthEnemy, notice.OnPlayerStung);
    }

    /// <summary>Where the start hint and the guide speak: the bottom of the window, right of the on-screen stick.</summary>
    internal static void HintPlace(UiRect place)
    {
        // The stick's ring is 180 across, centred at 15 % of the width: start past its right edge.
        place.AnchorMin = new Vector2(0.15f, 0.86f);
        place.AnchorMax = new Vector2(1, 0.86f);
        place.OffsetMin = new Vector2(106, -36);
        place.OffsetMax = new Vector2(-24, 36);
    }

    private static void StartHint(SceneObject safe)
    {
        var hint = Text(safe, "Start Hint", string.Empty, new Vector2(0.5f, 0.86f), new Vector2(960, 72), 26);
        // As wide as the room right of the stick: a narrow window breaks the line in two rather than cut it.
        HintPlace(hint.SceneObject.GetComponent<UiRect>()!);
        hint.TwoLines = true;
        hint.SceneObject.AddComponent(new ControlsHint { text = hint });

        // The first-run guide: its tips in the same place, on a strip with the tip across the
        // top and the step and a Skip button under it, so a small window keeps the words large.
        // It lives on a holder that stays active; the strip shows only while the guide runs.
        var holder = safe.AddChild(new SceneObject("First-Run Guide"));
        holder.AddComponent<UiRect>().Fill();
        var strip = holder.AddChild(new SceneObject("Guide"));
        HintPlace(strip.AddComponent<UiRect>());
        strip.GetComponent<UiRect>()!.OffsetMin = new Vector2(106, -84);
        strip.GetComponent<UiRect>()!.OffsetMax = new Vector2(-24, 44);
        Image(strip, Panel with { W = 0.82f });
        var words = Text(strip, "Guide Tip", string.Empty, new Vector2(0.5f), new Vector2(600, 80), 24);
        var place = words.SceneObject.GetComponent<UiRect>()!;
        place.AnchorMin = new Vector2(0, 0);
        place.AnchorMax = new Vector2(1, 0);
        place.OffsetMin = new Vector2(16, 6);
        place.OffsetMax = new Vector2(-16, 72);
        words.TwoLines = true;
        var counter = Text(strip, "Guide Step", "1 / 4", new Vector2(0, 1), new Vector2(80, 30), 20, new Vector2(56, -28));
        counter.Color = new Vector4(0.85f, 0.92f, 1f, 0.9f);
        var guide = holder.AddComponent(new FirstRunGuide { text = words, counter = counter, strip = strip, controlsHint = hint.SceneObject });
        holder.AddComponent(new GuideFlow { strip = strip.GetComponent<UiRect>() });
        Button(strip, "Guide Skip", "Skip", new Vector2(1, 1), new Vector2(120, 44), Quiet, guide.Skip, new Vector2(-70, -28));
        strip.SetActive(false);
    }

    /// <summary>
    /// Belongs to bonus levels only: the navigation view shows it for BonusLevel, and the manager's
    /// closeOnNewLevel list covers taking it away again.
    /// </summary>
    private static void Countdown(SceneObject safe, UIManager ui)
    {
        var holder = Rect(safe, "Countdown", new Vector2(0.5f, 1), new Vector2(200, 64), new Vector2(0, -60));
        Image(holder, Panel);
        var text = Text(holder, "Time", "00:30", new Vector2(0.5f), new Vector2(180, 56), 40);
        var tween = holder.AddComponent<UiTween>()
            .Add(new TweenClip { id = TweenIds.TimerMoveUp, from = TimerAway, to = Vector2.Zero, duration = 0.5f });
        // Puts the holder at the clip's own starting point beforehand, so it does not flash up in
        // its final place before the slide begins.
        tween.Place(TimerAway);
        ui.timerAnimation = tween;
        holder.AddComponent(new CountdownTimer { timerText = text });
        holder.AddComponent<NavigationView>().ShowOn(NavigationNames.BonusLevel);
        holder.SetActive(false);
        ui.closeOnNewLevel.Add(holder);
    }

    private static void LevelCompletePanel(SceneObject safe, UIManager ui)
    {
        var panel = Rect(safe, "Level Complete", new Vector2(0.5f), new Vector2(560, 380));
        panel.GetComponent<UiRect>()!.KeepInside = true;
        Image(panel, Panel);
        ui.levelCompletedText = Text(panel, "Title", "Level", new Vector2(0.5f, 0), new Vector2(500, 60), 44, new Vector2(0, 60));
        // No stars here: every level ends the same way, so a rating would say nothing.
        Text(panel, "Subtitle", "Well swum!", new Vector2(0.5f, 0), new Vector2(500, 40), 28, new Vector2(0, 125));
        Image(Rect(panel, "Coin", new Vector2(0.5f, 0), new Vector2(64, 64), new Vector2(0, 195)), Gold, "coin");
        ui.nextButton = Button(panel, "Next", $"Collect {NextLevelCoins}", new Vector2(0.5f, 1), new Vector2(240, 64), Sea,
            () => ui.LoadNextLevel(NextLevelCoins), new Vector2(-130, -70));
        ui.videoButton = Button(panel, "Video", VideoLabel(VideoCoins), new Vector2(0.5f, 1), new Vector2(240, 64), Gold,
            () => ui.OnClaim3XReward(VideoCoins), new Vector2(130, -70));
        var tween = panel.AddComponent<UiTween>()
            .Add(new TweenClip { id = TweenIds.LevelCompleteMoveDown, from = PanelAway, to = Vector2.Zero, duration = 0.45f, ease = TweenEase.OutBack })
            .Add(new TweenClip { id = TweenIds.LevelCompleteMoveUp, fromCurrent = true, to = PanelAway, duration = 0.35f });
        tween.Place(PanelAway);
        ui.levelCompletedAnimation = tween;
        // Open from its arrival until it is left; closed, it is neither drawn nor pressable wherever it slid to.
        // Enter on the fresh panel collects: the way on that plays no advertisement.
        ui.levelCompletePanel = panel.AddComponent(new UiScreen { Order = ScreenLayers.LevelPanel, Holds = ScreenHold.Countdown, StartsClosed = true, DefaultButton = ui.nextButton });
    }

    private static void BonusPanel(SceneObject safe, UIManager ui)
    {
        var panel = Rect(safe, "Bonus Complete", new Vector2(0.5f), new Vector2(560, 380));
        panel.GetComponent<UiRect>()!.KeepInside = true;
        Image(panel, Panel);
        Text(panel, "Title", "Time's up!", new Vector2(0.5f, 0), new Vector2(500, 60), 44, new Vector2(0, 60));
        ui.earnedCoin = Text(panel, "Earned", "0", new Vector2(0.5f, 0.45f), new Vector2(160, 60), 40, new Vector2(-110, 0));
        ui.threeTimesCoin = Text(panel, "Tripled", "0", new Vector2(0.5f, 0.45f), new Vector2(160, 60), 40, new Vector2(150, 0));
        Image(Rect(panel, "Earned Coin", new Vector2(0.5f, 0.45f), new Vector2(40, 40), new Vector2(-200, 0)), Gold, "coin");
        Image(Rect(panel, "Tripled Coin", new Vector2(0.5f, 0.45f), new Vector2(40, 40), new Vector2(60, 0)), Gold, "coin");
        Text(panel, "Earned Caption", "found", new Vector2(0.5f, 0.45f), new Vector2(200, 30), 22, new Vector2(-130, 45));
        Text(panel, "Tripled Caption", "three times", new Vector2(0.5f, 0.45f), new Vector2(200, 30), 22, new Vector2(130, 45));
        var collect = Button(panel, "Collect", "Collect", new Vector2(0.5f, 1), new Vector2(240, 64), Sea, ui.BonusLevelClear, new Vector2(-130, -70));
        Button(panel, "Collect x3", "Collect x3", new Vector2(0.5f, 1), new Vector2(240, 64), Gold, ui.X3BonusLevelClear, new Vector2(130, -70));
        panel.AddComponent(new UiScreen { Order = ScreenLayers.LevelPanel, Holds = ScreenHold.Countdown, DefaultButton = collect });
        panel.AddComponent<NavigationView>().ShowOn(NavigationNames.BonusLevelCompleted);
        panel.SetActive(false);
        ui.closeOnNewLevel.Add(panel);
    }

    private static void SettingsButton(SceneObject safe)
    {
        // The one settings screen; the pause menu opens the same one.
        Button(safe, "Settings Button", "Settings", new Vector2(0, 0), new Vector2(140, 56), Sea, () => SettingsScreen.Instance?.Open(), new Vector2(230, 40));
    }

    private static void ReviewPanelView(SceneObject safe)
    {
        // The prompt lives on an object that stays active; it hides and shows its panel itself.
        var prompt = safe.AddChild(new SceneObject("Rating Prompt"));
        prompt.AddComponent<UiRect>().Fill();
        var panel = Rect(prompt, "Rating", new Vector2(0.5f), new Vector2(560, 320));
        panel.GetComponent<UiRect>()!.KeepInside = true;
        Image(panel, Panel);
        Text(panel, "Title", "Enjoying the sea?", new Vector2(0.5f, 0), new Vector2(500, 60), 38, new Vector2(0, 55));
        var stars = Rect(panel, "Stars", new Vector2(0.5f), new Vector2(5 * 70, 64));
        // Chosen stars in gold, the others dim: nothing looks given before the player chooses.
        var review = new ReviewPanel { selectedStarsColor = Gold, unSelectedStarsColor = new Vector4(0.35f, 0.42f, 0.5f, 1) };
        var reviewer = new GameReviewer { reviewPanel = panel };
        for (var i = 0; i < 5; i++)
        {
            var star = Rect(stars, $"Star {i + 1}", new Vector2((i + 0.5f) / 5, 0.5f), new Vector2(56, 56));
            review.ratingStars.Add(Image(star, Gold, "star"));
            star.AddComponent<UiButton>().AddClick(reviewer.TurnTheButtonColorsOn);
        }
        review.submitStarsButton = Button(panel, "Submit", "Submit", new Vector2(0.5f, 1), new Vector2(200, 56), Sea, reviewer.SubmitButtonPressed, new Vector2(-110, -50));
        review.submitStarsButton.Interactable = false;
        // Later is the way out, not a loss: a quiet colour, not the coral of a destructive action.
        var later = Button(panel, "Later", "Later", new Vector2(0.5f, 1), new Vector2(200, 56), Quiet, reviewer.OnLaterButtonPressed, new Vector2(110, -50));
        // Over the level panels; the game waits under it, and Esc means "Later".
        // Enter on the fresh prompt is "Later" too: no rating is given by a key meant for something else.
        panel.AddComponent(new UiScreen { Order = ScreenLayers.RatingPrompt, Holds = ScreenHold.Game, BackButton = later, DefaultButton = later });
        panel.AddComponent(review);
        prompt.AddComponent(reviewer);
    }
}
