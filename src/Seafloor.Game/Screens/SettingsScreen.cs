using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;
using static Seafloor.Game.Screens.UiBuild;

namespace Seafloor.Game.Screens;

/// <summary>
/// The one settings screen, reached from the top bar and from the pause menu: a tab per page
/// of the settings catalog, the page's rows, a line for what the screen has to say, and Close.
/// Every control is a button, so mouse, keys and gamepad all reach it. The page is built
/// afresh each time it is shown, so pages added later appear.
/// <para>
/// The screen grows with the interface scale and lays itself out in the room that leaves: the
/// tabs in a column left of the rows when there is room for both, else in rows above them (or
/// one page at a time behind two arrows); a row's label beside its controls, else above them;
/// and rows that still do not fit scroll, by the arrows beside them, the mouse wheel, and the
/// focus moving with Tab or the arrow keys.
/// </para>
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string ObjectName = "Settings Screen";

    /// <summary>The panel in a wide window with room for it: the tabs in a column left of the rows.</summary>
    public const float Width = 1120;
    public const float Height = 660;

    /// <summary>The panel in a window taller than wide: the tabs in rows above the page, so the page keeps its width and the texts their size.</summary>
    public const float TallWidth = 820;
    public const float TallHeight = 960;

    /// <summary>
    /// The least scale at an interface scale of 100 %, however small the window: the smallest
    /// text the screen draws (<see cref="SmallestText"/>) stays 12 pixels high; the layout
    /// flows into the room left instead.
    /// </summary>
    public const float MinScale = 12f / SmallestText;

    /// <summary>The smallest text size the screen uses, in reference pixels.</summary>
    public const float SmallestText = 20;

    /// <summary>The least room (reference pixels) the screen lays itself out in: a large interface scale grows it until it has just this much.</summary>
    public const float LeastWidth = 500;
    public const float LeastHeight = 400;

    /// <summary>Room and size of a row's label: a label wider than this is shrunk to fit, and then stands out from its page.</summary>
    public const float LabelWidth = 340;
    public const float LabelSize = 26;

    private const float Margin = 20;
    private const float ContentLeft = 300;
    private const float ColumnRowsWidth = Width - ContentLeft - 30;
    /// <summary>A row at least this wide has its label and controls on one line (the controls narrowed to the room left).</summary>
    private const float OneLineWidth = 700;
    private const float RowHeight = 54;
    private const float TwoLineHeight = 92;
    private const float SwatchLine = 88;
    private const float SwatchCell = 150;
    private const float ScrollColumn = 64;
    private const float ControlsLeft = LabelWidth + 10;
    private const int TallTabColumns = 3;
    private const float TabCell = 170;

    public static SettingsScreen? Instance => World.Designated<SettingsScreen>();

    private readonly List<SettingsRowView> _shown = new();
    private readonly List<UiImage> _tabImages = new();
    private SettingsCatalog? _catalog;
    private PlayerSettings? _settings;
    private InterfaceLook? _look;
    private SceneObject? _panel;
    private SceneObject? _title;
    private SceneObject? _tabs;
    private SceneObject? _rows;
    private SceneObject? _closeButton;
    private UiButton? _scrollUp;
    private UiButton? _scrollDown;
    private SceneObject? _confirm;
    private UiText? _message;
    private UiText? _hint;
    private UiText? _pageTitle;
    private int _page;
    private int _first;
    private Action? _onChanged;
    private UiButton? _focusSeen;
    private (int Width, int Height, int Scale, int Pages) _laidOutFor;
    private SettingsArrangement _arranged;
    private (SettingsTabs Kind, int Columns, int Pages) _tabsBuilt;
    private Vector2 _panelSize;
    private Vector2 _room;
    private float _rowsWidth;
    private float _rowsHeight;



    /// <summary>Index of the page shown.</summary>
    public int PageIndex => _page;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>True while the reset question (or another confirmation) waits for an answer.</summary>
    public bool IsConfirming => _confirm is { ActiveSelf: true };

    /// <summary>How the open screen is laid out.</summary>
    public SettingsArrangement Arranged => _arranged;

    /// <summary>The first row shown (rows above it are scrolled away).</summary>
    public int FirstRow => _first;

    /// <summary>Whether some rows of the page are scrolled out of sight.</summary>
    public bool Scrolls => _shown.Count > 0 && (_first > 0 || !_shown[^1].Line.ActiveSelf);

    /// <summary>Builds the screen's canvas, closed; it opens with <see cref="Open"/>.</summary>
    public static SettingsScreen Build(World world)
    {
        var root = new SceneObject(ObjectName);
        root.AddComponent(new UiCanvas
        {
            ReferenceWidth = 1280,
            ReferenceHeight = 720,
            Order = 40,
            MinScale = MinScale,
            FitWidth = LeastWidth + Margin,
            FitHeight = LeastHeight + Margin,
        });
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
        _title = Text(panel, "Title", "Settings", new Vector2(0, 0), new Vector2(600, 56), 40, new Vector2(Width / 2, 42)).SceneObject;
        _tabs = Rect(panel, "Tabs", new Vector2(0, 0), new Vector2(240, Height - 150), new Vector2(150, (Height - 150) / 2 + 85));
        _rows = Rect(panel, "Rows", new Vector2(0, 0), new Vector2(ColumnRowsWidth, Height - 170), new Vector2(ContentLeft + ColumnRowsWidth / 2, (Height - 170) / 2 + 85));
        _scrollUp = ScrollButton(panel, "Scroll up", -90, () => ScrollBy(-1));
        _scrollDown = ScrollButton(panel, "Scroll down", 90, () => ScrollBy(1));
        _hint = Text(panel, "Hint", string.Empty, new Vector2(0, 0), new Vector2(ColumnRowsWidth, 48), SmallestText);
        _hint.Color = new Vector4(0.75f, 0.85f, 0.95f, 1);
        // A long hint breaks in two before it would shrink.
        _hint.TwoLines = true;
        _message = Text(panel, "Message", string.Empty, new Vector2(0, 0), new Vector2(Width - 320, 36), 22);
        _message.Color = new Vector4(1f, 0.9f, 0.55f, 1);
        _message.Align = TextAlign.Left;
        _closeButton = Button(panel, "Close", "Close", new Vector2(0, 0), new Vector2(200, 56), ScreenColours.Sea, Close).SceneObject;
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
            OtherKeys = OtherKey,
            // The wheel turned away from the player scrolls up, as everywhere.
            Wheel = notches => ScrollBy(-notches),
        });
    }

    private static UiButton ScrollButton(SceneObject panel, string name, float degrees, Action onClick)
    {
        var button = Button(panel, name, string.Empty, new Vector2(0, 0), new Vector2(52, 52), ScreenColours.Sea, onClick);
        var arrow = Image(Rect(button.SceneObject, "Arrow", new Vector2(0.5f), new Vector2(30, 30)), Vector4.One, "arrow");
        arrow.Rotation = degrees;
        return button;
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

    /// <summary>A window resized or an interface scale changed lays the open screen out again, the focus kept where it was.</summary>
    protected override void OnFrame()
    {
        if (LayoutKey() != _laidOutFor) Relayout();
        _focusSeen = World.Ui.Focused;
        // Lines that tell what is going on (what the picture is drawn at now) follow it while
        // the page is up, a few times a second, so they never contradict the F3 line for long.
        _sinceInfo += World.Time.UnscaledFrameTime;
        if (_sinceInfo < InfoSeconds) return;
        _sinceInfo = 0;
        foreach (var view in _shown)
            if (view.Row.Kind == SettingKind.Info && view.Value is not null) view.Value.Text = view.Row.ValueText;
    }

    /// <summary>How often the page's information lines are read again.</summary>
    public const float InfoSeconds = 0.25f;

    private float _sinceInfo;

    private (int, int, int, int) LayoutKey() => (World.Screen.Width, World.Screen.Height, _settings!.InterfaceScale, _catalog!.Pages.Count);

    private void Relayout()
    {
        var focused = World.Ui.Focused;
        var (rowLabel, control) = focused is null ? (null, null) : Describe(focused);
        var pages = _catalog!.Pages;
        if (pages.Count == 0) return;
        Arrange();
        BuildTabs(pages);
        BuildRows(pages[_page]);
        _look!.Apply(SceneObject);
        Refresh();
        // A question waiting for its answer is asked again at the new size.
        if (IsConfirming && _asking is not null) AskFirst(_asking);
        if (control is not null) Refocus(rowLabel, control);
    }

    /// <summary>The row (if any) and the name of the control a button is.</summary>
    private (string? Row, string Control) Describe(UiButton button)
    {
        var row = RowOf(button);
        return (row?.Row.Label, button.SceneObject.Name);
    }

    private void Refocus(string? rowLabel, string control)
    {
        if (rowLabel is not null)
        {
            var index = _shown.FindIndex(v => v.Row.Label == rowLabel);
            if (index < 0) return;
            ShowRow(index);
            if (_shown[index].Line.FindDescendant(control)?.GetComponent<UiButton>() is { } b && World.Ui.IsPressable(b)) World.Ui.Focused = b;
            return;
        }
        var within = IsConfirming ? _confirm! : _panel!;
        if (within.FindDescendant(control)?.GetComponent<UiButton>() is { } other && World.Ui.IsPressable(other)) World.Ui.Focused = other;
    }

    /// <summary>
    /// Works out the room the scale leaves and how the screen fills it. Wide windows with room
    /// for the wide panel get it, tall windows with room for the tall one get that; any other
    /// room gets the flowing layout.
    /// </summary>
    private void Arrange()
    {
        _laidOutFor = LayoutKey();
        var (screenW, screenH) = (World.Screen.Width, World.Screen.Height);
        var tallWindow = screenH > screenW;
        var canvas = SceneObject.GetComponent<UiCanvas>()!;
        // A tall window measures the screen against the tall panel, not a wide reference it would shrink to.
        (canvas.ReferenceWidth, canvas.ReferenceHeight) = tallWindow ? (TallWidth + Margin, TallHeight + Margin) : (1280, 720);
        canvas.Zoom = _settings!.InterfaceScale / 100f;
        var scale = canvas.ScaleFor(screenW, screenH);
        _room = new Vector2(screenW, screenH) / scale - new Vector2(Margin);
        var pages = Math.Max(1, _catalog!.Pages.Count);
        SettingsTabs tabs;
        int columns;
        if (!tallWindow && _room.X >= Width && _room.Y >= Height)
        {
            _arranged = SettingsArrangement.Wide;
            _panelSize = new Vector2(Width, Height);
            (tabs, columns) = (SettingsTabs.Column, 1);
        }
        else if (tallWindow && _room.X >= TallWidth && _room.Y >= TallHeight)
        {
            _arranged = SettingsArrangement.Tall;
            _panelSize = new Vector2(TallWidth, TallHeight);
            (tabs, columns) = (SettingsTabs.Grid, TallTabColumns);
        }
        else
        {
            _arranged = SettingsArrangement.Flowing;
            var width = MathF.Min(_room.X, Width);
            columns = Math.Clamp((int)((width - 2 * Margin) / TabCell), 1, pages);
            // Tabs in rows above the page while they take four rows or fewer and leave room for three rows of the page; else one page at a time.
            var tabRows = (pages + columns - 1) / columns;
            var height = MathF.Min(_room.Y, TallHeight);
            tabs = tabRows <= 4 && height - 62 - tabRows * 60 - 10 - 92 >= 3 * RowHeight ? SettingsTabs.Grid : SettingsTabs.Arrows;
            _panelSize = new Vector2(width, height);
        }
        var (w, h) = (_panelSize.X, _panelSize.Y);
        var flowing = _arranged == SettingsArrangement.Flowing;
        _panel!.GetComponent<UiRect>()!.At(new Vector2(0.5f), _panelSize);

        // The title on top: centred, or on the left with Close beside it when the room is tight.
        var titleRect = _title!.GetComponent<UiRect>()!;
        var titleText = _title.GetComponent<UiText>()!;
        var close = _closeButton!.GetComponent<UiRect>()!;
        if (flowing)
        {
            titleRect.At(Vector2.Zero, new Vector2(w - 200, 44), new Vector2(Margin + (w - 200) / 2, 32));
            titleText.Align = TextAlign.Left;
            titleText.FontSize = 34;
            close.At(Vector2.Zero, new Vector2(150, 46), new Vector2(w - Margin - 75, 32));
        }
        else
        {
            titleRect.At(Vector2.Zero, new Vector2(600, 56), new Vector2(w / 2, 42));
            titleText.Align = TextAlign.Center;
            titleText.FontSize = 40;
            close.At(Vector2.Zero, new Vector2(200, 56), new Vector2(w - 130, h - 45));
        }

        // The tabs, then the rows under (or beside) them, the hint and the message at the bottom.
        var top = flowing ? 62f : 85f;
        var rowsLeft = Margin;
        var rowsWidth = w - 2 * Margin;
        var tabsRect = _tabs!.GetComponent<UiRect>()!;
        var tabRowsCount = (pages + columns - 1) / columns;
        switch (tabs)
        {
            case SettingsTabs.Column:
                tabsRect.At(Vector2.Zero, new Vector2(240, h - 150), new Vector2(150, (h - 150) / 2 + 85));
                rowsLeft = ContentLeft;
                rowsWidth = ColumnRowsWidth;
                break;
            case SettingsTabs.Grid:
            {
                var across = flowing ? w - 2 * Margin : ColumnRowsWidth;
                var left = (w - across) / 2;
                tabsRect.At(Vector2.Zero, new Vector2(across, tabRowsCount * 60f), new Vector2(left + across / 2, top + tabRowsCount * 30f));
                top += tabRowsCount * 60f + 10;
                if (!flowing) (rowsLeft, rowsWidth) = (left, across);
                break;
            }
            default:
                tabsRect.At(Vector2.Zero, new Vector2(w - 2 * Margin, 50), new Vector2(w / 2, top + 25));
                top += 58;
                break;
        }
        var footer = flowing ? 92f : 140f;
        if (flowing)
        {
            // No taller than the longest page needs, so a roomy window does not get a panel of empty space.
            var oneLine = rowsWidth >= OneLineWidth;
            var longest = _catalog.Pages.Count == 0 ? RowHeight : _catalog.Pages.Max(p => p.Rows.Sum(r => SpanOf(r, rowsWidth, oneLine)));
            h = MathF.Min(h, top + longest + footer);
            _panelSize = new Vector2(w, h);
            _panel.GetComponent<UiRect>()!.At(new Vector2(0.5f), _panelSize);
        }
        _rowsHeight = MathF.Max(RowHeight, h - top - footer);
        if (flowing)
        {
            _hint!.SceneObject.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(w - 2 * Margin, 48), new Vector2(w / 2, h - 64));
            _message!.SceneObject.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(w - 2 * Margin, 28), new Vector2(w / 2, h - 24));
        }
        else
        {
            _hint!.SceneObject.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(rowsWidth, 48), new Vector2(rowsLeft + rowsWidth / 2, h - 106));
            _message!.SceneObject.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(w - 280, 36), new Vector2(Margin + (w - 280) / 2, h - 45));
        }
        _tabsKind = tabs;
        _tabColumns = columns;
        _rowsLeft = rowsLeft;
        _rowsTop = top;
        _rowsWidth = rowsWidth;
    }

    private SettingsTabs _tabsKind;
    private int _tabColumns;
    private float _rowsLeft;
    private float _rowsTop;

    public void ShowPage(int index)
    {
        var pages = _catalog!.Pages;
        if (pages.Count == 0) return;
        _page = Math.Clamp(index, 0, pages.Count - 1);
        _first = 0;
        _catalog.CancelCapture();
        _catalog.Say(string.Empty);
        Arrange();
        BuildTabs(pages);
        BuildRows(pages[_page]);
        _look!.Apply(SceneObject);
        Refresh();
    }

    /// <summary>Left or right on the focused row (arrow keys, the d-pad): a slider steps, a choice moves on.</summary>
    public bool Nudge(UiButton? focused, int direction)
    {
        if (focused is null || RowOf(focused) is not { } view) return false;
        if (view.Row.Kind is not (SettingKind.Slider or SettingKind.Choice or SettingKind.Toggle)) return false;
        view.Row.Nudge(direction);
        Refresh();
        return true;
    }

    private SettingsRowView? RowOf(UiButton button)
    {
        foreach (var view in _shown)
            for (var o = button.SceneObject.Parent; o is not null; o = o.Parent)
                if (ReferenceEquals(o, view.Line)) return view;
        return null;
    }

    private int RowIndexOf(UiButton? button) => button is not null && RowOf(button) is { } view ? _shown.IndexOf(view) : -1;

    /// <summary>
    /// The keys the interface does not route itself: left and right nudge the focused row, up
    /// and down move the focus a row (scrolling to it); Tab past the last row shown, or back
    /// past the first, scrolls to the next row instead of leaving the rows.
    /// </summary>
    private bool OtherKey(InputKey key)
    {
        var focused = World.Ui.Focused;
        var before = _focusSeen;
        _focusSeen = focused;
        switch (key)
        {
            case InputKey.Left: return Nudge(focused, -1);
            case InputKey.Right: return Nudge(focused, 1);
            case InputKey.Down:
            case InputKey.Up:
            {
                var step = key == InputKey.Down ? 1 : -1;
                var from = RowIndexOf(focused);
                if (from < 0 && step < 0) return false;
                var to = NextButtonRow(from, step);
                return to >= 0 && FocusRow(to, first: true);
            }
            case InputKey.Next:
            case InputKey.Previous:
            {
                var step = key == InputKey.Next ? 1 : -1;
                var from = RowIndexOf(before);
                if (from < 0)
                {
                    // From the tabs on into the rows, or from what lies after them back: past rows with nothing to press.
                    if (before is null) return false;
                    if (step > 0 && IsUnder(before, _tabs!)) from = -1;
                    else if (step < 0 && (before == _scrollUp || before == _scrollDown || IsUnder(before, _closeButton!))) from = _shown.Count;
                    else return false;
                }
                var now = RowIndexOf(focused);
                // Still among the rows, going the way the key goes: nothing scrolled away was skipped.
                if (now >= 0 && (now - from) * step >= 0) return false;
                var to = NextButtonRow(from, step);
                if (to < 0 || _shown[to].Line.ActiveSelf) return false;
                return FocusRow(to, first: step > 0);
            }
            default: return false;
        }
    }

    private static bool IsUnder(UiButton button, SceneObject root)
    {
        for (var o = button.SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }

    /// <summary>The next row from <paramref name="from"/> that has something to press, or -1.</summary>
    private int NextButtonRow(int from, int step)
    {
        for (var i = from + step; i >= 0 && i < _shown.Count; i += step)
            if (_shown[i].HasButtons) return i;
        return -1;
    }

    private bool FocusRow(int index, bool first)
    {
        ShowRow(index);
        var buttons = new List<UiButton>();
        _shown[index].Line.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !World.Ui.IsPressable(b));
        if (buttons.Count == 0) return false;
        World.Ui.Focused = first ? buttons[0] : buttons[^1];
        _focusSeen = World.Ui.Focused;
        return true;
    }

    /// <summary>Scrolls by whole rows (the wheel, the arrows beside the rows); true when it moved.</summary>
    public bool ScrollBy(int rows)
    {
        var first = Math.Clamp(_first + rows, 0, LastFirst());
        if (first == _first) return false;
        _first = first;
        PlaceRows();
        return true;
    }

    /// <summary>Scrolls as little as shows row <paramref name="index"/> whole.</summary>
    private void ShowRow(int index)
    {
        if (_shown[index].Line.ActiveSelf) return;
        if (index < _first) _first = index;
        else
        {
            // The least first row from which the rows down to this one fit.
            var room = _rowsHeight;
            var first = index;
            while (first > 0 && Spans(first - 1, index) <= room) first--;
            _first = Math.Max(_first, first);
        }
        PlaceRows();
    }

    private float Spans(int from, int to)
    {
        var sum = 0f;
        for (var i = from; i <= to; i++) sum += _shown[i].Span;
        return sum;
    }

    private int LastFirst()
    {
        if (_shown.Count == 0) return 0;
        var last = _shown.Count - 1;
        var first = last;
        while (first > 0 && Spans(first - 1, last) <= _rowsHeight) first--;
        return first;
    }

    private void Clear(SceneObject parent)
    {
        foreach (var child in parent.Children.ToArray()) World.Destroy(child);
    }

    private void BuildTabs(IReadOnlyList<SettingsPage> pages)
    {
        // The tabs stay as they are while only the page changes, so the focus stays on the tab
        // just pressed and Tab goes on from there; they are built again only when pages were added
        // or the layout changed.
        var built = (_tabsKind, _tabColumns, pages.Count);
        if (_tabsBuilt == built && (_tabsKind == SettingsTabs.Arrows || _tabImages.Count == pages.Count))
        {
            for (var i = 0; i < _tabImages.Count; i++) _look!.SetAuthored(_tabImages[i], i == _page ? ScreenColours.Gold : ScreenColours.Sea);
            if (_pageTitle is not null) _pageTitle.Text = PageTitle(pages);
            PlaceTabs();
            return;
        }
        Clear(_tabs!);
        _tabImages.Clear();
        _pageTitle = null;
        _tabsBuilt = built;
        if (_tabsKind == SettingsTabs.Arrows)
        {
            // One page at a time: the page's name between the ways to the page before and after.
            Button(_tabs!, "Page before", "<", new Vector2(0, 0.5f), new Vector2(64, 48), ScreenColours.Sea, () => ShowPage((_page + pages.Count - 1) % pages.Count), new Vector2(32, 0));
            _pageTitle = Text(_tabs!, "Page", PageTitle(pages), new Vector2(0.5f), new Vector2(260, 48), 28);
            Button(_tabs!, "Page after", ">", new Vector2(1, 0.5f), new Vector2(64, 48), ScreenColours.Sea, () => ShowPage((_page + 1) % pages.Count), new Vector2(-32, 0));
            PlaceTabs();
            return;
        }
        for (var i = 0; i < pages.Count; i++)
        {
            var at = i;
            var colour = i == _page ? ScreenColours.Gold : ScreenColours.Sea;
            var tab = Button(_tabs!, "Tab " + pages[i].Title, pages[i].Title, Vector2.Zero, new Vector2(100, 48), colour, () => ShowPage(at));
            _tabImages.Add(tab.SceneObject.GetComponent<UiImage>()!);
        }
        PlaceTabs();
    }

    private string PageTitle(IReadOnlyList<SettingsPage> pages) => pages[_page].Title;

    private void PlaceTabs()
    {
        var tabsSize = _tabs!.GetComponent<UiRect>()!;
        var size = tabsSize.OffsetMax - tabsSize.OffsetMin;
        if (_tabsKind == SettingsTabs.Arrows)
        {
            if (_pageTitle is not null) _pageTitle.SceneObject.GetComponent<UiRect>()!.At(new Vector2(0.5f), new Vector2(size.X - 2 * 64 - 20, 48));
            return;
        }
        var count = _tabImages.Count;
        var step = Math.Min(62f, size.Y / Math.Max(1, count));
        var across = size.X / _tabColumns;
        for (var i = 0; i < count; i++)
        {
            var rect = _tabImages[i].SceneObject.GetComponent<UiRect>()!;
            if (_tabsKind == SettingsTabs.Column) rect.At(new Vector2(0.5f, 0), new Vector2(220, step - 8), new Vector2(0, step / 2 + i * step));
            else rect.At(Vector2.Zero, new Vector2(across - 16, 50), new Vector2((i % _tabColumns + 0.5f) * across, 30 + i / _tabColumns * 60f));
        }
    }

    /// <summary>The height a row takes at the width the rows have now.</summary>
    private static float SpanOf(SettingRow row, float width, bool oneLine) => row.Kind switch
    {
        SettingKind.Swatches => SwatchLines(row, width) * SwatchLine,
        SettingKind.Action => RowHeight,
        _ => oneLine ? RowHeight : TwoLineHeight,
    };

    private static int SwatchColumns(SettingRow row, float width) => Math.Clamp((int)(width / SwatchCell), 1, Math.Max(1, row.Options.Count));

    private static int SwatchLines(SettingRow row, float width)
    {
        var columns = SwatchColumns(row, width);
        return (row.Options.Count + columns - 1) / columns;
    }

    private void BuildRows(SettingsPage page)
    {
        Clear(_rows!);
        _shown.Clear();
        // Rows that do not all fit leave a column beside them for the scroll arrows, and may then need two lines each.
        var width = _rowsWidth;
        var oneLine = width >= OneLineWidth;
        var total = page.Rows.Sum(r => SpanOf(r, width, oneLine));
        var scrolls = total > _rowsHeight;
        if (scrolls)
        {
            width = _rowsWidth - ScrollColumn;
            oneLine = width >= OneLineWidth;
        }
        _rows!.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(width, _rowsHeight), new Vector2(_rowsLeft + width / 2, _rowsTop + _rowsHeight / 2));
        var arrowsX = _rowsLeft + _rowsWidth - 26;
        _scrollUp!.SceneObject.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(52, 52), new Vector2(arrowsX, _rowsTop + 26));
        _scrollDown!.SceneObject.GetComponent<UiRect>()!.At(Vector2.Zero, new Vector2(52, 52), new Vector2(arrowsX, _rowsTop + _rowsHeight - 26));
        _scrollUp.SceneObject.SetActive(scrolls);
        _scrollDown.SceneObject.SetActive(scrolls);

        string? hint = null;
        foreach (var row in page.Rows)
        {
            hint ??= row.Hint;
            // Swatches scroll a line at a time, so that no line is ever taller than the room.
            var parts = row.Kind == SettingKind.Swatches ? SwatchLines(row, width) : 1;
            var span = row.Kind == SettingKind.Swatches ? SwatchLine : SpanOf(row, width, oneLine);
            for (var part = 0; part < parts; part++)
            {
                var name = part == 0 ? "Row " + row.Label : $"Row {row.Label} {part + 1}";
                var line = Rect(_rows!, name, new Vector2(0.5f, 0), new Vector2(width, span - 6), new Vector2(0, span / 2));
                var view = new SettingsRowView(row, line, span) { SwatchFrom = part * SwatchColumns(row, width) };
                _shown.Add(view);
                BuildRow(view, width, oneLine);
            }
        }
        _hint!.Text = page.Hint ?? hint ?? string.Empty;
        _first = Math.Clamp(_first, 0, LastFirst());
        PlaceRows();
    }

    /// <summary>Shows the rows from the first one scrolled to, as many as fit, and hides the rest.</summary>
    private void PlaceRows()
    {
        var top = 0f;
        var full = false;
        for (var i = 0; i < _shown.Count; i++)
        {
            var view = _shown[i];
            var shown = i >= _first && !full && top + view.Span <= _rowsHeight + 0.5f;
            if (i >= _first && !shown) full = true;
            view.Line.SetActive(shown);
            if (!shown) continue;
            var rect = view.Line.GetComponent<UiRect>()!;
            rect.At(new Vector2(0.5f, 0), new Vector2(rect.OffsetMax.X - rect.OffsetMin.X, view.Span - 6), new Vector2(0, top + view.Span / 2));
            top += view.Span;
        }
        if (_scrollUp is not null) _scrollUp.Interactable = _first > 0;
        if (_scrollDown is not null) _scrollDown.Interactable = _shown.Count > 0 && !_shown[^1].Line.ActiveSelf;
    }

    private void BuildRow(SettingsRowView view, float width, bool oneLine)
    {
        var row = view.Row;
        var line = view.Line;
        var half = (view.Span - 6) / 2;
        // Beside the label on one line; under it on two.
        var y = oneLine ? 0 : half - 25;
        var x = oneLine ? ControlsLeft : 0;
        var room = width - x;
        if (row.Kind is not (SettingKind.Action or SettingKind.Swatches))
        {
            var label = oneLine
                ? Text(line, "Label", row.Label, new Vector2(0, 0.5f), new Vector2(LabelWidth, RowHeight - 10), LabelSize, new Vector2(LabelWidth / 2, 0))
                : Text(line, "Label", row.Label, new Vector2(0, 0.5f), new Vector2(width, 34), LabelSize, new Vector2(width / 2, -half + 17));
            label.Align = TextAlign.Left;
        }
        float Next(float w)
        {
            var centre = x + w / 2;
            x += w + 10;
            return centre;
        }
        switch (row.Kind)
        {
            case SettingKind.Slider:
            {
                var track = Math.Clamp(room - 56 - 56 - 90 - 40, 90, 170);
                Button(line, "Less", "<", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(-1); Refresh(); }, new Vector2(Next(56), y));
                var bar = Rect(line, "Track", new Vector2(0, 0.5f), new Vector2(track, 24), new Vector2(Next(track), y));
                Image(bar, ScreenColours.Track);
                view.Bar = Image(Fill(bar, "Fill"), ScreenColours.Gold);
                // The number beside the bar, not on it: light text on gold does not read.
                view.Value = Text(line, "Value", row.ValueText, new Vector2(0, 0.5f), new Vector2(90, 40), 24, new Vector2(Next(90), y));
                Button(line, "More", ">", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(1); Refresh(); }, new Vector2(Next(56), y));
                view.HasButtons = true;
                break;
            }
            case SettingKind.Choice:
            {
                var value = Math.Clamp(room - 56 - 56 - 30, 150, 300);
                Button(line, "Previous", "<", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(-1); Refresh(); }, new Vector2(Next(56), y));
                view.Value = Text(line, "Value", row.ValueText, new Vector2(0, 0.5f), new Vector2(value, 40), SmallestText, new Vector2(Next(value), y));
                Button(line, "Next", ">", new Vector2(0, 0.5f), new Vector2(56, 46), ScreenColours.Sea, () => { row.Nudge(1); Refresh(); }, new Vector2(Next(56), y));
                view.HasButtons = true;
                break;
            }
            case SettingKind.Toggle:
            {
                var toggle = Button(line, "Switch", row.ValueText, new Vector2(0, 0.5f), new Vector2(200, 46), ScreenColours.Sea, () => { row.Nudge(1); Refresh(); }, new Vector2(Next(200), y));
                view.Value = toggle.SceneObject.GetComponentInChildren<UiText>();
                view.HasButtons = true;
                break;
            }
            case SettingKind.Action:
            {
                var w = MathF.Min(420, width - 20);
                // Coral warns of what cannot be taken back; a harmless action looks like any button.
                var colour = row.Destructive ? ScreenColours.Coral : ScreenColours.Sea;
                Button(line, "Do", row.Label, new Vector2(0, 0.5f), new Vector2(w, 46), colour, () => Act(row), new Vector2(10 + w / 2, 0));
                view.HasButtons = true;
                break;
            }
            case SettingKind.Info:
            {
                var value = Text(line, "Value", row.ValueText, new Vector2(0, 0.5f), new Vector2(MathF.Min(room, 400), 40), 24, new Vector2(x + MathF.Min(room, 400) / 2, y));
                value.Align = TextAlign.Left;
                view.Value = value;
                break;
            }
            case SettingKind.Swatches:
            {
                // As many swatches to a line as leave each name room.
                var columns = SwatchColumns(row, width);
                var cell = width / columns;
                var swatches = new UiImage[Math.Min(columns, row.Options.Count - view.SwatchFrom)];
                for (var i = 0; i < swatches.Length; i++)
                {
                    var k = view.SwatchFrom + i;
                    var cx = (i + 0.5f) * cell;
                    var lineTop = -half;
                    var ground = row.SwatchGround?.Invoke(k);
                    var tile = Rect(line, "Swatch " + row.Options[k], new Vector2(0, 0.5f), new Vector2(cell - 12, 50), new Vector2(cx, lineTop + 28));
                    if (ground is { } sand) Image(tile, sand);
                    swatches[i] = ground is not null
                        ? Image(Rect(tile, "Colour", new Vector2(0.5f), new Vector2(40, 40)), row.SwatchColour!(k), "circle")
                        : Image(Rect(tile, "Colour", new Vector2(0.5f), new Vector2(cell - 24, 36)), row.SwatchColour!(k), "pill");
                    Text(line, "Name " + row.Options[k], row.Options[k], new Vector2(0, 0.5f), new Vector2(cell - 6, 28), SmallestText, new Vector2(cx, lineTop + 68));
                }
                view.Swatches = swatches;
                break;
            }
            case SettingKind.Binding:
            {
                var keys = new UiText?[InputBindings.KeySlots + 1];
                var w = Math.Clamp((room - 30) / 3, 110, 150);
                for (var slot = 0; slot < InputBindings.KeySlots; slot++)
                {
                    var s = slot;
                    var b = Button(line, "Key " + (slot + 1), "", new Vector2(0, 0.5f), new Vector2(w, 46), ScreenColours.Sea,
                        () => { _catalog!.StartCapture(row.Binding, s); Refresh(); }, new Vector2(Next(w), y));
                    keys[slot] = b.SceneObject.GetComponentInChildren<UiText>();
                }
                if (InputBindings.PadActions.Contains(row.Binding))
                {
                    var pad = Button(line, "Pad", "", new Vector2(0, 0.5f), new Vector2(w, 46), ScreenColours.Sea,
                        () => { _catalog!.StartCapture(row.Binding, -1); Refresh(); }, new Vector2(Next(w), y));
                    keys[InputBindings.KeySlots] = pad.SceneObject.GetComponentInChildren<UiText>();
                }
                else
                {
                    var stick = Text(line, "Stick", "left stick", new Vector2(0, 0.5f), new Vector2(w, 46), SmallestText, new Vector2(Next(w), y));
                    stick.Color = new Vector4(0.75f, 0.85f, 0.95f, 1);
                }
                foreach (var t in keys)
                    if (t is not null) t.FontSize = SmallestText + 2;
                view.Keys = keys;
                view.HasButtons = true;
                break;
            }
        }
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

    private SettingRow? _asking;

    private void AskFirst(SettingRow row)
    {
        _asking = row;
        Clear(_confirm!);
        Image(_confirm!, new Vector4(0, 0.02f, 0.04f, 0.8f), "rect");
        // As wide as the room allows, up to its own width; its lines break in two where that is narrow.
        var width = MathF.Min(700, _room.X);
        var lines = SplitSentences(row.Confirm!());
        var box = Rect(_confirm!, "Question", new Vector2(0.5f), new Vector2(width, 330));
        Image(box, ScreenColours.Panel);
        Text(box, "Title", row.Label + "?", new Vector2(0.5f, 0), new Vector2(width - 60, 50), 34, new Vector2(0, 45));
        for (var i = 0; i < lines.Count; i++)
            Text(box, "Line " + (i + 1), lines[i], new Vector2(0.5f, 0), new Vector2(width - 40, 32), 22, new Vector2(0, 100 + i * 34));
        var answer = MathF.Min(260, (width - 60) / 2);
        // The game's usual order: the action on the left, the way out on the right.
        Button(box, "Yes", row.Label, new Vector2(0.5f, 1), new Vector2(answer, 58), ScreenColours.Coral, () =>
        {
            _confirm!.SetActive(false);
            row.Run?.Invoke();
            _catalog!.Say(row.Label + ": done");
            Refresh();
        }, new Vector2(-(answer / 2 + 15), -50));
        Button(box, "Cancel", "Cancel", new Vector2(0.5f, 1), new Vector2(answer, 58), ScreenColours.Sea, () => { _confirm!.SetActive(false); Refresh(); }, new Vector2(answer / 2 + 15, -50));
        _confirm!.SetActive(true);
        _look!.Apply(_confirm);
        // The question opens on its way out, as every panel that throws something away does: the
        // Enter a player presses to go on keeps what they have.
        if (box.FindDescendant("Cancel")?.GetComponent<UiButton>() is { } cancel) World.Ui.Focused = cancel;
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
        foreach (var view in _shown)
        {
            var (row, value, bar, keys, swatches) = (view.Row, view.Value, view.Bar, view.Keys, view.Swatches);
            if (value is not null) value.Text = row.ValueText;
            if (bar is not null) bar.FillAmount = row.Share;
            // Through the look, so that its own recolouring keeps the palette's colour and not the first one shown.
            for (var k = 0; k < swatches.Length; k++) _look!.SetAuthored(swatches[k], row.SwatchColour!(view.SwatchFrom + k));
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
