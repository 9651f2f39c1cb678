/*
 * Runs the sign-in board from opening to claim. OnEnter and a change of day both lead to Refresh,
 * which rebuilds the cards from GameData and keeps today's card in selfItem. A click closes the
 * board first and then requests the red packet; its result comes back to OnRewardFinish, which
 * records and saves the claim on success or opens the board again on failure.
 */
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Blokari.Protocol;

namespace Vexel.UI;

/// <summary>
/// The 14-day sign-in: today's red packet is highlighted while it can be claimed. Claiming closes the board and
/// triggers the sign-in red packet; today is marked once that reward has arrived.
/// </summary>
public sealed class SignInView : DialogBase
{
    public Button? getBtn;
    public Sprite? GetBtnLockSprite;
    public Sprite? GetBtnUnLockSprite;
    public GameObject? CanGetTextObj;
    public GameObject? CanotGetTextObj;
    public UiObjectPool? pool;
    public SignInItem? selfItem;

    private Action<object?>? _onDayChange;

    public IEnumerable<SignInItem> Items => pool is null ? [] : pool.InUse.Select(go => go.GetComponent<SignInItem>()!);

    public override void OnInit()
    {
        base.OnInit();
        getBtn?.onClick.AddListener(OnGetClick);
        // Kept in a field because OnDestroy must pass the same delegate to remove the listener.
        _onDayChange = _ => OnDayChange();
        Message.AddListener(MsgType.TOMORROW_COMMING, _onDayChange);
    }

    protected override void OnDestroy()
    {
        if (_onDayChange is not null) Message.RemoveListener(MsgType.TOMORROW_COMMING, _onDayChange);
        base.OnDestroy();
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        Refresh();
    }

    public void Refresh()
    {
        GameData.CheckToday();
        if (pool is null) return;
        pool.ClearAll();
        int today = GameData.todaySignIn?.dayIndex ?? 0;
        // Read once, so that today's card and the button agree.
        bool canGet = GameData.TodayCanGetSignIn();
        for (int d = 0; d < GameData.SignInDays; d++)
        {
            var go = pool.Create();
            // The grid lays cards out in sibling order, so each one moves to the end, whatever
            // place a reused card had.
            go.transform.SetAsLastSibling();
            var item = go.GetComponent<SignInItem>()!;
            item.view = this;
            // With today = 3, days 0 to 2 are drawn as RECEIVE and 4 onwards as NOT_RECEIVE; day 3
            // itself goes on below and becomes SELF while claimable, RECEIVE once claimed.
            if (d != today)
            {
                item.Init(d, d < today ? SignInStatus.RECEIVE : SignInStatus.NOT_RECEIVE);
                continue;
            }
            selfItem = item;
            ChangeGetBtn(canGet);
            item.Init(d, canGet ? SignInStatus.SELF : SignInStatus.RECEIVE);
        }
        if (getBtn is not null) UIGray.Set(getBtn.gameObject, !canGet);
    }

    public void ChangeGetBtn(bool canGet)
    {
        if (getBtn is null) return;
        if (getBtn.GetComponent<Image>() is { } image) image.sprite = canGet ? GetBtnUnLockSprite : GetBtnLockSprite;
        CanGetTextObj?.SetActive(canGet);
        CanotGetTextObj?.SetActive(!canGet);
        getBtn.enabled = canGet;
    }

    public void OnGetClick()
    {
        if (!GameData.TodayCanGetSignIn()) return;
        UIPopSelf();
        MsgTriggerRed.Send(COIN_FROM.签到红包, string.Empty, false, OnRewardFinish, true);
    }

    private void OnRewardFinish(bool result)
    {
        if (!result)
        {
            ContextManager.PushContext(new SigninContext());
            return;
        }
        selfItem?.Init(selfItem.day, SignInStatus.RECEIVE);
        // Recorded before the save so that the save includes it, and before the button asks again
        // whether today can be claimed.
        GameData.TodaySignIn();
        GameData.SaveData(true);
        ChangeGetBtn(GameData.TodayCanGetSignIn());
        if (getBtn is not null) UIGray.Set(getBtn.gameObject, true);
    }

    private void OnDayChange()
    {
        // Runs before the red-dot message, so listeners that read GameData find the day already
        // checked.
        GameData.CheckToday();
        Message.Send(MsgType.RED_DOT_CHANGE, MsgSubType.RED_DOT_SIGN);
        Refresh();
    }
}
