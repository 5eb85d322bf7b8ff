using CragRescue.Engine;
using CragRescue.Game;

namespace tavren;

/// <summary>
/// Generates the level's kit ropes (rows of 2D links) when the level wakes, and holds the templates the
/// ropes and their cut pieces are made from.
/// </summary>
public class RopeManager : Behaviour
{
    public bool Is3d;
    [PerLaunch] public static RopeManager? Instance;
    public float dencity = 1f;
    public SceneObject? ropeChainPrefab;
    public SceneObject? Child_ropeChainPrefab;
    public RopeRenderer? ropeRendererPrefab;
    public RopePreset[] ropes = Array.Empty<RopePreset>();

    protected override void OnCreate()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = this;
        else if (!ReferenceEquals(Instance, this)) Destroy(SceneObject);
        // The swipe collects kit links beside the 3D segments; at its release it hands them to us.
        LineDrawScript.KitCut = Rope.SwipeCut;
        if (!Is3d) GenerateRopes();
    }

    public void GenerateRopes()
    {
        for (int i = 0; i < ropes.Length; i++)
        {
            var preset = ropes[i];
            if (preset is null) continue;
            var obj = new SceneObject("Rope " + (i + 1));
            obj.AddComponent<Rope>().Generate(preset.pointA, preset.pointB, true);
        }
    }
}
