using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Window;

/// <summary>
/// The window's own menu over a stopped game: resume, settings (sound, fullscreen) and quit.
/// A screen of the interface's stack, above the rating prompt and under the review sheet and
/// the advertisement. Esc opens it when nothing else takes Esc, and closes it; it also opens
/// when the window loses focus. Focus starts on the first item; the pointer picks an item only
/// when it moves, so a pointer resting where the menu appears chooses nothing.
/// </summary>
public sealed class PauseMenu : IScreen
{
    private const int Nothing = -1;
    private readonly Action _quit;
    private readonly Func<bool> _muted;
    private readonly Action _toggleMute;
    private readonly Func<bool> _fullscreen;
    private readonly Action _toggleFullscreen;
    private readonly Func<(int Width, int Height)> _size;
    private bool _settings;
    private int _selected;
    private int _pressedOn = Nothing;

    public PauseMenu(Action quit, Func<bool> muted, Action toggleMute, Func<bool> fullscreen, Action toggleFullscreen, Func<(int Width, int Height)> size)
    {
        _quit = quit;
        _muted = muted;
        _toggleMute = toggleMute;
        _fullscreen = fullscreen;
        _toggleFullscreen = toggleFullscreen;
        _size = size;
    }

    public bool IsOpen { get; private set; }

    public ScreenLayer Layer => ScreenLayer.PauseMenu;

    public ScreenHold Holds => ScreenHold.Game;

    /// <summary>The item focus is on (0 is the first).</summary>
    public int Selected => _selected;

    public bool InSettings => _settings;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _settings = false;
        _selected = 0;
        _pressedOn = Nothing;
    }

    public void Close() => IsOpen = false;

    private const int Count = 3;

    private string Label(int i) => _settings
        ? i switch { 0 => _muted() ? "Sound: off" : "Sound: on", 1 => _fullscreen() ? "Fullscreen: on" : "Fullscreen: off", _ => "Back" }
        : i switch { 0 => "Resume", 1 => "Settings", _ => "Quit" };

    /// <summary>Esc: from the settings page back to the menu, from the menu back to the game.</summary>
    public bool Back()
    {
        if (_settings) { _settings = false; _selected = 1; }
        else Close();
        return true;
    }

    public bool Handle(in InputEvent input)
    {
        var (width, height) = _size();
        switch (input.Kind)
        {
            case InputKind.PointerMove:
                if (ItemAt(input.Position, width, height) is var moved and not Nothing) _selected = moved;
                return false;
            case InputKind.PointerDown:
                _pressedOn = ItemAt(input.Position, width, height);
                return false;
            case InputKind.PointerUp:
                var began = _pressedOn;
                _pressedOn = Nothing;
                if (began == Nothing || ItemAt(input.Position, width, height) != began) return false;
                _selected = began;
                Activate();
                return true;
            case InputKind.Key:
                switch (input.Key)
                {
                    case InputKey.Next or InputKey.Down:
                        _selected = (_selected + 1) % Count;
                        return false;
                    case InputKey.Previous or InputKey.Up:
                        _selected = (_selected + Count - 1) % Count;
                        return false;
                    case InputKey.Accept:
                        Activate();
                        return true;
                }
                return false;
            default:
                return false;
        }
    }

    private int ItemAt(Vector2 point, int width, int height)
    {
        for (var i = 0; i < Count; i++)
            if (ItemRect(i, width, height).Contains(point)) return i;
        return Nothing;
    }

    private void Activate()
    {
        if (_settings)
        {
            switch (_selected)
            {
                case 0: _toggleMute(); break;
                case 1: _toggleFullscreen(); break;
                default: _settings = false; _selected = 1; break;
            }
            return;
        }
        switch (_selected)
        {
            case 0: Close(); break;
            case 1: _settings = true; _selected = 0; break;
            default: _quit(); break;
        }
    }

    private static float Scale(int width, int height) => MathF.Min(width / 1280f, height / 720f);

    public static RectF ItemRect(int i, int width, int height)
    {
        var s = Scale(width, height);
        var w = 360 * s;
        var h = 64 * s;
        return new RectF((width - w) / 2, height / 2f - 70 * s + i * 84 * s, w, h);
    }

    public void Draw(UiFont font, int width, int height)
    {
        if (!IsOpen) return;
        var s = Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(4, 20, 32, 170));
        var title = _settings ? "Settings" : "Paused";
        var size = 64 * s;
        var m = font.Measure(title, size);
        font.Draw(title, new Vector2((width - m.X) / 2, height / 2f - 190 * s), size, Color.White);
        for (var i = 0; i < Count; i++)
        {
            var r = ItemRect(i, width, height);
            var selected = i == _selected;
            UiRenderer.DrawShape(r, "pill", selected ? new Color(255, 196, 64, 255) : new Color(30, 110, 150, 235));
            var label = Label(i);
            var ts = 32 * s;
            var lm = font.Measure(label, ts);
            font.Draw(label, new Vector2(r.X + (r.Width - lm.X) / 2, r.Y + (r.Height - lm.Y) / 2), ts, selected ? new Color(40, 24, 0, 255) : Color.White);
        }
    }
}
