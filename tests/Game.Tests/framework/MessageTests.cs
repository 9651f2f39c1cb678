/*
 * Checks the rules of the static Message hub: how keys are told apart, which listeners a send
 * reaches, how they are removed, and what a failure or a send costs. Listeners write to _heard,
 * whose order shows who was called and when. Registrations live in static state, so a MainThread
 * is created for each test and disposed after it.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;

namespace Blokari.Game.Tests.framework;

[Collection(MainThreadCollection.Name)]
public sealed class MessageTests : IDisposable
{
    /// <summary>
    /// Backed by long, so this key shares the number 20 with the others but differs in its
    /// underlying type as well.
    /// </summary>
    private enum WideKey : long { Twenty = 20 }

    private readonly MainThread _main = new();
    private readonly List<string> _heard = new();

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Two instances give handlers with the same method but different targets. Each mention of
    /// a.Handle makes a delegate equal to the earlier ones, which is what removal relies on.
    /// </summary>
    private sealed class Owner(string name, List<string> heard)
    {
        public void Handle(object? payload) => heard.Add(name + ":" + payload);
    }

    [Fact]
    public void Equal_numbers_of_different_enumerations_are_different_keys()
    {
        Message.AddListener(MsgType.ITEM_CHANGE, p => _heard.Add("msg:" + p));
        // Guards the test itself: if the member were renumbered, the sends below would no longer
        // use equal numbers.
        Assert.Equal(20, (int)MsgType.ITEM_CHANGE);

        Message.Send((ItemType)20, "item");
        Message.Send(OPERATION.CHECKIN_HISTORY, "operation");
        Message.Send(WideKey.Twenty, "wide");
        Assert.Empty(_heard);

        Message.Send(MsgType.ITEM_CHANGE, "x");
        Assert.Equal(["msg:x"], _heard);
    }

    /// <summary>
    /// Changes made during a send take effect from the next one. In the first send "self" removes
    /// itself and "second" adds "late", yet the list in use stays the same. The second send hears
    /// "late" once, because the copy added during it has to wait in turn.
    /// </summary>
    [Fact]
    public void A_send_uses_the_list_as_it_was_when_it_started()
    {
        Action<object?>? self = null;
        self = _ => { _heard.Add("self"); Message.RemoveListener(MsgType.LEVEL_FINISH, self!); };
        Message.AddListener(MsgType.LEVEL_FINISH, self);
        Message.AddListener(MsgType.LEVEL_FINISH, _ =>
        {
            _heard.Add("second");
            Message.AddListener(MsgType.LEVEL_FINISH, _ => _heard.Add("late"));
        });

        Message.Send(MsgType.LEVEL_FINISH);
        Assert.Equal(["self", "second"], _heard);

        _heard.Clear();
        Message.Send(MsgType.LEVEL_FINISH);
        Assert.Equal(["second", "late"], _heard);
    }

    [Fact]
    public void Listeners_are_matched_by_owner_and_handler_and_removed_one_registration_at_a_time()
    {
        var a = new Owner("a", _heard);
        var b = new Owner("b", _heard);
        Message.AddListener(MsgType.COIN_FLY_END, a.Handle);
        Message.AddListener(MsgType.COIN_FLY_END, a.Handle);
        Message.AddListener(MsgType.COIN_FLY_END, b.Handle);

        Message.Send(MsgType.COIN_FLY_END, 1);
        Assert.Equal(["a:1", "a:1", "b:1"], _heard);

        Message.RemoveListener(MsgType.COIN_FLY_END, a.Handle);
        // One of the two equal registrations of a is gone, leaving one of a and one of b.
        Assert.Equal(2, Message.ListenerCount(MsgType.COIN_FLY_END));
        Message.RemoveListener(MsgType.COIN_FLY_END, a.Handle);
        Message.RemoveListener(MsgType.COIN_FLY_END, a.Handle); // none left: nothing happens
        _heard.Clear();
        Message.Send(MsgType.COIN_FLY_END, 2);
        Assert.Equal(["b:2"], _heard);

        Message.RemoveListener(MsgType.COIN_FLY_END, b.Handle);
        Assert.Equal(0, Message.ListenerCount(MsgType.COIN_FLY_END));
        Message.RemoveListener(MsgType.CLOSE_UI, b.Handle); // absent key
    }

    /// <summary>
    /// The exception passes straight through Send, so listeners registered after the failing one
    /// are not called.
    /// </summary>
    [Fact]
    public void A_failing_listener_ends_the_send_and_reaches_the_sender()
    {
        Message.AddListener(MsgType.GAME_RESTART, _ => throw new InvalidOperationException("boom"));
        Message.AddListener(MsgType.GAME_RESTART, _ => _heard.Add("after"));
        Assert.Throws<InvalidOperationException>(() => Message.Send(MsgType.GAME_RESTART));
        Assert.Empty(_heard);
    }

    [Fact]
    public void Sending_allocates_nothing()
    {
        int calls = 0;
        Message.AddListener(MsgType.ON_TRIGGER_RED, _ => calls++);
        Message.AddListener(OPERATION.SYNC_DATA, _ => calls++);
        void SendAll()
        {
            for (int i = 0; i < 100; i++)
            {
                MsgTriggerRed.Send(COIN_FROM.过关红包, "t", true, null, false);
                Message.Send(OPERATION.SYNC_DATA);
                Message.Send(MsgType.ITEM_USE); // no listeners
            }
        }
        // A warm-up run, so that one-time costs such as compiling the methods fall outside the
        // measurement.
        SendAll();
        // Counts allocations of this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SendAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two runs of 100 rounds with two heard messages each: 2 × 100 × 2 = 400. This proves that
        // the sends measured above really reached their listeners.
        Assert.Equal(400, calls);
    }
}
