/*
 * Checks that RandomSource repeats its sequence for a given seed and keeps to its ranges: the
 * upper integer bound is excluded, and an empty or reversed integer range returns its first
 * argument.
 */
namespace Pravok.Engine.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(1);
        b.Seed(42);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Value, b.Value);
        }
    }

    [Fact]
    public void RangesStayWithinTheirBounds()
    {
        var r = new RandomSource(3);
        var ints = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            Assert.InRange(r.Range(5f, 6f), 5f, 6f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // The 500 draws must have hit each of -2, -1, 0, 1 and 2.
        Assert.Equal(5, ints.Count);
        Assert.Equal(7, r.Range(7, 7));
        Assert.Equal(7, r.Range(7, 2));
    }
}
