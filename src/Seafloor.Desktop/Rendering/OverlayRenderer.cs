using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Services.Ads;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Draws what the outside services put over the game: the advertisement screen (countdown,
/// close and skip buttons) and the store's review sheet (stars, submit, not now).
/// </summary>
public sealed class OverlayRenderer
{
    private static readonly Color Gold = new(255, 196, 40, 255);
    private static readonly Color Dim = new(255, 255, 255, 70);
    private FittedText? _sheetTitle;
    private FittedText? _sheetMessage;
    private readonly string[] _seconds = new string[100];
    private readonly string[] _rewardIn = new string[100];

    public OverlayRenderer()
    {
        for (var i = 0; i < _seconds.Length; i++)
        {
            _seconds[i] = i.ToString(CultureInfo.InvariantCulture);
            _rewardIn[i] = $"Reward in {i} s";
        }
    }

    public void DrawAd(AdvertisementScreen screen, UiFont font, int width, int height, Vector2 pointer)
    {
        if (screen.Ad is not { IsShowing: true } ad) return;
        var zoom = screen.Zoom;
        var s = CardScale(width, height, zoom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(22, 30, 64, 255), new Color(70, 20, 70, 255));
        // The advertisement itself: a card the player may press.
        var card = CardRect(width, height, zoom);
        UiRenderer.DrawShape(card, "rounded", new Color(255, 255, 255, 28));
        var headline = 40 * s;
        var wide = font.Measure(ad.Headline, headline).X;
        if (wide > card.Width * 0.9f) headline *= card.Width * 0.9f / wide;
        Centered(font, ad.Headline, new Vector2(width / 2f, card.Y + 70 * s), headline, Color.White);
        var bubble = card.Center + new Vector2(0, 10 * s);
        Raylib.DrawCircleV(bubble, 70 * s, new Color(60, 190, 220, 255));
        Raylib.DrawCircleV(bubble - new Vector2(22 * s, 22 * s), 18 * s, new Color(200, 250, 255, 200));
        Centered(font, "Dive deeper with more coins", new Vector2(width / 2f, card.Bottom - 60 * s), 28 * s, new Color(220, 230, 255, 255));
        font.Draw("Ad", new Vector2(24 * s, 20 * s), 24 * s, Dim);

        var close = AdvertisementScreen.CloseButtonRect(width, height, zoom);
        var left = (int)Math.Clamp(Math.Ceiling(ad.SecondsLeft), 0, _seconds.Length - 1);
        if (ad.CanClose)
        {
            var hot = close.Contains(pointer);
            Raylib.DrawCircleV(close.Center, close.Width / 2, hot ? new Color(255, 255, 255, 230) : new Color(255, 255, 255, 170));
            var r = close.Width * 0.22f;
            var ink = new Color(30, 30, 50, 255);
            Raylib.DrawLineEx(close.Center - new Vector2(r, r), close.Center + new Vector2(r, r), MathF.Max(2, 5 * s), ink);
            Raylib.DrawLineEx(close.Center + new Vector2(-r, r), close.Center + new Vector2(r, -r), MathF.Max(2, 5 * s), ink);
        }
        else
        {
            // Until it may be closed, the corner counts down.
            var radius = close.Width / 2;
            var done = ad.Duration > 0 ? (float)(1 - ad.SecondsLeft / ad.Duration) : 1f;
            Raylib.DrawRing(close.Center, radius * 0.8f, radius, 0, 360, 48, Dim);
            Raylib.DrawRing(close.Center, radius * 0.8f, radius, -90, -90 + 360 * done, 48, Color.White);
            Centered(font, _seconds[left], close.Center, radius, Color.White);
        }
        // A reward paid when it was asked for has nothing left to count down to.
        if (ad.RewardToCome || (ad.Kind == AdKind.Rewarded && ad.RewardEarned && !ad.RewardPaidOnRequest))
        {
            var text = ad.RewardToCome ? _rewardIn[left] : RewardEarned;
            var (at, size) = RewardLine(width, height, zoom, text, font.Width);
            Centered(font, text, at, size, ad.RewardToCome ? Color.White : Gold);
        }
        if (ad.ShowsSkipPlace)
        {
            // The button stays where it was when the reward lands, and closes from then on.
            var skip = AdvertisementScreen.SkipButtonRect(width, height, zoom);
            UiRenderer.DrawShape(skip, "pill", skip.Contains(pointer) ? new Color(255, 255, 255, 90) : new Color(255, 255, 255, 50));
            Centered(font, ad.SkipPlaceLabel, skip.Center, 24 * s, Color.White);
        }
        if (screen.EnterButton(width, height) is { } focused) FocusLook.Draw(focused, 1f, s);
    }

    public const string RewardEarned = "Reward earned!";

    /// <summary>
    /// The reward's line: centred across the top, level with the close button, which keeps it
    /// off the card (always below that button), the skip button and the F3 line at the bottom.
    /// </summary>
    public static (Vector2 Centre, float Size) RewardLine(int width, int height, float zoom, string text, Func<string, float, float> widthOf)
    {
        var close = AdvertisementScreen.CloseButtonRect(width, height, zoom);
        var s = CardScale(width, height, zoom);
        // Between the "Ad" mark and the close button, shrunk to that room if need be, never under 12 px.
        var left = 24 * s + widthOf("Ad", 24 * s) + 12;
        var right = close.X - 12;
        var size = Math.Clamp(close.Height * 0.6f, 12f, 30f);
        var wide = widthOf(text, size);
        if (wide > right - left) size = MathF.Max(12f, size * (right - left) / wide);
        return (new Vector2((left + right) / 2, close.Center.Y), size);
    }

    /// <summary>
    /// The advertisement card's scale: as the interface scale asks, as far as the card (660 × 380
    /// reference pixels) stays clear of the close button above it and the skip button below.
    /// </summary>
    public static float CardScale(int width, int height, float zoom)
    {
        var s = ScreenFit.ZoomedScale(width, height, zoom, 760, 560);
        const float gap = 8;
        var close = AdvertisementScreen.CloseButtonRect(width, height, zoom);
        var skip = AdvertisementScreen.SkipButtonRect(width, height, zoom);
        var half = MathF.Min(height / 2f - close.Bottom - gap, skip.Y - gap - height / 2f);
        return half > 0 ? MathF.Min(s, half / 190f) : s;
    }

    /// <summary>The card of the advertisement on a window of this size at this interface scale.</summary>
    public static RectF CardRect(int width, int height, float zoom)
    {
        var s = CardScale(width, height, zoom);
        return new RectF(width / 2f - 330 * s, height / 2f - 190 * s, 660 * s, 380 * s);
    }

    public void DrawSheet(ReviewSheet sheet, UiFont font, int width, int height, Vector2 pointer, float zoom = 1f, int focused = ReviewSheetLayout.Outside)
    {
        if (!sheet.IsOpen) return;
        var layout = new ReviewSheetLayout(width, height, zoom);
        var s = layout.Scale;
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 10, 20, 140));
        UiRenderer.DrawShape(layout.Panel, "rounded", new Color(250, 250, 252, 255));
        var (title, message) = SheetTexts(sheet, font, layout);
        Centered(font, title.Lines[0], layout.TitleCentre, title.Size, new Color(20, 30, 50, 255));
        for (var i = 0; i < message.Lines.Count; i++)
            Centered(font, message.Lines[i], layout.MessageLineCentre(i, message.Lines.Count), message.Size, new Color(90, 100, 120, 255));
        var hovered = layout.HitTest(pointer);
        // Hovering previews a rating; the picked one shows otherwise.
        var shown = hovered >= 1 ? hovered : sheet.Stars;
        for (var i = 1; i <= ReviewSheet.MaxStars; i++)
            UiRenderer.DrawShape(layout.Star(i), "star", i <= shown ? Gold : new Color(200, 205, 215, 255));
        Button(font, layout.Later, "Not now", hovered == ReviewSheetLayout.LaterHit, enabled: true, primary: false, s);
        Button(font, layout.Submit, "Submit", hovered == ReviewSheetLayout.SubmitHit, enabled: sheet.Stars > 0, primary: true, s);
        if (layout.FocusRing(focused) is { } part) FocusLook.Draw(part, 1f, s);
    }

    /// <summary>The sheet's title and message fitted to its width, worked out again only when the window, scale or text changes.</summary>
    public (FittedText Title, FittedText Message) SheetTexts(ReviewSheet sheet, UiFont font, in ReviewSheetLayout layout)
    {
        // Smaller only down to 12 px times the sheet's growth; past that the words take more lines.
        var least = ReviewSheetLayout.SmallestText * layout.Growth;
        if (_sheetTitle is null || !_sheetTitle.IsFor(sheet.Title, layout.TextWidth, layout.TitleSize))
            _sheetTitle = FittedText.Fit(sheet.Title, layout.TextWidth, layout.TitleSize, font.Width);
        if (_sheetMessage is null || !_sheetMessage.IsFor(sheet.Message, layout.TextWidth, layout.MessageSize))
            _sheetMessage = FittedText.Fit(sheet.Message, layout.TextWidth, layout.MessageSize, font.Width, least);
        return (_sheetTitle, _sheetMessage);
    }

    private static void Button(UiFont font, RectF r, string label, bool hot, bool enabled, bool primary, float s)
    {
        // Disabled wins over hover and primary, so a greyed button does not react to the pointer.
        var fill = !enabled ? new Color(200, 205, 215, 255)
            : primary ? (hot ? new Color(30, 140, 230, 255) : new Color(20, 115, 205, 255))
            : (hot ? new Color(225, 230, 240, 255) : new Color(238, 240, 245, 255));
        UiRenderer.DrawShape(r, "pill", fill);
        var ink = !enabled ? new Color(245, 245, 250, 255) : primary ? Color.White : new Color(40, 60, 90, 255);
        Centered(font, label, r.Center, 26 * s, ink);
    }

    private static void Centered(UiFont font, string text, Vector2 centre, float size, Color color)
    {
        // Drawing starts from the text's top left corner, so half the measured size is taken off;
        // measure and draw must use the same size.
        var m = font.Measure(text, size);
        font.Draw(text, centre - m / 2, size, color);
    }
}
