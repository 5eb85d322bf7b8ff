using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Paths;

/// <summary>
/// Walks its object along a <see cref="WaypointPath"/> at a constant <see cref="Speed"/> (units per second of
/// scaled time), turning to face the way it goes (about the vertical axis only, as characters do). A kinematic
/// rigid body on the object is moved through the body, so it sweeps into what it meets and its contacts and
/// triggers stay right. When a path that does not loop ends, <see cref="PathEnded"/> is raised; the follower
/// marked <see cref="IsPlayer"/> is the one the level listens to.
/// </summary>
public sealed class PathFollower : Behaviour
{
    /// <summary>The path to walk; assigning it does not start or restart the walk (see <see cref="SetPath"/>).</summary>
    [SceneField]
    public WaypointPath? Path { get; set; }

    public float Speed = 5f;
    public PathLoopType LoopType = PathLoopType.None;
    /// <summary>Marks the player character's follower (the one whose path end finishes the level).</summary>
    public bool IsPlayer;
    /// <summary>Seconds over which the walk speeds up from standing to <see cref="Speed"/>; 0 starts at full speed.</summary>
    public float EaseInTime;
    /// <summary>Starting away from the chosen waypoint, walk there first (true) or appear on it (false).</summary>
    public bool MoveToPath = true;
    public bool FaceDirection = true;
    /// <summary>Start walking from the first waypoint before the first frame.</summary>
    public bool PlayOnStart;

    /// <summary>Raised once when a path that does not loop has been walked to its end.</summary>
    public event Action<PathFollower>? PathEnded;

    readonly List<Vector3> _points = new();
    Vector3 _legStart, _legEnd;
    float _legLength, _along;
    int _to;
    int _direction = 1;
    float _elapsed;
    float _pauseLeft;
    bool _leadIn;

    public bool IsMoving { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The waypoint last reached (or started from).</summary>
    public int CurrentWaypoint { get; private set; }

    /// <summary>The waypoint being walked toward.</summary>
    public int NextWaypoint => _to;

    protected internal override void OnStart()
    {
        if (PlayOnStart) StartMove(0);
    }

    /// <summary>Starts walking the current path from waypoint <paramref name="fromWaypoint"/> (clamped to the path).</summary>
    public void StartMove(int fromWaypoint = 0)
    {
        IsMoving = false;
        IsPaused = false;
        if (Path is null || Path.IsDestroyed || Path.Count == 0) return;
        Path.CopyWaypoints(_points);
        int from = Math.Clamp(fromWaypoint, 0, _points.Count - 1);
        IsMoving = true;
        _direction = 1;
        _elapsed = 0f;
        CurrentWaypoint = from;
        var here = Transform.Position;
        if (MoveToPath && Vector3.DistanceSquared(here, _points[from]) > 1e-6f)
        {
            _leadIn = true;
            BeginLeg(here, from);
            Place(here, _legEnd - _legStart);
            return;
        }
        _leadIn = false;
        Place(_points[from], _points.Count > 1 ? _points[Math.Min(from + 1, _points.Count - 1)] - _points[from] : Vector3.Zero);
        LeaveWaypoint(from);
    }

    /// <summary>Stops where it is; <see cref="StartMove"/> starts again.</summary>
    public void Stop()
    {
        IsMoving = false;
        IsPaused = false;
    }

    /// <summary>Stands still for <paramref name="seconds"/> of scaled time, or until <see cref="Resume"/> when 0.</summary>
    public void Pause(float seconds = 0f)
    {
        if (!IsMoving) return;
        IsPaused = true;
        _pauseLeft = seconds > 0f ? seconds : -1f;
    }

    public void Resume() => IsPaused = false;

    /// <summary>Changes the path. A walk in progress goes on along the new path from its first waypoint; a
    /// follower standing still only takes the path for its next start. Null clears the path and stops.</summary>
    public void SetPath(WaypointPath? path)
    {
        bool walking = IsMoving;
        Stop();
        Path = path;
        if (walking && path is not null) StartMove(0);
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (!IsMoving || dt <= 0f) return;
        if (IsPaused)
        {
            if (_pauseLeft < 0f) return;
            _pauseLeft -= dt;
            if (_pauseLeft > 0f) return;
            IsPaused = false;
            dt = -_pauseLeft; // the rest of the frame is walked
            if (dt <= 0f) return;
        }
        _elapsed += dt;
        float speed = Math.Max(0f, Speed);
        if (EaseInTime > 0f && _elapsed < EaseInTime)
        {
            float t = Math.Clamp(_elapsed / EaseInTime, 0f, 1f);
            speed *= Math.Max(0.05f, t * t * (3f - 2f * t));
        }
        float remaining = speed * dt;
        // A guard against paths whose waypoints all sit on one spot.
        int legs = 0, maxLegs = 2 * _points.Count + 4;
        while (IsMoving && remaining > 0f && legs < maxLegs)
        {
            float left = _legLength - _along;
            if (remaining < left)
            {
                _along += remaining;
                remaining = 0f;
                break;
            }
            remaining -= left;
            _along = _legLength;
            legs++;
            Arrive();
        }
        var dir = _legEnd - _legStart;
        var p = _legLength > 1e-6f ? Vector3.Lerp(_legStart, _legEnd, _along / _legLength) : _legEnd;
        Place(p, dir);
    }

    void Arrive()
    {
        int reached = _to;
        bool closingLeg = !_leadIn && Path is { Closed: true } && reached == 0 && CurrentWaypoint == _points.Count - 1 && _direction > 0;
        _leadIn = false;
        CurrentWaypoint = reached;
        if (closingLeg && LoopType == PathLoopType.None)
        {
            End();
            return;
        }
        LeaveWaypoint(reached);
    }

    /// <summary>Picks the next waypoint after <paramref name="at"/> and starts that leg, or ends the path.</summary>
    void LeaveWaypoint(int at)
    {
        int n = _points.Count;
        if (n <= 1)
        {
            End();
            return;
        }
        int next = at + _direction;
        bool closed = Path is { Closed: true };
        if (next >= n)
        {
            if (LoopType == PathLoopType.PingPong) { _direction = -1; next = at - 1; }
            else if (closed || LoopType == PathLoopType.Loop) next = 0;
            else { End(); return; }
        }
        else if (next < 0)
        {
            _direction = 1;
            next = at + 1;
        }
        BeginLeg(_points[at], next);
    }

    void BeginLeg(Vector3 from, int to)
    {
        _legStart = from;
        _legEnd = _points[to];
        _legLength = Vector3.Distance(_legStart, _legEnd);
        _along = 0f;
        _to = to;
    }

    void End()
    {
        IsMoving = false;
        IsPaused = false;
        if (LoopType != PathLoopType.None) return;
        var handlers = PathEnded;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<PathFollower>)d)(this); }
            catch (Exception e) { GameRuntime.ReportException(this, e); }
        }
    }

    void Place(Vector3 position, Vector3 direction)
    {
        Quaternion? rotation = null;
        if (FaceDirection)
        {
            var flat = new Vector3(direction.X, 0f, direction.Z);
            if (flat.LengthSquared() > 1e-10f) rotation = Mathf.LookRotation(flat, Vector3.UnitY);
        }
        var body = GetComponent<Rigidbody>();
        if (body is not null && body.IsKinematic)
        {
            body.MovePosition(position);
            if (rotation is { } r) body.MoveRotation(r);
            return;
        }
        Transform.Position = position;
        if (rotation is { } rot) Transform.Rotation = rot;
    }
}
