/*
 * Checks the id source UUID and the seeded generator SRandom against fixed numbers, because a run
 * must give the same ids and draws each time. Both keep static state, so the constructor resets
 * them, and the expected values hold only for the order of calls in each test. Raw draws are
 * compared with an independent calculation, and the bounded and range forms are then derived from
 * the known first draws. Many tests end by expecting 16838, the first draw after a reset, to prove
 * that the calls before it took nothing from the sequence.
 */
using BigInteger = System.Numerics.BigInteger;
using System.Reflection;
using Engine;

namespace Tessara.Tests.core;

public class UuidAndRandomTests : FrameworkTest
{
    public UuidAndRandomTests()
    {
        UUID.ResetForNewWorld();
        SRandom.ResetForNewWorld();
    }

    /// <summary>The generator worked out in arbitrary precision, independent of the code under test.</summary>
    private static IEnumerable<uint> ReferenceDraws(ulong seed)
    {
        // The remainder by 2^64 imitates the overflow of a 64-bit state, and a draw is bits 16 to
        // 47 of the new state. From state 1 the next state is 1103527590, which shifted right by
        // 16 gives 16838. The sequence never ends, so callers must limit it with Take.
        BigInteger state = seed;
        BigInteger mod = BigInteger.One << 64;
        while (true)
        {
            state = (state * 1103515245 + 12345) % mod;
            yield return (uint)((state >> 16) & uint.MaxValue);
        }
    }

    // ---- ids ----

    [Fact]
    public void Local_ids_count_up_from_2023()
    {
        Assert.Equal(new ulong[] { 2023, 2024, 2025 }, new[] { UUID.newID, UUID.newID, UUID.newID });
    }

    [Fact]
    public void Local_ids_wrap_to_0_after_the_largest_32_bit_value()
    {
        // The field holds the last id given out, so setting it to two below the wrap makes the
        // next id the largest 32-bit value and the one after it 0. It is found by name: renaming
        // lowIndex makes GetField return null and breaks this test.
        typeof(UUID).GetField("lowIndex", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, uint.MaxValue - 1);
        Assert.Equal(new ulong[] { uint.MaxValue, 0, 1 }, new[] { UUID.newID, UUID.newID, UUID.newID });
    }

    [Theory]
    [InlineData(0x1234_5678_9ABC_DEF0L, 0x9ABC_DEF0UL)]
    [InlineData(-1L, 0xFFFF_FFFFUL)]
    [InlineData(0L, 0UL)]
    public void A_local_uuid_keeps_the_low_half_of_the_server_id_under_a_counter(long server, ulong low)
    {
        // The counter fills the upper 32 bits and replaces the server's own upper half. For -1 the
        // results are 0x1FFFFFFFF and then 0x2FFFFFFFF, so the same server id gives a different
        // local one each time.
        Assert.Equal((long)((1UL << 32) | low), UUID.GetLocalUUID(server));
        Assert.Equal((long)((2UL << 32) | low), UUID.GetLocalUUID(server));
        // The local-uuid counter is its own: it does not move the local ids.
        Assert.Equal(2023UL, UUID.newID);
    }

    [Fact]
    public void A_guid_text_is_32_lower_case_hex_digits_and_new_each_time()
    {
        string a = UUID.GerenateGUID();
        string b = UUID.GerenateGUID();
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.Matches("^[0-9a-f]{32}$", b);
        Assert.NotEqual(a, b);
    }

    // ---- seeded random ----

    [Fact]
    public void Every_run_starts_from_state_1_whose_first_draws_are_fixed()
    {
        Assert.Equal(new uint[] { 16838, 1507104382, 2521180033 }, new[] { SRandom.Next(), SRandom.Next(), SRandom.Next() });
        // Seeding with 1 gives the same state as a reset, so the sequence starts over.
        SRandom.SetRandomSeed(1);
        Assert.Equal(16838u, SRandom.Next());
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(12345u)]
    [InlineData(uint.MaxValue)]
    public void The_raw_draw_keeps_the_full_64_bit_state(uint seed)
    {
        SRandom.SetRandomSeed(seed);
        uint[] expected = ReferenceDraws(seed).Take(50).ToArray();
        // Draws reach up to bit 47 of the state, so a generator that kept only 32 bits would soon
        // differ from the reference. ToArray takes all fifty draws here, in order.
        uint[] actual = Enumerable.Range(0, 50).Select(_ => SRandom.Next()).ToArray();
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Bounded_draws_are_the_raw_draw_modulo_the_bound()
    {
        // Raw draws from state 1: 16838, 1507104382, 2521180033 (above the largest int32), 3848848491.
        Assert.Equal(16838u % 1000u, SRandom.Next(1000u));
        Assert.Equal(1507104382 % 10, SRandom.Next(10));
        // The remainder is taken on the unsigned draw. Converting 2521180033 to int first would
        // make it negative and give -263 in place of 33.
        Assert.Equal(33, SRandom.Next(1000));
        // A negative bound keeps the sign of the (non-negative) draw.
        Assert.Equal((int)(3848848491L % -7), SRandom.Next(-7));
        Assert.Throws<DivideByZeroException>(() => SRandom.Next(0));
        Assert.Throws<DivideByZeroException>(() => SRandom.Next(0u));
    }

    [Fact]
    public void The_second_draw_of_the_run_as_a_range_0_to_10_is_2_and_is_counted()
    {
        // Count follows calls to Range and not raw draws: the Next below leaves it alone, and the
        // Range after it, with 1507104382 % 10, adds one.
        int before = SRandom.Count;
        Assert.Equal(16838u, SRandom.Next());
        Assert.Equal(2, SRandom.Range(0, 10));
        Assert.Equal(before + 1, SRandom.Count);
    }

    [Theory]
    [InlineData(0, 10, 8)]
    [InlineData(-5, 5, 3)]
    [InlineData(100, 101, 100)]
    [InlineData(-20, -10, -12)]
    public void An_int_range_is_min_plus_a_draw_modulo_its_width(int min, int max, int expected)
    {
        // Each case starts from a fresh reset and uses the first draw, 16838. For -5 to 5 the
        // width is 10 and the remainder 8, giving 3; a width of 1 can only give min.
        Assert.Equal(expected, SRandom.Range(min, max));
    }

    [Theory]
    [InlineData(10u, 20u, 18u)]
    [InlineData(0u, 1u, 0u)]
    [InlineData(4000000000u, 4000000100u, 4000000038u)]
    public void An_unsigned_range_is_min_plus_a_draw_modulo_its_width(uint min, uint max, uint expected)
    {
        // The last case lies above the largest int, so it fails if the bounds pass through a
        // signed type: 16838 % 100 is 38, added to 4000000000.
        Assert.Equal(expected, SRandom.Range(min, max));
    }

    [Fact]
    public void Many_int_draws_stay_inside_their_range()
    {
        SRandom.SetRandomSeed(99);
        // The upper bound 4 is exclusive while InRange includes both ends, hence the 3.
        for (int i = 0; i < 2000; i++) Assert.InRange(SRandom.Range(-3, 4), -3, 3);
        Assert.Equal(2000, SRandom.Count);
    }

    [Fact]
    public void A_reversed_range_throws_naming_both_bounds_and_the_int_form_still_counts_the_call()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SRandom.Range(5, 3));
        Assert.Equal("min", e.ParamName);
        // Only the start is compared, because the exception class appends the parameter name to
        // the message.
        Assert.StartsWith("'5' cannot be greater than 3.", e.Message);
        Assert.Equal(1, SRandom.Count);

        var u = Assert.Throws<ArgumentOutOfRangeException>(() => SRandom.Range(5u, 3u));
        Assert.Equal("minValue", u.ParamName);
        Assert.StartsWith("'5' cannot be greater than 3.", u.Message);

        var f = Assert.Throws<ArgumentOutOfRangeException>(() => SRandom.Range(Fixed64.FromDouble(1.5), Fixed64.FromInt(1)));
        Assert.Equal("min", f.ParamName);
        Assert.StartsWith("'1.5' cannot be greater than 1.", f.Message);

        // Still 1: the int form counts the call before it rejects the bounds, while the unsigned
        // and fixed-point forms do not count at all.
        Assert.Equal(1, SRandom.Count);
        // No failed call drew from the sequence.
        Assert.Equal(16838u, SRandom.Next());
    }

    [Fact]
    public void An_empty_range_gives_its_bound_without_drawing()
    {
        Assert.Equal(7, SRandom.Range(7, 7));
        Assert.Equal(-3, SRandom.Range(-3, -3));
        Assert.Equal(7u, SRandom.Range(7u, 7u));
        Fixed64 x = Fixed64.FromDouble(2.25);
        Assert.Equal(x, SRandom.Range(x, x));
        // A fixed-point width that is a whole multiple of 2^32 raw units is empty as well.
        Assert.Equal(Fixed64.Zero, SRandom.Range(Fixed64.Zero, Fixed64.FromRaw(1L << 32)));

        // Only the two int calls are counted, even though they returned without drawing.
        Assert.Equal(2, SRandom.Count);
        Assert.Equal(16838u, SRandom.Next());
    }

    [Fact]
    public void A_fixed_point_range_draws_in_raw_units_over_the_width_modulo_2_to_the_32()
    {
        Fixed64 min = Fixed64.FromInt(2);
        Fixed64 max = Fixed64.FromDouble(2.5);
        // Width 0.5 is 2048 raw units; the first draw 16838 leaves 454.
        Assert.Equal(Fixed64.FromRaw(min.RawValue + 16838 % 2048), SRandom.Range(min, max));

        // Only the low 32 bits of the width count, so 2^32 + 10 raw units act as a width of 10.
        // The second draw then leaves 2 raw units above zero.
        Fixed64 wide = Fixed64.FromRaw((1L << 32) + 10);
        Assert.Equal(Fixed64.FromRaw(1507104382 % 10), SRandom.Range(Fixed64.Zero, wide));

        for (int i = 0; i < 2000; i++)
        {
            Fixed64 v = SRandom.Range(min, max);
            Assert.True(v >= min && v < max, v.ToString());
        }

        Fixed64 negative = SRandom.Range(Fixed64.FromInt(-3), Fixed64.FromInt(-2));
        Assert.True(negative >= Fixed64.FromInt(-3) && negative < Fixed64.FromInt(-2), negative.ToString());
    }

    [Theory]
    [InlineData(AxisConstraint.None)]
    [InlineData(AxisConstraint.X)]
    [InlineData(AxisConstraint.Y | AxisConstraint.Z)]
    [InlineData(AxisConstraint.X | AxisConstraint.Y | AxisConstraint.Z)]
    public void A_vector_jitter_moves_only_unlocked_axes_within_the_threshold_and_leaves_the_seeded_sequence_alone(AxisConstraint locks)
    {
        var v = new Vector3(10f, -4f, 0.5f);
        for (int i = 0; i < 200; i++)
        {
            Vector3 j = SRandom.Range(v, 0.25f, locks);
            Check(v.x, j.x, (locks & AxisConstraint.X) != 0);
            Check(v.y, j.y, (locks & AxisConstraint.Y) != 0);
            Check(v.z, j.z, (locks & AxisConstraint.Z) != 0);
        }
        // After 200 jitters the seeded sequence still stands at its first draw, so cosmetic calls
        // to the vector form cannot shift results that depend on the seed.
        Assert.Equal(16838u, SRandom.Next());

        static void Check(float original, float jittered, bool locked)
        {
            // A locked axis must come back exactly equal, without even a rounding difference.
            if (locked) Assert.Equal(original, jittered);
            else Assert.InRange(jittered, original - 0.25f, original + 0.25f);
        }
    }

    [Fact]
    public void A_vector_jitter_does_move_an_unlocked_axis()
    {
        // The previous test would also pass if the vector came back unchanged, so this one demands
        // movement. Only X is free, and the limit of 10 distinct values in 50 is loose because the
        // jitter does not follow the seed.
        var v = new Vector3(1f, 2f, 3f);
        var xs = Enumerable.Range(0, 50).Select(_ => SRandom.Range(v, 1f, AxisConstraint.Y | AxisConstraint.Z).x).Distinct().Count();
        Assert.True(xs > 10, $"only {xs} distinct values");
    }
}
