namespace Blokari.Protocol;

/// <summary>Reward sources. The member names are used verbatim as source texts of ad requests and analytics events.</summary>
public enum COIN_FROM
{
    无 = -1,
    过关红包 = 10000,
    任务红包 = 10001,
    气泡红包 = 10002,
    签到红包 = 10003,
    转盘红包 = 10004,
    红包存钱罐 = 10005,
    新手红包 = 10006,
    每日红包 = 10007,
    每日任务 = 10008,
    拆红包 = 10009,
    签到两万红包 = 10010,
    固定红包 = 10011,
    提示道具 = 10013,
    新人福利1 = 10020,
    新人福利2 = 10021,
    答对红包 = 10022,
    消除方块 = 10030,
    身份认证 = 10100,
    翻倍红包 = 10101,
    提现有奖 = 11000,
    过关插屏 = 20000,
    前后台插屏 = 20001,
    关红包插屏 = 20002,
}
