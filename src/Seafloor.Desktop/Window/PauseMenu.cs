using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Window;

/// <summary>
/// The window's own menu over a stopped game: resume, settings (sound, fullscreen) and quit.
/// Esc opens and closes it; it also opens when the window loses focus.
/// </summary>
public sealed class PauseMenu
{
    private readonly Action _quit;
    private readonly Func<bool> _muted;
    private readonly Action _toggleMute;
    private readonly Func<bool> _fullscreen;
    private readonly Action _toggleFullscreen;
    private bool _settings;
    private int _selected;
    private bool _wasDown;
    private float _savedTimeScale = 1f;

    public PauseMenu(Action quit, Func<bool> muted, Action toggleMute, Func<bool> fullscreen, Action toggleFullscreen)
    {
        _quit = quit;
        _muted = muted;
        _toggleMute = toggleMute;
        _fullscreen = fullscreen;
        _toggleFullscreen = toggleFullscreen;
    }

    public bool IsOpen { get; private set; }

    public void Open(Seafloor.Engine.Timing.GameTime time)
    {
        if (IsOpen) return;
        IsOpen = true;
        _settings = false;
        _selected = 0;
        _savedTimeScale = time.TimeScale;
        time.TimeScale = 0f;
    }

    public void Close(Seafloor.Engine.Timing.GameTime time)
    {
        if (!IsOpen) return;
        IsOpen = false;
        time.TimeScale = _savedTimeScale;
    }

    private int Count => _settings ? 3 : 3;

    private string Label(int i) => _settings
        ? i switch { 0 => _muted() ? "Sound: off" : "Sound: on", 1 => _fullscreen() ? "Fullscreen: on" : "Fullscreen: off", _ => "Back" }
        : i switch { 0 => "Resume", 1 => "Settings", _ => "Quit" };

    /// <summary>Handles this frame's keys and pointer while open; returns a sound-worthy press.</summary>
    public bool Step(Seafloor.Engine.Timing.GameTime time, int width, int height, Vector2 pointer, bool down, bool escape)
    {
        if (escape)
        {
            if (_settings) { _settings = false; _selected = 1; }
            else Close(time);
            return true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.S) || Raylib.IsKeyPressed(KeyboardKey.Tab)
            || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown))
            _selected = (_selected + 1) % Count;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.W) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp))
            _selected = (_selected + Count - 1) % Count;
        var activate = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                       || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        for (var i = 0; i < Count; i++)
        {
            if (!ItemRect(i, width, height).Contains(pointer)) continue;
            _selected = i;
            if (_wasDown && !down) activate = true;
        }
        _wasDown = down;
        if (!activate) return false;
        Activate(time);
        return true;
    }

    private void Activate(Seafloor.Engine.Timing.GameTime time)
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
            case 0: Close(time); break;
            case 1: _settings = true; _selected = 0; break;
            default: _quit(); break;
        }
    }

    private static float Scale(int width, int height) => MathF.Min(width / 1280f, height / 720f);

    private static RectF ItemRect(int i, int width, int height)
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
