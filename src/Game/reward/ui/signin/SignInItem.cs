/*
 * Draws one card of the sign-in board in one of three looks. Init stores the day and the look,
 * then sets the sprites, overlays and label colour from them, switching overlays off as well as
 * on, so a reused card keeps nothing of its earlier look. Parts left null are skipped.
 * SignInViewTemplate fills the fields and SignInView calls Init.
 */
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>How a day of the sign-in cycle is drawn.</summary>
public enum SignInStatus
{
    RECEIVE = 0,
    SELF = 1,
    NOT_RECEIVE = 2,
}

/// <summary>One day of the sign-in board: its card, its day label, its red packet and, once received, the mark.</summary>
public sealed class SignInItem : Behaviour
{
    public const string DayTextKey = "txt_day";

    public SignInView? view;
    public int day;
    public Image? BGImg;
    public Sprite? OtherBGSprite;
    public Sprite? NowBGSprite;
    public Image? LightImg;
    public Image? RedPacketImg;
    public Image? BGMaskImg;
    public Sprite? LockRedPacketSprite;
    public Sprite? UnLockRedPacketSprite;
    public GameObject? Receive1Obj;
    public Color titleColorNow;
    public Color titleColorOther;
    public Sprite? CurrentSelectBGSprite;
    public Text? DayText;

    /// <summary>The look it was last drawn with.</summary>
    public SignInStatus Status { get; private set; }

    public void Init(int curDay, SignInStatus receive)
    {
        day = curDay;
        Status = receive;
        // Days count from 0 but are shown from 1, so day 0 puts "1" in the text's {0} place.
        if (DayText is not null) DayText.text = LangProxy.getText(DayTextKey).Replace("{0}", (day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        bool received = receive == SignInStatus.RECEIVE;
        if (BGImg is not null) BGImg.sprite = received ? OtherBGSprite : NowBGSprite;
        BGMaskImg?.gameObject.SetActive(received);
        Receive1Obj?.SetActive(received);
        if (RedPacketImg is not null) RedPacketImg.sprite = received ? LockRedPacketSprite : UnLockRedPacketSprite;
        bool self = receive == SignInStatus.SELF;
        LightImg?.gameObject.SetActive(self);
        // Must follow the choice of background above, which has already given a SELF card
        // NowBGSprite because it is not received.
        if (self && BGImg is not null) BGImg.sprite = CurrentSelectBGSprite;
        if (DayText is not null) DayText.color = self ? titleColorNow : titleColorOther;
    }
}
