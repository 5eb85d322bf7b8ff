using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The sensor of an armed shooter. For now it only carries the creature it belongs to and whether it fell.</summary>
public class Shooter : Behaviour
{
    public AiController? shooterTrans;
    public bool Isdead;

    protected override void OnStart() => shooterTrans ??= GetComponentInParent<AiController>(includeInactive: true);
}
