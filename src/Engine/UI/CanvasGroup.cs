namespace Blokari.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every graphic below, and it can make the
/// subtree non-interactable or let pointer hits pass through it. Groups nest unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>
    /// Combined state of the enabled groups on and above an object: alpha product, interactable and
    /// blocking, stopping at a group that ignores its parents.
    /// </summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Combined(RectTransform from)
    {
        float a = 1f;
        bool interact = true, blocks = true;
        for (var t = from; t is not null; t = t.parent)
        {
            var g = Find(t.gameObject);
            if (g is null) continue;
            a *= g._alpha;
            interact &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return (a, interact, blocks);
    }

    /// <summary>The enabled group on an object, or null.</summary>
    internal static CanvasGroup? Find(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { isActiveAndEnabled: true } g) return g;
        return null;
    }
}
