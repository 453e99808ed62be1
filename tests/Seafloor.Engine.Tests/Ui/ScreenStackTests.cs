/*
 * Drives the UI by delivering input events, and checks which screen is in charge and what can be
 * focused or pressed because of it. Each test builds on one canvas in a TestWorld: Panel adds a
 * UiScreen, Button adds a button that notes its name in a shared list when pressed, and HostScreen
 * stands for a screen drawn outside the canvas. Events take effect as they are delivered, while
 * game time and a panel's arrival on screen need frames to run. Most assertions therefore read the
 * focus, the list of presses or the result of a delivery.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Engine.Tests.Ui;

/// <summary>One screen in charge: only what the player sees on it can be pressed, and what is under it waits.</summary>
public sealed class ScreenStackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world, the canvas and the
    /// list of presses are not carried from one case to the next.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly SceneObject _canvas;
    private readonly List<string> _pressed = new();

    public ScreenStackTests()
    {
        _canvas = new SceneObject("canvas");
        _canvas.AddComponent<UiCanvas>();
        _t.World.Add(_canvas);
    }

    public void Dispose() => _t.Dispose();

    private UiSystem Ui => _t.World.Ui;

    /// <summary>
    /// The anchor is a fraction of the parent's area, so a button on the canvas can be hit by
    /// passing the same two numbers to At. Its size of 100 x 50 decides how far off a click may
    /// land.
    /// </summary>
    private UiButton Button(SceneObject parent, string name, Vector2 anchor)
    {
        var obj = parent.AddChild(new SceneObject(name));
        obj.AddComponent<UiRect>().At(anchor, new Vector2(100, 50));
        return obj.AddComponent<UiButton>().AddClick(() => _pressed.Add(name));
    }

    /// <summary>
    /// The panel fills the canvas, so anchors inside it mean the same as on the canvas. Unless told
    /// otherwise the screen is open from the start, and one added later counts as opened later.
    /// </summary>
    private (SceneObject panel, UiScreen screen) Panel(string name, int layer, ScreenHold holds = ScreenHold.Countdown, bool closed = false)
    {
        var panel = _canvas.AddChild(new SceneObject(name));
        panel.AddComponent<UiRect>().Fill();
        var screen = panel.AddComponent(new UiScreen { Order = layer, Holds = holds, StartsClosed = closed });
        return (panel, screen);
    }

    /// <summary>
    /// Turns fractions into positions on a screen of 1280 x 720: At(0.1f, 0.1f) is (128, 72).
    /// </summary>
    private static Vector2 At(float x, float y) => new(x * 1280, y * 720);

    /// <summary>
    /// Returns what the delivery returned, which the tests read as whether the key was put to use.
    /// </summary>
    private bool Key(InputKey key) => Ui.Deliver(InputEvent.Press(key));

    private void Click(Vector2 at)
    {
        Ui.Deliver(InputEvent.Down(at));
        Ui.Deliver(InputEvent.Up(at));
    }

    [Fact]
    public void The_open_screen_highest_in_the_order_is_in_charge_and_the_last_opened_wins_within_a_layer()
    {
        var (_, rating) = Panel("rating", Orders.RatingPrompt);
        var (levelPanel, level) = Panel("level", Orders.LevelPanel);
        var ad = new HostScreen { Order = Orders.Advertisement };
        Ui.Screens.Add(ad);
        // The rating prompt was opened first and still wins, because the order comes before the
        // time of opening. The closed advertisement does not count, although its order is highest.
        Assert.Same(rating, Ui.Screens.InCharge);

        ad.IsOpen = true;
        Assert.Same(ad, Ui.Screens.InCharge);
        ad.IsOpen = false;
        rating.Close();
        Assert.Same(level, Ui.Screens.InCharge);

        var (bonusPanel, bonus) = Panel("bonus", Orders.LevelPanel);
        Assert.Same(bonus, Ui.Screens.InCharge);
        // Switching the panel off and on again counts as opening it anew, which puts it ahead of
        // the bonus panel in the same layer.
        levelPanel.SetActive(false);
        levelPanel.SetActive(true);
        Assert.Same(level, Ui.Screens.InCharge);
        level.Close();
        bonusPanel.SetActive(false);
        Assert.Null(Ui.Screens.InCharge);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("drag")]
    public void Swimming_lets_go_of_the_focus_Tab_gave_so_a_later_accept_presses_nothing(string how)
    {
        Button(_canvas, "home", new Vector2(0.1f, 0.1f));
        var area = _canvas.AddChild(new SceneObject("stick"));
        area.AddComponent<UiRect>().Fill();
        var stick = area.AddComponent<UiJoystick>();
        var background = area.AddChild(new SceneObject("background"));
        stick.Background = background.AddComponent<UiRect>().At(new Vector2(0.15f, 0.75f), new Vector2(180, 180));
        // Tab gives the focus that swimming is then meant to take away.
        Key(InputKey.Next);
        Assert.NotNull(Ui.Focused);

        if (how == "keys") Ui.Deliver(InputEvent.Stick(new Vector2(0, 1)));
        else
        {
            Ui.Deliver(InputEvent.Down(At(0.5f, 0.6f)));
            Ui.Deliver(InputEvent.Move(At(0.5f, 0.4f)));
        }

        Assert.Null(Ui.Focused);
        // Accept while swimming neither presses nor brings the focus back, however often.
        Assert.False(Key(InputKey.Accept));
        Assert.False(Key(InputKey.Accept));
        Assert.Null(Ui.Focused);
        Assert.Empty(_pressed);
        // Tab still reaches the buttons while swimming: the player asked for it.
        Key(InputKey.Next);
        Assert.NotNull(Ui.Focused);
    }

    [Fact]
    public void Only_the_buttons_of_the_screen_in_charge_take_clicks_keys_and_focus()
    {
        var home = Button(_canvas, "home", new Vector2(0.1f, 0.1f));
        var (panel, screen) = Panel("panel", Orders.LevelPanel);
        var next = Button(panel, "next", new Vector2(0.4f, 0.5f));
        var video = Button(panel, "video", new Vector2(0.6f, 0.5f));

        Click(At(0.1f, 0.1f));
        Assert.Empty(_pressed);
        // Pressing the button from code is refused as well, so the rule does not depend on input
        // being routed by position.
        Assert.False(home.Press());
        Assert.Equal(new[] { next, video }, Ui.PressableButtons());

        Key(InputKey.Next);
        Assert.Same(next, Ui.Focused);
        Key(InputKey.Next);
        // With two buttons the focus goes round: first "next", then "video", then "next" again,
        // and Previous from there wraps back to "video".
        Key(InputKey.Next);
        Assert.Same(next, Ui.Focused);
        Key(InputKey.Previous);
        Assert.Same(video, Ui.Focused);
        Assert.True(Key(InputKey.Accept));
        Assert.Equal(new[] { "video" }, _pressed);

        screen.Close();
        // Closing the screen may leave the old button as the focus or clear it. Both are accepted,
        // as long as a button that is still focused cannot be pressed.
        Assert.Null(Ui.Focused is { } f && Ui.IsPressable(f) ? f : null);
        Key(InputKey.Next);
        Assert.Same(home, Ui.Focused);
        Key(InputKey.Next);
        Assert.Same(home, Ui.Focused);
        Click(At(0.4f, 0.5f));
        Assert.False(next.Press());
        Click(At(0.1f, 0.1f));
        Assert.Equal(new[] { "video", "home" }, _pressed);
    }

    [Theory]
    [InlineData(0f, -720f, false)]
    [InlineData(0f, -300f, true)]
    [InlineData(1400f, 0f, false)]
    [InlineData(0f, 0f, true)]
    public void A_button_slid_off_the_screen_cannot_be_focused_or_pressed(float x, float y, bool pressable)
    {
        var (panel, _) = Panel("panel", Orders.LevelPanel);
        var rect = panel.GetComponent<UiRect>()!;
        // Setting both offsets alike moves the panel without resizing it. The button's centre
        // starts at (640, 360): -300 leaves it at y = 60, still in view, while -720 and 1400 carry
        // it wholly outside.
        rect.OffsetMin = rect.OffsetMax = new Vector2(x, y);
        var next = Button(panel, "next", new Vector2(0.5f, 0.5f));

        Assert.Equal(pressable, Ui.IsPressable(next));
        Key(InputKey.Next);
        Assert.Equal(pressable, ReferenceEquals(next, Ui.Focused));
        Assert.Equal(pressable, next.Press());
    }

    [Fact]
    public void Focus_starts_afresh_when_another_screen_takes_charge()
    {
        var (panel, _) = Panel("panel", Orders.LevelPanel);
        Button(panel, "video", new Vector2(0.6f, 0.5f));
        Key(InputKey.Next);
        Assert.NotNull(Ui.Focused);

        var (prompt, _) = Panel("prompt", Orders.RatingPrompt, ScreenHold.Game);
        var later = Button(prompt, "later", new Vector2(0.5f, 0.7f));
        // Applies the change of screen at once, without running a frame, so the lost focus can be
        // checked before any key arrives.
        Ui.Screens.Refresh();
        Assert.Null(Ui.Focused);
        // Enter first shows where focus is, on the prompt; only the next one presses.
        Assert.False(Key(InputKey.Accept));
        Assert.Same(later, Ui.Focused);
        Assert.True(Key(InputKey.Accept));
        Assert.Equal(new[] { "later" }, _pressed);
    }

    // A panel sliding in from above takes charge with its default (low on it) still off the screen
    // and another button already on it.
    [Theory]
    [InlineData("", "later", "")]
    [InlineData("Accept", "later", "later")]
    [InlineData("Next", "rate", "")]
    [InlineData("Next Accept", "rate", "rate")]
    public void A_default_still_off_screen_takes_focus_as_it_arrives_unless_a_Tab_came_first_and_an_early_Enter_presses_it_then(string keys, string focused, string pressed)
    {
        var (prompt, screen) = Panel("prompt", Orders.RatingPrompt, ScreenHold.Game);
        Button(prompt, "rate", new Vector2(0.3f, 0.9f));
        screen.DefaultButton = Button(prompt, "later", new Vector2(0.7f, 0.3f));
        var rect = prompt.GetComponent<UiRect>()!;
        // The shift takes the default from y = 0.3 * 720 = 216 to -84, out of view, while "rate"
        // goes from 648 to 348 and can already be reached.
        rect.OffsetMin = rect.OffsetMax = new Vector2(0, -300);
        Ui.Screens.Refresh();
        _t.Host.RunFrame();
        Assert.Null(Ui.Focused);

        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Key(Enum.Parse<InputKey>(key));
        // An Accept given now must not press the unseen default. It is kept until the button
        // arrives, which is why the second case expects the press only after the next frame.
        Assert.DoesNotContain("later", _pressed);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        _t.Host.RunFrame();

        Assert.Equal(focused, Ui.Focused?.SceneObject.Name);
        Assert.Equal(pressed, string.Join(' ', _pressed));
    }

    [Fact]
    public void Back_closes_the_screen_in_charge_first_and_only_then_reaches_behind_the_game()
    {
        var backs = 0;
        Ui.BackUnhandled = () => backs++;
        var (level, _) = Panel("level", Orders.LevelPanel);
        Button(level, "next", new Vector2(0.5f, 0.5f));
        var (settings, screen) = Panel("settings", Orders.RatingPrompt, ScreenHold.Game);
        var close = Button(settings, "close", new Vector2(0.5f, 0.8f));
        // Joins the handler that Button already added, so one press both notes "close" and shuts
        // the panel. Back works by pressing this button, which is how "close" gets into the list.
        close.AddClick(() => settings.SetActive(false));
        screen.BackButton = close;

        Assert.True(Key(InputKey.Back));
        Assert.False(settings.ActiveSelf);
        Assert.Equal(0, backs);
        // The level panel has no way back: Back goes on to what lies behind the game.
        Assert.False(Key(InputKey.Back));
        Assert.Equal(1, backs);
        Assert.Equal(new[] { "close" }, _pressed);
    }

    [Theory]
    [InlineData(Orders.Advertisement, 0)]
    [InlineData(Orders.ReviewSheet, 0)]
    [InlineData(Orders.LevelPanel, 1)]
    public void Back_that_a_screen_refuses_reaches_behind_the_game_only_from_under_the_pause_menu(int layer, int behind)
    {
        var backs = 0;
        Ui.BackUnhandled = () => backs++;
        // Sets the order below which a refused Back is passed on. The pause menu is 3, so the
        // level panel at 1 lets it through, while the review sheet at 4 and the advertisement at 5
        // keep it.
        Ui.BackUnhandledBelow = Orders.PauseMenu;
        var screen = new HostScreen { Order = layer, IsOpen = true, Closable = false };
        Ui.Screens.Add(screen);
        Assert.False(Key(InputKey.Back));
        Assert.True(screen.IsOpen);
        Assert.Equal(behind, backs);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, "home")]
    [InlineData(0.5f, 0.5f, "")]
    [InlineData(0.9f, 0.1f, "")]
    [InlineData(0.12f, 0.11f, "home")]
    public void A_press_counts_only_when_released_on_the_button_it_went_down_on(float upX, float upY, string pressed)
    {
        Button(_canvas, "home", new Vector2(0.1f, 0.1f));
        Button(_canvas, "shop", new Vector2(0.9f, 0.1f));

        Ui.Deliver(InputEvent.Down(At(0.1f, 0.1f)));
        Ui.Deliver(InputEvent.Move(At(upX, upY)));
        // The result of the release tells whether it made a click. Released at (0.12, 0.11) the
        // pointer is 25.6 and 7.2 pixels from the centre, still within the button's half size of
        // 50 x 25.
        var clicked = Ui.Deliver(InputEvent.Up(At(upX, upY)));
        // Going down off every button and coming up on one is no press either.
        Ui.Deliver(InputEvent.Down(At(0.5f, 0.5f)));
        Ui.Deliver(InputEvent.Up(At(0.9f, 0.1f)));

        Assert.Equal(pressed.Length > 0, clicked);
        Assert.Equal(pressed.Length > 0 ? [pressed] : Array.Empty<string>(), _pressed);
    }

    [Fact]
    public void A_press_and_release_before_one_frame_is_a_click()
    {
        Button(_canvas, "home", new Vector2(0.1f, 0.1f));
        Ui.Deliver(InputEvent.Move(At(0.1f, 0.1f)));
        Ui.Deliver(InputEvent.Down(At(0.1f, 0.1f)));
        Assert.True(Ui.Deliver(InputEvent.Up(At(0.1f, 0.1f))));
        _t.Host.RunFrame();
        Assert.Equal(new[] { "home" }, _pressed);
    }

    [Fact]
    public void A_screen_drawn_by_its_host_takes_every_event_and_nothing_reaches_under_it()
    {
        var home = Button(_canvas, "home", new Vector2(0.1f, 0.1f));
        var stick = _canvas.AddComponent<UiJoystick>();
        var menu = new HostScreen { IsOpen = true };
        Ui.Screens.Add(menu);

        Click(At(0.1f, 0.1f));
        Key(InputKey.Next);
        Key(InputKey.Accept);
        Ui.Deliver(InputEvent.Stick(new Vector2(1, 0)));
        Assert.Empty(_pressed);
        Assert.Null(Ui.Focused);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The click counts as two events, down and up; with Next, Accept and the stick that makes
        // five.
        Assert.Equal(5, menu.Handled.Count);

        Assert.True(Key(InputKey.Back));
        Assert.False(menu.IsOpen);
        // The same stick event that had no effect under the menu now moves the joystick, so it was
        // the open screen that held it back.
        Ui.Deliver(InputEvent.Stick(new Vector2(1, 0)));
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.True(home.Press());
    }

    [Theory]
    [InlineData(ScreenHold.Game, 0.0)]
    [InlineData(ScreenHold.Countdown, 1.0)]
    [InlineData(ScreenHold.None, 1.0)]
    public void Game_time_stands_still_under_a_screen_that_holds_the_game(ScreenHold holds, double gameSeconds)
    {
        var (panel, _) = Panel("panel", Orders.RatingPrompt, holds);
        // Fifty frames of 0.02 s make one second, so the clock shows 1.0 when the game runs and
        // 0.0 when the screen holds it.
        _t.Host.RunFrames(50);
        Assert.Equal(gameSeconds, _t.World.Time.Now, 3);
        // A screen that holds the game holds the countdown too. The comparison relies on
        // ScreenHold's values rising from None through Countdown to Game.
        Assert.Equal(holds >= ScreenHold.Countdown, Ui.Screens.IsHeld(ScreenHold.Countdown));

        panel.SetActive(false);
        _t.Host.RunFrames(50);
        // Time goes on from where it stood: the held second is not made up, and only the fifty new
        // frames are added.
        Assert.Equal(gameSeconds + 1, _t.World.Time.Now, 3);
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }

    [Fact]
    public void Every_delivered_event_is_seen_with_the_frame_it_belongs_to()
    {
        var seen = new List<string>();
        Ui.Delivered += (frame, e) => seen.Add(frame + " " + e);
        _t.Host.RunFrames(2);
        Ui.Deliver(InputEvent.Down(new Vector2(10, 20)));
        Ui.Deliver(InputEvent.Press(InputKey.Back));
        Ui.Deliver(InputEvent.Digit(3));
        // Two frames have run, so events delivered now belong to the third, the one about to
        // begin.
        Assert.Equal(new[] { "3 down 10 20", "3 key Back", "3 key Digit 3" }, seen);
    }
}
