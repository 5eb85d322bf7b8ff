using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Rendering;
using CragRescue.Game.Boot;

namespace CragRescue.Game;

/// <summary>
/// The root of one level: names its pieces for the rest of the scene, switches its environment on, and
/// runs its swipe tutorial: one pointing glove per stroke of the level's recorded solution, only the next one
/// visible, sweeping across what that stroke cuts wherever it is at the moment.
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
        _strokes = RecordedStrokes();
        _gloveDepth = Array.ConvertAll(helpHand, h => h?.Transform.Position.Z ?? 0f);
    }

    // ---- the glove follows the recorded solution ----

    LevelVerifier.Swipe[] _strokes = Array.Empty<LevelVerifier.Swipe>();
    float[] _gloveDepth = Array.Empty<float>();
    int _stroke;
    int _lastStroke = -1;
    float _shownSince;
    (Vector3 From, Vector3 To) _shown;
    int _shownAt = -1;

    /// <summary>Seconds the glove takes over one stroke, and rests at its end before it starts again.</summary>
    const float SweepSeconds = 1.1f, RestSeconds = 0.5f;

    /// <summary>The recorded solution of the level being played; none when it cannot be read.</summary>
    static LevelVerifier.Swipe[] RecordedStrokes()
    {
        if (!GameRuntime.HasCurrent) return Array.Empty<LevelVerifier.Swipe>();
        try
        {
            var (solution, _) = LevelVerifier.ReadPlans(GameRuntime.Current.Options.ContentDir, GameManager.currentLevel);
            return solution?.Swipes.ToArray() ?? Array.Empty<LevelVerifier.Swipe>();
        }
        catch (Exception e) when (e is IOException or DataException)
        {
            Log.Error("help glove: no recorded solution to show: " + e.Message);
            return Array.Empty<LevelVerifier.Swipe>();
        }
    }

    /// <summary>The stroke the visible glove shows now, as a player would make it; false when no glove shows.</summary>
    public bool TryGetHintStroke(out Vector3 from, out Vector3 to)
    {
        from = to = default;
        if (_stroke >= _strokes.Length || _stroke >= helpHand.Length || helpHand[_stroke] is not { ActiveSelf: true }) return false;
        (from, to) = HelpStrokes.Where(_strokes[_stroke].From, _strokes[_stroke].To);
        return true;
    }

    void MoveGlove()
    {
        if (_stroke >= _strokes.Length || _stroke >= helpHand.Length) return;
        var glove = helpHand[_stroke];
        if (glove is null || !glove.ActiveSelf) return;
        // Ropes swing and ride their trolleys: look again where the stroke crosses them a few times a second.
        if (_shownAt < 0 || Time.FrameCount - _shownAt >= 6)
        {
            _shown = HelpStrokes.Where(_strokes[_stroke].From, _strokes[_stroke].To);
            _shownAt = Time.FrameCount;
        }
        float t = (Time.GameTime - _shownSince) % (SweepSeconds + RestSeconds);
        float k = Mathf.Clamp01(t / SweepSeconds);
        k = k * k * (3f - 2f * k);
        glove.Transform.Position = InFrontAt(Vector3.Lerp(_shown.From, _shown.To, k), _gloveDepth[_stroke]);
    }

    /// <summary>The point on the camera's line of sight through <paramref name="p"/> at depth z, so a glove held in
    /// front of the ropes still covers the spot it points at.</summary>
    static Vector3 InFrontAt(Vector3 p, float z)
    {
        var cam = Camera.Main?.Transform.Position;
        if (cam is not { } c || MathF.Abs(p.Z - c.Z) < 1e-3f) return p with { Z = z };
        return c + (p - c) * ((z - c.Z) / (p.Z - c.Z));
    }

    public void GetPlayer() => charController = GameManager.instance?.mainCharControllerObj;

    protected override void OnUpdate()
    {
        // While a hint's demonstration plays, its own glove shows the way: the tutorial's gloves stay away.
        if (HintDemo.Playing)
        {
            foreach (var h in helpHand)
                if (h is not null && h.ActiveSelf) h.SetActive(false);
            return;
        }
        if (charController is null || charController.myPlayerState != CharacterController.PlayerState.dead)
        {
            MoveGlove();
            return;
        }
        foreach (var h in helpHand)
            if (h is not null && h.ActiveSelf) h.SetActive(false);
    }

    /// <summary>Called after each cut. The tutorial moves on by strokes: the cuts of one stroke (through two
    /// ropes, a chain and a rope) take the glove one step, to the next recorded stroke; a cut no stroke made
    /// (a beam's) takes it nowhere.</summary>
    public void CheckHandHelp()
    {
        if (helpHand.Length == 0 || HintDemo.Playing) return;
        var swipe = linedrawscript ?? LineDrawScript.mee;
        if (swipe is not null)
        {
            if (!swipe.Stroking || swipe.Strokes == _lastStroke) return;
            _lastStroke = swipe.Strokes;
        }
        int n = ++_stroke;
        Log.Info("helphand : " + n);
        if (n - 1 >= 0 && n - 1 < helpHand.Length) helpHand[n - 1]?.SetActive(false);
        // A level may place more gloves than its solution has strokes: those have nothing to show.
        if (n < helpHand.Length && (n < _strokes.Length || _strokes.Length == 0)) helpHand[n]?.SetActive(true);
        _shownSince = Time.GameTime;
        _shownAt = -1;
    }
}
