using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Tuning;

/// <summary>
/// Remote tuning is input from outside: these rules decide what of a remote document the game
/// can play. Every number has a range the game plays well in (measured with the autoplay bot):
/// a level entry that would freeze or stop its level falls back to the built-in entry of that
/// index, a too large item count is clamped, an unknown collectible name is left out, and a
/// speed or turning rate outside its range is brought to the nearest end of it.
/// A document that leaves the game nothing to play keeps the records in force.
/// </summary>
public static class TuningRules
{
    /// <summary>More items than this cost seconds to build and never show on screen at once.</summary>
    public const int MaxItemsSpawned = 5000;

    /// <summary>A target past this keeps a player on one level for the better part of an hour.</summary>
    public const int MaxTarget = 5000;

    /// <summary>
    /// Swimming speed, units per second. Below 5 the bot needs over ten minutes for the first
    /// five levels; far past 60 the swimmer overshoots what it steers at and no one can aim.
    /// </summary>
    public const float MinSpeed = 5f;
    public const float MaxSpeed = 60f;

    /// <summary>Turning rate, degrees per second: slower and the swimmer visibly drifts sideways, faster and it snaps.</summary>
    public const float MinTurnRate = 90f;
    public const float MaxTurnRate = 1440f;

    /// <summary>Interstitial spacing in levels; 0 shows none, more than the level list never shows one either.</summary>
    public const int MinLevelInterval = 0;
    public const int MaxLevelInterval = 100;

    /// <summary>The first level an interstitial may count from.</summary>
    public const int MinStartLevel = 0;
    public const int MaxStartLevel = 10000;

    /// <summary>Worth assumed for a known collectible whose template says nothing about it.</summary>
    public const int DefaultWorth = 1;

    private const string Levels = nameof(LevelData.productsConsumables);

    /// <summary>The levels to apply, one per built-in entry, or null when the document gives nothing usable.</summary>
    /// <param name="worthOf">What one item of the named collectible adds to the count; null for a name the game does not know.</param>
    public static LevelData? MergeLevels(LevelData remote, LevelData builtIn, Func<string, int?> worthOf,
        List<DocumentProblem> problems, List<LevelDecision>? decisions = null, string path = "")
    {
        var at = path.Length == 0 ? Levels : $"{path}.{Levels}";
        if (remote.productsConsumables.Count == 0)
        {
            problems.Add(new DocumentProblem(at, "no level entries"));
            return null;
        }
        // With no built-in list (a broken build) the remote list is all there is.
        var count = builtIn.productsConsumables.Count > 0 ? builtIn.productsConsumables.Count : remote.productsConsumables.Count;
        var merged = new LevelData();
        for (var i = 0; i < count; i++)
        {
            var fallback = i < builtIn.productsConsumables.Count ? builtIn.productsConsumables[i] : null;
            LevelDecision decision;
            if (i >= remote.productsConsumables.Count)
            {
                decision = new LevelDecision(i, fallback!.Copy(), LevelSource.BuiltIn, "no remote entry");
            }
            else
            {
                var corrected = Correct(remote.productsConsumables[i], $"{at}[{i}]", worthOf, problems, out var unusable);
                if (unusable is null)
                {
                    decision = new LevelDecision(i, corrected.record, corrected.corrections ? LevelSource.RemoteCorrected : LevelSource.Remote, null);
                }
                else if (fallback is not null)
                {
                    decision = new LevelDecision(i, fallback.Copy(), LevelSource.BuiltIn, unusable);
                }
                else
                {
                    problems.Add(new DocumentProblem($"{at}[{i}]", "no built-in entry to fall back on"));
                    return null;
                }
            }
            merged.productsConsumables.Add(decision.Record);
            decisions?.Add(decision);
        }
        if (remote.productsConsumables.Count > count)
            problems.Add(new DocumentProblem($"{at}[{count}..{remote.productsConsumables.Count - 1}]", $"only {count} levels exist; these entries are ignored"));
        return merged;
    }

    private static (Consumable record, bool corrections) Correct(Consumable entry, string at, Func<string, int?> worthOf,
        List<DocumentProblem> problems, out string? unusable)
    {
        unusable = null;
        var corrections = false;
        var names = new List<string>(entry.consumableProducts.Count);
        var leastWorth = long.MaxValue;
        for (var j = 0; j < entry.consumableProducts.Count; j++)
        {
            var name = entry.consumableProducts[j];
            if (worthOf(name) is { } worth)
            {
                names.Add(name);
                leastWorth = Math.Min(leastWorth, worth);
            }
            else
            {
                problems.Add(new DocumentProblem($"{at}.consumableProducts[{j}]", $"no collectible is named {TextExcerpt.Of(name)}; left out"));
                corrections = true;
            }
        }
        var items = entry.numberOfItemsSpawned;
        if (items > MaxItemsSpawned)
        {
            problems.Add(new DocumentProblem($"{at}.numberOfItemsSpawned", $"{items} is more than the {MaxItemsSpawned} allowed; {MaxItemsSpawned} are scattered"));
            items = MaxItemsSpawned;
            corrections = true;
        }

        // Each item is drawn from the names at random, so only the least worth among them is sure.
        if (entry.target <= 0) unusable = $"target {entry.target} can never be reached";
        else if (items < 0) unusable = $"numberOfItemsSpawned {items} is negative";
        else if (names.Count == 0) unusable = "no known collectible name to scatter";
        else if (items * leastWorth < entry.target)
            unusable = leastWorth == 1
                ? $"{items} items cannot make the target {entry.target}"
                : $"{items} items worth at least {leastWorth} each cannot make the target {entry.target}";
        else if (entry.target > MaxTarget) unusable = $"target {entry.target} is more than the {MaxTarget} allowed";
        if (unusable is not null) problems.Add(new DocumentProblem(at, unusable + "; the built-in entry is used"));

        return (new Consumable { target = entry.target, numberOfItemsSpawned = items, consumableProducts = names }, corrections);
    }

    /// <summary>
    /// True when the remote player records can replace those in force: every character the built-in
    /// records tune has a record (the last one by that name counts, as the movement picks it) that moves and turns.
    /// </summary>
    public static bool AcceptsPlayers(PlayersControl remote, PlayersControl builtIn, List<DocumentProblem> problems, string path = "") =>
        CorrectPlayers(remote, builtIn, problems, path) is not null;

    /// <summary>
    /// The remote player records as the game would play them (speeds and turning rates brought
    /// into range, each correction listed), or null when they cannot replace those in force.
    /// </summary>
    public static PlayersControl? CorrectPlayers(PlayersControl remote, PlayersControl builtIn, List<DocumentProblem> problems, string path = "")
    {
        var at = path.Length == 0 ? nameof(PlayersControl.playerMovement) : $"{path}.{nameof(PlayersControl.playerMovement)}";
        if (remote.playerMovement.Count == 0)
        {
            problems.Add(new DocumentProblem(at, "no player records"));
            return null;
        }
        var accepted = true;
        for (var i = 0; i < remote.playerMovement.Count; i++)
            if (string.IsNullOrEmpty(remote.playerMovement[i].playerName))
                problems.Add(new DocumentProblem($"{at}[{i}]", "no playerName; it tunes no character"));
        foreach (var name in builtIn.playerMovement.Select(p => p.playerName).Where(n => !string.IsNullOrEmpty(n)).Distinct())
        {
            var index = remote.playerMovement.FindLastIndex(p => p.playerName == name);
            if (index < 0)
            {
                problems.Add(new DocumentProblem(at, $"no record for the player \"{name}\""));
                accepted = false;
                continue;
            }
            var record = remote.playerMovement[index];
            if (!(record.speed > 0))
            {
                problems.Add(new DocumentProblem($"{at}[{index}].speed", $"{Shown(record.speed)} would leave \"{name}\" unable to move"));
                accepted = false;
            }
            if (!(record.turnSmoothTime > 0))
            {
                problems.Add(new DocumentProblem($"{at}[{index}].turnSmoothTime", $"{Shown(record.turnSmoothTime)} would leave \"{name}\" unable to turn"));
                accepted = false;
            }
        }
        if (!accepted) return null;

        // The movement takes the last record of a name, so those are the ones played and corrected.
        var corrected = new PlayersControl();
        for (var i = 0; i < remote.playerMovement.Count; i++)
        {
            var record = remote.playerMovement[i];
            if (string.IsNullOrEmpty(record.playerName) || remote.playerMovement.FindLastIndex(p => p.playerName == record.playerName) != i) continue;
            corrected.playerMovement.Add(new PlayerMovementData
            {
                playerName = record.playerName,
                speed = InRange(record.speed, MinSpeed, MaxSpeed, $"{at}[{i}].speed", "units/s", problems),
                turnSmoothTime = InRange(record.turnSmoothTime, MinTurnRate, MaxTurnRate, $"{at}[{i}].turnSmoothTime", "degrees/s", problems),
            });
        }
        return corrected;
    }

    /// <summary>
    /// A whole-number setting read against its range: the value, or null with the reason when it
    /// is not a whole number or lies outside the range (the value in force then stays).
    /// </summary>
    public static long? WholeInRange(WholeNumber read, long min, long max, out string? problem)
    {
        problem = read.Kind switch
        {
            WholeNumberKind.NotWhole => "expected a whole number",
            WholeNumberKind.TooLarge => $"the number is out of range ({min} to {max})",
            WholeNumberKind.Whole when read.Value < min || read.Value > max => $"{read.Value} is out of range ({min} to {max})",
            _ => null,
        };
        return read.Kind == WholeNumberKind.Whole && problem is null ? read.Value : null;
    }

    private static float InRange(float value, float min, float max, string at, string unit, List<DocumentProblem> problems)
    {
        if (value >= min && value <= max) return value;
        var used = value < min ? min : max;
        problems.Add(new DocumentProblem(at, $"{Shown(value)} is outside {Shown(min)} to {Shown(max)} {unit}; {Shown(used)} is used"));
        return used;
    }

    private static string Shown(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
