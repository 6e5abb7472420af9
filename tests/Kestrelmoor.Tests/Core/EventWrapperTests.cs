/*
 * Sets out the contract of EventWrapper: it holds at most one callback, together with the
 * arguments given to AddListener, and Invoke takes none of its own but passes on the stored ones.
 * Invoking leaves the callback in place; Clear or adding null removes it, after which Invoke does
 * nothing.
 */
namespace Kestrelmoor.Tests.Core;

public class EventWrapperTests
{
    [Fact]
    public void A_new_wrapper_holds_nothing_and_invoking_it_does_nothing()
    {
        var w = new EventWrapper<int>();
        Assert.False(w.HasListener());
        w.Invoke();
    }

    [Fact]
    public void A_second_listener_replaces_the_first()
    {
        var calls = new List<string>();
        var w = new EventWrapper<string, int>();
        w.AddListener((s, n) => calls.Add($"first {s} {n}"), "a", 1);
        w.AddListener((s, n) => calls.Add($"second {s} {n}"), "b", 2);
        w.Invoke();
        Assert.Equal(new[] { "second b 2" }, calls);
    }

    [Fact]
    public void Bound_values_are_those_of_the_add_call_and_the_wrapper_stays_armed()
    {
        var seen = new List<(int, bool)>();
        int count = 3;
        bool flag = true;
        var w = new EventWrapper<int, bool>();
        w.AddListener((c, f) => seen.Add((c, f)), count, flag);
        // The values were copied when they were passed to AddListener, so these changes must not
        // reach the callback.
        count = 99;
        flag = false;
        w.Invoke();
        w.Invoke();
        Assert.Equal(new[] { (3, true), (3, true) }, seen);
        Assert.True(w.HasListener());
        w.Clear();
        Assert.False(w.HasListener());
        w.Invoke();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_bound_reference_keeps_pointing_at_the_same_object()
    {
        var list = new List<int> { 1 };
        int seenCount = 0;
        var w = new EventWrapper<List<int>>();
        w.AddListener(l => seenCount = l.Count, list);
        // Only the reference is bound, so the callback sees this later addition and counts 2, not
        // 1.
        list.Add(2);
        w.Invoke();
        Assert.Equal(2, seenCount);
    }

    [Fact]
    public void Three_and_four_values_arrive_in_parameter_order()
    {
        string got = "";
        var w3 = new EventWrapper<int, int, int>();
        w3.AddListener((a, b, c) => got = $"{a}{b}{c}", 1, 2, 3);
        w3.Invoke();
        Assert.Equal("123", got);
        var w4 = new EventWrapper<string, int, bool, double>();
        // Four different types make any mix-up in the order visible in the joined text.
        w4.AddListener((a, b, c, d) => got = $"{a}{b}{c}{d}", "x", 4, false, 0.5);
        w4.Invoke();
        Assert.Equal("x4False0.5", got);
    }

    [Fact]
    public void Adding_a_null_callback_empties_the_wrapper()
    {
        var w = new EventWrapper<int>();
        w.AddListener(_ => { }, 1);
        // Null still replaces the earlier callback; it is not ignored.
        w.AddListener(null!, 2);
        Assert.False(w.HasListener());
        w.Invoke();
    }
}
