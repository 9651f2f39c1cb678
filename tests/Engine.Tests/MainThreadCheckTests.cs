/*
 * Checks that MainThreadCheck.Assert throws inside a Background scope and in tasks started there,
 * but not in the code that launched the work or after the scope ends.
 */
using Blokari.Engine.Platform;

namespace Blokari.Engine.Tests;

/// <summary>The debug check of the main-thread-only contracts (the tests build in Debug).</summary>
public sealed class MainThreadCheckTests
{
    [Fact]
    public async Task Background_work_and_what_it_starts_are_refused_and_the_caller_is_not()
    {
        Exception? direct = null, started = null;
        await Task.Run(async () =>
        {
            using (MainThreadCheck.Background())
            {
                direct = Record.Exception(() => MainThreadCheck.Assert("Sample"));
                // The rest may resume on another pool thread, so the mark has to follow the async
                // flow and not the thread.
                await Task.Yield();
                started = await Task.Run(() => Record.Exception(() => MainThreadCheck.Assert("Sample")));
            }
        });

        Assert.Contains("Sample is main thread only", Assert.IsType<InvalidOperationException>(direct).Message);
        Assert.IsType<InvalidOperationException>(started);
        // The scope was opened inside the task, so its mark must not flow back here.
        MainThreadCheck.Assert("Sample");
    }

    [Fact]
    public void A_scope_ends_where_it_is_disposed()
    {
        using (MainThreadCheck.Background())
            Assert.Throws<InvalidOperationException>(() => MainThreadCheck.Assert("Sample"));
        MainThreadCheck.Assert("Sample");
    }
}
