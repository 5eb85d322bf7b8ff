using CragRescue.Engine;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>The sensor of a dragon or a gorilla: watches a line along the creature's body and charges what it sees.</summary>
public class DragonHandler : Behaviour
{
    public LayerMask layermask;
    public Transform? rayCaster;
    public SceneObject? attacableObject;
    public AiController? aiController;
    public float distance = 100f;
    public PathFollower? mySplineMove;
    public Rigidbody? rgb;
    public int Health_dragon = 100;
    public bool Canmove = true;
    public bool IsDragon = true;
    public bool runOnce = true;
    public bool isAttack;

    protected override void OnStart()
    {
        aiController = GetComponentInParent<AiController>(includeInactive: true);
        mySplineMove = aiController?.mySplineMove;
        rgb = GetComponent<Rigidbody>();
    }
}
