namespace Seafloor.Services.Ads;

/// <summary>
/// One ad unit of the mediation: it loads an advertisement, then shows it. Every event is
/// raised on the main thread, at the start of a frame, with the ad object as sender.
/// </summary>
public interface IMediationAd
{
    string AdUnitId { get; }

    AdState State { get; }

    /// <summary>Starts loading; ends with <see cref="Loaded"/> or <see cref="LoadFailed"/>. Does nothing while a load runs or an advertisement is ready.</summary>
    void Load();

    /// <summary>Shows the loaded advertisement; ends with <see cref="Shown"/> and later <see cref="Closed"/>, or with <see cref="ShowFailed"/>.</summary>
    void Show();

    event EventHandler? Loaded;
    event EventHandler<AdErrorEventArgs>? LoadFailed;
    event EventHandler? Shown;
    event EventHandler<AdErrorEventArgs>? ShowFailed;
    event EventHandler? Closed;
    event EventHandler? Clicked;
}
