namespace Blokari.Protocol;

/// <summary>The <c>type</c> of <see cref="PostCashInfo"/>.</summary>
public enum CASH_TYPE
{
    TYPE_DAY = 1001,
    TYPE_STAGE = 1002,
    TYPE_BUBBLE = 1003,
    TYPE_TASK = 1004,
    TYPE_LUCKY = 1005,
    TYPE_FLOW = 1006,
    TYPE_STAGE_FLOW = 1007,
    TYPE_RIGHT = 1008,
}

/// <summary>The <c>from</c> of <see cref="PostCashInfo"/>.</summary>
public enum CASH_FROM
{
    无 = 0,
    至少提现1次 = 8001,
    分享游戏1次 = 8002,
    观看20个视频 = 8003,
    转盘抽奖5次 = 8004,
    通关20关 = 8005,
    通关50关 = 8006,
    通关100关 = 8007,
    完成所有任务 = 8008,
}

/// <summary>The <c>payType</c> of <see cref="PostRedPayInfo"/>.</summary>
public enum PAY_TYPE
{
    WE_CHAR = 0,
    ALI_PAY = 1,
}

public enum PLAN_TYPE
{
    NORMAL = 0,
    NEW_WITH_WX = 1,
    NEW_NO_WX = 2,
}

/// <summary>The <c>task</c> of <see cref="PostGameInfo"/>.</summary>
public enum DataType
{
    PassLevel = 1,
    RewardAdShow = 2,
    LuckyCnt = 3,
}

/// <summary>The <c>task</c> of <see cref="PostTaskFinish"/>.</summary>
public enum TaskType
{
    TASK_DEFAULT = 0,
    TASK_STAGE = 1,
    TASK_REWARD = 2,
    TASK_LUCKY = 3,
    TASK_RED_VALUE = 4,
    TASK_RED_FINISH = 5,
}
