/*
 * Holds the tuning in public fields that are replaced as new values are accepted, on one instance
 * that survives scene loads. Creation starts a fetch and then applies the built-in values unless
 * some were applied meanwhile. When the service reports completion, ApplyRemoteSettings chooses by
 * origin: restore the built-in values, leave the fields alone, or read the service key by key.
 * Remote documents go through TuningDocumentReader and then TuningRules, with the private built-in
 * records as reference, and a refused one leaves its field as it was.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Platform;
using Seafloor.Game.Common;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Config;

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
    /// <summary>
    /// Has the same text as LevelDataResource but names a key in the remote configuration, not a
    /// text resource.
    /// </summary>
    public const string LevelDataKey = "EatableItemsData";
    public const string PlayerMovementKey = "playerMovementData";
    public const string CacheFileName = "RemoteConfigCache.json";
    public const string CollectablesFolder = "Collectables/";

    // More than this many correction lines per apply would only bury the log.
    private const int MaxLoggedProblems = 12;

    public int startLevel;
    public int levelInterval;
    /// <summary>
    /// Null until a level document has been accepted, so it stays null if the built-in text cannot
    /// be read and no remote one is taken.
    /// </summary>
    public LevelData? consumeable;
    public PlayersControl? playersControl;

    private readonly int defaultStartLevel = 1;
    private readonly int defaultLevelInterval = 1;
    private IRemoteConfigService? _service;
    /// <summary>
    /// Reference for judging remote records, kept from the first successful read and not replaced
    /// by remote values, unlike the public fields.
    /// </summary>
    private LevelData? _builtInLevels;
    private PlayersControl? _builtInPlayers;
    /// <summary>
    /// Set at the start of SetDefaultValues and SetValuesFromCloud, before anything is read, so it
    /// tells that an attempt was made, not that each record loaded. OnCreated reads it to avoid
    /// applying the built-in values twice.
    /// </summary>
    private bool _applied;

    /// <summary>
    /// A static property outlives the component it points to, so the callback registered here sets
    /// it back to null.
    /// </summary>
    static RemoteConfigManager() => StaticReset.Register(() => Instance = null);

    public static RemoteConfigManager? Instance { get; private set; }

    /// <summary>Sent with every fetch; it has no fields, so a fetch carries no custom user attributes.</summary>
    public struct userAttributes;

    /// <summary>Sent with every fetch; it has no fields, so a fetch carries no custom application attributes.</summary>
    public struct appAttributes;

    protected override void OnCreated()
    {
        // A second manager, such as one created by loading a scene again, destroys its own scene
        // object and leaves before fetching, so the first keeps its values. An instance that is
        // destroyed or whose scene object is dead does not count, and the new one takes its place.
        if (Instance is { } live && live != this && !live.IsDestroyed && live.SceneObject.IsAlive)
        {
            World.Destroy(SceneObject);
            return;
        }
        Instance = this;
        World.KeepAcrossSceneLoads(SceneObject);
        FetchRemoteConfiguration();
        // A fetch ends frames later, or never: the built-in tuning holds until it does.
        if (!_applied) SetDefaultValues();
    }

    public void FetchRemoteConfiguration()
    {
        var cachePath = World.DataFolder.Path + "/" + CacheFileName;
        // Being offline rules out a fetch only when there is no cache file either; with one, the
        // service is still asked.
        if (!File.Exists(cachePath) && World.Network == NetworkReachability.NotReachable)
        {
            SetDefaultValues();
            return;
        }
        // An inactive object starts no fetch and applies nothing here; during creation, OnCreated
        // then puts the built-in values in force.
        if (!SceneObject.ActiveInHierarchy) return;
        _service ??= World.Services.Find<IRemoteConfigService>();
        if (_service is null)
        {
            Logger.LogMessage(this, "No remote-configuration service runs; the built-in tuning stays in force");
            return;
        }
        // Subscribed before Fetch is called, so a completion raised during that call is not
        // missed.
        _service.FetchCompleted += ApplyRemoteSettings;
        _service.Fetch(new userAttributes(), new appAttributes());
    }

    public void ApplyRemoteSettings(FetchResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        switch (response.Origin)
        {
            case ConfigOrigin.Default:
                SetDefaultValues();
                break;
            // Changes no field and leaves _applied as it is, so the values already in force go on.
            case ConfigOrigin.Cached:
                Logger.LogMessage(this, "No settings loaded this session; using cached values from a previous session.");
                break;
            case ConfigOrigin.Remote:
                Logger.LogMessage(this, "New Settings loaded this session; update values accordingly");
                SetValuesFromCloud();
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
        // Levels come before players, and unreadable levels end the method: the two numbers are
        // already set by then, but the player records are left untouched. Unreadable players still
        // leave the new levels in place.
        if (ReadBuiltIn(LevelDataResource, TuningDocumentReader.ReadLevelData) is not { } levels) return;
        consumeable = levels;
        // Reads the text again instead of taking the record just assigned to consumeable, so the
        // reference is not tied to the public field. Later calls keep the first one.
        _builtInLevels ??= ReadBuiltIn(LevelDataResource, TuningDocumentReader.ReadLevelData);
        if (ReadBuiltIn(PlayersControlResource, TuningDocumentReader.ReadPlayersControl) is not { } players) return;
        playersControl = players;
        _builtInPlayers ??= ReadBuiltIn(PlayersControlResource, TuningDocumentReader.ReadPlayersControl);
    }

    /// <summary>
    /// Takes from the service only what it actually holds: an absent key, a value of the wrong
    /// kind or a document the game cannot play leaves the value in force (and says why).
    /// </summary>
    internal void SetValuesFromCloud()
    {
        _applied = true;
        Logger.LogMessage(this, "SETTING VALUES FROM CLOUD");
        var service = _service ?? World.Services.Require<IRemoteConfigService>();
        startLevel = ReadInt(service, StartLevelKey, startLevel);
        levelInterval = ReadInt(service, LevelIntervalKey, levelInterval);
        // HasKey comes first so that an absent key does not bring in the "{}" fallback as a
        // document. Levels and players are judged apart: refusing one does not stop the other.
        if (service.HasKey(LevelDataKey) && ReadRemoteLevels(service.GetJson(LevelDataKey, "{}")) is { } levels)
            consumeable = levels;
        if (service.HasKey(PlayerMovementKey) && ReadRemotePlayers(service.GetJson(PlayerMovementKey, "{}")) is { } players)
            playersControl = players;
    }

    /// <summary>
    /// An absent key is quiet, while a key of the wrong kind is logged. With 1 in force and "often"
    /// sent for levelInterval, 1 is returned and the log says so.
    /// </summary>
    private int ReadInt(IRemoteConfigService service, string key, int inForce)
    {
        if (service.TryGetInt(key, out var value)) return value;
        if (service.HasKey(key)) Logger.LogMessage(this, $"Remote \"{key}\" holds no whole number; {key} stays {inForce}");
        return inForce;
    }

    private LevelData? ReadRemoteLevels(string text)
    {
        var read = TuningDocumentReader.ReadLevelData(text);
        if (read.Record is not { } remote)
        {
            LogRejected(LevelDataKey, read.Errors.Select(e => e.Under(LevelDataKey)).ToList(), "the level records in force are kept");
            return null;
        }
        var problems = new List<DocumentProblem>();
        // MergeLevels is given the key as its path, so its problems are not put under the key
        // again, as the reader's errors are above.
        var merged = TuningRules.MergeLevels(remote, _builtInLevels ?? new LevelData(), IsKnownCollectible, problems, path: LevelDataKey);
        if (merged is null)
        {
            LogRejected(LevelDataKey, problems, "the level records in force are kept");
            return null;
        }
        // An accepted document can still have problems: here they are corrections, not reasons for
        // refusal.
        LogProblems(problems);
        return merged;
    }

    private PlayersControl? ReadRemotePlayers(string text)
    {
        var read = TuningDocumentReader.ReadPlayersControl(text);
        if (read.Record is not { } remote)
        {
            LogRejected(PlayerMovementKey, read.Errors.Select(e => e.Under(PlayerMovementKey)).ToList(), "the player records in force are kept");
            return null;
        }
        var problems = new List<DocumentProblem>();
        // Unlike levels, player records are not merged with the built-in ones: the remote document
        // is taken whole or not at all.
        if (!TuningRules.AcceptsPlayers(remote, _builtInPlayers ?? new PlayersControl(), problems, PlayerMovementKey))
        {
            LogRejected(PlayerMovementKey, problems, "the player records in force are kept");
            return null;
        }
        LogProblems(problems);
        return remote;
    }

    /// <summary>
    /// A name counts as known if it has a template in the collectables folder or if a built-in
    /// level uses it. Before the built-in levels are loaded, only the template can vouch for it.
    /// </summary>
    private bool IsKnownCollectible(string name) =>
        World.Resources.LoadTemplate(CollectablesFolder + name) is not null
        || (_builtInLevels?.productsConsumables.Any(c => c.consumableProducts.Contains(name)) ?? false);

    private T? ReadBuiltIn<T>(string resource, Func<string, DocumentReadResult<T>> read) where T : class
    {
        var text = World.Resources.LoadText(resource);
        if (text is null)
        {
            Logger.LogError($"The built-in text resource \"{resource}\" is missing");
            return null;
        }
        var result = read(text);
        // Relies on the reader giving at least one error whenever it gives no record.
        if (result.Record is null)
            Logger.LogError($"The built-in text resource \"{resource}\" cannot be read: {result.Errors[0]}");
        return result.Record;
    }

    /// <summary>
    /// Keeps a refusal to one log line: three problems show the first and "(and 2 more)", and an
    /// empty list shows "unusable".
    /// </summary>
    private void LogRejected(string key, IReadOnlyList<DocumentProblem> problems, string consequence)
    {
        var first = problems.Count > 0 ? problems[0].ToString() : "unusable";
        var more = problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "";
        Logger.LogMessage(this, $"Remote \"{key}\" is not used, {first}{more}; {consequence}");
    }

    /// <summary>
    /// With 15 problems, 12 get their own line and a last one says "in 3 more places"; with exactly
    /// 12 there is no closing line.
    /// </summary>
    private void LogProblems(List<DocumentProblem> problems)
    {
        for (var i = 0; i < problems.Count && i < MaxLoggedProblems; i++)
            Logger.LogMessage(this, $"Remote tuning corrected: {problems[i]}");
        if (problems.Count > MaxLoggedProblems)
            Logger.LogMessage(this, $"Remote tuning corrected in {problems.Count - MaxLoggedProblems} more places");
    }
}
