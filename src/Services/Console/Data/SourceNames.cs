/*
 * Maps reward source values to fixed English labels through one lookup table, which the ledger's
 * source naming reads to put a Latin-script name ahead of the protocol's own name and number.
 */
using Blokari.Protocol;

namespace Blokari.Services.Console.Data;

/// <summary>The reward sources' names in English, as the game's English language table gives them.</summary>
public static class SourceNames
{
    /// <summary>
    /// Filled once at type initialization and only read afterwards. The indexer form lets a
    /// repeated key silently overwrite the earlier label, where Add would throw.
    /// </summary>
    private static readonly Dictionary<COIN_FROM, string> Names = new()
    {
        [COIN_FROM.无] = "None",
        [COIN_FROM.过关红包] = "Level red packet",
        [COIN_FROM.任务红包] = "Task red packet",
        [COIN_FROM.气泡红包] = "Bubble red packet",
        [COIN_FROM.签到红包] = "Check-in red packet",
        [COIN_FROM.转盘红包] = "Lucky wheel red packet",
        [COIN_FROM.红包存钱罐] = "Red packet piggy bank",
        [COIN_FROM.新手红包] = "Welcome red packet",
        [COIN_FROM.每日红包] = "Daily red packet",
        [COIN_FROM.每日任务] = "Daily task",
        [COIN_FROM.拆红包] = "Open a red packet",
        [COIN_FROM.签到两万红包] = "20,000 check-in red packet",
        [COIN_FROM.固定红包] = "Fixed red packet",
        [COIN_FROM.提示道具] = "Hint",
        [COIN_FROM.新人福利1] = "Newcomer bonus 1",
        [COIN_FROM.新人福利2] = "Newcomer bonus 2",
        [COIN_FROM.答对红包] = "Right answer red packet",
        [COIN_FROM.消除方块] = "Block clearing",
        [COIN_FROM.身份认证] = "Identity verification",
        [COIN_FROM.翻倍红包] = "Double red packet",
        [COIN_FROM.提现有奖] = "Withdrawal bonus",
        [COIN_FROM.过关插屏] = "Level interstitial",
        [COIN_FROM.前后台插屏] = "Return interstitial",
        [COIN_FROM.关红包插屏] = "Red packet close interstitial",
    };

    /// <summary>
    /// A value without an entry yields the bare word "source" instead of throwing;
    /// Players.SourceName still tells such values apart, because it appends the enum name and
    /// number in brackets.
    /// </summary>
    public static string Latin(COIN_FROM source) => Names.TryGetValue(source, out string? name) ? name : "source";
}
