using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// The common parent of chains that hold one body together: counts the chains still whole, so the body
/// loses its hinges only when the last of them breaks. The group's linking piece goes at the first break.
/// </summary>
public class MutualConnectionController : Behaviour
{
    [PerLaunch] public static MutualConnectionController? instance;
    public SceneObject? mutualConnection;
    public SceneObject? hangingObj;
    public int connectedRopes;

    protected override void OnCreate() => instance = this;
}
