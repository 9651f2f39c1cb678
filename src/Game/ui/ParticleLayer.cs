using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Makes the particle effects under its object sort with their view: the view's order + its sibling index + 1.</summary>
public sealed class ParticleLayer : BaseAutoLayer
{
    public readonly List<ParticleEffect> particleSystems = new();
    public string layerName = UIManager.UILayerName;
    public int targetLayer;

    public override void RefreshLayer(string layerName, int targetLayer)
    {
        this.layerName = layerName;
        this.targetLayer = targetLayer;
        particleSystems.Clear();
        gameObject.CollectInChildren(particleSystems, includeInactive: false);
        int order = targetLayer + transform.GetSiblingIndex() + 1;
        for (int i = 0; i < particleSystems.Count; i++)
        {
            particleSystems[i].sortingLayerName = layerName;
            particleSystems[i].sortingOrder = order;
        }
    }

    /// <summary>Gives another object (an effect spawned elsewhere) the same sorting as this one.</summary>
    public ParticleLayer Copy(GameObject obj)
    {
        var other = obj.GetComponent<ParticleLayer>() ?? obj.AddComponent<ParticleLayer>();
        other.RefreshLayer(layerName, targetLayer);
        return other;
    }
}
