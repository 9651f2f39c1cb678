using Blokari.Engine;
using Blokari.Engine.Resources;

namespace Blokari.Core;

/// <summary>"Game/BlockRemoveEffect": an empty object; its <see cref="BlockRemoveEffect"/> makes the burst's parts when played.</summary>
public static class BlockRemoveEffectTemplate
{
    public const string Path = "Game/BlockRemoveEffect";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = new GameObject(world, "BlockRemoveEffect");
        go.AddComponent<BlockRemoveEffect>();
        return go;
    }
}
