/*
 * Exercises the abuse counters from the events that raise them to the queries the console reads.
 * Two tests cause the events through the real exchange, one writes counts directly to
 * AbuseSignals, and the last checks only the chart's number format. Counted signals become visible
 * to SignalQueries after SignalFlusher has run, so the tests call FlushAsync by hand before they
 * query. The tests share one database and therefore use new accounts, a unique device or a
 * difference from an earlier total.
 */
using Blokari.Protocol;
using Blokari.Services.Console.Data;
using Blokari.Services.Signals;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Hosting;

namespace Blokari.Services.Tests.Console;

/// <summary>The abuse signals the console shows: refused ad receipts per account, accounts per device and address.</summary>
public sealed class AbuseSignalTests(SqliteServices fixture) : IClassFixture<SqliteServices>
{
    [Fact]
    public async Task Refused_ad_receipts_are_counted_against_the_account_that_presented_them()
    {
        UserAccountSettings first = await fixture.Client.StartAsync();
        UserAccountSettings second = await fixture.Client.StartAsync();
        UserAccountSettings honest = await fixture.Client.StartAsync();
        PostRewardInfo paid = await fixture.Client.PaidRewardAsync(COIN_FROM.过关红包, first.token!);
        Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.PERFORM_COIN, paid, first.token)).code);
        // The first account's only refusal: its receipt was paid one line earlier, which gives the
        // count of 1 expected below.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await fixture.Client.PostAsync(OPERATION.PERFORM_COIN, paid, first.token)).code); // paid before
        for (int i = 0; i < 2; i++)
            Assert.NotEqual(200, (await fixture.Client.PostAsync(OPERATION.PERFORM_COIN, paid, second.token)).code); // another account's receipt
        Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.PERFORM_COIN, await fixture.Client.PaidRewardAsync(COIN_FROM.过关红包, honest.token!), honest.token)).code);
        // The flusher is registered as a hosted service, so it is picked out of that collection by
        // type.
        await fixture.Service<IEnumerable<IHostedService>>().OfType<SignalFlusher>().Single().FlushAsync();

        Assert.Equal([(SignalKind.AdRefused, 1L)], SignalQueries.ForSubject(fixture.Shards, AbuseSignals.Account(first.id), 0));
        Assert.Equal([(SignalKind.AdRefused, 2L)], SignalQueries.ForSubject(fixture.Shards, AbuseSignals.Account(second.id), 0));
        Assert.Empty(SignalQueries.ForSubject(fixture.Shards, AbuseSignals.Account(honest.id), 0));
        // The second account leads the ranking with 2 refusals against the first one's 1.
        Assert.Equal((AbuseSignals.Account(second.id), 2L), SignalQueries.Top(fixture.Shards, SignalKind.AdRefused, 0, 10)[0]);
    }

    [Fact]
    public async Task Accounts_opened_on_one_device_are_counted_even_after_they_were_closed()
    {
        string device = "reset-farm-" + Guid.NewGuid().ToString("N");
        for (int i = 0; i < 3; i++)
        {
            // The reset closed the previous account, so each round opens another on the same
            // device: three in all.
            UserAccountSettings account = await fixture.Client.StartAsync(device);
            Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.USER_RESET, BasePostInfo.NewInstance(), account.token)).code);
        }
        Assert.Contains((device, 3L), SignalQueries.Repeated(fixture.Shards, "device", 0, 100));
        // Three accounts match; Take(1) keeps the first, as Assert.Single fails on more than one.
        Player opened = Assert.Single(Players.OpenedBy(fixture.Shards, "device", device, 10).Take(1));
        Assert.Equal("127.0.0.1", opened.OpenedAddress);
        Assert.Equal(3, Players.Search(fixture.Shards, device).Count);
    }

    [Fact]
    public async Task The_rate_limit_chart_counts_each_refusal_once_though_it_is_kept_for_address_and_account()
    {
        var signals = fixture.Service<AbuseSignals>();
        // From a block reserved for documentation, so no real request in these tests shares its
        // count.
        var address = System.Net.IPAddress.Parse("203.0.113.77");
        // The chart adds up all subjects, so refusals counted earlier have to be taken off.
        long before = SignalQueries.Over(fixture.Shards, SignalKind.RateLimited, Now, Stats.Day, 1).Sum(b => b.Value);
        // What the reward exchange records for a refused request whose account it knows.
        for (int i = 0; i < 100; i++)
        {
            // Each refusal is counted under two subjects: 100 refusals make 200 counts, yet the
            // chart must rise by 100 while each subject shows its own 100.
            signals.Count(SignalKind.RateLimited, AbuseSignals.Address(address));
            signals.Count(SignalKind.RateLimited, AbuseSignals.Account(424242));
        }
        await fixture.Service<IEnumerable<IHostedService>>().OfType<SignalFlusher>().Single().FlushAsync();
        Assert.Equal(before + 100, SignalQueries.Over(fixture.Shards, SignalKind.RateLimited, Now, Stats.Day, 1).Sum(b => b.Value));
        Assert.Equal([(SignalKind.RateLimited, 100L)], SignalQueries.ForSubject(fixture.Shards, AbuseSignals.Account(424242), 0));
        Assert.Equal([(SignalKind.RateLimited, 100L)], SignalQueries.ForSubject(fixture.Shards, AbuseSignals.Address(address), 0));
    }

    /// <summary>
    /// Up to 9,999 the number is written out, five characters with its comma. Above that a unit
    /// letter replaces digits: 36,250 becomes 36.2k, its half not rounded up, and 617,000 needs no
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9,999")]
    [InlineData(36_250, "36.2k")]
    [InlineData(617_000, "617k")]
    [InlineData(3_617_000, "3.6M")]
    [InlineData(1_000_000_000, "1G")]
    public void The_chart_axis_writes_its_top_value_whole_in_five_characters_at_most(long value, string shown)
        => Assert.Equal(shown, Blokari.Services.Console.Html.BarChart.Short(value));

    /// <summary>
    /// Taken from the fixture's clock, which tests step by hand, so the chart's window matches the
    /// time the services see.
    /// </summary>
    private long Now => fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
