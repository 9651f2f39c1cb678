using System.Security.Cryptography;
using Blokari.Services.AdNetwork;

namespace Blokari.Benchmarks;

/// <summary>
/// What an ad receipt costs: the ad network's signing of one, the reward services' verification (on the request's
/// thread) and the claim key read (on the writer), in thread CPU µs and bytes per receipt.
/// </summary>
public static class ReceiptBench
{
    public static int Run()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var claims = new AdReceipt(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), new string('a', 64), "desk_reward", "Reward", true,
            1_800_000_000_000, 1_800_003_600_000);
        string receipt = claims.Sign(key);
        var (sign, _) = QuickMeasure.Run(() => claims.Sign(key).Length, 200, 2000);
        var (verify, verifyBytes) = QuickMeasure.Run(() => AdReceipt.Verify(receipt, key) is null ? 0 : 1, 200, 2000);
        var (claim, _) = QuickMeasure.Run(() => AdReceipt.ClaimKey(receipt).Length, 1000, 20000);
        QuickMeasure.Print("receipt_sign", sign, "us");
        QuickMeasure.Print("receipt_verify", verify, "us");
        QuickMeasure.Print("receipt_claim_key", claim, "us");
        QuickMeasure.Print("receipt_length", receipt.Length, "chars");
        QuickMeasure.Print("receipt_verify_alloc", verifyBytes, "bytes");
        return 0;
    }
}
