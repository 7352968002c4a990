/*
 * Checks that a seed fixes the sequence of RandomSource, that integer ranges leave out their
 * maximum, and that an empty range gives its minimum.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void One_seed_repeats_the_run()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_ranges_include_the_minimum_and_never_reach_the_maximum(int min, int max)
    {
        var r = new RandomSource(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        // For -2 and 2 the set must be exactly -2, -1, 0, 1. The fixed seed makes the 2000 draws
        // the same in each run.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void Empty_ranges_give_the_minimum_and_floats_stay_inside()
    {
        var r = new RandomSource(3);
        Assert.Equal(4, r.Range(4, 4));
        // A maximum below the minimum counts as empty too, and does not throw.
        Assert.Equal(4, r.Range(4, 1));
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(2f, 3f), 2f, 3f);
    }
}
