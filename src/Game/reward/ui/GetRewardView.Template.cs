/*
 * Builds the reward dialog's widget tree, wires it to GetRewardView and offers two samples that
 * open it with fixed rewards. Build leaves the title and both amounts unset, since
 * GetRewardView.OnEnter fills them from its context. The roll components and the effect node come
 * into play later, when a doubling is credited. Register has to run before the path can be found
 * as a template.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "GetRewardDialog": over a dimmed screen, slowly turning light rays behind an opened red packet, the source's
/// name on a ribbon, a cream panel with the coin amount and its money value, the double (video) and claim buttons.
/// </summary>
public static class GetRewardViewTemplate
{
    public const string Path = "GetRewardDialog";

    /// <summary>The reward dialog of a player in the limited mode: one coin and the note that says why.</summary>
    public const string LimitedSample = "GetRewardDialog/Limited";

    [TemplateSample(Path)]
    internal static void Sample()
    {
        RewardSamples.UseRegion();
        GetRewardContext.Push(Blokari.Protocol.COIN_FROM.过关红包, RewardSamples.Reward, null);
    }

    [TemplateSample(LimitedSample)]
    internal static void LimitedModeSample()
    {
        RewardSamples.UseRegion();
        // Set before the push, so the flag already stands when the dialog is built and entered. It
        // changes the shared user record, not a copy made for the sample.
        Vexel.Net.BlockManager.inst.UserData.isInLimited = true;
        GetRewardContext.Push(Blokari.Protocol.COIN_FROM.过关红包, 1, null);
    }
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 760 + 2 * PanelShadowMargin);

    /// <summary>
    /// Safe to repeat: an existing template under this path is returned, and Build is registered
    /// only when there is none.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "GetRewardDialog");
        var root = go.transform;
        var dim = Dim(root, ViewMotion.DimAlpha);
        var panel = Node("panel", root, new Vector2(0, -60), PanelSize);

        var rays = Node("rays", panel, new Vector2(0, 420), new Vector2(900, 900));
        RewardArt.Picture(rays, "light_rays");
        rays.gameObject.AddComponent<SlowTurn>();
        Picture(panel, "panel_dialog", sliced: true, raycast: true);
        var packet = Node("packet", panel, new Vector2(0, 430), new Vector2(288, 384));
        RewardArt.Picture(packet, "red_packet_open");

        var ribbon = TitleRibbon(panel, new Vector2(0, 230));
        var title = RibbonTitle(ribbon, new Vector2(0, 8), 560, "txtTitle");
        // Gets no text key here, because the title depends on the coin source; OnEnter sets the
        // key from CoinFrom.
        var localized = title.gameObject.AddComponent<LocalizedText>();

        var well = Node("amount", panel, new Vector2(0, 20), new Vector2(720, 230));
        Picture(well, "panel_inner", sliced: true);
        var coin = Node("icon", well, new Vector2(-230, 32), new Vector2(112, 112));
        Picture(coin, "icon_coin");
        var txtCoin = Label(Node("txtCoin", well, new Vector2(50, 32), new Vector2(440, 110)), bold: true, 72, TextDark);
        txtCoin.horizontalOverflow = HorizontalWrapMode.Overflow;
        var txtCash = Label(Node("txtCash", well, new Vector2(0, -62), new Vector2(640, 60)), bold: false, 40, TextDark);
        txtCash.horizontalOverflow = HorizontalWrapMode.Overflow;

        var effect = Node("effect", well, Vector2.Zero, new Vector2(760, 270));
        Picture(effect, "white").color = Color.FromBytes(0xFF, 0xF1, 0xA8, 0x40);
        // Starts hidden. GetRewardView.onPerformCoin switches it off and on again after each
        // credited doubling, so that it restarts even when already showing.
        effect.gameObject.SetActive(false);

        // OnEnter writes the opening amounts straight into the labels; these two components only
        // roll them to the new totals after a doubling.
        var coinRoll = txtCoin.gameObject.AddComponent<NumberChange>();
        coinRoll.txtNumber = txtCoin;
        var cashRoll = txtCash.gameObject.AddComponent<NumberChange>();
        cashRoll.txtNumber = txtCash;

        // The two buttons mirror each other around the centre: 428 units apart and 396 wide, they
        // leave a gap of 32.
        var dbl = Button("btnDouble", panel, new Vector2(-214, -250), 396, ButtonKind.Secondary, out var doubleText);
        doubleText.gameObject.AddComponent<LocalizedText>().SetupTextID("BTN_DOUBLE");
        var claim = Button("btnClaim", panel, new Vector2(214, -250), 396, ButtonKind.Primary, out var claimText);
        claimText.gameObject.AddComponent<LocalizedText>().SetupTextID("BTN_CLAIM");
        var close = CloseButton(panel, new Vector2(-PanelShadowMargin - 22, -PanelShadowMargin - 22));
        RewardArt.LimitedNote(panel, new Vector2(0, -135));

        var view = go.AddComponent<GetRewardView>();
        // A banner under the dialog while it is open (a dialog over it hides the banner until it resumes).
        view.nativeAdTypes.Add(Vexel.Ads.NativeAdType.Banner);
        view.txtTitle = localized;
        view.txtCoin = txtCoin;
        view.txtCash = txtCash;
        // The claim button is passed twice: as an object, which OnEnter hides until ClaimDelay has
        // passed, and as a button, which OnInit gives its click handler. OnInit skips a null
        // button without an error, so a forgotten assignment here shows up only as a button that
        // does nothing.
        view.objClaim = claim.gameObject;
        view.btnClaim = claim;
        view.btnDouble = dbl;
        view.coinRoll = coinRoll;
        view.cashRoll = cashRoll;
        view.objEffect = effect.gameObject;
        // OnEnter replaces this button's listeners with the claim, so closing also pays out the
        // amount.
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
