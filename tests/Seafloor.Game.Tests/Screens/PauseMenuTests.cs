/*
 * Drives the pause menu through the world's input path and checks focus, choices, the quit
 * question and its size. The constructor adds the menu to the screen stack and makes opening it
 * the answer to a Back key that no screen took. Tests then deliver keys or pointer events and read
 * the menu's state, with two counters standing for the quit and settings actions. Frames are run
 * only where the passing of game time is the point.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Screens;

/// <summary>The pause menu as a screen of the stack, played with input events as the window sends them.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, which needs this world for the frame
    /// loop and the menu.
    /// </summary>
    private readonly World _world = new(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-pause-tests", Guid.NewGuid().ToString("N")), Seed = 1, WriteLogFile = false });
    private readonly FrameLoop _host;
    private readonly PauseMenu _menu;
    private int _quits;
    private int _settings;

    public PauseMenuTests()
    {
        _host = new FrameLoop(_world, 0.05f);
        // The window size is passed as a function, so the menu reads the current size and not the
        // one at construction.
        _menu = new PauseMenu(() => _quits++, () => _settings++, () => false, () => (_world.Screen.Width, _world.Screen.Height));
        _world.Ui.Screens.Add(_menu);
        _world.Ui.BackUnhandled = _menu.Open;
        // Limits the fallback above to screens below the menu's own layer. Without it, Back under
        // an advertisement would open the menu.
        _world.Ui.BackUnhandledBelow = ScreenLayers.PauseMenu;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Items count from 0: Resume, Settings, Quit. While the quit question is up, the same
    /// positions 0 and 1 are Quit and Cancel.
    /// </summary>
    private Vector2 Item(int i) => _menu.ItemRect(i, _world.Screen.Width, _world.Screen.Height).Center;

    private bool Key(InputKey key) => _world.Ui.Deliver(InputEvent.Press(key));

    private void Keys(params InputKey[] keys)
    {
        foreach (var k in keys) Key(k);
    }

    [Fact]
    public void Focus_starts_on_resume_and_a_pointer_resting_on_quit_chooses_nothing_until_it_moves()
    {
        // The pointer rests on Quit when Esc opens the menu.
        _world.Ui.Deliver(InputEvent.Move(Item(2)));
        Key(InputKey.Back);
        Assert.True(_menu.IsOpen);
        Assert.Equal(0, _menu.Selected);
        Assert.True(Key(InputKey.Accept));
        Assert.False(_menu.IsOpen);
        Assert.Equal(0, _quits);

        Key(InputKey.Back);
        // Three units sideways is still on Quit, but it is a real movement, so the pointer now
        // takes the focus to item 2.
        _world.Ui.Deliver(InputEvent.Move(Item(2) + new Vector2(3, 0)));
        Assert.Equal(2, _menu.Selected);
        Key(InputKey.Previous);
        Assert.Equal(1, _menu.Selected);
    }

    [Fact]
    public void A_press_and_release_on_settings_in_one_frame_opens_the_settings_screen_and_the_game_waits_meanwhile()
    {
        Key(InputKey.Back);
        _host.RunFrames(10);
        // Ten frames ran with the menu open and game time did not move.
        Assert.Equal(0, _world.Time.Now);
        _world.Ui.Deliver(InputEvent.Down(Item(1)));
        Assert.True(_world.Ui.Deliver(InputEvent.Up(Item(1))));
        Assert.Equal(1, _settings);
        // The menu stays under the settings screen; Esc then leaves it.
        Assert.True(_menu.IsOpen);
        Key(InputKey.Back);
        Assert.False(_menu.IsOpen);
        _host.RunFrames(10);
        // Ten frames of 0.05 seconds, all of them after the menu closed.
        Assert.Equal(0.5, _world.Time.Now, 3);
        Assert.Equal(1f, _world.Time.TimeScale);
    }

    /// <summary>
    /// An upOn of -1 stands for a point near the window's corner, off all the items.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, -1)]
    public void A_press_released_off_the_item_it_went_down_on_chooses_nothing(int downOn, int upOn)
    {
        Key(InputKey.Back);
        var off = new Vector2(2, 2);

        _world.Ui.Deliver(InputEvent.Down(Item(downOn)));
        Assert.False(_world.Ui.Deliver(InputEvent.Up(upOn < 0 ? off : Item(upOn))));

        Assert.Equal((true, false, 0, 0), (_menu.IsOpen, _menu.AskingToQuit, _settings, _quits));
    }

    [Fact]
    public void Quit_asks_first_with_focus_on_cancel_and_only_quit_there_quits()
    {
        Key(InputKey.Back);
        // Two steps down go from Resume (0) to Quit (2); Accept then opens the question, where
        // focus starts on 1, Cancel.
        Keys(InputKey.Down, InputKey.Down, InputKey.Accept);
        Assert.True(_menu.AskingToQuit);
        Assert.Equal(1, _menu.Selected);
        Assert.Equal(0, _quits);

        Key(InputKey.Accept);
        Assert.False(_menu.AskingToQuit);
        Assert.True(_menu.IsOpen);

        // Focus is back on Quit after Cancel, so Accept asks again and Back leaves only the
        // question. Had the question not opened, Back would have closed the menu and the check on
        // IsOpen would fail.
        Key(InputKey.Accept);
        Key(InputKey.Back);
        Assert.False(_menu.AskingToQuit);
        Assert.True(_menu.IsOpen);

        _world.Ui.Deliver(InputEvent.Down(Item(2)));
        _world.Ui.Deliver(InputEvent.Up(Item(2)));
        Assert.True(_menu.AskingToQuit);
        _world.Ui.Deliver(InputEvent.Move(Item(0)));
        _world.Ui.Deliver(InputEvent.Down(Item(0)));
        _world.Ui.Deliver(InputEvent.Up(Item(0)));
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void Under_an_advertisement_Esc_does_not_open_the_menu_over_it()
    {
        // This screen does not take Back, so the key goes unhandled; only its layer keeps the menu
        // shut.
        var ad = new ShownScreen(ScreenLayers.Advertisement);
        _world.Ui.Screens.Add(ad);
        Key(InputKey.Back);
        Assert.False(_menu.IsOpen);
        Assert.Same(ad, _world.Ui.Screens.InCharge);
    }

    /// <summary>
    /// The expected values follow from zoom times the smaller of long side / 1280 and short side /
    /// 720, capped by height / 520 and width / 560. For 2 at 800 x 600 that is 2 x 0.625 = 1.25,
    /// capped to 600 / 520 = 1.1538. For 1.5 at 600 x 1000 it is 1.1719, capped to 600 / 560 =
    /// 1.0714.
    /// </summary>
    [Theory]
    [InlineData(1f, 1280, 720, 1f)]
    [InlineData(1.5f, 1280, 720, 1.3846f)]
    [InlineData(2f, 1920, 1080, 2.0769f)]
    [InlineData(2f, 800, 600, 1.1538f)]
    [InlineData(0.75f, 800, 600, 0.46875f)]
    // A portrait window fits as its sides swapped would: wider buttons, larger text than its width alone gives.
    [InlineData(1f, 600, 1000, 0.78125f)]
    [InlineData(1.5f, 600, 1000, 1.0714f)]
    [InlineData(1f, 720, 1280, 1f)]
    public void The_menu_grows_with_the_interface_scale_as_far_as_it_fits(float zoom, int width, int height, float scale)
    {
        var menu = new PauseMenu(() => { }, () => { }, () => false, () => (width, height), () => zoom);
        Assert.Equal(scale, menu.Scale(width, height), 3);
        // Item 2 is the lowest, so if its bottom edge fits in the window the items above it do
        // too.
        var last = menu.ItemRect(2, width, height);
        Assert.True(last.Bottom <= height && last.X >= 0);
    }

    /// <summary>
    /// A screen that is open from the start, holds the game and takes no input, so whatever happens
    /// to a key is decided by the stack.
    /// </summary>
    private sealed class ShownScreen(int order) : IScreen
    {
        public int Order => order;
        public bool IsOpen => true;
        public ScreenHold Holds => ScreenHold.Game;
        public bool Back() => false;
        public bool Handle(in InputEvent input) => false;
    }
}
