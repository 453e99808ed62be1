/*
 * Exercises the merging of remote tuning values with built-in ones. MergeLevels works index by
 * index: it plays a remote entry, plays it corrected, or puts the built-in entry of that index in
 * its place. AcceptsPlayers judges a player document as a whole and answers yes or no. Both append
 * what they find to a list of problems owned by the caller, so the tests check the result and the
 * reports side by side.
 */
using Seafloor.Game.Config;

namespace Seafloor.Game.Tests.Config;

public sealed class TuningRulesTests
{
    /// <summary>
    /// "Kelp" is left out on purpose: the tests use it as the name that the isKnown check must
    /// refuse.
    /// </summary>
    private static readonly HashSet<string> Known = ["Pearl", "Shell"];

    private static Consumable Entry(int target, int items, params string[] names) =>
        new() { target = target, numberOfItemsSpawned = items, consumableProducts = names.ToList() };

    /// <summary>
    /// Builds new objects on each call, so no test sees another's changes. The targets 10, 12 and
    /// 14 differ, which lets a test tell from the target alone which built-in entry was used.
    /// </summary>
    private static LevelData BuiltIn() => new()
    {
        productsConsumables = { Entry(10, 60, "Pearl"), Entry(12, 70, "Shell"), Entry(14, 80, "Pearl", "Shell") },
    };

    /// <summary>
    /// Columns are the remote entry, then the expected source, target, items, names and problem
    /// text. Rows that fall back expect 10, 60 and "Pearl", the built-in entry at index 0. A count
    /// of 9000 is cut to the maximum and an unknown name is dropped, but a list left without names
    /// loses the whole entry. In the last row 9000 items would cover a target of 6000, so its
    /// rejection shows that the target is compared with the capped count.
    /// </summary>
    public static TheoryData<Consumable, LevelSource, int, int, string[], string?> Entries => new()
    {
        { Entry(5, 30, "Pearl", "Shell"), LevelSource.Remote, 5, 30, ["Pearl", "Shell"], null },
        { Entry(5, 9000, "Shell"), LevelSource.RemoteCorrected, 5, TuningRules.MaxItemsSpawned, ["Shell"], "numberOfItemsSpawned" },
        { Entry(5, 30, "Pearl", "Kelp"), LevelSource.RemoteCorrected, 5, 30, ["Pearl"], "consumableProducts[1]" },
        { Entry(0, 30, "Pearl"), LevelSource.BuiltIn, 10, 60, ["Pearl"], "can never be reached" },
        { Entry(-3, 30, "Pearl"), LevelSource.BuiltIn, 10, 60, ["Pearl"], "can never be reached" },
        { Entry(5, -1, "Pearl"), LevelSource.BuiltIn, 10, 60, ["Pearl"], "negative" },
        { Entry(5, 30, "Kelp"), LevelSource.BuiltIn, 10, 60, ["Pearl"], "no known collectible" },
        { Entry(5, 30), LevelSource.BuiltIn, 10, 60, ["Pearl"], "no known collectible" },
        { Entry(40, 30, "Pearl"), LevelSource.BuiltIn, 10, 60, ["Pearl"], "cannot make the target" },
        { Entry(6000, 9000, "Pearl"), LevelSource.BuiltIn, 10, 60, ["Pearl"], "cannot make the target" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_remote_level_entry_is_played_corrected_or_replaced_by_the_built_in_one(
        Consumable remote, LevelSource source, int target, int items, string[] names, string? problem)
    {
        var problems = new List<DocumentProblem>();
        var decisions = new List<LevelDecision>();

        // One remote entry is enough, since only index 0 is inspected below; the other indices
        // come from the built-in data.
        var merged = TuningRules.MergeLevels(new LevelData { productsConsumables = { remote } }, BuiltIn(), Known.Contains, problems, decisions);

        var first = merged!.productsConsumables[0];
        Assert.Equal(source, decisions[0].Source);
        Assert.Equal((target, items), (first.target, first.numberOfItemsSpawned));
        Assert.Equal(names, first.consumableProducts);
        // A null problem demands complete silence, while a text only has to occur in one of the
        // reports.
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.ToString().Contains(problem));
    }

    [Fact]
    public void Level_indices_without_a_remote_entry_use_the_built_in_ones_and_extra_entries_are_dropped()
    {
        var problems = new List<DocumentProblem>();
        var shortList = new LevelData { productsConsumables = { Entry(5, 30, "Shell") } };
        // Four entries against three built-in ones: index 3 has no counterpart and is dropped,
        // reported as the range 3..3.
        var longList = new LevelData { productsConsumables = { Entry(5, 30, "Shell"), Entry(5, 30, "Shell"), Entry(5, 30, "Shell"), Entry(5, 30, "Shell") } };

        var fromShort = TuningRules.MergeLevels(shortList, BuiltIn(), Known.Contains, problems)!;
        Assert.Equal(new[] { 5, 12, 14 }, fromShort.productsConsumables.Select(c => c.target));
        // Falling back for a missing index is no problem. The list is used again below, so it must
        // still be empty here for the single report to belong to the long document.
        Assert.Empty(problems);

        var fromLong = TuningRules.MergeLevels(longList, BuiltIn(), Known.Contains, problems)!;
        Assert.Equal(3, fromLong.productsConsumables.Count);
        Assert.Equal("productsConsumables[3..3]", Assert.Single(problems).Path);
    }

    [Fact]
    public void A_level_document_without_entries_is_not_used()
    {
        var problems = new List<DocumentProblem>();

        // Null tells the caller that there is nothing to merge, rather than handing back the
        // built-in levels.
        Assert.Null(TuningRules.MergeLevels(new LevelData(), BuiltIn(), Known.Contains, problems));
        Assert.Single(problems);
    }

    [Fact]
    public void The_built_in_record_is_copied_not_shared()
    {
        var builtIn = BuiltIn();
        // A target of 0 is refused, which forces the built-in entry into the result; only then
        // could the two share an object.
        var merged = TuningRules.MergeLevels(new LevelData { productsConsumables = { Entry(0, 1, "Pearl") } }, builtIn, Known.Contains, new List<DocumentProblem>())!;

        Assert.NotSame(builtIn.productsConsumables[0], merged.productsConsumables[0]);
    }

    /// <summary>
    /// The default speed and turn values pass the checks, so a row names only the value it wants to
    /// spoil.
    /// </summary>
    private static PlayerMovementData Player(string? name, float speed = 14, float turn = 480) =>
        new() { playerName = name, speed = speed, turnSmoothTime = turn };

    /// <summary>
    /// Acceptance and silence are separate: the record without a name is reported, yet the document
    /// is accepted. For a repeated name the last record decides, so a speed of 0 at index 0 is
    /// harmless when a good "Ray" follows, while NaN at index 2 spoils the good one at index 1.
    /// </summary>
    public static TheoryData<PlayerMovementData[], bool, string?> PlayerDocuments => new()
    {
        { [Player("Fish"), Player("Ray")], true, null },
        { [Player("Ray", 0), Player("Fish"), Player("Ray")], true, null }, // the last record of a name counts
        { [Player("Fish")], false, "no record for the player \"Ray\"" },
        { [Player("Fish"), Player("Ray", speed: 0)], false, "playerMovement[1].speed" },
        { [Player("Fish"), Player("Ray", turn: -5)], false, "playerMovement[1].turnSmoothTime" },
        { [Player("Fish"), Player("Ray"), Player("Ray", float.NaN)], false, "playerMovement[2].speed" },
        { [], false, "no player records" },
        { [Player("Fish"), Player("Ray"), Player(null)], true, "playerMovement[2]" },
    };

    [Theory]
    [MemberData(nameof(PlayerDocuments))]
    public void Remote_player_records_must_tune_every_character_so_it_moves_and_turns(PlayerMovementData[] remote, bool accepted, string? problem)
    {
        // The built-in names set which characters the remote document has to cover, here both
        // "Fish" and "Ray".
        var builtIn = new PlayersControl { playerMovement = { Player("Fish"), Player("Ray") } };
        var problems = new List<DocumentProblem>();

        Assert.Equal(accepted, TuningRules.AcceptsPlayers(new PlayersControl { playerMovement = remote.ToList() }, builtIn, problems));
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.ToString().Contains(problem));
    }
}
