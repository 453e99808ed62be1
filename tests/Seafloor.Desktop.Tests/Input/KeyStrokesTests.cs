using Raylib_cs;
using Seafloor.Desktop.Input;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Input;

/// <summary>Keys read frame by frame: the order they went down in, and the modifiers held as each did.</summary>
public sealed class KeyStrokesTests
{
    /// <summary>
    /// Frames split by "|"; in each the keys that went down in order, then after "/" the
    /// modifiers still down at its end ("shift", "alt"). What the last frame means comes out.
    /// </summary>
    [Theory]
    // Shift in one frame, Tab pressed and both let go in the next: still Shift+Tab.
    [InlineData("LeftShift/shift | Tab/", "key Previous")]
    [InlineData("RightShift/shift | Tab/", "key Previous")]
    [InlineData("LeftShift Tab/", "key Previous")]
    [InlineData("/shift | Tab/shift", "key Previous")]
    // Shift let go in an earlier frame, or pressed only after the Tab: a plain Tab.
    [InlineData("LeftShift/shift | / | Tab/", "key Next")]
    [InlineData("Tab LeftShift/", "key Next")]
    [InlineData("Tab LeftShift/shift | Tab/", "key Previous")]
    // Several keys in one frame come out in the order they went down.
    [InlineData("Enter Tab/", "key Accept, key Next")]
    [InlineData("Tab Enter/", "key Next, key Accept")]
    [InlineData("Down Two Escape Up/", "key Down, key Digit 2, key Back, key Up")]
    [InlineData("Tab LeftShift Tab Tab/", "key Next, key Previous, key Previous")]
    // Alt+Enter is fullscreen, not a press, however the frames fall; Enter with Alt let go accepts.
    [InlineData("LeftAlt/alt | Enter/", "")]
    [InlineData("LeftAlt Enter/", "")]
    [InlineData("Enter LeftAlt/alt", "key Accept")]
    [InlineData("LeftAlt/ | Enter/", "key Accept")]
    public void Keys_mean_what_they_meant_when_they_went_down_in_the_order_they_did(string frames, string expected)
    {
        var strokes = new KeyStrokes(new KeyMap(new InputBindings()));
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var (keys, held) = (frame.Split('/')[0], frame.Split('/')[1]);
            var pressed = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>).ToArray();
            strokes.Read(pressed, held.Contains("shift", StringComparison.Ordinal), held.Contains("alt", StringComparison.Ordinal));
        }
        var events = new List<InputEvent>();
        strokes.AddEvents(events);

        Assert.Equal(expected, string.Join(", ", events));
    }

    /// <summary>
    /// As above, with the server's own events first in each frame ("Key+" down, "Key-" up, before
    /// ";"): where they are heard, they say which modifiers were down as a Tab or Enter went down.
    /// </summary>
    [Theory]
    // Shift let go just before the Tab within one frame: a plain Tab, though Shift was down a frame ago.
    [InlineData("LeftShift+ ; LeftShift/shift | LeftShift- Tab+ Tab- ; Tab/", "key Next")]
    [InlineData("LeftShift+ ; LeftShift/shift | Tab+ Tab- LeftShift- ; Tab/", "key Previous")]
    // Heard a frame before the window library's queue shows the Tab, Shift already up by then.
    [InlineData("LeftShift+ Tab+ Tab- LeftShift- ; LeftShift/ | ; Tab/", "key Previous")]
    [InlineData("LeftAlt+ Enter+ Enter- LeftAlt- ; LeftAlt/ | ; Enter/", "")]
    [InlineData("LeftAlt+ ; LeftAlt/alt | LeftAlt- Enter+ Enter- ; Enter/", "key Accept")]
    // A Shift+Tab heard but never queued (typed into another window) is forgotten: a later Tab is plain.
    [InlineData("LeftShift+ Tab+ Tab- LeftShift- ; / | ; / | ; / | ; Tab/", "key Next")]
    // Two Tabs in a frame, Shift down for the second only.
    [InlineData("Tab+ Tab- RightShift+ Tab+ Tab- RightShift- ; Tab RightShift Tab/", "key Next, key Previous")]
    public void Heard_keys_say_which_modifiers_were_down_as_Tab_and_Enter_went_down(string frames, string expected)
    {
        var strokes = new KeyStrokes(new KeyMap(new InputBindings()));
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var heard = frame.Split(';')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(k => new RawKey(Enum.Parse<KeyboardKey>(k[..^1]), k[^1] == '+')).ToArray();
            var (keys, held) = (frame.Split(';')[1].Split('/')[0], frame.Split('/')[1]);
            var pressed = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>).ToArray();
            strokes.Hear(heard);
            strokes.Read(pressed, held.Contains("shift", StringComparison.Ordinal), held.Contains("alt", StringComparison.Ordinal));
        }
        var events = new List<InputEvent>();
        strokes.AddEvents(events);

        Assert.Equal(expected, string.Join(", ", events));
    }

    [Fact]
    public void Alt_held_as_Enter_went_down_is_fullscreen_even_when_let_go_in_the_same_frame()
    {
        var strokes = new KeyStrokes();
        strokes.Read([KeyboardKey.LeftAlt], shiftNow: false, altNow: true);
        strokes.Read([KeyboardKey.Enter], shiftNow: false, altNow: false);
        Assert.True(strokes.PressedWithAlt(KeyboardKey.Enter));
        strokes.Read([KeyboardKey.Enter], shiftNow: false, altNow: false);
        Assert.False(strokes.PressedWithAlt(KeyboardKey.Enter));
    }

    [Fact]
    public void Rebound_keys_mean_their_new_actions_and_the_keys_they_replaced_nothing()
    {
        var bindings = new InputBindings();
        Assert.Null(bindings.BindKey(InputAction.Confirm, 0, "E"));
        var strokes = new KeyStrokes(new KeyMap(bindings));
        strokes.Read([KeyboardKey.Enter, KeyboardKey.Tab, KeyboardKey.E], shiftNow: false, altNow: false);
        var events = new List<InputEvent>();
        strokes.AddEvents(events);
        Assert.Equal("key Next, key Accept", string.Join(", ", events));
    }
}
