using Blokari.Engine.Resources;

namespace Blokari.Core;

/// <summary>The game screen's small templates: the cup, a bubble and the level-finish burst.</summary>
public static class GameScreenTemplates
{
    public const float BubbleSize = 200f;

    public static Template Cup => CupItemTemplate.Register();
    public static Template Bubble => GameBubbleItemTemplate.Register();
    public static Template LevelFinishEffect => LevelFinishEffectTemplate.Register();
}
