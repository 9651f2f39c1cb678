namespace Vexel.UI;

/// <summary>Life-cycle messages a view publishes on the bus with itself as payload. <see cref="OnInit"/> is never sent.</summary>
public enum UIMsgType
{
    OnInit = 0,
    OnEnter = 1,
    OnExit = 2,
    OnPause = 3,
    OnResume = 4,
}
