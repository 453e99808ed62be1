/*
 * Runs a tuning text through the readers and rules that RemoteConfigManager uses,
 * TuningDocumentReader and then TuningRules, but writes the outcome to a ConfigCheckReport instead
 * of putting anything in force. Run parses the text, tells three kinds of document apart by their
 * top-level keys and hands the level and player parts to CheckLevels and CheckPlayers. Problems
 * gathers what is ignored, corrected or refused, and Applied what would take effect or stay. No
 * state is kept between runs; the built-in records come in as arguments.
 */
using System.Globalization;
using System.Text;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Config;

/// <summary>
/// The operator's trial of a tuning change: reads a remote-configuration document (or a bare
/// level-data or player-control document) exactly as the game would, and tells what each level
/// and character would get and what the game would have to correct or refuse.
/// </summary>
public static class ConfigCheck
{
    /// <summary>
    /// Must match the keys SetValuesFromCloud reads: a key read there but missing here would be
    /// reported as not read by the game.
    /// </summary>
    private static readonly string[] RemoteKeys =
    [
        RemoteConfigManager.StartLevelKey, RemoteConfigManager.LevelIntervalKey,
        RemoteConfigManager.LevelDataKey, RemoteConfigManager.PlayerMovementKey,
    ];

    /// <summary>
    /// The order of the tests decides the kind: a document with both productsConsumables and
    /// playerMovement at the top counts as level data, and one with neither as remote
    /// configuration, even when it is empty.
    /// </summary>
    public static ConfigCheckReport Run(string text, LevelData builtInLevels, PlayersControl builtInPlayers, Func<string, bool> isKnownCollectible)
    {
        var report = new ConfigCheckReport();
        ConfigSnapshot document;
        try
        {
            document = ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(text), null);
        }
        catch (FormatException e)
        {
            // The parser words its message for a response body, so the phrase is changed to suit a
            // text the operator supplied. Kind is not set on this path.
            report.Problems.Add(new DocumentProblem("", e.Message.Replace("the body", "the document")));
            return report;
        }

        if (document.HasKey(nameof(LevelData.productsConsumables)))
        {
            report.Kind = "level-data document";
            // The empty prefix marks the text as the whole document; the same check on an embedded
            // document passes its key, so that problem paths start there.
            CheckLevels(report, text, "", builtInLevels, isKnownCollectible);
            return report;
        }
        if (document.HasKey(nameof(PlayersControl.playerMovement)))
        {
            report.Kind = "player-control document";
            CheckPlayers(report, text, "", builtInPlayers);
            return report;
        }

        report.Kind = "remote-config document";
        foreach (var key in document.Values.Keys.Where(k => !RemoteKeys.Contains(k)))
        {
            var shown = TextExcerpt.Of(key);
            // The resource name of the built-in player records is easily taken for the remote key,
            // so that one unread key gets a hint naming the right one.
            report.Problems.Add(new DocumentProblem("", key == RemoteConfigManager.PlayersControlResource
                ? $"{shown} is not read by the game; player tuning comes from \"{RemoteConfigManager.PlayerMovementKey}\""
                : $"{shown} is not read by the game"));
        }
        CheckInt(report, document, RemoteConfigManager.StartLevelKey);
        CheckInt(report, document, RemoteConfigManager.LevelIntervalKey);
        if (document.GetJson(RemoteConfigManager.LevelDataKey) is { } levels)
            CheckLevels(report, levels, RemoteConfigManager.LevelDataKey, builtInLevels, isKnownCollectible);
        else
            report.Applied.Add($"levels: no \"{RemoteConfigManager.LevelDataKey}\"; the level records in force stay");
        if (document.GetJson(RemoteConfigManager.PlayerMovementKey) is { } players)
            CheckPlayers(report, players, RemoteConfigManager.PlayerMovementKey, builtInPlayers);
        else
            report.Applied.Add($"players: no \"{RemoteConfigManager.PlayerMovementKey}\"; the player records in force stay");
        return report;
    }

    /// <summary>
    /// Has the same three outcomes as ReadInt in RemoteConfigManager: with levelInterval at 3 the
    /// report says "levelInterval: 3", a value such as "often" becomes a problem, and an absent key
    /// is only noted under Applied.
    /// </summary>
    private static void CheckInt(ConfigCheckReport report, ConfigSnapshot document, string key)
    {
        if (document.TryGetInt(key, out var value)) report.Applied.Add($"{key}: {value}");
        else if (document.HasKey(key)) report.Problems.Add(new DocumentProblem(key, "expected a whole number; the value in force stays"));
        else report.Applied.Add($"{key}: absent; the value in force stays");
    }

    private static void CheckLevels(ConfigCheckReport report, string text, string prefix, LevelData builtIn, Func<string, bool> isKnownCollectible)
    {
        var read = TuningDocumentReader.ReadLevelData(text);
        // Ignored entries are reported whether or not a record was read; the errors are added only
        // when there is none.
        report.Problems.AddRange(read.Ignored.Select(p => p.Under(prefix)));
        if (read.Record is not { } remote)
        {
            report.Problems.AddRange(read.Errors.Select(p => p.Under(prefix)));
            report.Applied.Add("levels: not used; the level records in force stay");
            return;
        }
        var decisions = new List<LevelDecision>();
        // MergeLevels adds its reasons to the report's problems itself, so a null result needs
        // only the closing line. The decisions list, which the game's own call leaves out, tells
        // where each level's record came from.
        if (TuningRules.MergeLevels(remote, builtIn, isKnownCollectible, report.Problems, decisions, prefix) is null)
        {
            report.Applied.Add("levels: not used; the level records in force stay");
            return;
        }
        foreach (var d in decisions)
        {
            var source = d.Source switch
            {
                LevelSource.Remote => "",
                LevelSource.RemoteCorrected => " (corrected)",
                _ => $" (built-in: {d.Reason})",
            };
            // A product listed several times is named once: a, a, b reads "a, b". Trim takes off
            // quotes around each excerpt.
            var names = string.Join(", ", d.Record.consumableProducts.Distinct().Select(n => TextExcerpt.Of(n).Trim('"')));
            report.Applied.Add($"level {d.Index}: target {d.Record.target}, {d.Record.numberOfItemsSpawned} items of {names}{source}");
        }
    }

    private static void CheckPlayers(ConfigCheckReport report, string text, string prefix, PlayersControl builtIn)
    {
        var read = TuningDocumentReader.ReadPlayersControl(text);
        report.Problems.AddRange(read.Ignored.Select(p => p.Under(prefix)));
        if (read.Record is not { } remote)
        {
            report.Problems.AddRange(read.Errors.Select(p => p.Under(prefix)));
            report.Applied.Add("players: not used; the player records in force stay");
            return;
        }
        if (!TuningRules.AcceptsPlayers(remote, builtIn, report.Problems, prefix))
        {
            report.Applied.Add("players: not used; the player records in force stay");
            return;
        }
        // The movement takes the last record of a name; show what it would take.
        foreach (var name in remote.playerMovement.Select(p => p.playerName).Where(n => !string.IsNullOrEmpty(n)).Distinct())
        {
            // Two records named Rex with speeds 4 and 6 give one line, with speed 6. Last finds a
            // match each time because the name was taken from the same list.
            var record = remote.playerMovement.Last(p => p.playerName == name);
            // The invariant culture keeps a decimal point in the numbers whatever the machine's
            // language: 2.5, not 2,5.
            report.Applied.Add(string.Create(CultureInfo.InvariantCulture,
                $"player {TextExcerpt.Of(name)}: speed {record.speed} units/s, turning {record.turnSmoothTime} degrees/s"));
        }
    }
}
