using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// Greys out a graphic and the outlines under it, and restores them. Images draw a grey copy of their
/// texture (made once per texture); other graphics take the grey of their colour.
/// </summary>
public sealed class UIGray : Behaviour
{
    public enum GrayType
    {
        Graphic = 0,
        Renderer = 1,
        Image = 2,
    }

    public static readonly Color OutlineGray = new(0.5f, 0.5f, 0.5f, 1f);

    public GrayType grayType = GrayType.Graphic;
    public bool isAwakeGray;

    /// <summary>The greyed graphic; found on the object by <see cref="grayType"/> when not set.</summary>
    public Graphic? target;

    private readonly List<(Shadow Outline, Color Color)> _outlines = new();
    private Color _defaultColor;
    private bool _initialized;

    public bool IsGray { get; private set; }

    /// <summary>The object's grey component (added when missing) after greying it or not.</summary>
    public static UIGray Set(GameObject obj, bool value)
    {
        var gray = obj.GetComponent<UIGray>() ?? obj.AddComponent<UIGray>();
        gray.SetGray(value);
        return gray;
    }

    /// <summary>Adds grey components to every graphic under <paramref name="root"/> except those under an ignored transform.</summary>
    public static List<UIGray> AddAllChild(RectTransform root, IReadOnlyCollection<RectTransform>? ignores = null)
    {
        var added = new List<UIGray>();
        foreach (var graphic in root.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (IsUnder(graphic.transform, root, ignores)) continue;
            var gray = graphic.GetComponent<UIGray>() ?? graphic.gameObject.AddComponent<UIGray>();
            gray.grayType = graphic is Image ? GrayType.Image : graphic is ParticleEffect ? GrayType.Renderer : GrayType.Graphic;
            added.Add(gray);
        }
        return added;
    }

    protected override void Awake() => Init();

    public void SetGray(bool value)
    {
        Init();
        if (target is null) return;
        bool wasGray = IsGray;
        IsGray = value;
        for (int i = 0; i < _outlines.Count; i++)
            _outlines[i].Outline.effectColor = value ? OutlineGray : _outlines[i].Color;
        if (target is Image image)
        {
            image.grayscale = value;
            return;
        }
        if (value)
        {
            // The colour to come back to is the one it had when it went grey.
            if (!wasGray) _defaultColor = target.color;
            var c = target.color;
            float y = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
            target.color = new Color(y, y, y, c.a);
        }
        else if (wasGray) target.color = _defaultColor;
    }

    private void Init()
    {
        if (_initialized) return;
        _initialized = true;
        foreach (var outline in GetComponentsInChildren<Shadow>(includeInactive: true)) _outlines.Add((outline, outline.effectColor));
        target ??= grayType switch
        {
            GrayType.Image => GetComponent<Image>(),
            GrayType.Renderer => GetComponent<ParticleEffect>(),
            _ => GetComponent<Graphic>(),
        };
        if (target is null)
        {
            GameLog.Warning("UIGray null :" + name);
            return;
        }
        if (isAwakeGray) SetGray(true);
    }

    private static bool IsUnder(RectTransform t, RectTransform root, IReadOnlyCollection<RectTransform>? ignores)
    {
        if (ignores is null || ignores.Count == 0) return false;
        for (var p = t; p is not null; p = p.parent)
        {
            foreach (var ignored in ignores) if (ReferenceEquals(p, ignored)) return true;
            if (ReferenceEquals(p, root)) break;
        }
        return false;
    }
}
