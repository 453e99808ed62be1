using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Config;

/// <summary>
/// Remote tuning is input from outside: these rules decide what of a remote document the game
/// can play. A level entry that would freeze or stop its level falls back to the built-in entry
/// of that index, a too large item count is clamped, and an unknown collectible name is left out.
/// A document that leaves the game nothing to play keeps the records in force.
/// </summary>
public static class TuningRules
{
    /// <summary>More items than this cost seconds to build and never show on screen at once.</summary>
    public const int MaxItemsSpawned = 5000;

    private const string Levels = nameof(LevelData.productsConsumables);

    /// <summary>The levels to apply, one per built-in entry, or null when the document gives nothing usable.</summary>
    public static LevelData? MergeLevels(LevelData remote, LevelData builtIn, Func<string, bool> isKnownCollectible,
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
                var corrected = Correct(remote.productsConsumables[i], $"{at}[{i}]", isKnownCollectible, problems, out var unusable);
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

    private static (Consumable record, bool corrections) Correct(Consumable entry, string at, Func<string, bool> isKnownCollectible,
        List<DocumentProblem> problems, out string? unusable)
    {
        unusable = null;
        var corrections = false;
        var names = new List<string>(entry.consumableProducts.Count);
        for (var j = 0; j < entry.consumableProducts.Count; j++)
        {
            var name = entry.consumableProducts[j];
            if (isKnownCollectible(name)) names.Add(name);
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

        if (entry.target <= 0) unusable = $"target {entry.target} can never be reached";
        else if (items < 0) unusable = $"numberOfItemsSpawned {items} is negative";
        else if (names.Count == 0) unusable = "no known collectible name to scatter";
        else if (items < entry.target) unusable = $"{items} items cannot make the target {entry.target}";
        if (unusable is not null) problems.Add(new DocumentProblem(at, unusable + "; the built-in entry is used"));

        return (new Consumable { target = entry.target, numberOfItemsSpawned = items, consumableProducts = names }, corrections);
    }

    /// <summary>
    /// True when the remote player records can replace those in force: every character the built-in
    /// records tune has a record (the last one by that name counts, as the movement picks it) that moves and turns.
    /// </summary>
    public static bool AcceptsPlayers(PlayersControl remote, PlayersControl builtIn, List<DocumentProblem> problems, string path = "")
    {
        var at = path.Length == 0 ? nameof(PlayersControl.playerMovement) : $"{path}.{nameof(PlayersControl.playerMovement)}";
        if (remote.playerMovement.Count == 0)
        {
            problems.Add(new DocumentProblem(at, "no player records"));
            return false;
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
                problems.Add(new DocumentProblem($"{at}[{index}].speed", $"{record.speed} would leave \"{name}\" unable to move"));
                accepted = false;
            }
            if (!(record.turnSmoothTime > 0))
            {
                problems.Add(new DocumentProblem($"{at}[{index}].turnSmoothTime", $"{record.turnSmoothTime} would leave \"{name}\" unable to turn"));
                accepted = false;
            }
        }
        return accepted;
    }
}
