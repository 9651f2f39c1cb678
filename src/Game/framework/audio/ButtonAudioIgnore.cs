using Blokari.Engine;

namespace Vexel;

/// <summary>Marks a button that stays silent: no click sound is given to it or played for it.</summary>
public sealed class ButtonAudioIgnore : Behaviour
{
}
