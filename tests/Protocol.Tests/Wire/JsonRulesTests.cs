/*
 * Pins the JSON that ProtocolJson writes and reads, down to key order, number format and escaping,
 * since both ends must agree on it. Most tests serialise a record and compare the text, then some
 * read it back to show that no value was lost. The reading tests start from short hand-written
 * JSON and look at the defaults that absent keys leave behind.
 */
namespace Blokari.Protocol.Tests.Wire;

public class JsonRulesTests
{
    /// <summary>
    /// What a BasePostInfo with nothing set is written as. It lists the same fields in the same
    /// order as CommonKeys, so a change to the common fields has to be made in both.
    /// </summary>
    private const string CommonNulls =
        "\"version\":0,\"channel\":null,\"sdkName\":null,\"sdkVersion\":0,\"isEmulator\":0,\"isVirtual\":0," +
        "\"isDevelperMode\":0,\"isRoot\":0,\"carrierName\":null,\"carrierCode\":null,\"isOpenVpn\":0";

    private static readonly string[] CommonKeys =
        ["version", "channel", "sdkName", "sdkVersion", "isEmulator", "isVirtual", "isDevelperMode", "isRoot", "carrierName", "carrierCode", "isOpenVpn"];

    [Fact]
    public void CompactCommonFieldsFirstNullsAsNull()
    {
        Assert.Equal("{" + CommonNulls + "}", ProtocolJson.Serialize(new BasePostInfo()));
        // The record's own field comes after the inherited ones.
        Assert.Equal("{" + CommonNulls + ",\"day\":7}", ProtocolJson.Serialize(new PostCheckIn { day = 7 }));
    }

    public static TheoryData<Type> RequestTypes()
    {
        var types = new TheoryData<Type>();
        // Finds the request types by reflection, with BasePostInfo itself among them, so a new
        // record is tested without being listed here. It needs a public parameterless constructor,
        // because the test creates it through Activator.
        foreach (Type t in typeof(BasePostInfo).Assembly.GetTypes().Where(t => t.IsAssignableTo(typeof(BasePostInfo))))
            types.Add(t);
        return types;
    }

    [Theory]
    [MemberData(nameof(RequestTypes))]
    public void EveryRequestRecordCarriesTheElevenCommonKeys(Type recordType)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(ProtocolJson.Serialize(Activator.CreateInstance(recordType)));
        string[] keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The position counts as well as the presence: the first eleven keys must be the common
        // ones in this order.
        Assert.Equal(CommonKeys, keys[..11]);
    }

    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1e-7, "1E-07")]
    [InlineData(5.0, "5")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    [InlineData(1234.5678, "1234.5678")]
    public void DoublesInShortestRoundTripForm(double price, string written)
    {
        string json = ProtocolJson.Serialize(new PostRewardInfo { adprice = price });
        // The commas on both sides pin the whole number, so 0.1 cannot pass as the start of a
        // longer one. They also require that adprice is neither the first nor the last field.
        Assert.Contains(",\"adprice\":" + written + ",", json);
        Assert.Equal(price, ProtocolJson.Deserialize<PostRewardInfo>(json)!.adprice);
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(12.345f, "12.345")]
    [InlineData(1e-7f, "1E-07")]
    public void FloatsInTheirOwnShortestForm(float amount, string written)
    {
        // A float must not be widened to double before writing, or 0.1f would come out as
        // 0.10000000149011612.
        string json = ProtocolJson.Serialize(new PostGlobalRedPayInfo { payAmount = amount });
        Assert.EndsWith(",\"payAmount\":" + written + "}", json);
        Assert.Equal(amount, ProtocolJson.Deserialize<PostGlobalRedPayInfo>(json)!.payAmount);
    }

    /// <summary>
    /// JSON has no notation for NaN, so writing one throws instead of producing text a peer could
    /// not read.
    /// </summary>
    [Fact]
    public void NotANumberCannotBeWritten()
        => Assert.ThrowsAny<ArgumentException>(() => ProtocolJson.Serialize(new PostRewardInfo { adprice = double.NaN }));

    [Fact]
    public void IrregularNamesAndNonAsciiTextsAsTheyAre()
    {
        string json = ProtocolJson.Serialize(new PostUserInfo
        {
            isDevelperMode = 1, app_version = "1.0.0", user_channel = "default", distinct_id = "d", status_code = 3, wxTime = 9, location = "中国 \"q\"",
        });
        foreach (string part in new[] { "\"isDevelperMode\":1", "\"app_version\":\"1.0.0\"", "\"user_channel\":\"default\"", "\"distinct_id\":\"d\"", "\"status_code\":3", "\"wxTime\":9", "\"location\":\"中国 \\\"q\\\"\"" })
            Assert.Contains(part, json);
        // The location holds the sole space among the values set here. Once it is taken out, a
        // remaining space would mean the writer adds white space.
        Assert.DoesNotContain(' ', json.Replace("中国 ", ""));
    }

    [Fact]
    public void ARecordPassedAsItsBaseKeepsAllItsFields()
    {
        // The variable has the base type, yet type, from and want must be written, so the
        // serialiser has to go by the runtime type.
        BasePostInfo asBase = new PostCashInfo { type = (int)CASH_TYPE.TYPE_LUCKY, from = (int)CASH_FROM.通关20关, want = 3 };
        Assert.EndsWith(",\"type\":1005,\"from\":8005,\"want\":3}", ProtocolJson.Serialize(asBase));
    }

    [Fact]
    public void AbsentReplyKeysKeepTheirDefaults()
    {
        // The key for status is absent, so the value set by the type itself stays, and a reader
        // cannot tell it from one that was sent.
        Assert.Equal(BaseConfig.STATUS_RED_UNREACH, ProtocolJson.Deserialize<BaseResponseInfo>("{\"credit\":5}")!.status);
        Assert.Equal(20, ProtocolJson.Deserialize<CoinPayHistoryInfo>("{}")!.rate);
        PaymentInfo payment = ProtocolJson.Deserialize<PaymentInfo>("{\"rate\":10000.5}")!;
        Assert.Equal(("", "", "", "", 10000.5), (payment.countryName, payment.region, payment.currency, payment.unit, payment.rate));
        Assert.Equal("", ProtocolJson.Deserialize<ResponseSpreadInfo>("{}")!.userChannel);
    }

    [Fact]
    public void UnknownKeysAreIgnoredAndNamesAreCaseSensitive()
    {
        BaseResponseInfo r = ProtocolJson.Deserialize<BaseResponseInfo>("{\"Credit\":9,\"credit\":4,\"extra\":[1]}")!;
        Assert.Equal(4, r.credit);
    }
}
