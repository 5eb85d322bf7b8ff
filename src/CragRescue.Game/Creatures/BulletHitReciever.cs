using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Marks something shooters and cannons aim at: set once the first bullet reaches it, which ends the firing.</summary>
public class BulletHitReciever : Behaviour
{
    public bool isDead;
}
