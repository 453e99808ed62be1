/*
 * Checks the rules that decide whether remote tuning values are used in place of built-in ones.
 * MergeLevels works by index, so each level entry is taken, corrected or replaced on its own,
 * while AcceptsPlayers takes or refuses a player document as a whole. Single numbers go through
 * ReadWhole, which classifies them, and WholeInRange, which applies limits. The merging and
 * accepting rules report by adding to lists supplied by the caller, so the tests create those
 * lists first and read them after the call.
 */
using Seafloor.Game.Tuning;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Game.Tests.Tuning;

public sealed class TuningRulesTests
{
    private static readonly HashSet<string> Known = ["Pearl", "Shell"];

    /// <summary>
    /// Null marks an unknown name. Known names are all worth 1, so a level's guaranteed total
    /// equals its item count: 30 items cannot make a target of 40.
    /// </summary>
    private static int? Worth(string name) => Known.Contains(name) ? 1 : null;

    private static Consumable Entry(int target, int items, params string[] names) =>
        new() { target = target, numberOfItemsSpawned = items, consumableProducts = names.ToList() };

    /// <summary>
    /// Builds a new record on every call, so no test sees another's changes. Its first entry,
    /// target 10 with 60 items of Pearl, is what the BuiltIn rows below expect to get back.
    /// </summary>
    private static LevelData BuiltIn() => new()
    {
        productsConsumables = { Entry(10, 60, "Pearl"), Entry(12, 70, "Shell"), Entry(14, 80, "Pearl", "Shell") },
    };

    /// <summary>
    /// Columns are the remote entry, the expected source, target, item count and names, then a
    /// fragment of the expected problem, or null for none. Too many items or some unknown names are
    /// corrected; a target below 1, a negative count, no known name or an unreachable target brings
    /// in the built-in entry. In the last row, cutting 9000 items to 5000 would not help, since
    /// 5000 items worth 1 each still fall short of 6000.
    /// </summary>
    public static TheoryData<Consumable, LevelSource, int, int, string[], string?> Entries => new()
    {
        { Entry(5, 30, "Pearl", "Shell"), LevelSource.Remote, 5, 30, ["Pearl", "Shell"], null },
        { Entry(5, 9000, "Shell"), LevelSource.RemoteCorrected, 5, TuningRules.MaxItemsSpawned, ["Shell"], "numberOfItemsSpawned" },
        { Entry(5, 5000, "Shell"), LevelSource.Remote, 5, 5000, ["Shell"], null },
        { Entry(5, 5001, "Shell"), LevelSource.RemoteCorrected, 5, 5000, ["Shell"], "5001 is more than the 5000 allowed; 5000 are scattered" },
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

        var merged = TuningRules.MergeLevels(new LevelData { productsConsumables = { remote } }, BuiltIn(), Worth, problems, decisions);

        var first = merged!.productsConsumables[0];
        Assert.Equal(source, decisions[0].Source);
        Assert.Equal((target, items), (first.target, first.numberOfItemsSpawned));
        Assert.Equal(names, first.consumableProducts);
        // The fragment is sought in the problem's whole text, because some rows name a path and
        // others quote the wording.
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.ToString().Contains(problem));
    }

    /// <summary>
    /// Different worths show which one the rule uses. Three items of Coral and Starfish guarantee 3
    /// x 2 = 6, so a target of 6 passes and 7 fails, although three Coral would give 9. The last
    /// row is refused even though 2500 Coral come to 7500, so worth alone does not decide: a target
    /// of 5001 is too high where 5000 passes.
    /// </summary>
    private static int? Worths(string name) => name switch { "Pearl" => 1, "Starfish" => 2, "Coral" => 3, _ => null };

    // The least worth among the names is what the level can count on, item by item.
    [Theory]
    [InlineData(6, 3, new[] { "Coral" }, true)]
    [InlineData(9, 3, new[] { "Coral" }, true)]
    [InlineData(10, 3, new[] { "Coral" }, false)]
    [InlineData(6, 3, new[] { "Coral", "Starfish" }, true)]
    [InlineData(7, 3, new[] { "Coral", "Starfish" }, false)]
    [InlineData(4, 3, new[] { "Coral", "Pearl" }, false)]
    [InlineData(5000, 2500, new[] { "Starfish" }, true)]
    [InlineData(5001, 2500, new[] { "Coral" }, false)]
    public void A_level_is_reachable_when_its_items_are_worth_the_target(int target, int items, string[] names, bool played)
    {
        var problems = new List<DocumentProblem>();
        var decisions = new List<LevelDecision>();

        TuningRules.MergeLevels(new LevelData { productsConsumables = { Entry(target, items, names) } }, BuiltIn(), Worths, problems, decisions);

        Assert.Equal(played ? LevelSource.Remote : LevelSource.BuiltIn, decisions[0].Source);
        // A replaced entry must leave a problem behind, and an entry played as sent must leave
        // none.
        Assert.Equal(played, problems.Count == 0);
    }

    /// <summary>
    /// Value is 0 for every kind but Whole, so a caller has to check Kind before trusting a zero.
    /// Numeric text and 3.0 count as whole. 99999999999 is too big for an int but fits a long,
    /// while 1e30 exceeds even the long maximum of about 9.2e18.
    /// </summary>
    [Theory]
    [InlineData("{}", WholeNumberKind.Absent, 0)]
    [InlineData("""{"n": 3}""", WholeNumberKind.Whole, 3)]
    [InlineData("""{"n": "42"}""", WholeNumberKind.Whole, 42)]
    [InlineData("""{"n": 3.0}""", WholeNumberKind.Whole, 3)]
    [InlineData("""{"n": 2.5}""", WholeNumberKind.NotWhole, 0)]
    [InlineData("""{"n": "soon"}""", WholeNumberKind.NotWhole, 0)]
    [InlineData("""{"n": true}""", WholeNumberKind.NotWhole, 0)]
    [InlineData("""{"n": 99999999999}""", WholeNumberKind.Whole, 99999999999)]
    [InlineData("""{"n": 1e30}""", WholeNumberKind.TooLarge, 0)]
    [InlineData("""{"n": "99999999999999999999999"}""", WholeNumberKind.TooLarge, 0)]
    public void A_whole_number_setting_tells_a_fraction_from_a_number_too_large(string json, WholeNumberKind kind, long value)
    {
        var read = ConfigSnapshot.Parse(System.Text.Encoding.UTF8.GetBytes(json), null).ReadWhole("n");

        Assert.Equal((kind, value), (read.Kind, read.Value));
    }

    /// <summary>
    /// Both ends of the range are allowed. A rejected number gives null and a message quoting it as
    /// given, even when it is far too large for an int.
    /// </summary>
    [Theory]
    [InlineData(3L, 3L, null)]
    [InlineData(0L, 0L, null)]
    [InlineData(100L, 100L, null)]
    [InlineData(101L, null, "101 is out of range (0 to 100)")]
    [InlineData(-1L, null, "-1 is out of range (0 to 100)")]
    [InlineData(99999999999L, null, "99999999999 is out of range (0 to 100)")]
    public void An_interval_outside_its_range_is_out_of_range_not_a_fraction(long given, long? taken, string? problem)
    {
        Assert.Equal(taken, TuningRules.WholeInRange(WholeNumber.Of(given), TuningRules.MinLevelInterval, TuningRules.MaxLevelInterval, out var said));
        Assert.Equal(problem, said);
    }

    [Fact]
    public void Level_indices_without_a_remote_entry_use_the_built_in_ones_and_extra_entries_are_dropped()
    {
        // Both merges share this list. It is checked to be empty after the first, so the single
        // problem found at the end belongs to the second.
        var problems = new List<DocumentProblem>();
        var shortList = new LevelData { productsConsumables = { Entry(5, 30, "Shell") } };
        var longList = new LevelData { productsConsumables = { Entry(5, 30, "Shell"), Entry(5, 30, "Shell"), Entry(5, 30, "Shell"), Entry(5, 30, "Shell") } };

        var fromShort = TuningRules.MergeLevels(shortList, BuiltIn(), Worth, problems)!;
        // Index 0 comes from the remote entry, and 12 and 14 are the built-in targets of the
        // indices it lacks. Filling those gaps is not reported as a problem.
        Assert.Equal(new[] { 5, 12, 14 }, fromShort.productsConsumables.Select(c => c.target));
        Assert.Empty(problems);

        var fromLong = TuningRules.MergeLevels(longList, BuiltIn(), Worth, problems)!;
        Assert.Equal(3, fromLong.productsConsumables.Count);
        // The path gives the dropped indices as a zero-based range with both ends included: four
        // entries against three built-in levels leave only index 3.
        Assert.Equal("productsConsumables[3..3]", Assert.Single(problems).Path);
    }

    [Fact]
    public void A_level_document_without_entries_is_not_used()
    {
        var problems = new List<DocumentProblem>();

        // An empty list refuses the whole document with null, unlike a short list, whose gaps are
        // filled.
        Assert.Null(TuningRules.MergeLevels(new LevelData(), BuiltIn(), Worth, problems));
        Assert.Single(problems);
    }

    [Fact]
    public void The_built_in_record_is_copied_not_shared()
    {
        var builtIn = BuiltIn();
        // A target of 0 forces the fallback, so the merged entry takes its values from the
        // built-in one. If both were the same object, changing the merged level would alter the
        // built-in record too.
        var merged = TuningRules.MergeLevels(new LevelData { productsConsumables = { Entry(0, 1, "Pearl") } }, builtIn, Worth, new List<DocumentProblem>())!;

        Assert.NotSame(builtIn.productsConsumables[0], merged.productsConsumables[0]);
    }

    /// <summary>
    /// The defaults are acceptable values, so each row below spoils only what it names.
    /// </summary>
    private static PlayerMovementData Player(string? name, float speed = 14, float turn = 480) =>
        new() { playerName = name, speed = speed, turnSmoothTime = turn };

    /// <summary>
    /// Only the last record of a name has to be valid: a Ray with speed 0 is harmless when a good
    /// one follows, but a final NaN refuses the document despite the good Ray before it. NaN
    /// compares false with everything, so a plain "speed &lt;= 0" check would let it through. A
    /// record without a name is reported yet does not cause refusal.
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
        // The built-in record supplies the names that must be present, here Fish and Ray.
        var builtIn = new PlayersControl { playerMovement = { Player("Fish"), Player("Ray") } };
        var problems = new List<DocumentProblem>();

        Assert.Equal(accepted, TuningRules.AcceptsPlayers(new PlayersControl { playerMovement = remote.ToList() }, builtIn, problems));
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.ToString().Contains(problem));
    }
}
