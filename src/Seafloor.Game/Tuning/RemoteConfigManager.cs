using Seafloor.Engine.Core;
using Seafloor.Engine.Device;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Services.Analytics;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Tuning;

/// <summary>
/// The game's tuning: the interstitial spacing, the first ad level and the level and player
/// records, from the built-in text resources or the remote-configuration service. Created at
/// start-up, kept across scene loads. The built-in records are in force from creation on, so a
/// level built before a fetch ends (or after one fails) always has a record to read.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    public const string LevelDataResource = "EatableItemsData";
    public const string PlayersControlResource = "playersControl";
    public const string StartLevelKey = "startLevel";
    public const string LevelIntervalKey = "levelInterval";
    public const string LevelDataKey = "EatableItemsData";
    public const string PlayerMovementKey = "playerMovementData";
    public const string AnalyticsEndpointKey = "analyticsEndpoint";

    // More than this many correction lines per apply would only bury the log.
    private const int MaxLoggedProblems = 12;

    public int startLevel;
    public int levelInterval;
    public LevelData? consumeable;
    public PlayersControl? playersControl;

#pragma warning disable IDE1006 // the game's fixed names
    private readonly int defaultStartLevel = 1;
    private readonly int defaultLevelInterval = 1;
#pragma warning restore IDE1006
    private IRemoteConfigService? _service;
    private LevelData? _builtInLevels;
    private PlayersControl? _builtInPlayers;
    private bool _applied;
    private readonly Dictionary<string, int?> _worth = new(StringComparer.Ordinal);

    // A served configuration judged before the service keeps it, and what came of it: that same
    // judgement is applied when the configuration arrives, not worked out a second time.
    private (ConfigSnapshot Snapshot, LevelData? Levels, PlayersControl? Players, RemoteTuning Tuning)? _vetted;

    public static RemoteConfigManager? Instance => World.Designated<RemoteConfigManager>();

#pragma warning disable IDE1006 // the game's fixed names
    /// <summary>Sent with every fetch; it has no fields, so a fetch carries no custom user attributes.</summary>
    public struct userAttributes;

    /// <summary>Sent with every fetch; it has no fields, so a fetch carries no custom application attributes.</summary>
    public struct appAttributes;
#pragma warning restore IDE1006

    protected override void OnCreated()
    {
        if (Instance is { } live && live != this && !live.IsDestroyed && live.SceneObject.IsAlive)
        {
            World.Destroy(SceneObject);
            return;
        }
        World.Designate(this);
        World.KeepAcrossSceneLoads(SceneObject);
        FetchRemoteConfiguration();
        // A fetch ends frames later, or never: the built-in tuning holds until it does.
        if (!_applied) SetDefaultValues();
    }

    public void FetchRemoteConfiguration()
    {
        var cachePath = Path.Combine(World.Folders.Cache.Path, RemoteConfigCacheFile.FileName);
        if (!File.Exists(cachePath) && World.Network == NetworkReachability.NotReachable)
        {
            SetDefaultValues();
            return;
        }
        if (!SceneObject.ActiveInHierarchy) return;
        _service ??= World.Services.Find<IRemoteConfigService>();
        if (_service is null)
        {
            Logger.LogMessage(this, "No remote-configuration service runs; the built-in tuning stays in force");
            return;
        }
        _service.FetchCompleted += ApplyRemoteSettings;
        // Only what the game would apply may replace the configuration held, and the cache file.
        _service.Vetting = Vet;
        _service.Fetch(new userAttributes(), new appAttributes());
    }

    /// <summary>True while a fetch this manager started has not ended.</summary>
    public bool FetchPending => _service?.FetchPending ?? false;

    /// <summary>
    /// Waits for the pending fetch to end and applies it at once. A run without a window uses this
    /// before the first level, so it plays the served tuning from level 1 and repeats under a seed.
    /// </summary>
    public void FinishPendingFetch() => _service?.FinishPendingFetch();

    public void ApplyRemoteSettings(FetchResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                SetDefaultValues();
                break;
            case ConfigOrigin.Cached:
                Logger.LogMessage(this, "No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Remote:
                Logger.LogMessage(this, "New Settings loaded this session; update values accordingly");
                SetValuesFromCloud(response.Status == FetchStatus.Refused ? response.Detail : null);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(response), response.Origin, "A fetch response has origin default, cached or remote");
        }
    }

    internal void SetDefaultValues()
    {
        _applied = true;
        Logger.LogMessage(this, "No Setting Loaded this session; using default values");
        startLevel = defaultStartLevel;
        levelInterval = defaultLevelInterval;
        TuningInForce(null);
        CollectorInForce(null);
        if (ReadBuiltIn(LevelDataResource, TuningDocumentReader.ReadLevelData) is not { } levels) return;
        consumeable = levels;
        _builtInLevels ??= ReadBuiltIn(LevelDataResource, TuningDocumentReader.ReadLevelData);
        if (ReadBuiltIn(PlayersControlResource, TuningDocumentReader.ReadPlayersControl) is not { } players) return;
        playersControl = players;
        _builtInPlayers ??= ReadBuiltIn(PlayersControlResource, TuningDocumentReader.ReadPlayersControl);
    }

    /// <summary>
    /// Takes the configuration the service holds. An absent "startLevel" or "levelInterval" means 0
    /// (no interstitial spacing is served, so none after completed levels); an absent level or
    /// player document keeps the records in force, since a level cannot be built from none. A
    /// configuration the game refuses (a value of the wrong kind or out of range, a document it
    /// cannot play, none of the keys it reads) changes nothing at all, in one line saying why.
    /// </summary>
    internal void SetValuesFromCloud(string? servedRefusal = null)
    {
        _applied = true;
        Logger.LogMessage(this, "SETTING VALUES FROM CLOUD");
        // The service kept what it held before; the operator learns here why the push did not take.
        if (servedRefusal is not null) Logger.LogMessage(this, $"Remote tuning is not used, {servedRefusal}; the tuning in force stays");
        var service = _service ?? World.Services.Require<IRemoteConfigService>();
        if (service.Current.Values.Count == 0) return;
        var tuning = VettedOrEvaluate(service.Current);
        if (tuning.Refusal is { } refusal)
        {
            Logger.LogMessage(this, $"Remote tuning is not used, {refusal}; the tuning in force stays");
            return;
        }
        TuningInForce(service.Current.ETag);
        CollectorInForce(tuning.AnalyticsEndpoint);
        startLevel = tuning.StartLevel ?? RemoteTuning.AbsentWholeNumber;
        levelInterval = tuning.LevelInterval ?? RemoteTuning.AbsentWholeNumber;
        if (tuning.Levels is { } levels) consumeable = levels;
        if (tuning.Players is { } players) playersControl = players;
        LogProblems(tuning.Corrections);
    }

    // Analytics rows name the remote tuning they were played under; none is the built-in tuning.
    private void TuningInForce(string? etag) => World.Services.Find<AnalyticsStore>()?.SetTuningETag(etag);

    // The collector the tuning in force names, if any; the command line's wins over it.
    private void CollectorInForce(Uri? endpoint) => World.Services.Find<AnalyticsUploader>()?.SetTuningEndpoint(endpoint);

    private RemoteTuning Evaluate(ConfigSnapshot snapshot) =>
        RemoteTuning.Evaluate(snapshot, _builtInLevels ?? new LevelData(), _builtInPlayers ?? new PlayersControl(), WorthOf);

    private string? Vet(ConfigSnapshot snapshot)
    {
        var tuning = Evaluate(snapshot);
        _vetted = (snapshot, _builtInLevels, _builtInPlayers, tuning);
        return tuning.Refusal;
    }

    // The vetting's judgement when it was of this very configuration against the same built-in
    // tuning; it is handed over once, so a later apply of the same configuration starts afresh.
    private RemoteTuning VettedOrEvaluate(ConfigSnapshot snapshot)
    {
        var vetted = _vetted;
        _vetted = null;
        return vetted is { } v && ReferenceEquals(v.Snapshot, snapshot) && ReferenceEquals(v.Levels, _builtInLevels) && ReferenceEquals(v.Players, _builtInPlayers)
            ? v.Tuning
            : Evaluate(snapshot);
    }

    /// <summary>What one item of the named collectible adds to the count, read from its template once; null for an unknown name.</summary>
    private int? WorthOf(string name)
    {
        if (_worth.TryGetValue(name, out var known)) return known;
        int? worth = null;
        if (World.Resources.LoadTemplate(Level.CollectablesFolder + name) is { } template)
        {
            var copy = template.Build();
            worth = copy.GetComponent<ConsumableProduct>()?.collectableValue ?? TuningRules.DefaultWorth;
        }
        else if (_builtInLevels?.productsConsumables.Any(c => c.consumableProducts.Contains(name)) ?? false)
        {
            worth = TuningRules.DefaultWorth;
        }
        _worth[name] = worth;
        return worth;
    }

    private T? ReadBuiltIn<T>(string resource, Func<string, DocumentReadResult<T>> read) where T : class
    {
        var text = World.Resources.LoadText(resource);
        if (text is null)
        {
            Logger.LogError($"The built-in text resource \"{resource}\" is missing");
            return null;
        }
        var result = read(text);
        if (result.Record is null)
            Logger.LogError($"The built-in text resource \"{resource}\" cannot be read: {result.Errors[0]}");
        return result.Record;
    }

    private void LogProblems(List<DocumentProblem> problems)
    {
        for (var i = 0; i < problems.Count && i < MaxLoggedProblems; i++)
            Logger.LogMessage(this, $"Remote tuning corrected: {problems[i]}");
        if (problems.Count > MaxLoggedProblems)
            Logger.LogMessage(this, $"Remote tuning corrected in {problems.Count - MaxLoggedProblems} more places");
    }
}
