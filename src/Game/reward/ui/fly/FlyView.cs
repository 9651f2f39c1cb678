using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The full-screen overlay the rewards fly in, above every other view. Coins burst out where a reward came
/// from, bow out to alternate sides on cubic curves and land on a counter, which counts up as they land.
/// </summary>
public sealed class FlyView : BaseView
{
    public const int SortingOrder = 9999;

    /// <summary>Reference pixels per unit of the curves' control points (a world unit of the camera canvas the curves were drawn for).</summary>
    public const float CurveUnit = 100f;

    public static FlyView? inst;

    /// <summary>A money counter of the fly view's own, the target while no other is visible.</summary>
    public RedButton? barMoney;

    /// <summary>Where flying objects go unless a flight names another parent.</summary>
    public RectTransform? parent;

    private readonly Random _random = new();

    static FlyView() => ProcessStatics.Register(static () => inst = null);

    public static bool IsAcitve => inst is not null && inst.gameObject.activeSelf;

    public override void OnInit()
    {
        base.OnInit();
        inst = this;
        enableAnalytics = false;
    }

    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        base.OnEnter(context);
        barMoney?.gameObject.SetActive(false);
        if (GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = SortingOrder;
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }

    /// <summary>
    /// Coins from <paramref name="beginTf"/> to <paramref name="icon"/>; <paramref name="txt"/> and every money counter count
    /// from the balance before the credit to the balance after it.
    /// </summary>
    public void FlyBarMoney(RectTransform? beginTf, RectTransform icon, Text txt, int money, float delay, Action? onCompleted,
        float animTime, float moveDelay, RectTransform? flyObjRoot)
    {
        var begin = beginTf?.position ?? Origin();
        int count = money == 1 ? 1 : _random.Next(5, 10);
        int step = money / count;
        int shown = Math.Max(0, SpriteManager.Balance - money);
        void Write()
        {
            var text = PelliqTools.GetSignedCoinStr(shown);
            txt.text = text;
            if (FlyListener.Instance is { } listener) listener.RedMoneyTexts = text;
        }
        Write();
        FlyToTarget(begin, icon.position, count, animTime, delay, _ =>
        {
            if (count == 1) return;
            shown += step;
            Write();
            Pulse(icon);
        }, () =>
        {
            Write();
            Message.Send(MsgType.ON_RED_REFRESH_AMOUNT);
            if (count == 1) Pulse(icon);
            onCompleted?.Invoke();
        }, moveDelay, flyObjRoot);
    }

    /// <summary>Cash notes from <paramref name="beginTf"/> to the big-cash bar's <paramref name="icon"/>.</summary>
    public void FlyBarBigCash(RectTransform? beginTf, RectTransform icon, int money, float delay, Action? onCompleted,
        float animTime, float moveDelay, RectTransform? flyObjRoot)
    {
        var begin = beginTf?.position ?? Origin();
        int count = money == 1 ? 1 : _random.Next(5, 10);
        FlyToTarget(begin, icon.position, count, animTime, delay, _ =>
        {
            if (count != 1) Pulse(icon);
        }, () =>
        {
            if (count == 1) Pulse(icon);
            onCompleted?.Invoke();
        }, moveDelay, flyObjRoot, FlyObjectPool.RedCash);
    }

    /// <summary>
    /// <paramref name="count"/> pooled objects fly from <paramref name="begin"/> to <paramref name="end"/> (world positions), one
    /// every 0.1 s; <paramref name="flyEndAction"/> runs on each arrival with its index and <paramref name="onCompleted"/> when the last has gone.
    /// </summary>
    public void FlyToTarget(Vector3 begin, Vector3 end, int count, float duration, float delay, Action<int>? flyEndAction,
        Action? onCompleted, float moveDelay = 0.2f, RectTransform? flyObjRoot = null, string? templateName = null)
    {
        var name = templateName ?? FlyObjectPool.RedPack;
        var root = flyObjRoot ?? parent ?? transform;
        var pool = FlyObjectPool.Instance;
        var flight = new List<GameObject>(count);
        if (pool is null || count <= 0)
        {
            onCompleted?.Invoke();
            return;
        }
        int remaining = count;
        void Gone()
        {
            if (--remaining > 0) return;
            pool.ClearList(flight, name);
            onCompleted?.Invoke();
        }
        float unit = CurveUnit * root.lossyScale.X;
        for (int i = 0; i < count; i++)
        {
            var go = pool.Create(root, name);
            if (go is null)
            {
                Gone();
                continue;
            }
            flight.Add(go);
            go.SetActive(true);
            var t = go.transform;
            t.position = begin;
            if (count != 1)
                t.anchoredPosition += new Vector2(_random.Next(-120, 120), _random.Next(-120, 120));
            t.DOKill();
            t.localScale = Vector3.Zero;
            float wait = i * 0.1f + delay;
            t.DOScale(1f, 0.4f).SetDelay(wait);
            var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            int index = i;
            group.DOFade(1f, 0.1f).SetDelay(wait).OnComplete(() =>
            {
                var p0 = t.position;
                var dir = new Vector2(end.X - p0.X, end.Y - p0.Y);
                // The unsigned angle to +x, so the curves bow the same way for targets above and below.
                float theta = MathF.Acos(Math.Clamp(dir.X / Math.Max(dir.Length(), 1e-6f), -1f, 1f)) * 180f / MathF.PI;
                float side = index % 2 == 1 ? 1f : -1f;
                var p1 = p0 + 2f * unit * Direction(theta + 45f * side);
                var p2 = p0 + unit * Direction(theta + 60f * side);
                t.DOPath([p1, p2, end], duration, PathType.CubicBezier).SetDelay(moveDelay).SetEase(Ease.InQuad).OnComplete(() =>
                {
                    flyEndAction?.Invoke(index);
                    t.DOKill();
                    t.localScale = Vector3.One;
                    t.DOScale(0f, 0.1f).OnComplete(() =>
                    {
                        go.SetActive(false);
                        Gone();
                    });
                });
            });
        }
    }

    /// <summary>Where a reward without a source flies from: the middle of the screen, where its dialog was (the world origin of a camera canvas).</summary>
    private Vector3 Origin()
    {
        var centre = transform.TransformPoint(transform.rect.center);
        return new Vector3(centre.X, centre.Y, 0f);
    }

    /// <summary>The landing pulse: to 1.5 in 0.1 s, then straight back to 1.</summary>
    public static void Pulse(RectTransform icon)
    {
        icon.DOKill(complete: true);
        icon.DOScale(1.5f, 0.1f).OnComplete(() => icon.localScale = Vector3.One);
    }

    private static Vector3 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }
}
