/*
 * Binds a set of clips to one model, then turns clip times into poses and writes them to the
 * model. The constructor resolves each track to a binding and records its rest state, so it has to
 * run while the model stands in its rest pose. After that, Sample fills a Pose, poses may be
 * copied or blended, and Apply combines the result with the rest. Pose arrays run parallel to the
 * binding list, so a Pose belongs with the rig that made it.
 */
using System.Numerics;
using System.Reflection;

namespace CragRescue.Engine.Animation;

/// <summary>
/// The parts of one model that a set of clips moves, found once by name under the animated object, with
/// the rest pose each had when found. A clip is sampled into a <see cref="Pose"/> of offsets from that rest;
/// poses blend; applying one writes only what some clip moves, so other code may still move the rest.
/// Parts a model lacks are simply left out: a quadruped without a tail still walks.
/// </summary>
internal sealed class PoseRig
{
    /// <summary>
    /// One animated part or one component member. Transform stays null when the part was not found,
    /// and Component stays null for plain parts and for members that could not be bound.
    /// </summary>
    internal sealed class Binding
    {
        public required string Key;
        public Transform? Transform;
        public Vector3 RestPosition, RestScale;
        public Quaternion RestRotation;
        public bool MovesPosition, MovesRotation, MovesScale;
        // Member tracks
        public Component? Component;
        public PropertyInfo? Property;
        public FieldInfo? Field;
        public float RestValue;
    }

    readonly Transform _root;
    readonly List<Binding> _bindings = new();
    /// <summary>
    /// Keyed by reference, so two clips that share a name keep separate track lists.
    /// </summary>
    readonly Dictionary<AnimationClip, (int Binding, ClipTrack Track)[]> _clipTracks = new(ReferenceEqualityComparer.Instance);
    readonly List<string> _missing = new();

    public PoseRig(Transform root, IEnumerable<AnimationClip> clips)
    {
        _root = root;
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            if (_clipTracks.ContainsKey(clip)) continue;
            var list = new List<(int, ClipTrack)>();
            foreach (var track in clip.Tracks)
            {
                // Position, rotation and scale tracks of a part share one binding, while each
                // member gets its own: part "" with CanvasGroup and Alpha gives
                // "#CanvasGroup.Alpha".
                string key = track.Target == TrackTarget.Member ? $"{track.Part}#{track.Component}.{track.Member}" : track.Part;
                if (!index.TryGetValue(key, out int b))
                {
                    b = _bindings.Count;
                    index[key] = b;
                    _bindings.Add(Bind(key, track));
                }
                var binding = _bindings[b];
                // The flags gather over all the clips. A part that only one clip moves is
                // therefore still written while another plays, which brings it back to rest.
                switch (track.Target)
                {
                    case TrackTarget.Position: binding.MovesPosition = true; break;
                    case TrackTarget.Rotation: binding.MovesRotation = true; break;
                    case TrackTarget.Scale: binding.MovesScale = true; break;
                }
                // An unresolved binding keeps its index, so later indices stay valid, but its
                // tracks are dropped here and sampling never meets them.
                if (binding.Transform is not null && (track.Target != TrackTarget.Member || binding.Component is not null)) list.Add((b, track));
            }
            _clipTracks[clip] = list.ToArray();
        }
    }

    public int Count => _bindings.Count;

    /// <summary>Parts or members the clips name that this model does not have.</summary>
    public IReadOnlyList<string> Missing => _missing;

    Binding Bind(string key, ClipTrack track)
    {
        var b = new Binding { Key = key };
        var t = Resolve(track.Part);
        if (t is null) { _missing.Add(track.Part); return b; }
        b.Transform = t;
        b.RestPosition = t.LocalPosition;
        b.RestRotation = t.LocalRotation;
        b.RestScale = t.LocalScale;
        if (track.Target != TrackTarget.Member) return b;
        // Takes the first component of the named type with a writable float property or field of
        // that name; one that matches by type but lacks the member is passed over.
        foreach (var c in t.SceneObject.Components)
        {
            if (!IsNamed(c.GetType(), track.Component)) continue;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
            var p = c.GetType().GetProperty(track.Member ?? "", flags);
            if (p is { CanRead: true, CanWrite: true } && p.PropertyType == typeof(float)) { b.Property = p; b.Component = c; break; }
            var f = c.GetType().GetField(track.Member ?? "", flags);
            if (f is not null && f.FieldType == typeof(float) && !f.IsInitOnly) { b.Field = f; b.Component = c; break; }
        }
        if (b.Component is null) { _missing.Add(key); return b; }
        b.RestValue = Read(b);
        return b;
    }

    static bool IsNamed(Type t, string? name)
    {
        // Base classes count, so a track may name a parent type; the walk stops short of Component
        // itself.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            if (string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    Transform? Resolve(string part)
    {
        // An empty name is the animated object, a name with a slash is followed as a path, and a
        // plain name is searched for with FindDeep.
        if (string.IsNullOrEmpty(part)) return _root;
        return part.Contains('/') ? _root.Find(part) : _root.FindDeep(part);
    }

    static float Read(Binding b) => b.Property is not null ? (float)b.Property.GetValue(b.Component)! : (float)b.Field!.GetValue(b.Component)!;

    static void Write(Binding b, float v)
    {
        if (b.Property is not null) b.Property.SetValue(b.Component, v);
        else b.Field!.SetValue(b.Component, v);
    }

    public Pose NewPose() => new(_bindings.Count);

    /// <summary>The pose of <paramref name="clip"/> at <paramref name="time"/> seconds (already wrapped or clamped).</summary>
    public void Sample(AnimationClip clip, float time, Pose into)
    {
        // The tracks below build on what is in the pose, so it must start from rest; this also
        // lets one Pose be reused every frame. A clip the rig was not built with yields the plain
        // rest pose.
        into.SetRest(this);
        if (!_clipTracks.TryGetValue(clip, out var tracks)) return;
        foreach (var (i, track) in tracks)
        {
            switch (track.Target)
            {
                case TrackTarget.Position:
                    // Tracks accumulate, so several on one part add up. A missing axis is neutral:
                    // 0 for position and rotation, 1 for scale.
                    into.Position[i] += new Vector3(Eval(track.X, time, 0), Eval(track.Y, time, 0), Eval(track.Z, time, 0));
                    break;
                case TrackTarget.Rotation:
                    into.Rotation[i] *= Mathf.Euler(Eval(track.X, time, 0), Eval(track.Y, time, 0), Eval(track.Z, time, 0));
                    break;
                case TrackTarget.Scale:
                    into.Scale[i] *= new Vector3(Eval(track.X, time, 1), Eval(track.Y, time, 1), Eval(track.Z, time, 1));
                    break;
                case TrackTarget.Member:
                    // Unlike the transform channels, a member holds the absolute value rather than
                    // an offset, so a second track on the same member replaces the first.
                    into.Value[i] = Eval(track.Value, time, _bindings[i].RestValue);
                    break;
            }
        }
    }

    static float Eval(Curve? c, float t, float fallback) => c is null ? fallback : c.Evaluate(t);

    public void Apply(Pose pose)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            var t = b.Transform;
            if (t is null || t.IsDestroyed) continue;
            // Member bindings end here. One whose member was not found falls through, but has no
            // Moves flag set, so nothing is written for it.
            if (b.Component is not null)
            {
                if (!b.Component.IsDestroyed) Write(b, pose.Value[i]);
                continue;
            }
            // The offset is multiplied on the right of the rest rotation, so it turns the part
            // about its own rested axes, not those of its parent.
            if (b.MovesPosition && b.MovesRotation) t.SetLocalPositionAndRotation(b.RestPosition + pose.Position[i], b.RestRotation * pose.Rotation[i]);
            else if (b.MovesPosition) t.LocalPosition = b.RestPosition + pose.Position[i];
            else if (b.MovesRotation) t.LocalRotation = b.RestRotation * pose.Rotation[i];
            // Scale is relative to rest: a part found at 2 with a pose scale of 1.1 ends at 2.2.
            if (b.MovesScale) t.LocalScale = b.RestScale * pose.Scale[i];
        }
    }

    /// <summary>Puts every moved part back where it was found.</summary>
    public void ApplyRest()
    {
        var rest = NewPose();
        rest.SetRest(this);
        Apply(rest);
    }

    internal float RestValue(int i) => _bindings[i].RestValue;

    /// <summary>Moves the animated object by <paramref name="delta"/>: its rest too, when a clip also poses it.</summary>
    public void AddRootMotion(Vector3 delta)
    {
        // The delta is given in the object's own axes; its current local rotation turns it into
        // the parent space that LocalPosition uses.
        var moved = Vector3.Transform(delta, _root.LocalRotation);
        // Without shifting the rest, the next Apply of a clip that positions the root would snap
        // it back. With no rotation, a rest z of 5 and a delta of -0.1 give 4.9.
        foreach (var b in _bindings)
            if (ReferenceEquals(b.Transform, _root) && b.Component is null) b.RestPosition += moved;
        // Moves the object at once as well, since Apply writes its position only if some clip has
        // a position track for it.
        _root.LocalPosition += moved;
    }
}

/// <summary>Offsets from the rest pose for every binding of a rig.</summary>
internal sealed class Pose
{
    public readonly Vector3[] Position;
    public readonly Quaternion[] Rotation;
    public readonly Vector3[] Scale;
    public readonly float[] Value;

    /// <summary>
    /// A new pose is all zeros, including scale and quaternions, which is not the rest pose; fill
    /// it through SetRest, Sample or CopyFrom before blending or applying it.
    /// </summary>
    public Pose(int n)
    {
        Position = new Vector3[n];
        Rotation = new Quaternion[n];
        Scale = new Vector3[n];
        Value = new float[n];
    }

    public void SetRest(PoseRig rig)
    {
        for (int i = 0; i < Position.Length; i++)
        {
            Position[i] = Vector3.Zero;
            Rotation[i] = Quaternion.Identity;
            Scale[i] = Vector3.One;
            Value[i] = rig.RestValue(i);
        }
    }

    /// <summary>
    /// Copies the elements, so this pose no longer follows later changes to the other; both should
    /// come from the same rig.
    /// </summary>
    public void CopyFrom(Pose other)
    {
        other.Position.CopyTo(Position, 0);
        other.Rotation.CopyTo(Rotation, 0);
        other.Scale.CopyTo(Scale, 0);
        other.Value.CopyTo(Value, 0);
    }

    /// <summary>this = this × (1 − w) + to × w.</summary>
    public void BlendTowards(Pose to, float w)
    {
        // A part that only one of the poses moves fades to or from rest, as the other holds its
        // neutral offset: 0.25 blended towards 0 with w = 0.4 gives 0.15. The weight is not
        // clamped here, so callers keep it within 0 to 1.
        for (int i = 0; i < Position.Length; i++)
        {
            Position[i] = Vector3.Lerp(Position[i], to.Position[i], w);
            Rotation[i] = Quaternion.Slerp(Rotation[i], to.Rotation[i], w);
            Scale[i] = Vector3.Lerp(Scale[i], to.Scale[i], w);
            Value[i] += (to.Value[i] - Value[i]) * w;
        }
    }
}
