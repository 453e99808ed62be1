using System.Numerics;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Screens;

/// <summary>
/// The game's menu over a stopped game: resume, settings (the game's one settings screen,
/// opened over the menu) and quit, which asks first. A screen of the interface's stack, above
/// the rating prompt and under the review sheet and the advertisement. Esc opens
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

    public int Order => ScreenLayers.PauseMenu;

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

    /// <summary>How many items it shows now: three, or two while it asks.</summary>
    public int Items => _asking ? 2 : Count;

    public string Label(int i) => _asking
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
    public float Scale(int width, int height) => ScreenFit.ZoomedScale(width, height, _zoom(), 560, 520);

    public RectF ItemRect(int i, int width, int height)
    {
        var s = Scale(width, height);
        var w = 360 * s;
        var h = 64 * s;
        return new RectF((width - w) / 2, height / 2f - 70 * s + i * 84 * s, w, h);
    }

    /// <summary>Under the settings screen the menu waits unseen; it is there again when that closes.</summary>
    public bool IsShown => IsOpen && !_settingsOpen();
}
