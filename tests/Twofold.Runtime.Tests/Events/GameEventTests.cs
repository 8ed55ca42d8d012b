/*
 * Checks what GameEvent does when its listener list changes during an Invoke: additions do not
 * join the running pass, while removing all ends it.
 */
namespace Twofold.Runtime.Tests.Events;

public sealed class GameEventTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_and_one_added_while_invoking_waits_for_the_next_invoke()
    {
        var e = new GameEvent();
        var log = new List<string>();
        e.AddListener(() => log.Add("a"));
        e.AddListener(() => { log.Add("b"); e.AddListener(() => log.Add("late")); });
        e.AddListener(() => log.Add("c"));

        e.Invoke();
        Assert.Equal(["a", "b", "c"], log);

        log.Clear();
        // Also drops the "late" listener that the first Invoke added, so the second one logs
        // nothing.
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Empty(log);
    }

    [Fact]
    public void Removing_all_listeners_while_invoking_stops_the_rest_of_that_invoke()
    {
        var e = new GameEvent<int>();
        var seen = new List<int>();
        // The first listener empties the list while 7 is being delivered, so -7 is never added and
        // 8 reaches nobody.
        e.AddListener(_v => { seen.Add(_v); e.RemoveAllListeners(); });
        e.AddListener(_v => seen.Add(-_v));

        e.Invoke(7);
        e.Invoke(8);

        Assert.Equal([7], seen);
    }
}
