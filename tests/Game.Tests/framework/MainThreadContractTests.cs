/*
 * Checks that main-thread types throw when used under MainThreadCheck.Background and work again
 * outside it, and that background work can still reach them through Loom's queue. Each contract
 * row pairs the type name expected in the error with one use of that type.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.framework;

/// <summary>The "main thread only" types refuse background work in debug builds, and the main-thread queue brings it back.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class MainThreadContractTests : IDisposable
{
    private readonly MainThread _main = new();

    public void Dispose() => _main.Dispose();

    public static TheoryData<string, Action> Contracts => new()
    {
        { "Message", () => Message.Send(MsgType.ITEM_CHANGE) },
        { "Message", () => Message.AddListener(MsgType.ITEM_CHANGE, _ => { }) },
        { "PrefsManager", () => _ = PrefsManager.inst },
        { "UIManager", () => _ = UIManager.Instance },
        { "LangProxy", () => _ = LangProxy.Instance },
        { "Timer", () => Vexel.Timer.Register(1f, null) },
    };

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Background_work_that_uses_a_main_thread_type_is_refused(string contract, Action use)
    {
        // The using covers only the assertion, so the same use made after it shows that the
        // refusal came from the background mark and not from the call itself.
        using (MainThreadCheck.Background())
            Assert.Contains(contract + " is main thread only", Assert.Throws<InvalidOperationException>(use).Message);
        use();
    }

    [Fact]
    public void A_background_action_that_hands_its_result_to_the_main_thread_queue_is_not_refused()
    {
        bool sent = false;
        Message.AddListener(MsgType.ITEM_CHANGE, _ => sent = true);
        // A refused Send would leave sent false, and the wait below would not be met.
        Loom.RunAsync(() => Loom.QueueOnMainThread(() => Message.Send(MsgType.ITEM_CHANGE)));

        _main.PumpUntil(() => sent);
    }
}
