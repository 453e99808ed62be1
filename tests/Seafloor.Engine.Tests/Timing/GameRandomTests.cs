/*
 * Pins down what callers of GameRandom.Range may rely on: an excluded upper bound for integers,
 * the lower bound when the range is empty, and a sequence fixed by the seed.
 */
using Seafloor.Engine.Timing;

namespace Seafloor.Engine.Tests.Timing;

public class GameRandomTests
{
    [Theory]
    [InlineData(-150, 150)]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    public void Integer_ranges_are_half_open_and_cover_every_value(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        // The widest case has 300 values, -150 to 149, so 20,000 draws give each about 67 chances
        // to appear.
        for (var i = 0; i < 20_000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void An_empty_range_gives_its_lower_bound()
    {
        var random = new GameRandom(1);
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 2));
        Assert.Equal(0.5f, random.Range(0.5f, 0.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Integer and float draws alternate, so both kinds must advance the two generators in
        // step.
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0.5f, 2.3f), b.Range(0.5f, 2.3f));
        }
    }
}
