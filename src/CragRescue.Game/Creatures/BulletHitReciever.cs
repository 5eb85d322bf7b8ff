using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Marks something shooters and cannons aim at: set once the first bullet reaches it, which ends the firing.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class BulletHitReciever : Behaviour
{
    public bool isDead;
}
