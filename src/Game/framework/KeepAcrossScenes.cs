using Blokari.Engine;

namespace Vexel;

/// <summary>Marks its object to survive scene changes; it does nothing else.</summary>
public sealed class KeepAcrossScenes : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
