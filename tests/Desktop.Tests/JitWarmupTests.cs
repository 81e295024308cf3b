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

    [Fact]
    public void The_language_table_reader_makes_a_full_round_trip() => Assert.True(JitWarmup.WarmLanguageTable());

    [Fact]
    public void The_path_data_reader_makes_a_full_round_trip_with_waypoints_and_a_curve() => Assert.True(JitWarmup.WarmPathTable());

    [Theory]
    [InlineData(typeof(NeedsAName))]
    [InlineData(typeof(Stream))]
    public void A_class_it_cannot_make_is_passed_over_without_an_error(Type t) => Assert.False(JitWarmup.WarmJson(t));
}

/// <summary>The warm-up finds the runtime's generic types that code names with a value-type argument.</summary>
public class JitWarmupInstantiationTests
{
    private sealed class Fixture
    {
#pragma warning disable CS0649, CS0169 // Only their types are read.
        private Dictionary<string, long>? _byName;
        private List<string>? _names;
        private KeyValuePair<int, string>[]? _pairs;
#pragma warning restore CS0649, CS0169

        public HashSet<Guid>? Ids(Queue<byte> bytes) => bytes.Count > 0 ? new HashSet<Guid>() : null;

        public int Sum()
        {
            var values = new Stack<double>();
            int total = 0;
            foreach (double v in values) total += (int)v;
            return total + (_byName?.Count ?? 0) + (_names?.Count ?? 0) + (_pairs?.Length ?? 0) + EqualityComparer<sbyte>.Default.GetHashCode(1);
        }
    }

    [Theory]
    [InlineData(typeof(Dictionary<string, long>), true)] // a field
    [InlineData(typeof(KeyValuePair<int, string>), true)] // an array field's elements
    [InlineData(typeof(HashSet<Guid>), true)] // a return type
    [InlineData(typeof(Queue<byte>), true)] // a parameter
    [InlineData(typeof(Stack<double>), true)] // a local variable
    [InlineData(typeof(Stack<double>.Enumerator), true)] // the enumerator a foreach keeps in a local
    [InlineData(typeof(EqualityComparer<sbyte>), true)] // only called: a static member of it
    [InlineData(typeof(List<string>), false)] // reference arguments only: compiled ahead with its shared code
    public void Names_each_value_type_instantiation_once_and_leaves_shared_ones_out(Type t, bool found)
    {
        List<Type> all = JitWarmup.ValueTypeInstantiations([typeof(Fixture)]);
        Assert.Equal(found ? 1 : 0, all.Count(x => x == t));
    }
}
