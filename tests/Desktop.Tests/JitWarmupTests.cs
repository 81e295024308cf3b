namespace Desktop.Tests;

/// <summary>The window's background warm-up of the launch's JSON classes really reads each of them.</summary>
public class JitWarmupTests
{
    public static TheoryData<Type> LaunchClasses()
    {
        var data = new TheoryData<Type>();
        foreach (Type t in JitWarmup.LaunchJson) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(LaunchClasses))]
    public void Every_class_the_launch_reads_first_makes_a_full_round_trip(Type t) => Assert.True(JitWarmup.WarmJson(t), t.FullName);

    private sealed class NeedsAName(string name)
    {
        public string Name { get; } = name;
    }

    [Theory]
    [InlineData(typeof(NeedsAName))]
    [InlineData(typeof(Stream))]
    public void A_class_it_cannot_make_is_passed_over_without_an_error(Type t) => Assert.False(JitWarmup.WarmJson(t));
}
