namespace Seafloor.Services.StoreReview;

/// <summary>
/// The simulated store's review sheet, as the window draws it: a title, a line of text, five
/// stars the player may pick and two buttons. Main thread only.
/// </summary>
public sealed class ReviewSheet
{
    public const int MaxStars = 5;

    public string Title { get; } = "Enjoying Seafloor?";
    public string Message { get; } = "Click a star, or press 1 to 5, to rate it on the store.";
    public bool IsOpen { get; private set; }

    /// <summary>Stars picked on the open sheet, 0 while none is picked.</summary>
    public int Stars { get; private set; }

    /// <summary>How often the sheet has been opened this run.</summary>
    public int TimesShown { get; private set; }

    /// <summary>Stars of the last submitted rating, 0 if none was submitted.</summary>
    public int LastSubmittedStars { get; private set; }

    internal void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Stars = 0;
        TimesShown++;
    }

    public void Choose(int stars)
    {
        if (!IsOpen) return;
        Stars = Math.Clamp(stars, 1, MaxStars);
    }

    /// <summary>Sends the picked rating and closes; without a picked star it does nothing.</summary>
    public void Submit()
    {
        if (!IsOpen || Stars == 0) return;
        LastSubmittedStars = Stars;
        IsOpen = false;
    }

    public void Close() => IsOpen = false;
}
