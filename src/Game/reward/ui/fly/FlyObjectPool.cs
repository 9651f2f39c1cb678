using Blokari.Engine;
using Blokari.Engine.Resources;

namespace Vexel.UI;

/// <summary>Recycles the flying coins and cash notes by template path; pooled objects are never destroyed.</summary>
public sealed class FlyObjectPool : MonoSingleton<FlyObjectPool>
{
    public const string RedPack = "Fly/RedPack";
    public const string RedCash = "Fly/RedCash";

    public readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Queue<GameObject>> instCaches = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<GameObject>> useInstLists = new(StringComparer.Ordinal);

    /// <summary>An idle object of <paramref name="templateName"/> under <paramref name="parent"/>, not activated; none when the template does not load.</summary>
    public GameObject? Create(RectTransform parent, string templateName)
    {
        GameObject? go = null;
        if (instCaches.TryGetValue(templateName, out var idle) && idle.Count > 0)
        {
            go = idle.Dequeue();
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            if (!templates.TryGetValue(templateName, out var template))
            {
                template = Res.Load<Template>(templateName);
                if (template is null) GameLog.Error($"FlyObjectPool: the template '{templateName}' does not load; nothing flies");
                templates[templateName] = template;
            }
            if (template is null) return null;
            go = template.Instantiate(World, parent, worldPositionStays: false);
            go.SetActive(false);
        }
        if (!useInstLists.TryGetValue(templateName, out var inUse)) useInstLists[templateName] = inUse = new List<GameObject>();
        inUse.Add(go);
        return go;
    }

    /// <summary>Gives every object of <paramref name="list"/> back to the pool and empties the list.</summary>
    public void ClearList(List<GameObject> list, string templateName)
    {
        if (!instCaches.TryGetValue(templateName, out var idle)) instCaches[templateName] = idle = new Queue<GameObject>();
        useInstLists.TryGetValue(templateName, out var inUse);
        foreach (var go in list)
        {
            if (go is null || go.IsDestroyed) continue;
            go.transform.SetParent(transform, worldPositionStays: false);
            go.SetActive(false);
            idle.Enqueue(go);
            inUse?.Remove(go);
        }
        list.Clear();
    }
}
