using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;
using CragRescue.Game.Boot;

namespace CragRescue.Game;

/// <summary>
/// The hint's demonstration: the level starts again and the help glove plays its recorded solution — the very
/// strokes verify-levels proves — stroke by stroke at their recorded times over the live level, drawing each
/// stroke's path, while the player watches. When the climber is away (or the demonstration is over) the level
/// starts once more for the player. A demonstration pays nothing and unlocks nothing: the level end and the fail
/// page ask <see cref="Intercepts"/> first.
/// </summary>
public sealed class HintDemo : RuntimeModule
{
    [PerLaunch] static HintDemo? _instance;

    /// <summary>Seconds the finished demonstration stays on screen before the level starts for the player.</summary>
    public const float EndPause = 1.5f;

    int _pendingLevel;
    LevelVerifier.Plan? _pendingPlan;
    int _finished;
    int _level;
    LevelVerifier.Plan? _plan;
    readonly ScriptedInput _script = new();
    DemoInput? _input;
    IInputSource? _playerInput;
    float? _start;
    int _next;
    float? _endAt;
    SceneObject? _glove;
    LineRenderer? _path;
    readonly List<Vector3> _pathPoints = new();
    bool _wasHeld;

    /// <summary>Whether a demonstration is playing now.</summary>
    public static bool Playing => _instance is { _plan: not null };

    /// <summary>How many demonstrations have run to their end in this launch.</summary>
    public static int Finished => _instance?._finished ?? 0;

    public static HintDemo Ensure()
    {
        var rt = GameRuntime.Current;
        if (_instance is { } d && ReferenceEquals(d.Runtime, rt)) return d;
        _instance = rt.AddModule(new HintDemo());
        rt.Scenes.SceneLoaded += _instance.SceneLoaded;
        return _instance;
    }

    /// <summary>Starts the level again with the demonstration of its recorded solution; false when the level has none.</summary>
    public static bool Begin(int level)
    {
        LevelVerifier.Plan? plan;
        try { plan = LevelVerifier.ReadPlans(GameRuntime.Current.Options.ContentDir, level).Solution; }
        catch (DataException e)
        {
            Log.Error($"hint: level {level} has no readable solution: {e.Message}");
            return false;
        }
        if (plan is null || plan.Swipes.Count == 0)
        {
            Log.Error($"hint: level {level} has no recorded solution");
            return false;
        }
        var demo = Ensure();
        demo._pendingLevel = level;
        demo._pendingPlan = plan;
        Log.Info($"hint: level {level} starts again with its solution shown");
        Restart(level);
        return true;
    }

    static void Restart(int level)
    {
        Time.TimeScale = 1;
        LevelChoice.Choose(level);
        GameRuntime.Current.Scenes.Load(GameSetup.LevelScene);
    }

    /// <summary>
    /// Asked by the level end and the fail page: during a demonstration they do not pay, unlock or open
    /// pages; the demonstration ends and the level starts again for the player. True when it took over.
    /// </summary>
    public static bool Intercepts()
    {
        if (!Playing) return false;
        _instance!.EndSoon();
        return true;
    }

    void EndSoon() => _endAt ??= Time.RealTime + EndPause;

    void SceneLoaded(int index, string name)
    {
        if (name != GameSetup.LevelScene) return;
        StopPlaying();
        if (_pendingPlan is null || GameManager.instance?.currentLevelNumber != _pendingLevel) return;
        _plan = _pendingPlan;
        _level = _pendingLevel;
        _pendingPlan = null;
        _pendingLevel = 0;
        _start = null;
        _next = 0;
        _endAt = null;
        var input = Runtime.GetModule<InputModule>();
        if (input is not null)
        {
            _playerInput = input.Source;
            _input = new DemoInput(_playerInput, _script);
            input.Source = _input;
        }
    }

    protected override void EndFrame()
    {
        if (_plan is null) return;
        var ch = CharacterController.instance;
        if (ch is null || Camera.Main is null) return;
        if (_start is null)
        {
            _start = Time.GameTime;
            Show();
        }
        float elapsed = Time.GameTime - _start.Value;
        SolutionPlayer.QueueDue(_plan, ref _next, elapsed, _script);
        FollowPointer();
        bool over = ch.myPlayerState is CharacterController.PlayerState.dead or CharacterController.PlayerState.reachDestination
                    || elapsed > _plan.Timeout;
        if (over) EndSoon();
        if (_endAt is { } at && Time.RealTime >= at)
        {
            int level = _level;
            _finished++;
            StopPlaying();
            Log.Info($"hint: the demonstration of level {level} is over; the level starts again for the player");
            Restart(level);
        }
    }

    void Show()
    {
        // The level's own glove points at the first cut; the demonstration's glove takes over.
        if (LevelData.instance is { } data)
            foreach (var h in data.helpHand) h?.SetActive(false);
        try { _glove = Prefabs.Instantiate("HelpHand"); }
        catch (DataException e) { Log.Error("hint: no glove: " + e.Message); }
        var line = new SceneObject("HintStroke");
        _path = line.AddComponent<LineRenderer>();
        _path.SharedMaterial = StrokeMaterial;
        _path.StartWidth = 0.22f;
        _path.EndWidth = 0.1f;
        _path.StartColor = Color.Hex("#FFE066").WithAlpha(0.55f);
        _path.EndColor = Color.White;
        _path.PositionCount = 0;
        Banner();
    }

    /// <summary>A line at the top of the screen, so the player knows the glove is showing, not playing for them.</summary>
    static void Banner()
    {
        var root = new SceneObject("HintBanner");
        var canvas = root.AddComponent<CragRescue.Engine.UI.Canvas>();
        canvas.SortingOrder = 50;
        canvas.Letterbox = false;
        var panel = new SceneObject("Panel", root.Transform);
        var rt = panel.AddComponent<CragRescue.Engine.UI.RectTransform>();
        rt.Anchors = new Vector4(0.5f, 1f, 0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(760, 84);
        panel.Transform.LocalPosition = new Vector3(0, -76, 0);
        var image = panel.AddComponent<CragRescue.Engine.UI.Image>();
        image.Color = Color.Hex("#F6C945");
        image.CornerRadius = 42;
        image.OutlineColor = Color.Hex("#FFF6E0");
        image.OutlineWidth = 4;
        image.RaycastTarget = false;
        var label = new SceneObject("Text", panel.Transform);
        var lrt = label.AddComponent<CragRescue.Engine.UI.RectTransform>();
        lrt.Stretch();
        var text = label.AddComponent<CragRescue.Engine.UI.Text>();
        text.Value = "Hint: watch how it's done";
        text.FontSize = 46;
        text.Alignment = CragRescue.Engine.UI.TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.OutlineColor = Color.Hex("#B4530A");
        text.OutlineWidth = 4;
        text.RaycastTarget = false;
    }

    static readonly Material StrokeMaterial = new(Color.White, "hint-stroke") { Unlit = true };

    /// <summary>The glove's fingertip rides the demonstration's pointer; a stroke leaves its path behind it.</summary>
    void FollowPointer()
    {
        var state = Runtime.GetModule<InputModule>()?.State;
        var cam = Camera.Main;
        if (state is null || cam is null) return;
        var ray = cam.ScreenPointToRay(state.PointerPosition);
        // The glove floats just in front of the ropes (z = 0), where the level's own gloves sit.
        const float gloveZ = -0.8f;
        if (ray.AtZ(0f) is not { } onPlane || ray.AtZ(gloveZ) is not { } atGlove) return;
        if (_glove is not null && !_glove.IsDestroyed) _glove.Transform.Position = atGlove;
        if (state.PointerHeld)
        {
            if (!_wasHeld) _pathPoints.Clear();
            _pathPoints.Add(onPlane + new Vector3(0, 0, -0.3f));
            _path?.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pathPoints));
        }
        _wasHeld = state.PointerHeld;
    }

    void StopPlaying()
    {
        var input = Runtime.GetModule<InputModule>();
        if (input is not null && _input is not null && ReferenceEquals(input.Source, _input) && _playerInput is not null)
            input.Source = _playerInput;
        _input = null;
        _playerInput = null;
        _plan = null;
        _glove = null;
        _path = null;
        _pathPoints.Clear();
        _wasHeld = false;
    }

    /// <summary>The player's keys (Escape still pauses) with the demonstration's pointer.</summary>
    sealed class DemoInput(IInputSource player, ScriptedInput script) : IInputSource
    {
        readonly HashSet<KeyCode> _held = new();

        public void Poll(InputState state)
        {
            player.Poll(state);
            _held.Clear();
            foreach (var k in state.KeysHeld) _held.Add(k);
            state.PointerPressedThisFrame = false;
            state.PointerReleasedThisFrame = false;
            state.SecondaryHeld = false;
            state.SecondaryPressedThisFrame = false;
            state.Scroll = 0;
            script.Poll(state);
            foreach (var k in _held) state.KeysHeld.Add(k);
        }
    }
}
