using Seafloor.Engine.Ui;
using Seafloor.Services.StoreReview;

namespace Seafloor.Game.Screens;

/// <summary>Where the review sheet's parts sit in a window of a given size; drawing and pointer input share it.</summary>
public readonly struct ReviewSheetLayout
{
    private const float StarSize = 62f;
    private const float StarStep = 78f;
    private const float TextMargin = 34f;
    private const float MessageLineStep = 26f;

    public ReviewSheetLayout(int width, int height, float zoom = 1f)
    {
        // Never so small that the message comes out under 12 px.
        Scale = ScreenFit.ZoomedScale(width, height, zoom, 600, 380, least: SmallestText / MessageBase);
        Growth = Scale / ScreenFit.Fit(width, height);
        var w = 540 * Scale;
        var h = 330 * Scale;
        Panel = new RectF((width - w) / 2, (height - h) / 2, w, h);
        var bw = 210 * Scale;
        var bh = 62 * Scale;
        var by = Panel.Bottom - bh - 26 * Scale;
        // The game's usual order: the action on the left, the way out on the right.
        Submit = new RectF(Panel.Center.X - bw - 12 * Scale, by, bw, bh);
        Later = new RectF(Panel.Center.X + 12 * Scale, by, bw, bh);
    }

    public float Scale { get; }
    public RectF Panel { get; }
    public RectF Later { get; }
    public RectF Submit { get; }

    /// <summary>How much larger than at 100 % the sheet is drawn: its texts are never shrunk under 12 px times this.</summary>
    public float Growth { get; }

    public float TitleSize => 36 * Scale;
    public float MessageSize => MessageBase * Scale;

    /// <summary>The smallest text the sheet draws at 100 %, in window pixels.</summary>
    public const float SmallestText = 12f;
    private const float MessageBase = 22f;

    /// <summary>How wide the title and the message may be: the sheet less a margin on each side, clear of its rounded border.</summary>
    public float TextWidth => Panel.Width - 2 * TextMargin * Scale;

    public System.Numerics.Vector2 TitleCentre => new(Panel.Center.X, Panel.Y + 42 * Scale);

    /// <summary>Where line <paramref name="line"/> of a message of <paramref name="count"/> lines is centred: the block sits between the title and the stars.</summary>
    public System.Numerics.Vector2 MessageLineCentre(int line, int count) =>
        new(Panel.Center.X, Panel.Y + (97 + (line - (count - 1) / 2f) * MessageLineStep) * Scale);

    /// <summary>The star that gives <paramref name="stars"/> stars (1 to 5).</summary>
    public RectF Star(int stars)
    {
        var size = StarSize * Scale;
        var x = Panel.Center.X + (stars - 3) * StarStep * Scale - size / 2;
        return new RectF(x, Panel.Y + 140 * Scale, size, size);
    }

    /// <summary>The part the focus ring goes round (a star, <see cref="SubmitHit"/> or <see cref="LaterHit"/>); null for none.</summary>
    public RectF? FocusRing(int part) => part switch
    {
        >= 1 and <= ReviewSheet.MaxStars => Star(part),
        SubmitHit => Submit,
        LaterHit => Later,
        _ => null,
    };

    /// <summary>What lies under a point: 1 to 5 for a star, <see cref="SubmitHit"/>, <see cref="LaterHit"/>, <see cref="PanelHit"/> or <see cref="Outside"/>.</summary>
    public int HitTest(System.Numerics.Vector2 point)
    {
        for (var s = 1; s <= ReviewSheet.MaxStars; s++)
            if (Star(s).Contains(point)) return s;
        if (Submit.Contains(point)) return SubmitHit;
        if (Later.Contains(point)) return LaterHit;
        return Panel.Contains(point) ? PanelHit : Outside;
    }

    public const int Outside = 0;
    public const int SubmitHit = -1;
    public const int LaterHit = -2;
    public const int PanelHit = -3;
}
