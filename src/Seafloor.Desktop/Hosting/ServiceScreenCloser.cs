using Seafloor.Engine.Core;
using Seafloor.Services.Ads;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// With a bot at the controls nobody presses the service screens' buttons: an advertisement is
/// closed as soon as it may be, and the review sheet is put away after a moment. The moment is
/// counted in the frames' own times, which a recording holds, so a replay closes them at the
/// very frame the window did.
/// </summary>
/// <param name="closesAds">False for a recording whose advertisements waited for a press (one a window run of the bot never makes).</param>
public sealed class ServiceScreenCloser(bool closesAds = true)
{
    public const float SheetLingerSeconds = 0.6f;

    private float _sheetOpenFor;

    /// <summary>Before a frame's input, as the window runs it; the world's frame time is then the last frame's.</summary>
    public void Step(World world)
    {
        if (closesAds && world.Services.Find<IAdMediation>()?.Screen is { CanClose: true } ad) ad.Close();
        if (world.Services.Find<IStoreReview>()?.Sheet is not { IsOpen: true } sheet)
        {
            _sheetOpenFor = 0;
            return;
        }
        _sheetOpenFor += world.Time.UnscaledFrameTime;
        if (_sheetOpenFor >= SheetLingerSeconds) sheet.Close();
    }
}
