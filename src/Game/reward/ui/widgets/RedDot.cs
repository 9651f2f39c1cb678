using Blokari.Engine;

namespace Vexel.UI;

/// <summary>The notification dot of a button (its parent unless told); shown exactly while its count is above 0.</summary>
public sealed class RedDot : Behaviour
{
    private static readonly List<RedDot> All = new();

    static RedDot() => ProcessStatics.Register(All.Clear);

    public GameObject? target;

    protected override void Awake()
    {
        target ??= transform.parent?.gameObject;
        All.Add(this);
    }

    protected override void OnDestroy() => All.Remove(this);

    /// <summary>The dot of <paramref name="target"/>, shown when <paramref name="count"/> is above 0; none when it has no dot.</summary>
    public static RedDot? Set(GameObject target, int count)
    {
        var dot = All.Find(d => d.target == target);
        dot?.Refresh(count);
        return dot;
    }

    public void Refresh(int count) => SetAcitve(count > 0);

    public void SetAcitve(bool value)
    {
        if (gameObject.activeSelf != value) gameObject.SetActive(value);
    }
}
