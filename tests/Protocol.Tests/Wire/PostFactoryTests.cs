/*
 * Checks how the request records' factories fill the fields that requests share, and how a dotted
 * version text becomes a number. The factories read the static BasePostInfo.Common when they are
 * called, so the test swaps that value, builds records and compares their fields. As the value is
 * shared by the whole process, the old one is put back in a finally block, even after a failed
 * assertion.
 */
namespace Blokari.Protocol.Tests.Wire;

/// <summary>The only tests that set the process-wide common values; every other test builds records with <c>new</c>.</summary>
public class PostFactoryTests
{
    private sealed class FixedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    /// <summary>
    /// The digits are joined, not weighted by position: "2.10.3" gives 2103. Null, empty or
    /// non-numeric text gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1.0.5", 105)]
    [InlineData("1.0.0", 100)]
    [InlineData("2.10.3", 2103)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("1.0-beta", 0)]
    public void VersionNumberDropsTheDots(string? text, int number) => Assert.Equal(number, BasePostInfo.VersionNumber(text));

    [Fact]
    public void FactoriesFillCommonFieldsAtTheMomentTheyAreMade()
    {
        PostCommon before = BasePostInfo.Common;
        try
        {
            BasePostInfo.Common = new PostCommon { Version = 100, Channel = "morvint" };
            BasePostInfo plain = BasePostInfo.NewInstance();
            // With no Security set, the device fields fall back to 0 and null.
            Assert.Equal((100, "morvint", 0, (string?)null), (plain.version, plain.channel, plain.isRoot, plain.sdkName));

            var utc = new DateTimeOffset(2026, 12, 23, 1, 0, 0, TimeSpan.Zero);
            BasePostInfo.Common = new PostCommon
            {
                Version = 101, Channel = "c", PackageName = "com.blokari.game", Country = "BR",
                Security = new SecurityInfo { sdkName = "14", sdkVersion = 34, isRoot = 1, isDevelperMode = 1, carrierCode = "72405", isOpenVpn = 1 },
                Clock = new FixedClock(utc, TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8")),
            };
            PostRewardInfo reward = PostRewardInfo.NewInstance(2, "key", "sig", 7, (int)COIN_FROM.过关红包, 0.0123, 1, new DeviceIds("i", null, "a", null, "v"), 5);
            Assert.Equal((101, "14", 34, 1, 1, "72405", 1), (reward.version, reward.sdkName, reward.sdkVersion, reward.isRoot, reward.isDevelperMode, reward.carrierCode, reward.isOpenVpn));
            // The two ids passed as null, oaid and idfa, must arrive as empty strings.
            Assert.Equal(("com.blokari.game", "i", "", "a", "", "v"), (reward.pkgName, reward.imei, reward.oaid, reward.androidId, reward.idfa, reward.idfv));
            Assert.Equal((2, "key", "sig", 7, 10000, 0.0123, 1, 5), (reward.adPlatform, reward.adKey, reward.sign, reward.status_code, reward.from, reward.adprice, reward.adType, reward.mediation));

            // This record's time is shifted by the clock's zone, here 8 hours or 28,800,000 ms
            // past the UTC value, while the next one carries plain UTC milliseconds.
            Assert.Equal(utc.ToUnixTimeMilliseconds() + 8 * 3600_000, PostFriendInfo.NewInstance("code").time);
            Assert.Equal(utc.ToUnixTimeMilliseconds(), PostAAAAA.New(3, 10).time);
            // Country comes from Common, but region and currency come from the arguments or their
            // ID and IDR defaults, so "BR" stays beside "PH".
            Assert.Equal(("", "BR", "ID", "IDR"), Fields(PostRedrawList.NewInstance()));
            Assert.Equal(("0812", "BR", "PH", "PHP"), Fields(PostRedrawList.NewInstance("0812", "PH", "PHP")));
            Assert.Equal("", BasePostInfoWithOpenId.NewInstance().openId);
            PostGlobalRedPayInfo pay = PostGlobalRedPayInfo.NewInstance();
            Assert.Equal(("BR", "ID", "", "IDR", "DANA"), (pay.country, pay.region, pay.phone, pay.currency, pay.payment));
        }
        finally
        {
            BasePostInfo.Common = before;
        }
    }

    private static (string?, string?, string?, string?) Fields(PostRedrawList r) => (r.phone, r.country, r.region, r.currency);
}
