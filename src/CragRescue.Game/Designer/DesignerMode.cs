using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Designer;

/// <summary>
/// The level designer's tools (`--designer`), off for players:
/// - the level being played is watched: saving its file reloads the level in place within a second, with the
///   camera where it was; a file that does not load shows its error and the last good level keeps running;
/// - F1 shows the overlay: every rope, holder and hazard named, colliders and trigger volumes outlined, the
///   recorded solution's strokes drawn;
/// - F5 replays the recorded solution, F6 the losing variation;
/// - F7 starts recording the designer's own strokes from a fresh start of the level, F7 again writes them into
///   the level file as its new solution (world points and game seconds, the form the level files use);
/// - the rope debug keys (D destroys, R rebuilds every rope) work only here.
/// </summary>
public sealed class DesignerMode : RuntimeModule
{
    [PerLaunch] static DesignerMode? _current;

    /// <summary>Whether this launch runs with the designer's tools.</summary>
    public static bool Enabled => _current is not null && !_current._disposed;

    /// <summary>Seconds between looks at the level file's time stamp.</summary>
    public float PollSeconds { get; set; } = 0.25f;

    readonly DesignerOverlay _overlay = new();
    int _level;
    string? _file;
    DateTime _stamp;
    float _nextPoll;
    bool _showOverlay;
    bool _disposed;

    // Where the next load of the level scene should put the camera, and what it should do when it starts.
    (Vector3 Position, Quaternion Rotation)? _keepCamera;
    LevelVerifier.Plan? _replay;
    bool _recordAfterLoad;

    SolutionPlayer? _player;
    IInputSource? _playerTookFrom;

    // Recording the designer's strokes.
    bool _recording;
    float _levelStart;
    bool _levelStarted;
    readonly List<LevelVerifier.Swipe> _recorded = new();
    Vector3? _strokeFrom;
    float _strokeAt;
    int _strokeFrames;

    /// <summary>The last reason the watched file could not be taken, or null while it loads.</summary>
    public string? Error { get; private set; }

    /// <summary>How many times a saved file was taken into the running game.</summary>
    public int Reloads { get; private set; }

    public bool Recording => _recording;

    public static DesignerMode Attach(GameRuntime runtime)
    {
        var mode = runtime.AddModule(new DesignerMode());
        _current = mode;
        runtime.Scenes.SceneLoaded += mode.SceneLoaded;
        Log.Info("designer mode: F1 overlay, F5 replay the solution, F6 the losing variation, F7 record a solution; saving the level file reloads it");
        return mode;
    }

    InputState? Keys => Runtime.GetModule<InputModule>()?.State;

    protected override void EndFrame()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.SceneObject.IsDestroyed) return;
        if (!_levelStarted && CharacterController.instance is not null)
        {
            _levelStarted = true;
            _levelStart = Time.GameTime;
            // Once more after the level's own start, in case it placed the camera itself.
            PlaceCamera();
            _keepCamera = null;
            // The ropes are built when the level starts: outline them now.
            if (_showOverlay) _overlay.Build(SafePlans().Solution);
        }
        if (gm.currentLevelNumber != _level) Watch(gm.currentLevelNumber);
        ReadKeys();
        if (_recording) Record();
        if (_player is not null && _player.Finished) GiveBackPointer();
        if (Time.RealTime >= _nextPoll)
        {
            _nextPoll = Time.RealTime + PollSeconds;
            CheckFile();
        }
        _overlay.Update(_showOverlay, Error, _recording ? $"recording: {_recorded.Count} strokes (F7 writes them)" : null);
    }

    void Watch(int level)
    {
        _level = level;
        var file = Path.Combine(Runtime.Options.ContentDir, LevelVerifier.LevelFile(level) + ".json");
        if (file != _file) Log.Info($"designer: saving {file} reloads the level");
        _file = file;
        _stamp = File.Exists(_file) ? File.GetLastWriteTimeUtc(_file) : default;
    }

    void ReadKeys()
    {
        var k = Keys;
        if (k is null) return;
        if (k.KeysPressed.Contains(KeyCode.F1))
        {
            _showOverlay = !_showOverlay;
            if (_showOverlay) _overlay.Build(SafePlans().Solution);
        }
        if (k.KeysPressed.Contains(KeyCode.F5)) Replay(losing: false);
        if (k.KeysPressed.Contains(KeyCode.F6)) Replay(losing: true);
        if (k.KeysPressed.Contains(KeyCode.F7))
        {
            if (_recording) StopRecording();
            else Restart(record: true);
        }
        // The rope debug keys: read here, once a frame, rather than by every rope of the shipped game.
        bool down = k.KeysPressed.Contains(KeyCode.D), up = k.KeysPressed.Contains(KeyCode.R);
        if (down || up)
            foreach (var r in SceneObject.FindObjectsOfType<RopeScript>())
            {
                if (down && r.rope) r.DestroyRope();
                else if (up && !r.rope) r.BuildRope();
            }
    }

    (LevelVerifier.Plan? Solution, LevelVerifier.Plan? Losing) SafePlans()
    {
        try { return LevelVerifier.ReadPlans(Runtime.Options.ContentDir, _level); }
        catch (DataException) { return (null, null); }
    }

    // ---- the watched file ----

    void CheckFile()
    {
        if (_file is null || !File.Exists(_file)) return;
        var stamp = File.GetLastWriteTimeUtc(_file);
        if (stamp == _stamp) return;
        _stamp = stamp;
        TakeFile();
    }

    /// <summary>Checks the level file as a load would and, when it is sound, plays it in place of the old one.</summary>
    public bool TakeFile()
    {
        var content = Runtime.Options.ContentDir;
        try
        {
            // The level alone: the scene's other levels are lazy and nothing outside reaches into this one.
            Prefabs.Validate(content, LevelVerifier.LevelFile(_level));
            LevelVerifier.ReadPlans(content, _level);
        }
        catch (DataException e)
        {
            Error = e.Message;
            Log.Error("designer: the level file does not load, the last good level goes on: " + e.Message);
            return false;
        }
        Error = null;
        Reloads++;
        Log.Info($"designer: {LevelVerifier.LevelFile(_level)} changed, reloading");
        Restart(record: false);
        return true;
    }

    // ---- restarts ----

    void Restart(bool record, LevelVerifier.Plan? replay = null)
    {
        var cam = Camera.Main;
        _keepCamera = cam is null ? null : (cam.Transform.Position, cam.Transform.Rotation);
        _replay = replay;
        _recordAfterLoad = record;
        _recording = false;
        GiveBackPointer();
        Time.TimeScale = 1;
        LevelChoice.Choose(_level);
        Runtime.Scenes.Load(GameSetup.LevelScene);
    }

    void SceneLoaded(int index, string name)
    {
        if (name != GameSetup.LevelScene) return;
        _levelStarted = false;
        _overlay.Forget();
        PlaceCamera();
        if (_replay is { } plan)
        {
            var input = Runtime.GetModule<InputModule>();
            _playerTookFrom = input?.Source;
            _player = SolutionPlayer.Attach(Runtime, plan);
        }
        _replay = null;
        if (_recordAfterLoad) StartRecording();
        _recordAfterLoad = false;
    }

    void PlaceCamera()
    {
        if (_keepCamera is not { } pose || Camera.Main is not { } cam) return;
        cam.Transform.Position = pose.Position;
        cam.Transform.Rotation = pose.Rotation;
    }

    void Replay(bool losing)
    {
        var (solution, lose) = SafePlans();
        var plan = losing ? lose : solution;
        if (plan is null)
        {
            Log.Error($"designer: level {_level} has no recorded {(losing ? "losing variation" : "solution")}");
            return;
        }
        Restart(record: false, replay: plan);
    }

    void GiveBackPointer()
    {
        if (_player is null) return;
        var input = Runtime.GetModule<InputModule>();
        if (input is not null && _playerTookFrom is not null) input.Source = _playerTookFrom;
        _player = null;
        _playerTookFrom = null;
    }

    // ---- recording ----

    void StartRecording()
    {
        _recorded.Clear();
        _strokeFrom = null;
        _recording = true;
        Log.Info("designer: recording strokes; F7 writes them as the level's solution");
    }

    void Record()
    {
        var s = Keys;
        if (s is null || !_levelStarted) return;
        if (s.PointerPressedThisFrame && WorldPoint(s.PointerPosition) is { } from)
        {
            _strokeFrom = from;
            _strokeAt = Time.GameTime - _levelStart;
            _strokeFrames = 0;
        }
        if (_strokeFrom is null) return;
        _strokeFrames++;
        if (s.PointerReleasedThisFrame || !s.PointerHeld)
        {
            if (WorldPoint(s.PointerPosition) is { } to && Vector3.Distance(to, _strokeFrom.Value) > 0.05f)
                _recorded.Add(new LevelVerifier.Swipe(MathF.Round(_strokeAt, 2), _strokeFrom.Value, to, Math.Max(2, _strokeFrames)));
            _strokeFrom = null;
        }
    }

    /// <summary>Ends the recording and writes it into the level file; false when nothing was recorded or the
    /// file could not be written (the file is left as it was).</summary>
    public bool StopRecording()
    {
        _recording = false;
        if (_recorded.Count == 0 || _file is null)
        {
            Log.Info("designer: no strokes recorded, the level file is left as it was");
            return false;
        }
        try
        {
            WriteSolution(_file, _recorded, Runtime.Options.ContentDir, _level);
            _stamp = File.GetLastWriteTimeUtc(_file);
            Log.Info($"designer: wrote {_recorded.Count} strokes as the solution of {LevelVerifier.LevelFile(_level)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataException or FormatException)
        {
            Error = "the solution was not written: " + e.Message;
            Log.Error("designer: " + Error);
            return false;
        }
    }

    /// <summary>Puts <paramref name="swipes"/> into the level file as its solution, through a temporary file, and
    /// puts the old text back when the result would not load.</summary>
    public static void WriteSolution(string file, IReadOnlyList<LevelVerifier.Swipe> swipes, string contentDir, int level)
    {
        var before = File.ReadAllText(file);
        var after = LevelFileEditor.ReplaceSolution(before, LevelFileEditor.Format(swipes));
        var temp = file + ".writing";
        File.WriteAllText(temp, after);
        File.Move(temp, file, overwrite: true);
        try
        {
            Prefabs.Validate(contentDir, LevelVerifier.LevelFile(level));
            LevelVerifier.ReadPlans(contentDir, level);
        }
        catch (DataException)
        {
            File.WriteAllText(file, before);
            throw;
        }
    }

    /// <summary>Where the pointer meets the levels' plane (z = 0), the plane their recorded points lie in.</summary>
    static Vector3? WorldPoint(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        if (cam.ScreenPointToRay(screen).AtZ(0f) is not { } p) return null;
        return new Vector3(MathF.Round(p.X, 2), MathF.Round(p.Y, 2), 0);
    }

    public override void Dispose()
    {
        _disposed = true;
        base.Dispose();
    }
}
