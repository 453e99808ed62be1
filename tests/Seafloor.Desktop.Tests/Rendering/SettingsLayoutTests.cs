/*
 * Boots a real game per case, opens its settings screen and drives it with the input events a
 * player would cause. Open sets the window and scale, GoTo and Click move through the pages, and
 * Check measures what is shown at one scroll position, using Drawn for text sizes and Apart for
 * overlaps. Layout faults are gathered in one list that the helpers append to and the test reports
 * at the end, while a broken precondition asserts at once. The wheel, click and key passes share
 * the screen's scroll position and focus, so each pass has to start from the top row again.
 */
using System.Numerics;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>
/// The settings screen laid out in windows from small to large, wide and tall, at 100, 150 and
/// 200 %: every text as the window draws it (measured in its own typeface) fits its box at
/// 12 px or more, nothing overlaps, and every row can be reached by the wheel, by the keys
/// and by clicking.
/// </summary>
public sealed class SettingsLayoutTests : IDisposable
{
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    public static TheoryData<int, int, int> Windows()
    {
        // Five windows at three scales give 15 cases, and each of them boots its own game and
        // walks all the pages.
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (640, 480), (800, 600), (1280, 720), (1920, 1080), (600, 1000) })
            foreach (var scale in new[] { 100, 150, 200 })
                data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_page_fits_reads_and_reaches_every_row(int width, int height, int scale)
    {
        using var game = Open(width, height, scale);
        var screen = SettingsScreen.Instance!;
        var ui = game.World.Ui;
        var wrong = new List<string>();
        foreach (var page in game.World.Services.Get<SettingsCatalog>().Pages)
        {
            GoTo(game, screen, page.Title);
            var rows = screen.SceneObject.FindDescendant("Rows")!;
            var lines = rows.Children.ToList();
            foreach (var row in page.Rows) Assert.Contains(lines, l => l.Name == "Row " + row.Label);
            // Only rows that hold a button can take the focus, so the key passes expect these
            // alone; a row of plain text would otherwise be reported as unreachable.
            var withButtons = lines.Where(l => Buttons(l).Count > 0).ToList();

            // The wheel, from the top to the bottom: every row is seen whole, and everything shown fits.
            var seen = new HashSet<SceneObject>();
            // Checking comes before scrolling, so the last position is still measured when the
            // wheel no longer moves FirstRow and the loop ends. The bound on steps stops a list
            // that never settles.
            for (var step = 0; step <= lines.Count; step++)
            {
                Check(screen, width, height, $"{page.Title} from row {screen.FirstRow + 1}", wrong);
                foreach (var l in lines.Where(l => l.ActiveSelf)) seen.Add(l);
                var first = screen.FirstRow;
                ui.Deliver(InputEvent.Wheel(-1));
                if (screen.FirstRow == first) break;
            }
            foreach (var l in lines.Where(l => !seen.Contains(l))) wrong.Add($"{page.Title}: the wheel never shows {l.Name}");
            while (screen.FirstRow > 0)
            {
                // The row must drop with every notch; without this assertion a wheel that is stuck
                // would keep the loop running forever.
                var first = screen.FirstRow;
                ui.Deliver(InputEvent.Wheel(1));
                Assert.True(screen.FirstRow < first, "the wheel does not scroll back up");
            }

            // Clicks: the arrow beside the rows scrolls down, and each shown button takes a click where it is drawn.
            seen.Clear();
            for (var step = 0; step <= lines.Count; step++)
            {
                foreach (var l in lines.Where(l => l.ActiveSelf))
                {
                    seen.Add(l);
                    foreach (var b in Buttons(l))
                    {
                        var centre = b.SceneObject.GetComponent<UiRect>()!.ScreenRect(width, height).Center;
                        // The hit test at the button's drawn centre must return this very
                        // instance, so a button that is covered by another, or drawn away from
                        // where it takes clicks, is reported.
                        if (!ReferenceEquals(ui.ButtonAt(centre), b)) wrong.Add($"{page.Title}: a click on {l.Name}'s {b.SceneObject.Name} does not reach it");
                    }
                }
                // The rows were recorded above, so leaving here when the arrow is missing, hidden
                // or disabled still counts the last position.
                if (screen.SceneObject.FindDescendant("Scroll down") is not { ActiveInHierarchy: true } down
                    || !down.GetComponent<UiButton>()!.Interactable) break;
                Click(game, down);
            }
            foreach (var l in lines.Where(l => !seen.Contains(l))) wrong.Add($"{page.Title}: clicking the arrow never shows {l.Name}");
            while (screen.FirstRow > 0) ui.Deliver(InputEvent.Wheel(1));

            // Keys: down walks every row with something to press, and Tab does too (scrolling as it goes).
            ui.Focused = null;
            // Holds rows rather than buttons: reaching one pressable button is enough for its row
            // to count.
            var focused = new HashSet<SceneObject>();
            // There are exactly as many presses as rows with buttons, and one press can add one
            // row at most. With 8 such rows, every one of the 8 presses has to land on a new row,
            // so a press that stays put or leaves the rows makes the test fail.
            for (var i = 0; i < withButtons.Count; i++)
            {
                ui.Deliver(InputEvent.Press(InputKey.Down));
                if (LineOf(ui.Focused, rows) is { } l && ui.IsPressable(ui.Focused!)) focused.Add(l);
            }
            foreach (var l in withButtons.Where(l => !focused.Contains(l))) wrong.Add($"{page.Title}: the down key never reaches {l.Name}");
            while (screen.FirstRow > 0) ui.Deliver(InputEvent.Wheel(1));
            // Clearing the focus makes the Tab pass start from nothing instead of from the row
            // where the down key stopped.
            ui.Focused = null;
            focused.Clear();
            // Tab may stop at every button in a row and also outside the rows, where LineOf gives
            // null and nothing is counted. Rows holding 30 buttons in total therefore get 50
            // presses.
            var presses = lines.Sum(l => Buttons(l).Count) + 20;
            for (var i = 0; i < presses; i++)
            {
                ui.Deliver(InputEvent.Press(InputKey.Next));
                if (LineOf(ui.Focused, rows) is { } l && ui.IsPressable(ui.Focused!)) focused.Add(l);
            }
            foreach (var l in withButtons.Where(l => !focused.Contains(l))) wrong.Add($"{page.Title}: Tab never reaches {l.Name}");
        }

        // The reset question over the rows: inside the window, its lines and answers readable and apart.
        GoTo(game, screen, "Progress");
        var reset = screen.SceneObject.FindDescendant("Row Reset progress")!;
        // The row is looked up first and may be scrolled out of view, so the wheel turns until it
        // is active; a click is only meaningful once it is shown.
        for (var i = 0; i < 20 && !reset.ActiveSelf; i++) ui.Deliver(InputEvent.Wheel(-1));
        Click(game, reset.FindDescendant("Do")!);
        Assert.True(screen.IsConfirming);
        var question = screen.SceneObject.FindDescendant("Question")!;
        var box = question.GetComponent<UiRect>()!.ScreenRect(width, height);
        if (box.X < 0 || box.Y < 0 || box.Right > width || box.Bottom > height) wrong.Add($"the question {box} is not inside {width}x{height}");
        foreach (var part in question.Children)
        {
            var (rect, s) = part.GetComponent<UiRect>()!.Layout(width, height);
            if (rect.X < box.X - 0.5f || rect.Right > box.Right + 0.5f || rect.Y < box.Y - 0.5f || rect.Bottom > box.Bottom + 0.5f)
                wrong.Add($"the question's {part.Name} at {rect} runs out of it");
            foreach (var text in Texts(part))
            {
                // The text is placed in its own rectangle with the scale of the part that holds
                // it, and its width is then held to that part's rectangle.
                var (size, w, _) = Drawn(text, text.SceneObject.GetComponent<UiRect>()!.ScreenRect(width, height), s, width, height);
                if (size < 12f || w > rect.Width + 0.5f) wrong.Add($"the question's \"{text.Text}\" is drawn at {size:0.0} px, {w:0} px wide in {rect.Width:0}");
            }
        }
        Apart(question.Children.ToList(), width, height, "the question", wrong);
        screen.Back();
        // Distinct merges messages that carry no scroll position, such as a button that misses its
        // click at several positions of the arrow pass.
        Assert.True(wrong.Count == 0, $"{width}x{height} at {scale} %:\n" + string.Join("\n", wrong.Distinct()));
    }

    /// <summary>
    /// 150 % and 200 % are told apart in the windows the setting used to stop growing in: the
    /// settings screen's texts are drawn larger at each step up.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Each_step_of_the_interface_scale_draws_the_screen_larger(int width, int height)
    {
        var sizes = new List<float>();
        foreach (var scale in new[] { 100, 150, 200 })
        {
            // Disposed at the end of each pass, before the next game boots; the screen is read
            // from the static Instance again for the same reason.
            using var game = Open(width, height, scale);
            var title = SettingsScreen.Instance!.SceneObject.FindDescendant("Row Music")!.FindDescendant("Label")!;
            sizes.Add(LabelPixels(title, width, height));
        }
        // Both steps must be clear growth, not rounding: a label of 20 px at 100 % has to exceed
        // 24 px at 150 %, and if it is 25 px there, it has to exceed 27.5 px at 200 %.
        Assert.True(sizes[1] > sizes[0] * 1.2f && sizes[2] > sizes[1] * 1.1f, $"the labels are {string.Join(", ", sizes.Select(s => s.ToString("0.0")))} px at 100, 150 and 200 %");
    }

    /// <summary>
    /// Gives the nominal size, font size times layout scale, without any shrinking to fit. Check
    /// separately requires row labels to be drawn at their nominal size.
    /// </summary>
    private static float LabelPixels(SceneObject label, int width, int height)
    {
        var (_, s) = label.GetComponent<UiRect>()!.Layout(width, height);
        return label.GetComponent<UiText>()!.FontSize * s;
    }

    /// <summary>
    /// Sets the scale before the screen opens and runs a frame after each of the two steps, so
    /// measuring starts on a screen that has been through a frame at that scale. The caller owns
    /// the returned game and must dispose it.
    /// </summary>
    private static BootedGame Open(int width, int height, int scale)
    {
        var game = BootedGame.InGameAt(width, height);
        game.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        game.Host.RunFrame();
        SettingsScreen.Instance!.Open();
        game.Host.RunFrame();
        Assert.True(SettingsScreen.Instance.IsOpen);
        return game;
    }

    /// <summary>
    /// Tries the page's own tab first, then steps with the "Page after" button for as long as
    /// another page is showing, which also covers a layout without that tab. The clicks are limited
    /// to the number of pages, and the final assertion catches a page that was never reached.
    /// </summary>
    private static void GoTo(BootedGame game, SettingsScreen screen, string page)
    {
        var pages = game.World.Services.Get<SettingsCatalog>().Pages;
        if (screen.SceneObject.FindDescendant("Tab " + page) is { } tab) Click(game, tab);
        for (var i = 0; i < pages.Count && pages[screen.PageIndex].Title != page; i++)
            Click(game, screen.SceneObject.FindDescendant("Page after")!);
        Assert.Equal(page, pages[screen.PageIndex].Title);
    }

    /// <summary>
    /// Sends a whole move, press and release through the interface at the target's centre, so
    /// whatever lies there receives it, not necessarily the target. The frame afterwards lets the
    /// game act on the click before the caller looks at the screen.
    /// </summary>
    private static void Click(BootedGame game, SceneObject target)
    {
        var w = game.World;
        var centre = target.GetComponent<UiRect>()!.ScreenRect(w.Screen.Width, w.Screen.Height).Center;
        w.Ui.Deliver(InputEvent.Move(centre));
        w.Ui.Deliver(InputEvent.Down(centre));
        w.Ui.Deliver(InputEvent.Up(centre));
        game.Host.RunFrame();
    }

    private static List<UiButton> Buttons(SceneObject line)
    {
        var list = new List<UiButton>();
        // Inactive buttons are included because rows scrolled out of view are hidden, yet they
        // still count towards the rows and presses expected by the key passes.
        line.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static List<UiText> Texts(SceneObject part)
    {
        var list = new List<UiText>();
        part.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Climbs from the button to the ancestor directly under the rows object, so a button nested
    /// deep in a row still gives the row itself. No button, or one outside the rows, gives null.
    /// </summary>
    private static SceneObject? LineOf(UiButton? button, SceneObject rows)
    {
        for (var o = button?.SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o.Parent, rows)) return o;
        return null;
    }

    /// <summary>What is shown now: texts drawn whole at 12 px or more inside their boxes and the panel, and no two parts over each other.</summary>
    private void Check(SettingsScreen screen, int width, int height, string where, List<string> wrong)
    {
        var panelObject = screen.SceneObject.FindDescendant("Panel")!;
        var panel = panelObject.GetComponent<UiRect>()!.ScreenRect(width, height);
        if (panel.X < -0.5f || panel.Y < -0.5f || panel.Right > width + 0.5f || panel.Bottom > height + 0.5f)
            wrong.Add($"{where}: the panel {panel} is not inside {width}x{height}");

        var texts = new List<UiText>();
        screen.SceneObject.GetComponentsInChildren(texts);
        // Hidden and empty texts are left out, since neither puts anything on the screen to
        // measure.
        foreach (var text in texts.Where(t => t.SceneObject.ActiveInHierarchy && t.Text.Length > 0))
        {
            var (box, s) = text.SceneObject.GetComponent<UiRect>()!.Layout(width, height);
            var (size, w, h) = Drawn(text, box, s, width, height);
            var name = $"{where}: \"{text.Text}\"";
            if (size < 12f) wrong.Add($"{name} is drawn at {size:0.0} px");
            if (w > box.Width + 0.5f || h > box.Height + 1f) wrong.Add($"{name} ({w:0}x{h:0} px) is larger than its box {box.Width:0}x{box.Height:0}");
            if (box.X < panel.X - 0.5f || box.Right > panel.Right + 0.5f || box.Y < panel.Y - 0.5f || box.Bottom > panel.Bottom + 0.5f)
                wrong.Add($"{name} at {box} is off the panel {panel}");
            // A row's label is drawn at the one label size, never shrunk to make room.
            if (text.SceneObject.Name == "Label" && text.SceneObject.Parent?.Name.StartsWith("Row ", StringComparison.Ordinal) == true
                && MathF.Abs(size - SettingsScreen.LabelSize * s) > 0.01f)
                wrong.Add($"{name} is shrunk to {size:0.0} px from {SettingsScreen.LabelSize * s:0.0}");
        }

        // The panel's parts side by side, and each row's controls, never over each other.
        Apart(panelObject.Children.Where(c => c.ActiveSelf && c.Name != "Rows" && c.GetComponent<UiRect>() is not null)
            .Append(panelObject.FindChild("Rows")!).ToList(), width, height, where, wrong);
        var rows = panelObject.FindChild("Rows")!;
        var rowsRect = rows.GetComponent<UiRect>()!.ScreenRect(width, height);
        // Rows that are scrolled away are inactive and take no part in the overlap and room
        // checks.
        var shown = rows.Children.Where(c => c.ActiveSelf).ToList();
        Apart(shown, width, height, where, wrong);
        foreach (var line in shown)
        {
            var r = line.GetComponent<UiRect>()!.ScreenRect(width, height);
            if (r.Y < rowsRect.Y - 0.5f || r.Bottom > rowsRect.Bottom + 0.5f) wrong.Add($"{where}: {line.Name} at {r} runs out of the rows' room {rowsRect}");
            Apart(line.Children.Where(c => c.ActiveSelf).ToList(), width, height, $"{where}, {line.Name}", wrong);
            // Unlike the overlap check just before, this one includes hidden parts, so they too
            // must lie within their row.
            foreach (var part in line.Children)
            {
                var p = part.GetComponent<UiRect>()!.ScreenRect(width, height);
                if (p.X < r.X - 0.5f || p.Right > r.Right + 0.5f || p.Y < r.Y - 0.5f || p.Bottom > r.Bottom + 0.5f)
                    wrong.Add($"{where}: {line.Name}'s {part.Name} at {p} runs out of its row {r}");
            }
        }
    }

    /// <summary>
    /// Compares every pair once and reports those that share more than half a pixel both across and
    /// down. Parts spanning X 0 to 100 and 99.7 to 200 share 0.3 px and pass; a gap gives a
    /// negative number and passes too. Hidden parts are not filtered here, so callers leave them
    /// out where that matters.
    /// </summary>
    private void Apart(List<SceneObject> parts, int width, int height, string where, List<string> wrong)
    {
        var rects = parts.Select(p => (p.Name, Rect: p.GetComponent<UiRect>()!.ScreenRect(width, height))).ToList();
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                var overlap = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;
                if (overlap) wrong.Add($"{where}: {rects[i].Name} {a} and {rects[j].Name} {b} overlap");
            }
    }

    /// <summary>The size a text is drawn at in its box, and the room its lines take, placed as the window places it.</summary>
    private (float Size, float Width, float Height) Drawn(UiText text, RectF box, float scale, int width, int height)
    {
        var placed = new TextLayout(_font.Width).Place(box, scale, text, TextLayout.Growth(text, scale, width, height));
        // When the placement broke the text into lines, the widest line gives the width and the
        // placed box the height; otherwise the text is measured whole at the size it was given.
        if (placed.Lines is { } fitted)
            return (fitted.Size, fitted.Lines.Max(l => _font.Width(l, fitted.Size)), placed.Box.Height);
        var measured = _font.Measure(text.Text, placed.Size);
        return (placed.Size, measured.X, measured.Y);
    }
}
