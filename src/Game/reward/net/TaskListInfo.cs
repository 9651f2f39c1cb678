using Blokari.Protocol;

namespace Vexel.Net;

/// <summary>A task list as callers receive it: the four counters and one entry per task day.</summary>
public sealed class TaskListInfo
{
    public long gStage;
    public long gRewardAd;
    public long gLucky;
    public long gRich;
    public List<TaskInfo> taskList = new();

    /// <summary>Copies the counters; each day keeps, in a fixed order, the targets that are not zero.</summary>
    public static TaskListInfo From(NetTaskList net)
    {
        var info = new TaskListInfo { gStage = net.gStage, gRewardAd = net.gRewardAd, gLucky = net.gLucky, gRich = net.gRich };
        foreach (NetTaskInfo day in net.taskList ?? [])
        {
            var task = new TaskInfo { day = day.day };
            Add(task, TaskType.TASK_LUCKY, day.luckyCount, day.luckyContribution);
            Add(task, TaskType.TASK_STAGE, day.stageCount, day.stageContribution);
            Add(task, TaskType.TASK_RED_VALUE, day.redValue, day.redValueContribution);
            Add(task, TaskType.TASK_RED_FINISH, day.redFinish, day.redFinishContribution);
            Add(task, TaskType.TASK_REWARD, day.rewardAdCount, day.rewardContribution);
            info.taskList.Add(task);
        }
        return info;
    }

    private static void Add(TaskInfo task, TaskType type, int target, int reward)
    {
        if (target != 0) task.taskValues.Add(new TaskValue { taskType = (int)type, taskTarget = target, taskReward = reward });
    }
}

public sealed class TaskInfo
{
    public int day;
    public List<TaskValue> taskValues = new();
}

public sealed class TaskValue
{
    /// <summary>A <see cref="TaskType"/> value.</summary>
    public int taskType;
    public int taskTarget;
    public int taskReward;
}
