/*
 * Exercises the static ULogger: which level lets a call through, how texts and exception dumps are
 * built, what a bad format leaves behind, how threads share the text buffer, and what a dropped
 * call costs. The tests call the logger and compare the captured entries in Log. Logger and debug
 * settings outlive a test object, so the constructor and Dispose both reset them, and a test that
 * needs another level or settings file puts it in place before its first logging call. Tests with
 * threads start them through Started and must join them before reading _threadFaults or Log.
 */
using System.Collections.Concurrent;
using Engine;
using TestSupport;

namespace Tessara.Tests.core;

public class ULoggerTests : FrameworkTest
{
    public ULoggerTests()
    {
        // The shipped debug settings (MainThreadID -1: every thread shares one buffer), whatever ran before.
        TempAssetRoot.ResetLoadedState();
    }

    /// <summary>
    /// The reset runs again after the test and ahead of the base clean-up, so that settings loaded
    /// from a test's temporary file do not reach whatever runs next.
    /// </summary>
    public override void Dispose()
    {
        TempAssetRoot.ResetLoadedState();
        base.Dispose();
    }

    /// <summary>
    /// Three separate exception types, so that each link of a chain can be recognised in a dump by
    /// its type name alone. This one and MiddleFault require an inner exception, while RootFault
    /// takes none and therefore ends the chain.
    /// </summary>
    private sealed class OuterFault(string message, Exception inner) : Exception(message, inner);

    private sealed class MiddleFault(string message, Exception inner) : Exception(message, inner);

    private sealed class RootFault(string message) : Exception(message);

    /// <summary>
    /// Single-bit values, so a combination such as Head | Tail (1 + 4 = 5) has no member of its own
    /// and must be written as a list of names.
    /// </summary>
    [Flags]
    private enum Parts
    {
        None = 0,
        Head = 1,
        Body = 2,
        Tail = 4,
    }

    /// <summary>
    /// Throws the made exception and catches it at once, because the runtime fills in StackTrace
    /// only when an exception is thrown. The same object comes back with its static type T kept,
    /// which matters to callers that test overload choice.
    /// </summary>
    private static T Thrown<T>(Func<T> make) where T : Exception
    {
        try
        {
            throw make();
        }
        catch (T e)
        {
            return e;
        }
    }

    // ---- level gates ----

    /// <summary>Calls every gated form of one family once; the texts of the non-dump entries start with the family's letter.</summary>
    private static void CallEveryGatedForm(char family)
    {
        // The colour is passed as a Color value here, which selects the gated colour forms. The
        // forms taking a colour as text behave differently and have their own test.
        Color colour = new(1f, 0f, 0f, 1f);
        switch (family)
        {
            case 'D':
                ULogger.Dbg(0, "D plain");
                ULogger.Dbg(0, "D {0} {1} {2} {3}", "list", 1, 2, 3);
                ULogger.Dbg(0, "D {0}", "typed1");
                ULogger.Dbg(0, "D {0}{1}", "typed", 2);
                ULogger.Dbg(0, "D {0}{1}{2}", "typed", 3, "!");
                ULogger.DbgWithColor(0, colour, "D colour");
                ULogger.DbgWithColor(0, colour, "D colour {0}", 1, 2);
                ULogger.DbgWithColor(0, colour, "D colour {0}", "typed1");
                ULogger.DbgWithColor(0, colour, "D colour {0}{1}", "typed", "2");
                break;
            case 'L':
                ULogger.Log(0, "L plain");
                ULogger.Log(0, "L {0} {1} {2} {3}", "list", 1, 2, 3);
                ULogger.Log(0, "L {0}", "typed1");
                ULogger.Log(0, "L {0}{1}", "typed", 2);
                ULogger.LogWithColor(0, colour, "L colour {0}", 1, 2);
                break;
            case 'W':
                ULogger.Warn(0, "W plain");
                ULogger.Warn(0, "W {0} {1} {2} {3}", "list", 1, 2, 3);
                ULogger.Warn(0, "W {0}", "typed1");
                ULogger.Warn(0, "W {0}{1}", "typed", "2");
                ULogger.WarnWithColor(0, colour, "W colour {0}", 1, 2);
                break;
            case 'E':
                ULogger.Error(0, "E plain");
                ULogger.Error(0, "E {0} {1} {2} {3}", "list", 1, 2, 3);
                ULogger.Error(0, "E {0}", "typed1");
                ULogger.Error(0, "E {0}{1}", "typed", 2);
                ULogger.ErrorWithColor(0, colour, "E colour {0}", 1, 2);
                // This entry is the bare dump, so it starts with the exception's type name and not
                // with "E ". That is why the level test only counts the errors and checks no
                // prefix on them.
                ULogger.Error(0, new InvalidOperationException("E dump"));
                ULogger.Error(0, "E {0}", new InvalidOperationException("dump1"));
                ULogger.Error(0, "E {0}{1}", "a", new InvalidOperationException("dump2"));
                ULogger.Error(0, "E {0}{1}{2}", "a", "b", new InvalidOperationException("dump3"));
                ULogger.Error(0, "E {0}{1}{2}{3}", "a", "b", "c", new InvalidOperationException("dump4"));
                break;
        }
    }

    // Forms per family in CallEveryGatedForm.
    private const int DbgForms = 9, LogForms = 5, WarnForms = 5, ErrorForms = 10;

    [Theory]
    [InlineData(-5, "")]
    [InlineData(0, "")]
    [InlineData(1, "E")]
    [InlineData(2, "WE")]
    [InlineData(3, "LWE")]
    [InlineData(4, "DLWE")]
    [InlineData(7, "DLWE")]
    public void Every_form_of_a_level_writes_one_entry_of_its_kind_exactly_when_the_level_reaches_it(int level, string enabled)
    {
        // The cast accepts numbers outside the named levels, so -5 and 7 check that the gate
        // compares by order: anything up to 0 shuts out all families, and anything from 4 up lets
        // all of them through.
        ULogger.LogLv = (ULogger.LogLevel)level;
        foreach (char family in "DLWE") CallEveryGatedForm(family);

        int Expect(char family, int forms) => enabled.Contains(family) ? forms : 0;
        // Debug and log entries both arrive as Infos, so only the leading letter tells them apart.
        // At level 2, for example, both counts are 0, Warnings holds 5 and Errors holds 10.
        Assert.Equal(Expect('D', DbgForms), Log.Infos.Count(t => t.StartsWith("D ", StringComparison.Ordinal)));
        Assert.Equal(Expect('L', LogForms), Log.Infos.Count(t => t.StartsWith("L ", StringComparison.Ordinal)));
        // The sum catches an info entry with neither prefix, which the two filtered counts above
        // would miss.
        Assert.Equal(Expect('D', DbgForms) + Expect('L', LogForms), Log.Infos.Count);
        Assert.Equal(Expect('W', WarnForms), Log.Warnings.Count);
        Assert.All(Log.Warnings, t => Assert.StartsWith("W ", t));
        Assert.Equal(Expect('E', ErrorForms), Log.Errors.Count);
    }

    [Theory]
    [InlineData('D', LogKind.Info)]
    [InlineData('L', LogKind.Info)]
    [InlineData('W', LogKind.Warning)]
    [InlineData('E', LogKind.Error)]
    public void The_colour_text_forms_test_no_level_of_their_own(char family, LogKind kind)
    {
        // NONE shuts the gated forms completely, so an entry that still appears shows that the
        // form taking the colour as text did not look at the level.
        ULogger.LogLv = ULogger.LogLevel.NONE;
        switch (family)
        {
            case 'D':
                ULogger.DbgWithColor(0, "#112233FF", "shown {0}", 1, 2);
                ULogger.DbgWithColor(0, "#112233FF", "shown {0}", "typed");
                break;
            case 'L': ULogger.LogWithColor(0, "#112233FF", "shown {0}", 1, 2); break;
            case 'W': ULogger.WarnWithColor(0, "#112233FF", "shown {0}", 1, 2); break;
            case 'E': ULogger.ErrorWithColor(0, "#112233FF", "shown {0}", 1, 2); break;
        }
        // Needed because Assert.All passes on an empty collection; without this line a form that
        // wrote nothing would go unnoticed.
        Assert.NotEmpty(Log.Entries);
        Assert.All(Log.Entries, e => Assert.Equal((kind, true), (e.Kind, e.Text.StartsWith("shown ", StringComparison.Ordinal))));
    }

    // ---- start-up ----

    [Fact]
    public void The_level_starts_at_error_whatever_the_debug_settings_say()
    {
        // Reading the settings first shows that they really ask for LOG. The entries below then
        // prove that this value is not carried over: the log and warning calls are dropped at
        // ERROR.
        Assert.Equal(ULogger.LogLevel.LOG, DebugSetting.Instance!.LogLevel);
        ULogger.Warn(0, "not shown");
        ULogger.Log(0, "not shown");
        ULogger.Error(0, "shown");
        Assert.Equal(ULogger.LogLevel.ERROR, ULogger.LogLv);
        Assert.Equal(new[] { "shown" }, Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_level_set_before_the_first_entry_is_kept()
    {
        // The developer console may set the level before anything was logged.
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        // The first logging call must not put the level back to its ERROR start value; if it did,
        // this debug entry would be lost.
        ULogger.Dbg(0, "first entry");
        Assert.Equal(new[] { "first entry" }, Log.Infos);
        Assert.Equal(ULogger.LogLevel.DEBUG, ULogger.LogLv);
    }

    [Fact]
    public void A_broken_debug_settings_file_is_reported_by_the_first_logging_call_itself()
    {
        using var assets = new TempAssetRoot();
        // The JSON stops after the "LogLevel" key, so parsing fails even though the MainThreadID
        // before it is readable. The assertions below expect -1 and not 1, so nothing from the
        // half-read file may be kept.
        assets.Write(DebugSetting.Address, "{ \"MainThreadID\": 1, \"LogLevel\": ");

        // The logger's first use loads the debug settings; their load fails and logs through the logger, whose
        // buffer lookup reads the debug settings again from inside their own load.
        ULogger.Warn(0, "below the start level");

        // The single error comes from the failed load. The warning that triggered it is below
        // ERROR and leaves no entry, so the report cannot be mistaken for the call's own text.
        string error = Assert.Single(Log.Errors);
        Assert.Contains(DebugSetting.Address, error);
        Assert.Empty(Log.Warnings);
        DebugSetting loaded = DebugSetting.Instance!;
        Assert.Equal(-1, loaded.MainThreadID);
        Assert.Equal(ULogger.LogLevel.LOG, loaded.LogLevel);
    }

    // ---- texts ----

    [Fact]
    public void Plain_and_empty_argument_forms_leave_braces_alone_and_typed_forms_always_format()
    {
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        // A lone brace is invalid in a format string, so this text would throw if it went through
        // formatting. Its unchanged arrival shows that the plain form copies it.
        ULogger.Log(0, "plain {0} {");
        ULogger.Log(0, "empty list {0} }", Array.Empty<object?>());
        // The cast passes null as the argument list itself. "{x}" is not a valid placeholder, so
        // this too would throw if a null list were formatted.
        ULogger.Warn(0, "missing list {x}", (object?[]?)null);
        ULogger.Error(0, "error plain {0}");
        ULogger.DbgWithColor(0, new Color(0f, 0f, 0f, 1f), "colour plain {0}");
        ULogger.LogWithColor(0, "#FFFFFFFF", "colour text {0}");
        ULogger.Dbg(0, "typed {0}", 5);
        // An argument is present, so formatting runs although no placeholder uses it, and the
        // doubled braces shrink to "{}".
        ULogger.Dbg(0, "typed without placeholder {{}}", 5);
        ULogger.Log(0, "typed {1}{0}", "b", "a");
        ULogger.Dbg(0, "typed {0}/{1}/{2}", 1, 2u, "three");
        // The third argument has no placeholder; surplus arguments are ignored and do not count as
        // a format error.
        ULogger.Log(0, "list {0}+{1}", 1, 2, 3);

        Assert.Equal(new[]
        {
            "plain {0} {", "empty list {0} }", "missing list {x}", "error plain {0}", "colour plain {0}", "colour text {0}",
            "typed 5", "typed without placeholder {}", "typed ab", "typed 1/2/three", "list 1+2",
        }, Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Arguments_are_written_in_their_default_text_form_and_enumerations_by_member_name()
    {
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        ULogger.Error(0, "code {0}", LocalCode.TIMEOUT);
        ULogger.Error(0, "codes {0} {1}", LocalCode.SUCCESS, LocalCode.CONDITION_NOT_MET);
        ULogger.Dbg(0, "flags {0}", Parts.Head | Parts.Tail);
        // The two zeros are surplus and only lengthen the argument list, so the enumeration's name
        // is checked with three arguments as well as with one and two.
        ULogger.Log(0, "list {0}", LocalCode.FAILED, 0, 0);
        ULogger.Log(0, "null {0}|", (string?)null);
        // The cast is needed to choose between the text and exception overloads, both of which
        // accept null. A null text still gives an entry, with empty text.
        ULogger.Error(0, (string?)null);

        Assert.Equal(new[]
        {
            "code TIMEOUT", "codes SUCCESS CONDITION_NOT_MET", "flags Head, Tail", "list FAILED", "null |", "",
        }, Log.Entries.Select(e => e.Text));
    }

    // ---- exceptions ----

    private static (OuterFault A, MiddleFault B, RootFault C) Chain()
    {
        // C is never thrown, so it has no stack trace; A and B are thrown and have one.
        var c = new RootFault("c broke");
        // Built from the inside out, since each exception takes its inner one in the constructor.
        MiddleFault b = Thrown(() => new MiddleFault("b broke", c));
        OuterFault a = Thrown(() => new OuterFault("a broke", b));
        // Both conditions are checked here because the expected dumps rely on them: one part with
        // a missing trace and two with a real one.
        Assert.False(string.IsNullOrEmpty(a.StackTrace));
        Assert.Null(c.StackTrace);
        return (a, b, c);
    }

    /// <summary>
    /// Nested types are joined to their outer type with "+" in a full type name, so moving or
    /// renaming these classes or the namespace means changing these three constants.
    /// </summary>
    private const string TypeA = "Tessara.Tests.core.ULoggerTests+OuterFault";
    private const string TypeB = "Tessara.Tests.core.ULoggerTests+MiddleFault";
    private const string TypeC = "Tessara.Tests.core.ULoggerTests+RootFault";

    [Fact]
    public void The_dump_of_a_chain_is_the_outer_part_then_one_inner_part_per_link_with_no_separator()
    {
        (OuterFault a, MiddleFault b, _) = Chain();
        // Each inner part names the type that holds it and then its own type. No line break
        // follows a stack trace, so the next type name starts right behind it, and C, having no
        // trace, ends after the line break that follows its message.
        string expected =
            $"{TypeA} output:\na broke\n{a.StackTrace}" +
            $"{TypeA} internal {TypeB} output:\nb broke\n{b.StackTrace}" +
            $"{TypeB} internal {TypeC} output:\nc broke\n";

        ULogger.Error(0, a);

        Assert.Equal(expected, Assert.Single(Log.Errors));
        Assert.Equal(expected, ULogger.Dump(a));
    }

    [Fact]
    public void The_format_and_dump_forms_put_the_dump_after_the_texts()
    {
        (OuterFault a, _, _) = Chain();
        // Taken before the logging calls; the exception is not thrown again, so its trace and
        // therefore its dump stay the same for all four comparisons.
        string dump = ULogger.Dump(a);

        // The cast gives the argument the static type Exception, while the calls below pass it as
        // OuterFault. Both ways must end in the dump and not in the exception's default text.
        ULogger.Error(0, "load failed: {0}", (Exception)a);
        ULogger.Error(0, "{0} failed: {1}", "p1", a);
        ULogger.Error(0, "{0}{1} failed: {2}", "p1", "p2", a);
        ULogger.Error(0, "{0}{1}{2} failed: {3}", "p1", "p2", "p3", a);

        Assert.Equal(new[]
        {
            "load failed: " + dump, "p1 failed: " + dump, "p1p2 failed: " + dump, "p1p2p3 failed: " + dump,
        }, Log.Errors);
    }

    [Fact]
    public void An_exception_held_as_its_own_type_is_dumped_like_any_other()
    {
        // catch (IOException e) gives the exception its own static type, which binds to the typed forms.
        IOException io = Thrown(() => new IOException("disk gone", new RootFault("sector")));
        string dump = ULogger.Dump(io);

        ULogger.Error(0, "read failed: {0}", io);
        ULogger.Error(0, "{0}: {1}", "Data/x.bytes", io);

        Assert.Equal(new[] { "read failed: " + dump, "Data/x.bytes: " + dump }, Log.Errors);
        // Checks the beginning of the dump literally, because comparing the entries with Dump
        // alone would not notice if both were wrong in the same way.
        Assert.StartsWith("System.IO.IOException output:\ndisk gone\n", dump);
        Assert.Contains($"System.IO.IOException internal {TypeC} output:\nsector\n", dump);
    }

    // ---- format errors ----

    public static TheoryData<string> Mismatches => new() { "typed", "typed2", "list", "dump", "dump1", "colour" };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_format_that_does_not_fit_its_arguments_throws_to_the_caller_and_the_next_entry_is_clean(string form)
    {
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        var e = new InvalidOperationException("x");
        // Each name picks another overload, and "colour" falls to the last arm. In every case a
        // placeholder index lies beyond the arguments, as with {1} and a single argument, and
        // literal text stands before it that could be left in the buffer.
        Action call = form switch
        {
            "typed" => () => ULogger.Error(0, "half written {1}", "only one"),
            "typed2" => () => ULogger.Warn(0, "half written {0} {2}", "a", "b"),
            "list" => () => ULogger.Log(0, "half written {0} {5}", 1, 2, 3),
            "dump" => () => ULogger.Error(0, "half written {1}", e),
            "dump1" => () => ULogger.Error(0, "half written {0} {9}", "p1", e),
            _ => () => ULogger.LogWithColor(0, "#FFFFFFFF", "half written {3}", 1, 2),
        };

        Assert.Throws<FormatException>(call);

        // If the failed call left its beginning in the buffer, this entry would start with "half
        // written". It runs on the same thread, which could re-enter a lock it still held, so the
        // second thread below is needed to test the lock.
        ULogger.Error(0, "clean on this thread");
        // Another thread shares the buffer: it must not find it still locked.
        Thread other = Started(() => ULogger.Error(0, "clean on another thread"));
        Assert.True(other.Join(TimeSpan.FromSeconds(10)), "the shared buffer stayed locked after the format error");
        Assert.Empty(_threadFaults);
        // Exactly two entries also means that the failed call itself wrote none.
        Assert.Equal(new[] { "clean on this thread", "clean on another thread" }, Log.Entries.Select(x => x.Text));
    }

    // ---- threads ----

    private readonly ConcurrentQueue<Exception> _threadFaults = new();

    /// <summary>Starts a background thread; what it throws is kept for the test to report instead of killing the run.</summary>
    private Thread Started(Action body)
    {
        // The queue takes faults from several threads at once. A test has to join the thread
        // before checking that the queue is empty, or a late fault is missed. Being a background
        // thread, one that hangs does not keep the process alive after a failed Join.
        var t = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                _threadFaults.Enqueue(e);
            }
        }) { IsBackground = true };
        t.Start();
        return t;
    }

    /// <summary>
    /// Each writer uses its own letter, so an entry holding characters from both writers matches no
    /// expected text.
    /// </summary>
    private static string Padding(char c) => new(c, 300);

    /// <summary>
    /// Runs the two writers at the same moment, A on this thread or a worker, B always on a worker, and checks that
    /// every entry is one whole expected entry.
    /// </summary>
    private void AssertWholeEntries(Action<int> writerA, Action<int> writerB, Func<char, int, string> expected, int perThread, bool aOnThisThread = false)
    {
        // Two participants, one per writer: neither starts its loop until both have arrived, so
        // the loops overlap and do not run one after the other.
        using var start = new Barrier(2);
        void Run(Action<int> writer)
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++) writer(i);
        }
        // B must be started first. When A runs on this thread, Run blocks at the barrier until B
        // arrives, and a later start would never be reached.
        Thread b = Started(() => Run(writerB));
        if (aOnThisThread)
        {
            Run(writerA);
        }
        else
        {
            Thread a = Started(() => Run(writerA));
            Assert.True(a.Join(TimeSpan.FromSeconds(60)), "writer A did not finish");
        }
        Assert.True(b.Join(TimeSpan.FromSeconds(60)), "writer B did not finish");
        Assert.Empty(_threadFaults);

        // A set, because the order in which the two writers' entries arrive is not fixed.
        var want = new HashSet<string>();
        for (int i = 0; i < perThread; i++)
        {
            want.Add(expected('A', i));
            want.Add(expected('B', i));
        }
        string[] got = Log.Infos.ToArray();
        // The three checks together prove that each expected entry came exactly once. With
        // perThread 2000 there must be 4000 entries, all of them expected and 4000 of them
        // distinct, so a lost entry cannot be hidden by a repeated one.
        Assert.Equal(2 * perThread, got.Length);
        Assert.All(got, text => Assert.Contains(text, want));
        Assert.Equal(want.Count, got.Distinct().Count());
    }

    [Fact]
    public void Two_threads_logging_at_once_never_produce_a_mixed_entry()
    {
        ULogger.LogLv = ULogger.LogLevel.LOG;
        string padA = Padding('a'), padB = Padding('b');
        // The writers use different overloads, four arguments against two, yet produce the same
        // shape, such as "B|0|", the padding and "|end". The closing "end" reveals an entry that
        // was cut short.
        AssertWholeEntries(
            i => ULogger.Log(0, "{0}|{1}|{2}|{3}", "A", i, padA, "end"),
            i => ULogger.Log(0, "{0}|{1}", "B" + "|" + i.ToString(System.Globalization.CultureInfo.CurrentCulture), padB + "|end"),
            (who, i) => $"{who}|{i}|{(who == 'A' ? padA : padB)}|end",
            2000);
    }

    [Fact]
    public void With_the_main_thread_named_in_the_settings_it_writes_into_its_own_buffer_beside_the_workers()
    {
        using var assets = new TempAssetRoot();
        // The thread running the test plays the main thread, so its id goes into the settings
        // file. The file has to be written before the logger is first used, since the settings are
        // read only then.
        int mainId = Environment.CurrentManagedThreadId;
        assets.Write(DebugSetting.Address, $"{{ \"MainThreadID\": {mainId} }}");
        ULogger.LogLv = ULogger.LogLevel.LOG;

        System.Text.StringBuilder mine = ULogger.Builder;
        System.Text.StringBuilder? theirs = null;
        // The join comes before theirs is read, so the worker's assignment is complete and visible
        // here.
        Assert.True(Started(() => theirs = ULogger.Builder).Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        // Asking again after the worker did shows that the buffer belongs to the thread and not to
        // whoever asked last.
        Assert.Same(mine, ULogger.Builder);

        // The main thread logs into its own buffer while a worker logs through the shared one.
        string padA = Padding('m'), padB = Padding('w');
        // Writer A has to stay on this thread: on a worker it would have another id, and both
        // writers would use the shared buffer.
        AssertWholeEntries(
            i => ULogger.Log(0, "{0}|{1}|{2}", "A", i, padA),
            i => ULogger.Log(0, "{0}|{1}|{2}", "B", i, padB),
            (who, i) => $"{who}|{i}|{(who == 'A' ? padA : padB)}",
            2000,
            aOnThisThread: true);
    }

    // ---- cost of a disabled level ----

    private readonly InvalidOperationException _fault = new("never logged");
    /// <summary>
    /// Same text as _fault but held as Exception, so the two fields select different overloads. The
    /// arguments live in fields so that creating them does not count as an allocation of the
    /// measured calls.
    /// </summary>
    private readonly Exception _plainFault = new("never logged");
    private readonly Color _colour = new(0.5f, 0.25f, 1f, 1f);
    private readonly string _text = "text";
    private readonly Type _type = typeof(ULoggerTests);

    /// <summary>
    /// Meant for level NONE, the setting at which errors are dropped too. The int, enumeration,
    /// uint and byte arguments would each need a box if they were passed as object, so they show
    /// that the typed forms avoid it.
    /// </summary>
    private void CallsBelowError()
    {
        ULogger.Error(0, "plain");
        ULogger.Error(0, "{0}", 1);
        ULogger.Error(0, "{0}", LocalCode.FAILED);
        ULogger.Error(0, "{0}{1}", 1u, (byte)2);
        ULogger.Error(0, "{0}{1}", _text, _type);
        ULogger.Error(0, _plainFault);
        ULogger.Error(0, "{0}", _plainFault);
        ULogger.Error(0, "{0}", _fault);
        ULogger.Error(0, "{0}{1}", _text, _fault);
        ULogger.Error(0, "{0}{1}{2}", _text, _text, _fault);
        ULogger.Error(0, "{0}{1}{2}{3}", _text, _text, _text, _fault);
        ULogger.ErrorWithColor(0, _colour, "colour");
    }

    /// <summary>
    /// Mixes float, double, int, ulong, text and Type arguments for the same reason: a value type
    /// turned into an object before the level test would show up as an allocation.
    /// </summary>
    private void CallsBelowLog()
    {
        ULogger.Dbg(0, "plain");
        ULogger.Dbg(0, "{0}", 1.5f);
        ULogger.Dbg(0, "{0}{1}", _text, 2.0);
        ULogger.Dbg(0, "{0}{1}{2}", 1, 2, _text);
        ULogger.Dbg(0, "{0}{1}{2}", 1f, 2f, 3f);
        ULogger.DbgWithColor(0, _colour, "colour");
        ULogger.DbgWithColor(0, _colour, "colour {0}", _text);
        ULogger.DbgWithColor(0, _colour, "colour {0}{1}", _text, _type);
        ULogger.Log(0, "plain");
        ULogger.Log(0, "{0}", 7UL);
        ULogger.Log(0, "{0}{1}", _text, 3);
        ULogger.LogWithColor(0, _colour, "colour");
    }

    private void CallsBelowWarn()
    {
        ULogger.Warn(0, "plain");
        ULogger.Warn(0, "{0}", 2);
        ULogger.Warn(0, "{0}{1}", _text, _text);
        ULogger.WarnWithColor(0, _colour, "colour");
    }

    [Fact]
    public void A_call_below_the_current_level_allocates_nothing()
    {
        ULogger.LogLv = ULogger.LogLevel.ERROR;
        // One unmeasured round first, so that one-time costs such as loading the settings or
        // preparing the methods do not count.
        CallsBelowLog();
        CallsBelowWarn();
        long belowError = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                CallsBelowLog();
                CallsBelowWarn();
            }
        });

        // The error calls would be written at level ERROR, so they are measured separately at
        // NONE, again after one unmeasured round.
        ULogger.LogLv = ULogger.LogLevel.NONE;
        CallsBelowError();
        long belowNone = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++) CallsBelowError();
        });

        Assert.Equal((0L, 0L), (belowError, belowNone));
        // Confirms that the measured calls really were below the level; had one been written, the
        // numbers above would describe another path.
        Assert.Empty(Log.Entries);
    }
}
