namespace Seafloor.Services.RemoteConfig;

/// <summary>
/// The remote tuning service: a current configuration of keyed values, refreshed by fetches
/// that run in the background and end with a fetch-completed call on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Called once for every fetch when it ends, on the main thread, whether the request worked or not.</summary>
    event Action<FetchResponse>? FetchCompleted;

    /// <summary>Starts a fetch. The attribute records are sent along; records without fields add nothing to the request.</summary>
    void Fetch(object userAttributes, object appAttributes);

    /// <summary>The configuration the reads answer from: the last one accepted (served, or from the cache). Main thread only.</summary>
    ConfigSnapshot Current { get; }

    /// <summary>
    /// Decides on the main thread whether a freshly served configuration may replace the current
    /// one and the cache file: null accepts, a reason refuses. Without it only an empty one is refused.
    /// </summary>
    Func<ConfigSnapshot, string?>? Vetting { get; set; }

    /// <summary>True from a fetch's start until its fetch-completed call.</summary>
    bool FetchPending { get; }

    /// <summary>
    /// Blocks until the pending fetch has ended and delivers its fetch-completed call at once, so
    /// a run without a window can start on the served values. Bounded by the client's own deadline.
    /// Main thread only; returns at once when no fetch is pending.
    /// </summary>
    void FinishPendingFetch();

    /// <summary>True when the current configuration holds a value under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds no integer.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The integer under <paramref name="key"/> when there is one.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>The JSON text under <paramref name="key"/> (a string value gives the text it holds), or <paramref name="defaultText"/> when the key is absent.</summary>
    string GetJson(string key, string defaultText);
}
