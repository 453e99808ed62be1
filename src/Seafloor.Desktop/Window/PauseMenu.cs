using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Window;

/// <summary>
/// The window's own menu over a stopped game: resume, settings (the game's one settings
/// screen, opened over the menu) and quit, which asks first. A screen of the interface's
/// stack, above the rating prompt and under the review sheet and the advertisement. Esc opens
/// it when nothing else takes Esc, and closes it (or the question); it also opens when the
/// window loses focus. Focus starts on the first item (on Cancel in the question); the
/// pointer picks an item only when it moves, so a pointer resting where the menu appears
/// chooses nothing. It grows with the interface scale as far as the window has room.
/// </summary>
public sealed class PauseMenu : IScreen
{
    private const int Nothing = -1;
    private const int Count = 3;
    public const string QuitQuestion = "Quit Seafloor?";
    public const string QuitNote = "Your coins and level are saved.";
    private readonly Action _quit;
    private readonly Action _openSettings;
    private readonly Func<bool> _settingsOpen;
    private readonly Func<(int Width, int Height)> _size;
    private readonly Func<float> _zoom;
    private bool _asking;
    private int _selected;
    private int _pressedOn = Nothing;

    public PauseMenu(Action quit, Action openSettings, Func<bool> settingsOpen, Func<(int Width, int Height)> size, Func<float>? zoom = null)
    {
        _quit = quit;
        _openSettings = openSettings;
        _settingsOpen = settingsOpen;
        _size = size;
        _zoom = zoom ?? (() => 1f);
    }

    public bool IsOpen { get; private set; }

    public ScreenLayer Layer => ScreenLayer.PauseMenu;

    public ScreenHold Holds => ScreenHold.Game;

    /// <summary>The item focus is on (0 is the first).</summary>
    public int Selected => _selected;

    /// <summary>True while "Quit Seafloor?" waits for Quit or Cancel.</summary>
    public bool AskingToQuit => _asking;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _asking = false;
        _selected = 0;
        _pressedOn = Nothing;
    }

    public void Close() => IsOpen = false;

    private int Items => _asking ? 2 : Count;

    private string Label(int i) => _asking
        ? i == 0 ? "Quit" : "Cancel"
        : i switch { 0 => "Resume", 1 => "Settings", _ => "Quit" };

    /// <summary>Esc: from the question back to the menu, from the menu back to the game.</summary>
    public bool Back()
    {
        if (_asking) { _asking = false; _selected = 2; }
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
                        _selected = (_selected + 1) % Items;
                        return false;
                    case InputKey.Previous or InputKey.Up:
                        _selected = (_selected + Items - 1) % Items;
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
        for (var i = 0; i < Items; i++)
            if (ItemRect(i, width, height).Contains(point)) return i;
        return Nothing;
    }

    private void Activate()
    {
        if (_asking)
        {
            if (_selected == 0) _quit();
            else { _asking = false; _selected = 2; }
            return;
        }
        switch (_selected)
        {
            case 0: Close(); break;
            case 1: _openSettings(); break;
            default: _asking = true; _selected = 1; break;
        }
    }

    /// <summary>The menu's scale: the window's fit times the interface scale, as far as the menu still fits.</summary>
    public float Scale(int width, int height)
    {
        var fit = MathF.Min(width / 1280f, height / 720f);
        var room = MathF.Min(width / 560f, height / 520f);
        return MathF.Min(fit * _zoom(), MathF.Max(fit, room));
    }

    public RectF ItemRect(int i, int width, int height)
    {
        var s = Scale(width, height);
        var w = 360 * s;
        var h = 64 * s;
        return new RectF((width - w) / 2, height / 2f - 70 * s + i * 84 * s, w, h);
    }

    public void Draw(UiFont font, int width, int height)
    {
        // Under the settings screen the menu waits unseen; it is there again when that closes.
        if (!IsOpen || _settingsOpen()) return;
        var s = Scale(width, height);
        // Near-opaque: at a large interface scale the title reaches the heads-up display's
        // place, and the two must not be read over each other.
        Raylib.DrawRectangle(0, 0, width, height, new Color(4, 20, 32, 250));
        var title = _asking ? QuitQuestion : "Paused";
        var size = 64 * s;
        var m = font.Measure(title, size);
        font.Draw(title, new Vector2((width - m.X) / 2, height / 2f - 190 * s), size, Color.White);
        if (_asking)
        {
            var ns = 28 * s;
            var nm = font.Measure(QuitNote, ns);
            font.Draw(QuitNote, new Vector2((width - nm.X) / 2, height / 2f - 120 * s), ns, new Color(220, 235, 245, 255));
        }
        for (var i = 0; i < Items; i++)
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
