using Vexel.Net;

namespace Vexel.UI;

/// <summary>Whether the share button shows: the sharing document is open and the player has made its number of withdrawals.</summary>
public static class ShareMgr
{
    public static bool CanShow()
    {
        var config = ShareConfig.Current();
        return config.IsOpen && BlockManager.inst.UserData.withCount >= config.withdrawCnt;
    }
}
