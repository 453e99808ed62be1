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

    /// <summary>True when the current configuration holds a value under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds no integer.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The integer under <paramref name="key"/> when there is one.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>The JSON text under <paramref name="key"/> (a string value gives the text it holds), or <paramref name="defaultText"/> when the key is absent.</summary>
    string GetJson(string key, string defaultText);
}
