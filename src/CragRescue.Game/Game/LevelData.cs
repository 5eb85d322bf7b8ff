/*
 * Prepares a level in stages, then keeps its hands in step with the cuts. OnCreate publishes the
 * instance and resets the hands; OnStart turns the scenery on and finds the line drawer, and
 * GetPlayer fetches the character a second later. CheckHandHelp then picks the hand from the
 * drawer's cut count.
 */
using CragRescue.Engine;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>
/// The root of one level: names its pieces for the rest of the scene, switches its environment on, and
/// runs its swipe tutorial — one pointing hand per cut, only the next one visible.
/// </summary>
public class LevelData : Behaviour
{
    [PerLaunch] public static LevelData? instance;
    public SceneObject? deadTrigger;
    public SceneObject? lvlEnvironment;
    public SceneObject? lvlWater;
    public Transform? finishShip;
    public WaypointPath[] pathmanager = Array.Empty<WaypointPath>();
    public bool iswaterLevel;
    public Component? wEmitr;
    public SceneObject[] helpHand = Array.Empty<SceneObject>();
    public CharacterController? charController;
    public LineDrawScript? linedrawscript;

    protected override void OnCreate()
    {
        instance = this;
        finishShip?.SceneObject.SetActive(true);
        var mesh = deadTrigger?.GetComponent<MeshRenderer>();
        // Only the drawing stops; the trigger object itself stays active.
        if (mesh is not null) mesh.Enabled = false;
        if (helpHand.Length > 0)
        {
            foreach (var h in helpHand) h?.SetActive(false);
            helpHand[0]?.SetActive(true);
        }
    }

    protected override void OnStart()
    {
        lvlEnvironment?.SetActive(true);
        lvlWater?.SetActive(true);
        linedrawscript = FindObjectOfType<LineDrawScript>();
        Invoke(nameof(GetPlayer), 1f);
    }

    public void GetPlayer() => charController = GameManager.instance?.mainCharControllerObj;

    protected override void OnUpdate()
    {
        // The character is null until GetPlayer has run, and stays so if that found no
        // GameManager, so the hands are left alone.
        if (charController is null || charController.myPlayerState != CharacterController.PlayerState.dead) return;
        foreach (var h in helpHand)
            if (h is not null && h.ActiveSelf) h.SetActive(false);
    }

    public void CheckHandHelp()
    {
        if (helpHand.Length == 0) return;
        int n = linedrawscript?.cutIndex ?? LineDrawScript.mee?.cutIndex ?? 0;
        Log.Info("helphand : " + n);
        // With two hands, a count of 1 hides hand 0 and shows hand 1; a count of 2 hides hand 1
        // and shows none.
        if (n - 1 >= 0 && n - 1 < helpHand.Length) helpHand[n - 1]?.SetActive(false);
        if (n < helpHand.Length) helpHand[n]?.SetActive(true);
    }
}
