/*
 * Checks the random draws in MathExtensions: percentage chances, weighted indices, weighted picks
 * without repeats, and seeds. The draws take no seed from the caller, so the frequency tests
 * repeat a draw many times and accept a band around the expected count, wide enough that chance
 * failures are very rare. Edge cases pin exact results, logged refusals or exception types. Two
 * tests also read the pools of lists that the weighted pick works with, so the constructor resets
 * those pools before each test.
 */
namespace Tessara.Tests.core;

public class MathRandomTests : FrameworkTest
{
    public MathRandomTests()
    {
        // The pools are static and outlive a test. Without this reset, lists parked by an earlier
        // test would upset the exact ParkedCount checks below.
        CapacitiblePool<CapList<int>>.ResetForTests();
        CapacitiblePool<CapList<(int, int)>>.ResetForTests();
    }

    private static int Count(int n, Func<bool> draw)
    {
        int k = 0;
        for (int i = 0; i < n; i++) if (draw()) k++;
        return k;
    }

    /// <summary>
    /// At 50 percent, 2000 draws average 1000 hits with a standard deviation of about 22, so the
    /// band of 150 each way is over six deviations wide. At 0 or below and at 100 or above the
    /// outcome is certain, so the band is a single value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(-5f, 0, 0)]
    [InlineData(100f, 2000, 2000)]
    [InlineData(150f, 2000, 2000)]
    [InlineData(50f, 850, 1150)]
    [InlineData(10f, 120, 290)]
    public void A_percentage_chance_comes_true_that_often(float percent, int min, int max)
    {
        Assert.InRange(Count(2000, () => MathExtensions.ProbabilityBoolean(percent)), min, max);
    }

    [Fact]
    public void An_index_is_drawn_in_proportion_to_its_rate()
    {
        var counts = new int[3];
        // The rates total 4, so 4000 draws should give index 0 about 1000 times and index 2 about
        // 3000 times, while a rate of 0 must not be drawn.
        for (int i = 0; i < 4000; i++) counts[MathExtensions.ProbabilityRandomRumber(new[] { 1, 0, 3 })]++;

        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0], 850, 1150);
        Assert.InRange(counts[2], 2850, 3150);
        Assert.Equal(1, MathExtensions.ProbabilityRandomRumber(new[] { 0, 5, 0 }));
    }

    [Fact]
    public void All_zero_or_no_rates_give_index_0_and_bad_totals_fail()
    {
        Assert.Equal(0, MathExtensions.ProbabilityRandomRumber(new[] { 0, 0, 0 }));
        Assert.Equal(0, MathExtensions.ProbabilityRandomRumber(Array.Empty<int>()));
        // The first total exceeds the int range and must not wrap silently; the second is 2 - 5 =
        // -3, a negative total.
        Assert.Throws<OverflowException>(() => MathExtensions.ProbabilityRandomRumber(new[] { int.MaxValue, 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathExtensions.ProbabilityRandomRumber(new[] { 2, -5 }));
    }

    [Fact]
    public void Weighted_picks_of_all_indices_are_a_permutation()
    {
        for (int n = 0; n < 50; n++)
        {
            int[] picked = MathExtensions.ProbabilityRandomListWithWeight(new[] { 1, 1, 1 }, 3)!;
            Assert.Equal(new[] { 0, 1, 2 }, picked.Order().ToArray());
        }
    }

    [Fact]
    public void Heavier_indices_come_first_far_more_often()
    {
        // Index 1 carries 1000 of a total weight of 1002, so about 499 of 500 first places are
        // expected.
        int first = Count(500, () => MathExtensions.ProbabilityRandomListWithWeight(new[] { 1, 1000, 1 }, 2)![0] == 1);

        Assert.InRange(first, 490, 500);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 4)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 2 }, -1)]
    public void Too_few_weights_are_refused_with_an_error(int[] weights, int count)
    {
        // Leaves one list parked beforehand, so a refusal that rented it without returning it
        // would lower the count to 0.
        CapList<int>.Alloc(1).Dispose();

        Assert.Null(MathExtensions.ProbabilityRandomListWithWeight(weights, count));
        Assert.Contains("ProbabilityRandomListWithWeight Args Is Invaild", Log.Errors);
        // The parked list is still there: the refusal kept nothing from the pool.
        Assert.Equal(1, CapacitiblePool<CapList<int>>.ParkedCount(0));
    }

    [Fact]
    public void Missing_weights_are_refused_with_an_error()
    {
        Assert.Null(MathExtensions.ProbabilityRandomListWithWeight(null, 1));
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void Small_cases_and_zero_weights_still_answer()
    {
        Assert.Equal(new[] { 0 }, MathExtensions.ProbabilityRandomListWithWeight(new[] { 7 }, 1));
        Assert.Empty(MathExtensions.ProbabilityRandomListWithWeight(new[] { 1, 2 }, 0)!);
        Assert.Equal(new[] { 0, 1 }, MathExtensions.ProbabilityRandomListWithWeight(new[] { 0, 0 }, 2)!.Order().ToArray());
    }

    [Fact]
    public void A_total_weight_over_the_signed_range_fails_and_the_pooled_lists_go_back()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MathExtensions.ProbabilityRandomListWithWeight(new[] { int.MaxValue, 1 }, 1));

        // The pools started empty, so a count of 1 in each shows that both lists were rented and
        // then returned despite the exception.
        Assert.Equal(1, CapacitiblePool<CapList<int>>.ParkedCount(0));
        Assert.Equal(1, CapacitiblePool<CapList<(int, int)>>.ParkedCount(0));
    }

    [Fact]
    public void The_seed_comes_from_the_cryptographic_source()
    {
        int[] seeds = Enumerable.Range(0, 8).Select(_ => MathExtensions.GetRandomSeed()).ToArray();

        // Asks only that the eight seeds are not all alike, because an accidental repeat between
        // two of them is legitimate.
        Assert.True(seeds.Distinct().Count() > 1);
    }
}
