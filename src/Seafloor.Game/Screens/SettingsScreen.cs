using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;
using static Seafloor.Game.Screens.UiBuild;

namespace Seafloor.Game.Screens;

/// <summary>
/// The one settings screen, reached from the top bar and from the pause menu: a tab per page
/// of the settings catalog on the left, the page's rows on the right, a line for what the
/// screen has to say, and Close. Every control is a button, so mouse, keys and gamepad all
/// reach it. The page is built afresh each time it is shown, so pages added later appear.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string ObjectName = "Settings Screen";
    public const float Width = 1120;
    public const float Height = 660;

    /// <summary>The panel in a window taller than wide: the tabs in rows above the page, so the page keeps its width and the texts their size.</summary>
    public const float TallWidth = 820;
    public const float TallHeight = 960;
    private const float RowsWidth = Width - ContentLeft - 30;
    private const int TallTabColumns = 3;
    private const float RowHeight = 58;
    private const float ContentLeft = 300;

    /// <summary>Room and size of a row's label: a label wider than this is shrunk to fit, and then stands out from its page.</summary>
    public const float LabelWidth = 340;
    public const float LabelSize = 26;

    public static SettingsScreen? Instance => World.Designated<SettingsScreen>();

    private readonly List<(SettingRow row, UiText? value, UiImage? bar, UiButton? toggle, UiText?[] keys, UiImage[] swatches)> _shown = new();
    private readonly List<UiImage> _tabImages = new();
    private SettingsCatalog? _catalog;
    private PlayerSettings? _settings;
    private InterfaceLook? _look;
    private SceneObject? _panel;
    private SceneObject? _tabs;
    private SceneObject? _rows;
    private bool _tall;
    private bool _tabsTall;
    private SceneObject? _confirm;
    private UiText? _message;
    private UiText? _hint;
    private int _page;
    private Action? _onChanged;

    /// <summary>Index of the page shown.</summary>
    public int PageIndex => _page;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>True while the reset question (or another confirmation) waits for an answer.</summary>
    public bool IsConfirming => _confirm is { ActiveSelf: true };

    /// <summary>Builds the screen's canvas, closed; it opens with <see cref="Open"/>.</summary>
    public static SettingsScreen Build(World world)
    {
        var root = new SceneObject(ObjectName);
        root.AddComponent(new UiCanvas { ReferenceWidth = 1280, ReferenceHeight = 720, Order = 40, FitWidth = Width + 20, FitHeight = Height + 20 });
        var screen = root.AddComponent<SettingsScreen>();
        root.SetActive(false);
        world.Add(root);
        return screen;
    }

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
        _catalog = World.Services.Get<SettingsCatalog>();
        _settings = World.Services.Get<PlayerSettings>();
        _onChanged = Refresh;
        _settings.Changed += _onChanged;
        _catalog.Updated += _onChanged;

        // A dim cover over the game, then the panel.
        Image(Fill(SceneObject, "Cover"), new Vector4(0, 0.03f, 0.06f, 0.75f), "rect");
        var panel = _panel = Rect(SceneObject, "Panel", new Vector2(0.5f), new Vector2(Width, Height));
        Image(panel, ScreenColours.Panel);
        Text(panel, "Title", "Settings", new Vector2(0.5f, 0), new Vector2(600, 56), 40, new Vector2(0, 42));
        _tabs = Rect(panel, "Tabs", new Vector2(0, 0), new Vector2(240, Height - 150), new Vector2(150, (Height - 150) / 2 + 85));
        _rows = Rect(panel, "Rows", new Vector2(0, 0), new Vector2(Width - ContentLeft - 30, Height - 170), new Vector2(ContentLeft + (Width - ContentLeft - 30) / 2, (Height - 170) / 2 + 85));
        _hint = Text(panel, "Hint", string.Empty, new Vector2(0, 1), new Vector2(Width - ContentLeft - 30, 30), 20, new Vector2(ContentLeft + (Width - ContentLeft - 30) / 2, -92));
        _hint.Color = new Vector4(0.75f, 0.85f, 0.95f, 1);
        _message = Text(panel, "Message", string.Empty, new Vector2(0, 1), new Vector2(Width - 320, 36), 24, new Vector2((Width - 320) / 2 + 40, -45));
        _message.Color = new Vector4(1f, 0.9f, 0.55f, 1);
        _message.Align = TextAlign.Left;
        Button(panel, "Close", "Close", new Vector2(1, 1), new Vector2(200, 56), ScreenColours.Sea, Close, new Vector2(-130, -45));
        _confirm = Fill(SceneObject, "Confirm");
        // A question over the rows: while it waits, only its answers can be pressed, and Esc cancels it.
        var confirm = _confirm;
        confirm.AddComponent(new UiScreen
        {
            Order = ScreenLayers.PauseMenu,
            Holds = ScreenHold.Game,
            BackAction = () =>
            {
                confirm.SetActive(false);
                Refresh();
                return true;
            },
        });
        _confirm.SetActive(false);
        _look = ScreenColours.Look(SceneObject);
        // A screen of its own over the game (which waits under it); Esc steps back through it.
        SceneObject.AddComponent(new UiScreen
        {
            Order = ScreenLayers.PauseMenu,
            Holds = ScreenHold.Game,
            BackAction = () =>
            {
                Back();
                return true;
            },
            OtherKeys = key => key switch
            {
                InputKey.Left => Nudge(World.Ui.Focused, -1),
                InputKey.Right => Nudge(World.Ui.Focused, 1),
                _ => false,
            },
        });
    }

    protected override void OnDestroyed()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
        if (_catalog is not null && _onChanged is not null) _catalog.Updated -= _onChanged;
    }

    /// <summary>Opens on the page last shown (the first the first time); the game waits under it (see its screen).</summary>
    public void Open()
    {
        if (IsOpen) return;
        UIManager.Instance?.OnSettingsButtonPressed();
        _catalog!.Say(string.Empty);
        SceneObject.SetActive(true);
        ShowPage(_page);
    }

    public void Close()
    {
        if (!IsOpen) return;
        _catalog!.CancelCapture();
        _catalog.Say(string.Empty);
        _confirm!.SetActive(false);
        SceneObject.SetActive(false);
        UIManager.Instance?.OnSettingsClosedButtonPressed();
    }

    /// <summary>Back (Esc, the gamepad's B): cancels a rebind or a question first, then closes.</summary>
    public void Back()
    {
        if (_catalog!.Capturing is not null) { _catalog.CancelCapture(); Refresh(); return; }
        if (IsConfirming) { _confirm!.SetActive(false); Refresh(); return; }
        Close();
    }

    /// <summary>A window turned or resized between tall and wide lays the open screen out again.</summary>
    protected override void OnFrame()
    {
        if (IsTall() != _tall) ShowPage(_page);
        // Lines that tell what is going on (what the picture is drawn at now) follow it while
        // the page is up, a few times a second, so they never contradict the F3 line for long.
        _sinceInfo += World.Time.UnscaledFrameTime;
        if (_sinceInfo < InfoSeconds) return;
        _sinceInfo = 0;
        foreach (var (row, value, _, _, _, _) in _shown)
            if (row.Kind == SettingKind.Info && value is not null) value.Text = row.ValueText;
    }

    /// <summary>How often the page's information lines are read again.</summary>
    public const float InfoSeconds = 0.25f;

    private float _sinceInfo;

    private bool IsTall() => World.Screen.Height > World.Screen.Width;

    /// <summary>
    /// Wide windows get the tabs in a column left of the page; tall ones get them in rows above
    /// it, on a narrower, taller panel, which a portrait window shows about as large as a wide
    /// one shows the wide panel.
    /// </summary>
    private void Arrange()
    {
        _tall = IsTall();
        var (w, h) = _tall ? (TallWidth, TallHeight) : (Width, Height);
        // A tall window measures the screen against the tall panel, not a wide reference it would shrink to.
        if (SceneObject.GetComponent<UiCanvas>() is { } canvas)
        {
            (canvas.FitWidth, canvas.FitHeight) = (w + 20, h + 20);
            (canvas.ReferenceWidth, canvas.ReferenceHeight) = _tall ? (w + 20, h + 20) : (1280, 720);
        }
        _panel!.GetComponent<UiRect>()!.At(new Vector2(0.5f), new Vector2(w, h));
        var rowsLeft = _tall ? (w - RowsWidth) / 2 : ContentLeft;
        var rowsTop = _tall ? 85 + TallTabRows * 60f + 10 : 85;
        var tabs = _tabs!.GetComponent<UiRect>()!;
        if (_tall) tabs.At(new Vector2(0, 0), new Vector2(RowsWidth, TallTabRows * 60f), new Vector2(rowsLeft + RowsWidth / 2, 85 + TallTabRows * 30f));
        else tabs.At(new Vector2(0, 0), new Vector2(240, Height - 150), new Vector2(150, (Height - 150) / 2 + 85));
        _rows!.GetComponent<UiRect>()!.At(new Vector2(0, 0), new Vector2(RowsWidth, Height - 170), new Vector2(rowsLeft + RowsWidth / 2, (Height - 170) / 2 + rowsTop));
        _hint!.SceneObject.GetComponent<UiRect>()!.At(new Vector2(0, 1), new Vector2(RowsWidth, 30), new Vector2(rowsLeft + RowsWidth / 2, -92));
        _message!.SceneObject.GetComponent<UiRect>()!.At(new Vector2(0, 1), new Vector2(w - 320, 36), new Vector2((w - 320) / 2 + 40, -45));
    }

    private int TallTabRows => (Math.Max(1, _catalog?.Pages.Count ?? 1) + TallTabColumns - 1) / TallTabColumns;

    public void ShowPage(int index)
    {
        Arrange();
        var pages = _catalog!.Pages;
        if (pages.Count == 0) return;
        _page = Math.Clamp(index, 0, pages.Count - 1);
        _catalog.CancelCapture();
        _catalog.Say(string.Empty);
        BuildTabs(pages);
        BuildRows(pages[_page]);
        _look!.Apply(SceneObject);
        Refresh();
    }

    /// <summary>Left or right on the focused row (arrow keys, the d-pad): a slider steps, a choice moves on.</summary>
    public bool Nudge(UiButton? focused, int direction)
    {
        foreach (var (row, _, _, _, _, _) in _shown)
        {
            if (focused is null || !BelongsTo(focused, row)) continue;
            if (row.Kind is not (SettingKind.Slider or SettingKind.Choice or SettingKind.Toggle)) return false;
            row.Nudge(direction);
            Refresh();
            return true;
        }
        return false;
    }

    private bool BelongsTo(UiButton button, SettingRow row)
    {
        var index = _shown.FindIndex(s => s.row == row);
        return index >= 0 && _rows!.Children.Count > index && button.SceneObject.Parent == _rows.Children[index];
    }

    private void Clear(SceneObject parent)
    {
        foreach (var child in parent.Children.ToArray()) World.Destroy(child);
    }

    private void BuildTabs(IReadOnlyList<SettingsPage> pages)
    {
        // The tabs stay as they are while only the page changes, so the focus stays on the tab
        // just pressed and Tab goes on from there; they are built again only when pages were added.
        if (_tabImages.Count == pages.Count && _tabsTall == _tall)
        {
            for (var i = 0; i < pages.Count; i++) _look!.SetAuthored(_tabImages[i], i == _page ? ScreenColours.Gold : ScreenColours.Sea);
            return;
        }
        Clear(_tabs!);
        _tabImages.Clear();
        _tabsTall = _tall;
        var step = Math.Min(62f, (Height - 150) / Math.Max(1, pages.Count));
        var across = RowsWidth / TallTabColumns;
        for (var i = 0; i < pages.Count; i++)
        {
            var at = i;
            var colour = i == _page ? ScreenColours.Gold : ScreenColours.Sea;
            var (anchor, size, offset) = _tall
                ? (new Vector2(0, 0), new Vector2(across - 16, 52), new Vector2((i % TallTabColumns + 0.5f) * across, 30 + i / TallTabColumns * 60f))
                : (new Vector2(0.5f, 0), new Vector2(220, step - 8), new Vector2(0, step / 2 + i * step));
            var tab = Button(_tabs!, "Tab " + pages[i].Title, pages[i].Title, anchor, size, colour, () => ShowPage(at), offset);
            _tabImages.Add(tab.SceneObject.GetComponent<UiImage>()!);
        }
    }

    private void BuildRows(SettingsPage page)
    {
        Clear(_rows!);
        _shown.Clear();
        var width = RowsWidth;
        string? hint = null;
        var top = 0f;
        for (var i = 0; i < page.Rows.Count; i++)
        {
            var row = page.Rows[i];
            hint ??= row.Hint;
            // Swatches and their names take two rows' room.
            var tall = row.Kind == SettingKind.Swatches ? 2 * RowHeight : RowHeight;
            var line = Rect(_rows!, "Row " + row.Label, new Vector2(0.5f, 0), new Vector2(width, tall - 6), new Vector2(0, top + tall / 2));
            top += tall;
            if (row.Kind is not (SettingKind.Action or SettingKind.Swatches))
            {
                var label = Text(line, "Label", row.Label, new Vector2(0, 0.5f), new Vector2(LabelWidth, RowHeight - 10), LabelSize, new Vector2(175, 0));
                label.Align = TextAlign.Left;
            }
            switch (row.Kind)
            {
                case SettingKind.Slider:
                {
                    Button(line, "Less", "<", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(-1); Refresh(); }, new Vector2(390, 0));
                    var track = Rect(line, "Track", new Vector2(0, 0.5f), new Vector2(170, 24), new Vector2(515, 0));
                    Image(track, ScreenColours.Track);
                    var bar = Image(Fill(track, "Fill"), ScreenColours.Gold);
                    // The number beside the bar, not on it: light text on gold does not read.
                    var value = Text(line, "Value", row.ValueText, new Vector2(0, 0.5f), new Vector2(100, 40), 24, new Vector2(655, 0));
                    Button(line, "More", ">", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(1); Refresh(); }, new Vector2(745, 0));
                    _shown.Add((row, value, bar, null, [], []));
                    break;
                }
                case SettingKind.Choice:
                {
                    Button(line, "Previous", "<", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(-1); Refresh(); }, new Vector2(390, 0));
                    var value = Text(line, "Value", row.ValueText, new Vector2(0, 0.5f), new Vector2(290, 40), 22, new Vector2(567, 0));
                    Button(line, "Next", ">", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(1); Refresh(); }, new Vector2(745, 0));
                    _shown.Add((row, value, null, null, [], []));
                    break;
                }
                case SettingKind.Toggle:
                {
                    var toggle = Button(line, "Switch", row.ValueText, new Vector2(0, 0.5f), new Vector2(200, 46), ScreenColours.Sea, () => { row.Nudge(1); Refresh(); }, new Vector2(567, 0));
                    _shown.Add((row, toggle.SceneObject.GetComponentInChildren<UiText>(), null, toggle, [], []));
                    break;
                }
                case SettingKind.Action:
                {
                    Button(line, "Do", row.Label, new Vector2(0, 0.5f), new Vector2(380, 46), ScreenColours.Coral, () => Act(row), new Vector2(200, 0));
                    _shown.Add((row, null, null, null, [], []));
                    break;
                }
                case SettingKind.Info:
                {
                    var value = Text(line, "Value", row.ValueText, new Vector2(0, 0.5f), new Vector2(330, 40), 26, new Vector2(560, 0));
                    value.Align = TextAlign.Left;
                    _shown.Add((row, value, null, null, [], []));
                    break;
                }
                case SettingKind.Swatches:
                {
                    var n = row.Options.Count;
                    var cell = width / n;
                    var swatches = new UiImage[n];
                    for (var k = 0; k < n; k++)
                    {
                        var x = (k + 0.5f) * cell;
                        var ground = row.SwatchGround?.Invoke(k);
                        var tile = Rect(line, "Swatch " + row.Options[k], new Vector2(0, 0.5f), new Vector2(cell - 10, 64), new Vector2(x, -16));
                        if (ground is { } sand) Image(tile, sand);
                        swatches[k] = ground is not null
                            ? Image(Rect(tile, "Colour", new Vector2(0.5f), new Vector2(44, 44)), row.SwatchColour!(k), "circle")
                            : Image(Rect(tile, "Colour", new Vector2(0.5f), new Vector2(cell - 22, 40)), row.SwatchColour!(k), "pill");
                        Text(line, "Name " + row.Options[k], row.Options[k], new Vector2(0, 0.5f), new Vector2(cell - 4, 26), 17, new Vector2(x, 36));
                    }
                    _shown.Add((row, null, null, null, [], swatches));
                    break;
                }
                case SettingKind.Binding:
                {
                    var keys = new UiText?[InputBindings.KeySlots + 1];
                    for (var slot = 0; slot < InputBindings.KeySlots; slot++)
                    {
                        var s = slot;
                        var b = Button(line, "Key " + (slot + 1), "", new Vector2(0, 0.5f), new Vector2(140, 46), ScreenColours.Sea,
                            () => { _catalog!.StartCapture(row.Binding, s); Refresh(); }, new Vector2(360 + slot * 150, 0));
                        keys[slot] = b.SceneObject.GetComponentInChildren<UiText>();
                    }
                    if (InputBindings.PadActions.Contains(row.Binding))
                    {
                        var pad = Button(line, "Pad", "", new Vector2(0, 0.5f), new Vector2(140, 46), ScreenColours.Sea,
                            () => { _catalog!.StartCapture(row.Binding, -1); Refresh(); }, new Vector2(360 + 2 * 150, 0));
                        keys[InputBindings.KeySlots] = pad.SceneObject.GetComponentInChildren<UiText>();
                    }
                    else
                    {
                        var stick = Text(line, "Stick", "left stick", new Vector2(0, 0.5f), new Vector2(150, 46), 20, new Vector2(360 + 2 * 150, 0));
                        stick.Color = new Vector4(0.75f, 0.85f, 0.95f, 1);
                    }
                    _shown.Add((row, null, null, null, keys, []));
                    break;
                }
            }
        }
        _hint!.Text = page.Hint ?? hint ?? string.Empty;
    }

    private void Act(SettingRow row)
    {
        if (row.Confirm is null)
        {
            row.Run?.Invoke();
            _catalog!.Say(row.Label + ": done");
            Refresh();
            return;
        }
        AskFirst(row);
    }

    private void AskFirst(SettingRow row)
    {
        Clear(_confirm!);
        Image(_confirm!, new Vector4(0, 0.02f, 0.04f, 0.8f), "rect");
        var box = Rect(_confirm!, "Question", new Vector2(0.5f), new Vector2(700, 330));
        Image(box, ScreenColours.Panel);
        Text(box, "Title", row.Label + "?", new Vector2(0.5f, 0), new Vector2(640, 50), 34, new Vector2(0, 45));
        var lines = SplitSentences(row.Confirm!());
        for (var i = 0; i < lines.Count; i++)
            Text(box, "Line " + (i + 1), lines[i], new Vector2(0.5f, 0), new Vector2(660, 32), 22, new Vector2(0, 100 + i * 34));
        // The game's usual order: the action on the left, the way out on the right.
        Button(box, "Yes", row.Label, new Vector2(0.5f, 1), new Vector2(260, 58), ScreenColours.Coral, () =>
        {
            _confirm!.SetActive(false);
            row.Run?.Invoke();
            _catalog!.Say(row.Label + ": done");
            Refresh();
        }, new Vector2(-145, -50));
        Button(box, "Cancel", "Cancel", new Vector2(0.5f, 1), new Vector2(260, 58), ScreenColours.Sea, () => { _confirm!.SetActive(false); Refresh(); }, new Vector2(145, -50));
        _confirm!.SetActive(true);
        _look!.Apply(_confirm);
    }

    private static List<string> SplitSentences(string text)
    {
        var lines = new List<string>();
        foreach (var sentence in text.Split(". ", StringSplitOptions.RemoveEmptyEntries))
        {
            var s = sentence.EndsWith('.') || sentence.EndsWith('?') ? sentence : sentence + ".";
            // Long sentences break at the word nearest their middle.
            if (s.Length > 52 && s.IndexOf(' ', s.Length / 2) is var cut and > 0)
            {
                lines.Add(s[..cut]);
                lines.Add(s[(cut + 1)..]);
            }
            else lines.Add(s);
        }
        return lines;
    }

    /// <summary>Writes every shown value again (after a press, a key, or a change made elsewhere such as M).</summary>
    public void Refresh()
    {
        if (_catalog is null || !IsOpen) return;
        foreach (var (row, value, bar, toggle, keys, swatches) in _shown)
        {
            if (value is not null) value.Text = row.ValueText;
            if (bar is not null) bar.FillAmount = row.Share;
            // Through the look, so that its own recolouring keeps the palette's colour and not the first one shown.
            for (var k = 0; k < swatches.Length; k++) _look!.SetAuthored(swatches[k], row.SwatchColour!(k));
            if (row.Kind == SettingKind.Binding)
            {
                var b = _settings!.Bindings;
                for (var slot = 0; slot < InputBindings.KeySlots; slot++)
                    if (keys[slot] is { } t)
                        t.Text = _catalog.Capturing == (row.Binding, slot) ? "press a key" : InputNames.KeyLabel(b.Key(row.Binding, slot));
                if (keys[InputBindings.KeySlots] is { } pad)
                    pad.Text = _catalog.Capturing == (row.Binding, -1) ? "press a button" : "Pad " + InputNames.ButtonLabel(b.Button(row.Binding));
            }
        }
        _message!.Text = _catalog.Message;
    }
}
