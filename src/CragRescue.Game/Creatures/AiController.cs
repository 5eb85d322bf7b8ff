using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Paths;

namespace CragRescue.Game;

/// <summary>
/// A creature's brain: its animation state, its patrol follower, its model's animator and whether it is dead.
/// The senses (dragon, lion and shooter sensors) sit on child objects and drive it through these operations.
/// </summary>
public class AiController : Behaviour
{
    public enum animType { none = 0, idle = 1, walking = 2, running = 3, dead = 4, attack = 5, handgun2 = 6 }
    public enum aiTypeEnum { animal = 0, shooter = 1 }

    public animType aType;
    public aiTypeEnum aiType;
    public bool isDead;
    public PathFollower? mySplineMove;
    public Animator? thisAnim;
    public float runSpeed = 3f;

    protected override void OnCreate() => mySplineMove = GetComponent<PathFollower>();

    public void changeState(animType state) => aType = state;

    public void AnimalDead()
    {
        if (isDead) return;
        isDead = true;
        aType = animType.dead;
        mySplineMove?.Stop();
        thisAnim?.SetTrigger("Dead");
    }

    /// <summary>Turns the creature's model toward a world position (yaw only).</summary>
    public void SetDirectionOfAi(Transform toward)
    {
        var model = thisAnim?.Transform ?? Transform;
        var d = toward.Position - model.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) model.Rotation = Mathf.LookRotation(d);
    }
}
