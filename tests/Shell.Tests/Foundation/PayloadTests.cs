/*
 * Checks the keyed record Initial_Payload: what GetParam gives back for a stored value and a
 * requested type, and what AddParam keeps. Typed_reads takes a row name from Rows, looks the case
 * up in Cases, stores the value unless the key is to be absent, and reads it through reflection. A
 * read of the wrong type does not throw; it returns the default and writes one error line, so the
 * log sink is attached before the read. Two further tests cover replacing entries and the
 * difference between copied values and shared objects.
 */
using Platform;

public sealed class PayloadTests
{
    private const string ErrorPrefix = ">>> Event Payload Exception ";

    /// <summary>
    /// Five has the same number as the stored int 5, but the underlying type is long, so the read
    /// must fail: the width of the enumeration counts, not its value.
    /// </summary>
    private enum LongBased : long
    {
        Five = 5,
    }

    /// <summary>
    /// These are shared fields so that a case can hold one and the same reference as both stored
    /// and expected value, which the identity check in Typed_reads relies on.
    /// </summary>
    private static readonly Action SomeCallback = static () => { };
    private static readonly Exception SomeFailure = new ArgumentException("stored");
    private static readonly List<int> SomeList = [1, 2];

    /// <summary>
    /// Absent separates a key that was not added from a key that holds null, since Stored is null
    /// in both. Asked for text with the default "fallback", the first gives "fallback" and the
    /// second gives null.
    /// </summary>
    private sealed record Case(object? Stored, Type Asked, object? Default, object? Expected, bool Fails, bool Absent = false);

    // Each row: what is stored under Amount (or nothing), the type asked for, the default, what comes back,
    // and whether the read fails with an error line.
    public static TheoryData<string> Rows => [.. Cases.Keys];

    /// <summary>
    /// Rows is computed on access, so it can stand above this field; as an initialized static field
    /// it would run first and find Cases null. A stored int reads as int, int?, object or an
    /// int-based enumeration, so 14 comes back as Phone, but not as float, long or an interface. A
    /// stored null satisfies types that can hold null and fails for a flag.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["absent key, flag: default, silently"] = new(null, typeof(bool), true, true, Fails: false, Absent: true),
        ["absent key, text: default, silently"] = new(null, typeof(string), "fallback", "fallback", Fails: false, Absent: true),
        ["flag as flag"] = new(false, typeof(bool), true, false, Fails: false),
        ["int as int"] = new(5, typeof(int), -1, 5, Fails: false),
        ["int as float: no numeric conversion"] = new(5, typeof(float), 1.5f, 1.5f, Fails: true),
        ["int as long: no numeric conversion"] = new(5, typeof(long), 7L, 7L, Fails: true),
        ["int as flag"] = new(1, typeof(bool), true, true, Fails: true),
        ["uint as int"] = new(5u, typeof(int), -1, -1, Fails: true),
        ["double as float"] = new(2.0, typeof(float), 0.5f, 0.5f, Fails: true),
        ["int as int-based enumeration"] = new(14, typeof(Initial_EPayloadKey), Initial_EPayloadKey.Amount, Initial_EPayloadKey.Phone, Fails: false),
        ["int-based enumeration as int"] = new(Initial_Language.th, typeof(int), -1, 7, Fails: false),
        ["int-based enumeration as optional int"] = new(Initial_Language.th, typeof(int?), null, 7, Fails: false),
        ["int-based enumeration as another int-based enumeration"] = new(Initial_Language.th, typeof(Initial_EPayloadKey), Initial_EPayloadKey.Amount, Initial_EPayloadKey.Description, Fails: false),
        ["enumeration as its own type"] = new(Initial_Language.vi, typeof(Initial_Language), Initial_Language.en, Initial_Language.vi, Fails: false),
        ["int as long-based enumeration"] = new(5, typeof(LongBased), LongBased.Five, LongBased.Five, Fails: true),
        ["empty reference as flag"] = new(null, typeof(bool), true, true, Fails: true),
        ["empty reference as callback: empty, not the default"] = new(null, typeof(Action), SomeCallback, null, Fails: false),
        ["empty reference as text: empty, not the default"] = new(null, typeof(string), "fallback", null, Fails: false),
        ["empty reference as object"] = new(null, typeof(object), "fallback", null, Fails: false),
        ["empty reference as optional int"] = new(null, typeof(int?), 3, null, Fails: false),
        ["int as optional int"] = new(5, typeof(int?), null, 5, Fails: false),
        ["text as optional int"] = new("5", typeof(int?), 3, 3, Fails: true),
        ["text as text"] = new("hello", typeof(string), "fallback", "hello", Fails: false),
        ["text as flag"] = new("true", typeof(bool), false, false, Fails: true),
        ["int as text"] = new(5, typeof(string), "fallback", "fallback", Fails: true),
        ["int as object: whatever is stored"] = new(5, typeof(object), null, 5, Fails: false),
        ["int as an interface it implements: a plain value is no object"] = new(5, typeof(IComparable), null, null, Fails: true),
        ["callback as callback"] = new(SomeCallback, typeof(Action), null, SomeCallback, Fails: false),
        ["callback as text"] = new(SomeCallback, typeof(string), "fallback", "fallback", Fails: true),
        ["object as its base class"] = new(SomeFailure, typeof(Exception), null, SomeFailure, Fails: false),
        ["object as an interface it implements"] = new(SomeList, typeof(IEnumerable<int>), null, SomeList, Fails: false),
        ["object as an unrelated class"] = new(SomeFailure, typeof(Initial_Payload), null, null, Fails: true),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Typed_reads(string row)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        var @case = Cases[row];
        var payload = new Initial_Payload();
        if (!@case.Absent) payload.AddParam(Initial_EPayloadKey.Amount, @case.Stored);

        // The type argument is known only at run time, hence the reflection. Looking the method up
        // by name alone needs a single public GetParam; an overload would make GetMethod throw an
        // ambiguity error.
        var read = typeof(Initial_Payload).GetMethod(nameof(Initial_Payload.GetParam))!.MakeGenericMethod(@case.Asked);
        var result = read.Invoke(payload, [Initial_EPayloadKey.Amount, @case.Default]);

        Assert.Equal(@case.Expected, result);
        // Equality is not enough for objects, since two lists with the same items compare equal in
        // Assert.Equal. Boxed values are left out because their box need not be the same one.
        if (@case.Expected is not null && !@case.Expected.GetType().IsValueType) Assert.Same(@case.Expected, result);
        var errors = log.Messages(LogLevel.Error).ToList();
        if (@case.Fails)
        {
            var line = Assert.Single(errors);
            Assert.StartsWith(ErrorPrefix, line);
            // The failure's full text follows: its type, message and trace.
            Assert.StartsWith(ErrorPrefix + "System.InvalidCastException: ", line);
            // A trace line exists only for an exception that was really thrown, so logging a newly
            // made exception would not pass.
            Assert.Contains("   at ", line);
        }
        // This counts entries of every level, so a successful read, or one of an absent key, must
        // not leave even a warning.
        Assert.Equal(@case.Fails ? 1 : 0, log.Entries.Count);
    }

    [Fact]
    public void AddParam_replaces_whatever_was_there_and_returns_the_same_record()
    {
        using var engine = TestEngine.Start();
        var payload = new Initial_Payload();
        var callback = new Action(() => { });

        var chained = payload.AddParam(Initial_EPayloadKey.Queued, true).AddParam(Initial_EPayloadKey.Callback, callback);
        // The same key is written twice with opposite flags, and the last value has to win.
        payload.AddParam(Initial_EPayloadKey.Forced, true).AddParam(Initial_EPayloadKey.Forced, false);

        Assert.Same(payload, chained);
        Assert.True(payload.GetParam(Initial_EPayloadKey.Queued, false));
        Assert.Same(callback, payload.GetParam<Action?>(Initial_EPayloadKey.Callback, null));
        // The default is the opposite of the stored flag, so falling back to it could not pass for
        // a real read.
        Assert.False(payload.GetParam(Initial_EPayloadKey.Forced, true));

        payload.AddParam(Initial_EPayloadKey.Forced, "now a text");
        Assert.Equal("now a text", payload.GetParam<string?>(Initial_EPayloadKey.Forced, null));
        // The text cannot be read as a flag, so the default true comes back; the false stored
        // earlier is gone.
        Assert.True(payload.GetParam(Initial_EPayloadKey.Forced, true));
    }

    [Fact]
    public void A_plain_value_is_stored_as_a_copy_and_an_object_as_a_shared_reference()
    {
        using var engine = TestEngine.Start();
        var payload = new Initial_Payload();
        var point = new System.Numerics.Vector2(1, 2);
        var list = new List<int> { 1 };

        payload.AddParam(Initial_EPayloadKey.Data, point).AddParam(Initial_EPayloadKey.Index, list);
        // Boxing copied the vector when it was added, so the record still holds (1, 2) after this
        // change, while the list added next to it remains the caller's own object.
        point.X = 9;
        list.Add(2);

        Assert.Equal(new System.Numerics.Vector2(1, 2), payload.GetParam(Initial_EPayloadKey.Data, default(System.Numerics.Vector2)));
        Assert.Same(list, payload.GetParam<List<int>?>(Initial_EPayloadKey.Index, null));
    }
}
