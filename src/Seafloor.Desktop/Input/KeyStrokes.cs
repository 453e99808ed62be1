using Raylib_cs;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Input;

/// <summary>
/// The keys that went down since the last frame, in the order they went down, each with the
/// Shift and Alt held when it did, and what they mean to the interface in that order. A quick
/// typist's Shift+Tab can press Shift in one frame and press Tab and let go of both in the next:
/// the keys' state at the end of that frame says Shift was up. What counts is the order. Where
/// the server's own key events are heard (<see cref="Hear"/>), a Tab or Enter takes the Shift and
/// Alt they say were down as it went down. Elsewhere the window library's queue tells: a modifier
/// held when the last frame was read, or pressed before the key within this one, was held for
/// that key; one pressed after it was not (and one let go just before it, within the same frame,
/// cannot be told from one let go after).
/// </summary>
public sealed class KeyStrokes
{
    private readonly KeyMap _keys;
    private readonly List<KeyStroke> _strokes = new(16);
    private bool _shift;
    private bool _alt;
    // What the server's events say: the heard keys down now, and the Tabs and Enters heard going
    // down that the window library's queue has not shown yet, with the frame they were heard in.
    private readonly List<KeyboardKey> _heardDown = new(8);
    private readonly List<(KeyStroke Stroke, int Frame)> _heard = new(8);
    private int _frame;

    /// <param name="keys">The player's bindings; without them the default bindings.</param>
    public KeyStrokes(KeyMap? keys = null) => _keys = keys ?? new KeyMap(new InputBindings());

    /// <summary>This frame's strokes in the order the keys went down (the list is reused).</summary>
    public List<KeyStroke> Strokes => _strokes;

    /// <summary>
    /// Takes the server's events for the heard keys (Shift, Alt, Tab, Enter) since the last
    /// frame, before <see cref="Read"/>. They come on a connection of their own, so a key can be
    /// heard a frame before the window library's queue shows it, never after.
    /// </summary>
    public void Hear(ReadOnlySpan<RawKey> keys)
    {
        foreach (var (key, down) in keys)
        {
            var wasDown = _heardDown.Contains(key);
            if (!down)
            {
                _heardDown.Remove(key);
                continue;
            }
            // A key held down may repeat: the window library does not queue that, and neither is it taken here.
            if (wasDown) continue;
            _heardDown.Add(key);
            if (IsModifier(key)) continue;
            var shift = _heardDown.Contains(KeyboardKey.LeftShift) || _heardDown.Contains(KeyboardKey.RightShift);
            var alt = _heardDown.Contains(KeyboardKey.LeftAlt) || _heardDown.Contains(KeyboardKey.RightAlt);
            _heard.Add((new KeyStroke(key, shift, alt), _frame));
        }
    }

    /// <summary>Takes one frame's keys.</summary>
    /// <param name="pressed">The keys that went down since the last frame, in order, those already up again included.</param>
    /// <param name="shiftNow">Whether a Shift is down now, after them.</param>
    /// <param name="altNow">Whether an Alt is down now, after them.</param>
    public void Read(ReadOnlySpan<KeyboardKey> pressed, bool shiftNow, bool altNow)
    {
        _strokes.Clear();
        // Heard keys the queue never showed (pressed in another window) are let go of after a frame.
        for (var i = _heard.Count - 1; i >= 0; i--)
            if (_heard[i].Frame < _frame - 1) _heard.RemoveAt(i);
        var shift = _shift;
        var alt = _alt;
        foreach (var key in pressed)
        {
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            else if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            _strokes.Add(TakeHeard(key) ?? new KeyStroke(key, shift, alt));
        }
        _shift = shiftNow;
        _alt = altNow;
        _frame++;
    }

    private static bool IsModifier(KeyboardKey key) =>
        key is KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftAlt or KeyboardKey.RightAlt;

    /// <summary>The first heard stroke of <paramref name="key"/> not yet shown by the queue, taken.</summary>
    private KeyStroke? TakeHeard(KeyboardKey key)
    {
        for (var i = 0; i < _heard.Count; i++)
        {
            if (_heard[i].Stroke.Key != key) continue;
            var stroke = _heard[i].Stroke;
            _heard.RemoveAt(i);
            return stroke;
        }
        return null;
    }

    /// <summary>Whether <paramref name="key"/> went down this frame with an Alt held.</summary>
    public bool PressedWithAlt(KeyboardKey key)
    {
        foreach (var s in _strokes)
            if (s.Key == key && s.Alt) return true;
        return false;
    }

    /// <summary>
    /// Adds what this frame's keys mean to the interface, in the order they went down: Tab and
    /// Shift+Tab step the focus, the swim keys are the directions, digits pick, the confirm keys
    /// accept (Alt+Enter is fullscreen, not a press) and the back keys go back.
    /// </summary>
    public void AddEvents(List<InputEvent> events)
    {
        foreach (var stroke in _strokes)
        {
            var key = stroke.Key;
            if (key == KeyboardKey.Tab) events.Add(InputEvent.Press(stroke.Shift ? InputKey.Previous : InputKey.Next));
            if (_keys.Binds(InputAction.SwimUp, key)) events.Add(InputEvent.Press(InputKey.Up));
            if (_keys.Binds(InputAction.SwimDown, key)) events.Add(InputEvent.Press(InputKey.Down));
            if (_keys.Binds(InputAction.SwimLeft, key)) events.Add(InputEvent.Press(InputKey.Left));
            if (_keys.Binds(InputAction.SwimRight, key)) events.Add(InputEvent.Press(InputKey.Right));
            if (key is >= KeyboardKey.One and <= KeyboardKey.Nine) events.Add(InputEvent.Digit(key - KeyboardKey.One + 1));
            else if (key is >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9) events.Add(InputEvent.Digit(key - KeyboardKey.Kp1 + 1));
            if (_keys.Binds(InputAction.Confirm, key) && !(stroke.Alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) events.Add(InputEvent.Press(InputKey.Accept));
            // Esc always goes back, whatever else is bound, so no binding can lock the player in.
            if (key == KeyboardKey.Escape || _keys.Binds(InputAction.Back, key)) events.Add(InputEvent.Press(InputKey.Back));
        }
    }
}
