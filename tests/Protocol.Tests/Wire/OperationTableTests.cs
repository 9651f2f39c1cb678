/*
 * Pins the table that ties each OPERATION to its URL path, record types and reply shape, so that a
 * change to the enum, the rows or the lookups shows up here. The tests read PelliqDefine's static
 * data directly and change nothing, so they can run in any order. Two of them walk the whole
 * table; the others check URL building, the way back from a path to its operation, the timestamp
 * query and the headers on chosen samples.
 */
namespace Blokari.Protocol.Tests.Wire;

public class OperationTableTests
{
    [Fact]
    public void EveryOperationHasOneRowInValueOrder()
    {
        OPERATION[] all = Enum.GetValues<OPERATION>();
        Assert.Equal(39, all.Length);
        // Holds only while the values run from 0 to 38 with no gap or alias; a new operation needs
        // the next value, its own row in that position and a higher count here.
        Assert.Equal(Enumerable.Range(0, 39), all.Select(o => (int)o));
        Assert.Equal(all, PelliqDefine.Operations.Select(o => o.Op));
        Assert.Equal(39, PelliqDefine.mURLs.Count);
    }

    [Fact]
    public void RowsNameConsistentRecords()
    {
        foreach (OperationInfo row in PelliqDefine.Operations)
        {
            if (row.RequestType is { } request)
                Assert.True(request.IsAssignableTo(typeof(BasePostInfo)), row.Op.ToString());
            // A reply type is set exactly when the shape is Record or Array; for other shapes it
            // must be null.
            Assert.Equal(row.Shape is ReplyShape.Record or ReplyShape.Array, row.ReplyType is not null);
            Assert.Equal(row.Op != OPERATION.START_USER_ACCOUNT, row.NeedsAccount);
        }
    }

    /// <summary>
    /// The doubled slash is expected: base, prefix and the table's path are joined as they stand,
    /// so a path stored with a leading slash keeps it.
    /// </summary>
    [Theory]
    [InlineData(OPERATION.SYNC_DATA, "https://reward.example/api/app/fc//user/data?1700000000123")]
    [InlineData(OPERATION.PERFORM_COIN, "https://reward.example/api/app/fc/credit/coin?1700000000123")]
    [InlineData(OPERATION.START_USER_ACCOUNT, "https://reward.example/api/app/fc/user/start?1700000000123")]
    [InlineData(OPERATION.PAYMENT_LIST, "https://reward.example/api/app/fc//pay/coin/paymentlist?1700000000123")]
    public void UrlIsPlainConcatenation(OPERATION op, string url)
        => Assert.Equal(url, PelliqDefine.GetUrl("https://reward.example/", op, 1700000000123));

    [Fact]
    public void TwoBattleOperationsShareOneUrl()
        => Assert.Equal(PelliqDefine.GetUrl("http://h/", OPERATION.COIN_REVENGE_INFOS, 1), PelliqDefine.GetUrl("http://h/", OPERATION.COIN_BATTLE_HISTORY, 1));

    [Theory]
    [InlineData("/user/data", OPERATION.SYNC_DATA)]
    [InlineData("user/data", OPERATION.SYNC_DATA)] // "//" folded by a proxy
    [InlineData("credit/coin", OPERATION.PERFORM_COIN)]
    [InlineData("/credit/coin", OPERATION.PERFORM_COIN)]
    [InlineData("pay/coin/paylist2", OPERATION.REDPAY_CNT)]
    [InlineData("/pay/coin/paylistadd", OPERATION.REDPAY_CNT_ADD)]
    [InlineData("worldcoin/history", OPERATION.COIN_REVENGE_INFOS)]
    public void PathsFindTheirOperation(string path, OPERATION op)
    {
        Assert.True(PelliqDefine.TryFindByPath(path, out OperationInfo info));
        Assert.Equal(op, info.Op);
    }

    /// <summary>
    /// Lookup is case-sensitive and takes the path alone, so a caller must cut off the query first.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("user/time")]
    [InlineData("credit/coin?1")]
    [InlineData("Credit/Coin")]
    public void UnknownPathsFindNothing(string? path) => Assert.False(PelliqDefine.TryFindByPath(path, out _));

    /// <summary>
    /// One leading "?" is optional and the rest must be digits; a refused query leaves 0 in the out
    /// value.
    /// </summary>
    [Theory]
    [InlineData("?1700000000123", true, 1700000000123)]
    [InlineData("1700000000123", true, 1700000000123)]
    [InlineData("?", false, 0)]
    [InlineData("?-5", false, 0)]
    [InlineData("?t=5", false, 0)]
    [InlineData(null, false, 0)]
    public void TimeStampOfTheQuery(string? query, bool ok, long ms)
    {
        Assert.Equal(ok, PelliqDefine.TryParseTimeStamp(query, out long parsed));
        Assert.Equal(ms, parsed);
    }

    [Fact]
    public void HeadersInOrderWithEmptyTokenBeforeLogin()
    {
        Assert.Equal(
            [new("User-Agent", "Android Client"), new("Content-Type", "application/json;charset=utf-8"), new("token", ""), new("salt", "")],
            ProtocolHeaders.For(null));
        Assert.Equal("tok", ProtocolHeaders.For("tok")[2].Value);
    }
}
