namespace Vexel;

/// <summary>Sounds by id; a member's name is the name of its sound resource.</summary>
public enum eAudioId
{
    none = 0,
    button_click = 1,
    viewopen = 2,
    spin = 3,
    block_remove = 4,
}
