using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "RedRewardDialog": light rays turning behind a large closed red packet; on it the teaser amount in gold under
/// the seal and the claim button with the video badge; the close button on its corner and, for level and bubble
/// packets, a "no thanks" text button below it.
/// </summary>
public static class RedRewardViewTemplate
{
    public const string Path = "RedRewardDialog";

    [TemplateSample(Path)]
    internal static void Sample()
    {
        RewardSamples.UseRegion();
        ContextManager.PushContext(new RedRewardContext { coinFrom = Blokari.Protocol.COIN_FROM.过关红包, isNeedWatchAD = true });
    }
    public static readonly Vector2 PacketSize = new(760, 980);

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "RedRewardDialog");
        var root = go.transform;
        var dim = Dim(root, ViewMotion.DimAlpha);
        var panel = Node("panel", root, new Vector2(0, 40), PacketSize);
        var rays = Node("rays", panel, new Vector2(0, 120), new Vector2(1200, 1200));
        RewardArt.Picture(rays, "light_rays");
        rays.gameObject.AddComponent<SlowTurn>();
        var packet = Stretched("packet", panel);
        RewardArt.Picture(packet, "red_packet_big", raycast: true);

        var amount = Node("txtNumber", panel, new Vector2(0, -80), new Vector2(680, 150));
        var number = Label(amount, bold: true, 96, Color.FromBytes(0xFF, 0xE0, 0x6A));
        number.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(number, Color.FromBytes(0x7A, 0x10, 0x14), 7);
        var roll = amount.gameObject.AddComponent<NumberChange>();
        roll.txtNumber = number;

        var claim = Button("btnClaim", panel, new Vector2(0, -330), 520, ButtonKind.Primary, out var claimText);
        claimText.gameObject.AddComponent<LocalizedText>().SetupTextID("BTN_CLAIM");
        var close = CloseButton(panel, new Vector2(-10, -30));

        var later = Node("btnBottomClose", root, new Vector2(0, -560), new Vector2(360, 96));
        var laterText = Label(later, bold: false, 40, Color.white.WithAlpha(0.85f));
        laterText.raycastTarget = true;
        laterText.gameObject.AddComponent<LocalizedText>().SetupTextID("LB_NO");
        var bottom = later.gameObject.AddComponent<Button>();

        var view = go.AddComponent<RedRewardView>();
        // A banner under the dialog while it is open (a dialog over it hides the banner until it resumes).
        view.nativeAdTypes.Add(Vexel.Ads.NativeAdType.Banner);
        view.txtNumber = roll;
        view.btnClaim = claim;
        view.mCloseBtn = close;
        view.mBottomCloseBtn = bottom;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
