using System.Numerics;
using Blokari.Engine;

namespace Vexel.UI;

/// <summary>Shown (scale 1) while the account is in the limited state, hidden (scale 0) otherwise; checked when enabled.</summary>
public sealed class RedIsLimited : Behaviour
{
    protected override void OnEnable()
        => transform.localScale = Vexel.Net.BlockManager.inst.UserData.isInLimited ? Vector3.One : Vector3.Zero;
}
