/*
 * Tests the message envelope from both ends, with one codec acting as client and one as server. A
 * request is serialised to JSON and enciphered; a reply is an envelope of code, msg and data,
 * enciphered and sent as a JSON string. The client turns a reply into a ReplyEnvelope, whose data
 * is read as text through DataText or as a type through ReadData. The failure tests fix which
 * DecodeFailure a bad message leads to, and that the two ends differ in what they accept.
 */
using System.Text.Json;
using UtilTool.Runtime;

namespace Blokari.Protocol.Tests.Wire;

public class EnvelopeCodecTests
{
    private static readonly CryptoSettings Keys = new("test-key.text!", "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");
    private readonly EnvelopeCodec _client = new(Keys);
    /// <summary>
    /// Built from a settings object of its own with the same values, so the two ends agree through
    /// the pair and not through a shared instance.
    /// </summary>
    private readonly EnvelopeCodec _server = new(new CryptoSettings(Keys.KeyText, Keys.Iv));

    [Fact]
    public void CoinCreditRoundTripsClientServerClient()
    {
        var request = new PostRewardInfo { version = 100, channel = "morvint", adPlatform = 3, adKey = "k", sign = "s1", from = (int)COIN_FROM.气泡红包, adprice = 0.000125, pkgName = "com.blokari.game" };
        string body = _client.EncodeRequest(request);
        // The request body is the cipher of the bare request JSON, with no envelope around it;
        // only replies have one.
        Assert.Equal(ProtocolJson.Serialize(request), AesUtil.decryptWithAES(body, Keys.KeyText, Keys.Iv));

        PostRewardInfo received = _server.DecodeRequest<PostRewardInfo>(body);
        // Comparing the JSON texts covers all written fields without needing equality on the type.
        Assert.Equal(ProtocolJson.Serialize(request), ProtocolJson.Serialize(received));

        string reply = _server.EncodeSuccess(new BaseResponseInfo { total = 1234, credit = 34, status = BaseConfig.STATUS_RED_REACH_ING, text = "提现审核中", from = received.from });
        Assert.Equal(JsonValueKind.String, JsonDocument.Parse(reply).RootElement.ValueKind); // the cipher travels as a JSON string

        ReplyEnvelope envelope = _client.DecodeReply(reply);
        Assert.True(envelope.IsSuccess);
        BaseResponseInfo data = envelope.ReadData<BaseResponseInfo>()!;
        // The 10002 is the value of the request's COIN_FROM member: it went to the server, was
        // copied into the reply and came back.
        Assert.Equal((1234, 34, 1, "提现审核中", 10002), (data.total, data.credit, data.status, data.text, data.from));
    }

    [Fact]
    public void PaymentListRoundTripsAsAnArray()
    {
        string body = _client.EncodeRequest(new BasePostInfo { version = 100 });
        Assert.Equal(100, _server.DecodeRequest<BasePostInfo>(body).version);

        PaymentInfo[] regions = [new() { region = "ID", currency = "IDR", unit = "Rp", rate = 10000, payment = ["DANA", "OVO"] }, new() { region = "PH", rate = 0.5 }];
        ReplyEnvelope envelope = _client.DecodeReply(_server.EncodeSuccess(regions));
        // The first region sets no countryName, yet the key is written first and as an empty text,
        // not null.
        Assert.StartsWith("[{\"countryName\":\"\",\"region\":\"ID\"", envelope.DataText);
        List<PaymentInfo> read = envelope.ReadData<List<PaymentInfo>>()!;
        Assert.Equal(["DANA", "OVO"], read[0].payment!);
        Assert.Equal(0.5, read[1].rate);
    }

    /// <summary>
    /// Data that is a JSON string gives its content, other data gives its JSON without white space.
    /// Empty, null and absent data give "{}", so a handler has an object to parse in those cases.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"msg\":\"\",\"data\":\"{\\\"level\\\":3}\"}", "{\"level\":3}")] // a text value: its content
    [InlineData("{\"code\":200,\"msg\":\"\",\"data\":\"\"}", "{}")]
    [InlineData("{\"code\":200,\"msg\":\"\",\"data\":null}", "{}")]
    [InlineData("{\"code\":200,\"msg\":\"\"}", "{}")]
    [InlineData("{\"code\":200,\"msg\":\"\",\"data\": { \"total\" : 5 } }", "{\"total\":5}")] // compacted
    [InlineData("{\"code\":200,\"msg\":\"\",\"data\":[ ]}", "[]")]
    [InlineData("{\"code\":200,\"data\":7}", "7")]
    public void DataTextIsWhatTheHandlerReceives(string envelopeJson, string dataText)
    {
        // EncipherRequestJson enciphers a text as it is, which allows envelopes that EncodeSuccess
        // would not write. The quotes can be added by hand because Base64 has no character that
        // JSON requires to be escaped.
        string reply = "\"" + _client.EncipherRequestJson(envelopeJson) + "\"";
        Assert.Equal(dataText, _client.DecodeReply(reply).DataText);
    }

    [Fact]
    public void TextDataAndErrorsFromTheServer()
    {
        Assert.Equal("saved game {\"a\":1}", _client.DecodeReply(_server.EncodeSuccess("saved game {\"a\":1}")).DataText);

        ReplyEnvelope error = _client.DecodeReply(_server.EncodeError(ERROR_CODE.ERROR_BODY_INVALID, "body invalid"));
        // An error envelope carries no data for the handler, so its DataText falls back to "{}" as
        // well.
        Assert.Equal((90004, "body invalid", false, "{}"), (error.code, error.msg, error.IsSuccess, error.DataText));
    }

    [Fact]
    public void ServerRefusesWhatIsNoCipherUnderItsKey()
    {
        string json = ProtocolJson.Serialize(new BasePostInfo());
        string underOtherKey = new EnvelopeCodec(new CryptoSettings("another key", Keys.Iv)).EncodeRequest(new BasePostInfo());
        // The bodies are plain JSON, empty, null, not Base64, Base64 of three bytes, and a cipher
        // made under another key. Unlike the client, the server does not accept plain JSON, and
        // the check below pins that case to NotEnciphered.
        foreach (string? body in new[] { json, "", null, "@@not base64@@", "QUJD", underOtherKey })
            Assert.ThrowsAny<ProtocolDecodeException>(() => _server.DecodeRequest<BasePostInfo>(body));
        Assert.Equal(DecodeFailure.NotEnciphered, Assert.Throws<ProtocolDecodeException>(() => _server.DecodeRequestJson(json)).Failure);
    }

    /// <summary>
    /// These texts decipher correctly and fail afterwards: no JSON, a word or a fraction where an
    /// integer belongs, an array, and a JSON null, which must be refused rather than returned as a
    /// null record. The error message may end up in logs, so it must not repeat the peer's content.
    /// </summary>
    [Theory]
    [InlineData("SECRET is not json")]
    [InlineData("{\"version\":\"SECRET\"}")]
    [InlineData("{\"channel\":\"SECRET\",\"version\":1.5}")]
    [InlineData("[\"SECRET\"]")]
    [InlineData("null")]
    public void ServerRefusesACipherOfTheWrongShapeWithoutQuotingIt(string plain)
    {
        var error = Assert.Throws<ProtocolDecodeException>(() => _server.DecodeRequest<BasePostInfo>(_client.EncipherRequestJson(plain)));
        Assert.Equal(DecodeFailure.BadJson, error.Failure);
        Assert.DoesNotContain("SECRET", error.Message);
    }

    /// <summary>
    /// This leniency is for fields of a record. The code of a reply envelope gets none, and "200"
    /// in quotes is refused there.
    /// </summary>
    [Fact]
    public void NumbersQuotedByAPeerStillRead()
        => Assert.Equal(105, _server.DecodeRequest<BasePostInfo>(_client.EncipherRequestJson("{\"version\":\"105\"}")).version);

    /// <summary>
    /// The client also reads plain envelopes, so text that is no cipher is reported as bad JSON and
    /// not as NotEnciphered.
    /// </summary>
    [Theory]
    [InlineData("\"@@garbage@@\"", DecodeFailure.BadJson)]
    [InlineData("", DecodeFailure.BadJson)]
    [InlineData(null, DecodeFailure.BadJson)]
    public void ClientFailsClearlyOnUnreadableReplies(string? reply, DecodeFailure failure)
        => Assert.Equal(failure, Assert.Throws<ProtocolDecodeException>(() => _client.DecodeReply(reply)).Failure);

    [Fact]
    public void ReplyIsReadAsAJsonStringNotByDroppingQuotes()
    {
        // A plain envelope keeps its quotes; an escaped cipher is unescaped before deciphering.
        Assert.Equal("ok", _client.DecodeReply("{\"code\":200,\"msg\":\"ok\",\"data\":null}").msg);
        // The encoded reply includes its JSON quotes, so index 0 is the opening quote, index 1 the
        // first cipher character, and the rest from index 2 ends with the closing quote.
        string cipher = _server.EncodeSuccess(new ResSyncData { total = 7 });
        // A JSON escape of the cipher's first character ("A" → "\u0041"), as a peer's writer may send it.
        string escaped = "\"\\u" + ((int)cipher[1]).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) + cipher[2..];
        Assert.Equal(7, _client.DecodeReply(escaped).ReadData<ResSyncData>()!.total);
        Assert.Equal(7, _client.DecodeReply(" " + cipher + "\n").ReadData<ResSyncData>()!.total);
    }

    [Theory]
    [InlineData("{\"msg\":\"no code\"}")]
    [InlineData("{\"code\":\"200\"}")]
    [InlineData("{\"code\":200.5}")]
    [InlineData("[200]")]
    public void ClientNeedsAnIntegerCode(string envelopeJson)
    {
        // Each text is valid JSON, so the failure is NotEnvelope and not BadJson: the code is
        // missing, quoted, fractional, or there is no object at all.
        string reply = "\"" + _client.EncipherRequestJson(envelopeJson) + "\"";
        Assert.Equal(DecodeFailure.NotEnvelope, Assert.Throws<ProtocolDecodeException>(() => _client.DecodeReply(reply)).Failure);
    }

    [Fact]
    public void ReplyUnderAnotherKeyIsAClearFailure()
    {
        string reply = new EnvelopeCodec(new CryptoSettings("another key", Keys.Iv)).EncodeSuccess(new ResSyncData { total = 1 });
        Assert.ThrowsAny<ProtocolDecodeException>(() => _client.DecodeReply(reply));
    }

    [Fact]
    public void DataOfTheWrongShapeIsADecodeFailure()
    {
        // The envelope itself is sound, so DecodeReply succeeds. The mismatch shows when ReadData
        // is asked for an object and finds an array.
        ReplyEnvelope envelope = _client.DecodeReply(_server.EncodeSuccess(new[] { 1, 2 }));
        Assert.Equal(DecodeFailure.BadJson, Assert.Throws<ProtocolDecodeException>(() => envelope.ReadData<ResSyncData>()).Failure);
    }
}
