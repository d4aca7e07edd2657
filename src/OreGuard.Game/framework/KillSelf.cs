using System.Collections;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

public sealed class KillSelf : AbstractKill
{
    public override void Kill() => Destroy(gameObject);
}
