/*
 * Plays the pause menu without a window: a headless world gets input events through Ui.Deliver,
 * and the tests read the menu's state, the world's clock and a count of quits. The constructor
 * puts the menu on the screen stack and makes it the answer to a Back key that no screen has used,
 * which is how Esc opens it. Input takes effect on delivery; frames are run only where game time
 * matters.
 */
using System.Numerics;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The pause menu as a screen of the stack, played with input events as the window sends them.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-pause-tests"), Seed = 1, WriteLogFile = false });
    private readonly HeadlessHost _host;
    private readonly PauseMenu _menu;
    private int _quits;

    public PauseMenuTests()
    {
        _host = new HeadlessHost(_world, 0.05f);
        // The first callback counts quits instead of ending anything. The last reads the screen
        // size when called, the same size Item uses, so pointer positions and the menu's layout
        // agree.
        _menu = new PauseMenu(() => _quits++, () => false, () => { }, () => false, () => { }, () => (_world.Screen.Width, _world.Screen.Height));
        _world.Ui.Screens.Add(_menu);
        _world.Ui.BackUnhandled = _menu.Open;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Centre of a menu item: 0 is Resume, 1 Settings and 2 Quit.
    /// </summary>
    private Vector2 Item(int i) => PauseMenu.ItemRect(i, _world.Screen.Width, _world.Screen.Height).Center;

    private bool Key(InputKey key) => _world.Ui.Deliver(InputEvent.Press(key));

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
        // Three pixels are enough: the pointer is still over Quit, but now it has moved, so the
        // selection follows it. Previous then steps from 2 to 1.
        _world.Ui.Deliver(InputEvent.Move(Item(2) + new Vector2(3, 0)));
        Assert.Equal(2, _menu.Selected);
        Key(InputKey.Previous);
        Assert.Equal(1, _menu.Selected);
    }

    [Fact]
    public void A_press_and_release_on_an_item_in_one_frame_activates_it_and_the_game_waits_meanwhile()
    {
        Key(InputKey.Back);
        _host.RunFrames(10);
        // Ten frames have run with the menu open and the clock has not left zero.
        Assert.Equal(0, _world.Time.Now);
        // No frame runs between Down and Up, so a menu that only looked at the button once a frame
        // would miss this click.
        _world.Ui.Deliver(InputEvent.Down(Item(1)));
        Assert.True(_world.Ui.Deliver(InputEvent.Up(Item(1))));
        Assert.True(_menu.InSettings);
        // Esc leaves the settings page first, then the menu.
        Key(InputKey.Back);
        Assert.False(_menu.InSettings);
        Assert.True(_menu.IsOpen);
        Key(InputKey.Back);
        Assert.False(_menu.IsOpen);
        _host.RunFrames(10);
        // Ten frames of 0.05 s make 0.5 s. Had the time under the menu counted too, this would be
        // 1.0.
        Assert.Equal(0.5, _world.Time.Now, 3);
        Assert.Equal(1f, _world.Time.TimeScale);
    }

    [Fact]
    public void Under_an_advertisement_Esc_does_not_open_the_menu_over_it()
    {
        var ad = new ShownScreen(ScreenLayer.Advertisement);
        _world.Ui.Screens.Add(ad);
        Key(InputKey.Back);
        Assert.False(_menu.IsOpen);
        Assert.Same(ad, _world.Ui.Screens.InCharge);
    }

    /// <summary>
    /// An open screen that turns down Back and all other input, so the menu staying closed cannot
    /// come from this screen having used up the key.
    /// </summary>
    private sealed class ShownScreen(ScreenLayer layer) : IScreen
    {
        public ScreenLayer Layer => layer;
        public bool IsOpen => true;
        public ScreenHold Holds => ScreenHold.Game;
        public bool Back() => false;
        public bool Handle(in InputEvent input) => false;
    }
}
