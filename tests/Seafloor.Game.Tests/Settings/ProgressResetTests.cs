using Seafloor.Game.Settings;

namespace Seafloor.Game.Tests.Settings;

public sealed class ProgressResetTests
{
    /// <summary>The question names what there is to lose, and only that: no "0 coins", no "from level 1 to level 1".</summary>
    [Theory]
    [InlineData(120, 4, "You lose your 120 coins and go back from level 5 to level 1. Settings and statistics are kept.")]
    [InlineData(1, 1, "You lose your 1 coin and go back from level 2 to level 1. Settings and statistics are kept.")]
    [InlineData(30, 0, "You lose your 30 coins. Settings and statistics are kept.")]
    [InlineData(0, 7, "You go back from level 8 to level 1. Settings and statistics are kept.")]
    [InlineData(0, 0, "There is no progress to lose yet. Settings and statistics are kept.")]
    public void The_question_names_only_what_would_be_lost(int coins, int levelIndex, string expected) =>
        Assert.Equal(expected, ProgressReset.Question(coins, levelIndex));
}
