using Seafloor.Desktop.Rendering;
using Seafloor.Services.Ads;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Input;

/// <summary>
/// What the service screens' parts do when pressed or keyed: the advertisement's keys and the
/// review sheet's stars and buttons. The screens take these through the interface's stack.
/// </summary>
public static class OverlayInput
{
    /// <summary>Close when it may be closed; back also skips a rewarded one (losing the reward).</summary>
    public static bool AdKeys(AdScreen ad, bool accept, bool back)
    {
        if ((accept || back) && ad.Close()) return true;
        return back && ad.Skip();
    }

    /// <summary>What a press and release on part <paramref name="at"/> of the sheet does.</summary>
    public static bool SheetAction(ReviewSheet sheet, int at)
    {
        switch (at)
        {
            case >= 1:
                sheet.Choose(at);
                return true;
            case ReviewSheetLayout.SubmitHit:
                if (sheet.Stars == 0) return false;
                sheet.Submit();
                return true;
            case ReviewSheetLayout.LaterHit:
                sheet.Close();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Arrows step the rating, digits pick it, accept submits a picked rating, back closes.</summary>
    public static bool SheetKeys(ReviewSheet sheet, int step, int digit, bool accept, bool back)
    {
        if (back) { sheet.Close(); return true; }
        var acted = false;
        if (digit is >= 1 and <= ReviewSheet.MaxStars) { sheet.Choose(digit); acted = true; }
        else if (step != 0) { sheet.Choose(Math.Max(1, sheet.Stars + step)); acted = true; }
        if (accept && sheet.Stars > 0) { sheet.Submit(); acted = true; }
        return acted;
    }
}
