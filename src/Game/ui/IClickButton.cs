using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>A clickable widget other than the engine's button (the animated button): its click event.</summary>
public interface IClickButton
{
    UIEvent onClick { get; }
}
