/*
 * Fills a ConfigCheckReport with what a tuning document would do. Run parses the bytes into a
 * ConfigSnapshot, picks one of three document kinds by the keys it has, and lets RemoteTuning
 * judge the content; the Show helpers then turn the outcome into Applied lines. One report object
 * is passed along and filled in place, and the class keeps no state between calls. Since Passed
 * only asks whether Problems is empty, a mere correction or an unread key fails the check too.
 */
using System.Globalization;
using System.Text;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Tuning;

/// <summary>
/// The operator's trial of a tuning change: reads a remote-configuration document (or a bare
/// level-data or player-control document) through the same reader and rules as the game, and
/// tells what each level and character would get and what the game would correct or refuse.
/// </summary>
public static class ConfigCheck
{
    /// <summary>
    /// GetBytes adds no byte order mark and turns a lone surrogate into U+FFFD, so a caller that
    /// holds the file's own bytes should pass those instead.
    /// </summary>
    public static ConfigCheckReport Run(string text, LevelData builtInLevels, PlayersControl builtInPlayers, Func<string, int?> worthOf) =>
        Run(Encoding.UTF8.GetBytes(text), builtInLevels, builtInPlayers, worthOf);

    /// <param name="document">The file's bytes as they are; they go through the reader the game uses for a served body.</param>
    public static ConfigCheckReport Run(ReadOnlyMemory<byte> document, LevelData builtInLevels, PlayersControl builtInPlayers, Func<string, int?> worthOf)
    {
        var report = new ConfigCheckReport();
        ConfigSnapshot snapshot;
        // Only a FormatException becomes a report, with one problem and Kind still "document";
        // other exceptions reach the caller.
        try
        {
            snapshot = ConfigSnapshot.Parse(document, null);
        }
        catch (FormatException e)
        {
            report.Problems.Add(new DocumentProblem("", e.Message.Replace("the body", "the document")));
            return report;
        }

        // The bare kinds are tested before the remote one, level data first, so a document with
        // both keys is read as level data only.
        if (snapshot.HasKey(nameof(LevelData.productsConsumables)))
        {
            report.Kind = "level-data document";
            // Refusals are gathered apart so that they follow whatever ReadLevels puts straight
            // into Problems.
            var refusals = new List<DocumentProblem>();
            var decisions = new List<LevelDecision>();
            var levels = RemoteTuning.ReadLevels(Text(document), "", builtInLevels, worthOf, report.Problems, refusals, decisions);
            report.Problems.AddRange(refusals);
            ShowLevels(report, levels, decisions);
            return report;
        }
        if (snapshot.HasKey(nameof(PlayersControl.playerMovement)))
        {
            report.Kind = "player-control document";
            var refusals = new List<DocumentProblem>();
            var players = RemoteTuning.ReadPlayers(Text(document), "", builtInPlayers, report.Problems, refusals);
            report.Problems.AddRange(refusals);
            ShowPlayers(report, players);
            return report;
        }

        return RunRemote(snapshot, builtInLevels, builtInPlayers, worthOf, report);
    }

    /// <summary>A remote-config document as the game holds it after a fetch: what it would apply, and every fault.</summary>
    public static ConfigCheckReport RunRemote(ConfigSnapshot snapshot, LevelData builtInLevels, PlayersControl builtInPlayers, Func<string, int?> worthOf) =>
        RunRemote(snapshot, builtInLevels, builtInPlayers, worthOf, new ConfigCheckReport());

    private static ConfigCheckReport RunRemote(ConfigSnapshot snapshot, LevelData builtInLevels, PlayersControl builtInPlayers, Func<string, int?> worthOf,
        ConfigCheckReport report)
    {
        report.Kind = "remote-config document";
        // RemoteConfigManager judges a served configuration through this same call, which keeps
        // the report in step with the game.
        var tuning = RemoteTuning.Evaluate(snapshot, builtInLevels, builtInPlayers, worthOf);
        foreach (var key in tuning.UnreadKeys)
        {
            var shown = TextExcerpt.Of(key);
            // "playersControl" names the built-in resource while the served key is
            // "playerMovementData", so this mix-up gets a hint of its own.
            report.Problems.Add(new DocumentProblem("", key == RemoteConfigManager.PlayersControlResource
                ? $"{shown} is not read by the game; player tuning comes from \"{RemoteConfigManager.PlayerMovementKey}\""
                : $"{shown} is not read by the game"));
        }
        ShowWhole(report, snapshot, RemoteConfigManager.StartLevelKey, tuning.StartLevel);
        ShowWhole(report, snapshot, RemoteConfigManager.LevelIntervalKey, tuning.LevelInterval);
        // HasKey separates an absent document from one that is present but unusable, for which
        // ShowLevels gets null.
        if (snapshot.HasKey(RemoteConfigManager.LevelDataKey)) ShowLevels(report, tuning.Levels, tuning.LevelDecisions);
        else report.Applied.Add($"levels: no \"{RemoteConfigManager.LevelDataKey}\"; the level records in force stay");
        if (snapshot.HasKey(RemoteConfigManager.PlayerMovementKey)) ShowPlayers(report, tuning.Players);
        else report.Applied.Add($"players: no \"{RemoteConfigManager.PlayerMovementKey}\"; the player records in force stay");
        // Nothing is capped here: of 15 corrections the game logs 12 and a line for 3 more, while
        // the report lists all 15.
        report.Problems.AddRange(tuning.Corrections);
        report.Problems.AddRange(tuning.Refusals);
        // This line comes last and overrides the Applied lines above it.
        if (!tuning.Accepted)
        {
            // Without this problem, a document with no known key could be refused and still pass.
            if (!tuning.HoldsTuning) report.Problems.Add(new DocumentProblem("", "it holds none of the keys the game reads"));
            report.Applied.Add("refused as a whole: the game applies none of it, keeps the tuning in force and does not cache it");
        }
        return report;
    }

    private static string Text(ReadOnlyMemory<byte> document)
    {
        var span = document.Span;
        // GetString would keep a byte order mark as U+FEFF, which is not JSON white space.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// A null value has two meanings: the key is there but unusable, or it is absent, in which case
    /// the game sets RemoteTuning.AbsentWholeNumber rather than keeping its current value.
    /// </summary>
    private static void ShowWhole(ConfigCheckReport report, ConfigSnapshot snapshot, string key, int? value)
    {
        if (value is { } taken) report.Applied.Add($"{key}: {taken.ToString(CultureInfo.InvariantCulture)}");
        else if (snapshot.HasKey(key)) report.Applied.Add($"{key}: not used; the value in force stays");
        else report.Applied.Add($"{key}: absent; {RemoteTuning.AbsentWholeNumber.ToString(CultureInfo.InvariantCulture)}, the remote default");
    }

    private static void ShowLevels(ConfigCheckReport report, LevelData? levels, List<LevelDecision> decisions)
    {
        if (levels is null)
        {
            report.Applied.Add("levels: not used; the level records in force stay");
            return;
        }
        foreach (var d in decisions)
        {
            // The last arm takes every source not named above it, so a new LevelSource would show
            // as built-in until it gets its own arm.
            var source = d.Source switch
            {
                LevelSource.Remote => "",
                LevelSource.RemoteCorrected => " (corrected)",
                _ => $" (built-in: {d.Reason})",
            };
            // Repeats are dropped for display, which hides their weight in the draw: fish, fish,
            // crab shows as "fish, crab".
            var names = string.Join(", ", d.Record.consumableProducts.Distinct().Select(n => TextExcerpt.Of(n).Trim('"')));
            // Index is zero-based, so index 0 prints as level 1.
            report.Applied.Add($"level {d.Index + 1}: target {d.Record.target}, {d.Record.numberOfItemsSpawned} items of {names}{source}");
        }
    }

    private static void ShowPlayers(ConfigCheckReport report, PlayersControl? players)
    {
        if (players is null)
        {
            report.Applied.Add("players: not used; the player records in force stay");
            return;
        }
        // The movement takes the last record of a name; show what it would take.
        foreach (var name in players.playerMovement.Select(p => p.playerName).Where(n => !string.IsNullOrEmpty(n)).Distinct())
        {
            // Last always finds a record, as the name comes from this same list; two records of
            // one name with speeds 3 and 5 give one line, with 5.
            var record = players.playerMovement.Last(p => p.playerName == name);
            report.Applied.Add(string.Create(CultureInfo.InvariantCulture,
                $"player {TextExcerpt.Of(name)}: speed {record.speed} units/s, turning {record.turnSmoothTime} degrees/s"));
        }
    }
}
