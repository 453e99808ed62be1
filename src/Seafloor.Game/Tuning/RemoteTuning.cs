using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Tuning;

/// <summary>
/// What the game makes of one remote configuration: the values it would take, the corrections it
/// would make and what it refuses. The game applies it, the cache keeps only a configuration it
/// accepts, and <c>seafloor-tools config check</c> prints it, so all three read a document the same way.
/// A configuration is accepted when it holds at least one key the game reads and every such key
/// is usable (corrected values count as usable); a refused one changes nothing.
/// </summary>
public sealed class RemoteTuning
{
    /// <summary>What an accepted configuration without "startLevel" or "levelInterval" sets it to.</summary>
    public const int AbsentWholeNumber = 0;

    public int? StartLevel { get; private set; }
    public int? LevelInterval { get; private set; }
    public LevelData? Levels { get; private set; }
    public PlayersControl? Players { get; private set; }

    /// <summary>Where analytics rows are to be sent, when the configuration names a collector.</summary>
    public Uri? AnalyticsEndpoint { get; private set; }

    /// <summary>One per level index when <see cref="Levels"/> is set.</summary>
    public List<LevelDecision> LevelDecisions { get; } = new();

    /// <summary>What the game corrects or skips while taking the rest.</summary>
    public List<DocumentProblem> Corrections { get; } = new();

    /// <summary>Why keys are refused; any entry refuses the whole configuration.</summary>
    public List<DocumentProblem> Refusals { get; } = new();

    /// <summary>Keys the game does not read.</summary>
    public List<string> UnreadKeys { get; } = new();

    public bool HoldsTuning { get; private set; }

    public bool Accepted => HoldsTuning && Refusals.Count == 0;

    /// <summary>One line saying why the configuration is refused, or null when it is accepted.</summary>
    public string? Refusal => Accepted ? null
        : Refusals.Count == 0 ? "it holds none of the keys the game reads"
        : Refusals.Count == 1 ? Refusals[0].ToString()
        : $"{Refusals[0]} (and {Refusals.Count - 1} more)";

    public static RemoteTuning Evaluate(ConfigSnapshot document, LevelData builtInLevels, PlayersControl builtInPlayers, Func<string, int?> worthOf)
    {
        var tuning = new RemoteTuning();
        foreach (var key in document.Values.Keys)
            if (key is not (RemoteConfigManager.StartLevelKey or RemoteConfigManager.LevelIntervalKey
                or RemoteConfigManager.LevelDataKey or RemoteConfigManager.PlayerMovementKey or RemoteConfigManager.AnalyticsEndpointKey))
                tuning.UnreadKeys.Add(key);

        tuning.StartLevel = tuning.Whole(document, RemoteConfigManager.StartLevelKey, TuningRules.MinStartLevel, TuningRules.MaxStartLevel);
        tuning.LevelInterval = tuning.Whole(document, RemoteConfigManager.LevelIntervalKey, TuningRules.MinLevelInterval, TuningRules.MaxLevelInterval);

        if (document.Values.TryGetValue(RemoteConfigManager.AnalyticsEndpointKey, out var collector))
        {
            tuning.HoldsTuning = true;
            string? why = "expected an http or https address as text";
            var endpoint = collector.ValueKind == System.Text.Json.JsonValueKind.String
                ? Seafloor.Services.Analytics.AnalyticsEndpoint.Parse(collector.GetString(), out why)
                : null;
            if (endpoint is null) tuning.Refusals.Add(new DocumentProblem(RemoteConfigManager.AnalyticsEndpointKey, why!));
            tuning.AnalyticsEndpoint = endpoint;
        }
        if (document.GetJson(RemoteConfigManager.LevelDataKey) is { } levels)
        {
            tuning.HoldsTuning = true;
            tuning.Levels = ReadLevels(levels, RemoteConfigManager.LevelDataKey, builtInLevels, worthOf, tuning.Corrections, tuning.Refusals, tuning.LevelDecisions);
        }
        if (document.GetJson(RemoteConfigManager.PlayerMovementKey) is { } players)
        {
            tuning.HoldsTuning = true;
            tuning.Players = ReadPlayers(players, RemoteConfigManager.PlayerMovementKey, builtInPlayers, tuning.Corrections, tuning.Refusals);
        }
        return tuning;
    }

    /// <summary>A level-data document as the game would play it, or null (with the reasons in <paramref name="refusals"/>).</summary>
    public static LevelData? ReadLevels(string text, string prefix, LevelData builtIn, Func<string, int?> worthOf,
        List<DocumentProblem> corrections, List<DocumentProblem> refusals, List<LevelDecision>? decisions = null)
    {
        var read = TuningDocumentReader.ReadLevelData(text);
        corrections.AddRange(read.Ignored.Select(p => p.Under(prefix)));
        if (read.Record is not { } remote)
        {
            refusals.AddRange(read.Errors.Select(p => p.Under(prefix)));
            return null;
        }
        var problems = new List<DocumentProblem>();
        var merged = TuningRules.MergeLevels(remote, builtIn, worthOf, problems, decisions, prefix);
        (merged is null ? refusals : corrections).AddRange(problems);
        return merged;
    }

    /// <summary>A player-control document as the game would play it, or null (with the reasons in <paramref name="refusals"/>).</summary>
    public static PlayersControl? ReadPlayers(string text, string prefix, PlayersControl builtIn,
        List<DocumentProblem> corrections, List<DocumentProblem> refusals)
    {
        var read = TuningDocumentReader.ReadPlayersControl(text);
        corrections.AddRange(read.Ignored.Select(p => p.Under(prefix)));
        if (read.Record is not { } remote)
        {
            refusals.AddRange(read.Errors.Select(p => p.Under(prefix)));
            return null;
        }
        var problems = new List<DocumentProblem>();
        var corrected = TuningRules.CorrectPlayers(remote, builtIn, problems, prefix);
        (corrected is null ? refusals : corrections).AddRange(problems);
        return corrected;
    }

    private int? Whole(ConfigSnapshot document, string key, int min, int max)
    {
        var read = document.ReadWhole(key);
        if (read.Kind == WholeNumberKind.Absent) return null;
        HoldsTuning = true;
        var value = TuningRules.WholeInRange(read, min, max, out var problem);
        if (problem is not null) Refusals.Add(new DocumentProblem(key, problem));
        return (int?)value;
    }
}
