using UtilTool.Runtime;
using System.Text.Json;
using Blokari.Protocol;

using Vexel.Analytics;

namespace Vexel.Net;

/// <summary>
/// Turns the data text of a successful reply into its record and publishes it under the operation's key. A data
/// text that is not of the expected shape is logged and published as an empty payload, so the listeners still get
/// exactly one message and read it as a failure.
/// </summary>
public sealed class PelliqHandler
{
    /// <summary>One entry per operation.</summary>
    public void RegisterMsg(Dictionary<OPERATION, Action<string>> handers)
    {
        foreach (OperationInfo info in PelliqDefine.Operations)
        {
            handers[info.Op] = info.Op switch
            {
                OPERATION.START_USER_ACCOUNT => OnRspLogin,
                OPERATION.TASK_LIST => OnTaskList,
                OPERATION.INVITE_LIST => OnInviteList,
                _ => info.Shape switch
                {
                    ReplyShape.Record => data => Publish(info.Op, Read(info.Op, data, info.ReplyType!)),
                    ReplyShape.Array => data => Publish(info.Op, ReadArray(info.Op, data, info.ReplyType!)),
                    ReplyShape.Text => data => Publish(info.Op, data),
                    _ => static _ => { },
                },
            };
        }
    }

    /// <summary>The login reply: a zero server time becomes the local UTC time; an empty token is reported.</summary>
    private void OnRspLogin(string data)
    {
        var record = Read(OPERATION.START_USER_ACCOUNT, data, typeof(UserAccountSettings)) as UserAccountSettings;
        if (record is not null)
        {
            if (record.time == 0) record.time = TimeUtil.GetMillisecondsByUtcNow();
            if (string.IsNullOrEmpty(record.token)) AnalyticsTool.inst.EventBuild("RED_START_USER_TOKEN_ISNULL", ["data", data]);
        }
        Publish(OPERATION.START_USER_ACCOUNT, record);
    }

    private void OnTaskList(string data)
        => Publish(OPERATION.TASK_LIST, Read(OPERATION.TASK_LIST, data, typeof(NetTaskList)) is NetTaskList net ? TaskListInfo.From(net) : null);

    private void OnInviteList(string data)
        => Publish(OPERATION.INVITE_LIST, ReadArray(OPERATION.INVITE_LIST, data == "{}" ? "[]" : data, typeof(InviteFriendInfo)));

    private static void Publish(OPERATION op, object? payload) => Message.Send(op, payload);

    private static object? Read(OPERATION op, string data, Type type)
    {
        try
        {
            return ProtocolJson.Deserialize(data, type);
        }
        catch (JsonException e)
        {
            GameLog.Warning($"PelliqHandler: the data of {op} is not a {type.Name} ({ProtocolJson.Where(e)})");
            return null;
        }
    }

    /// <summary>An array of the element record; "{}" (what a null or empty data becomes) reads as an empty one.</summary>
    private static object? ReadArray(OPERATION op, string data, Type element)
        => data == "{}" ? Array.CreateInstance(element, 0) : Read(op, data, element.MakeArrayType());
}
